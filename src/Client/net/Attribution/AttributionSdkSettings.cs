using CardClient.Engine;

namespace CardClient.Net;

/// <summary>The attribution SDK's own settings, a component on the node of <see cref="CCGAttribution"/>.</summary>
public sealed class AttributionSdkSettings : Component
{
    public string appToken = string.Empty;
    public AttributionEnvironment environment = AttributionEnvironment.Sandbox;
    public AttributionLogLevel logLevel = AttributionLogLevel.Info;
    public bool sendInBackground;
    public bool eventBuffering;
    public bool launchDeferredDeeplink = true;
    public bool printAttribution;
}
