using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// Starts the attribution-tracking SDK with the client's tokens and gives the store its revenue event
/// token. The tokens are deployment settings (<see cref="Tokens"/>); the client ships none, and without an
/// SDK (<see cref="Sdk"/>, none by default) nothing is tracked.
/// </summary>
public sealed class CCGAttribution : Component
{
    private static readonly RunScoped<AttributionTokens> tokens = new(() => AttributionTokens.None);

    /// <summary>The client's tokens, set by the deployment; empty until then.</summary>
    public static AttributionTokens Tokens
    {
        get => tokens.Value;
        set => tokens.Value = value;
    }

    /// <summary>The SDK to start; none ships with the client.</summary>
    public IAttributionSdk Sdk { get; set; } = NullAttributionSdk.Instance;

    public static string GetAppToken() => Tokens.AppToken;

    public static string GetRevenuEventToken() => Tokens.RevenueEventToken;

    public static string GetBridgeEventToken() => Tokens.BridgeEventToken;

    public static void SetupZandrixCallback()
    {
    }

    public void StartAttribution()
    {
        var settings = Node.GetComponent<AttributionSdkSettings>();
        if (settings is null)
        {
            GameDebug.Warning("CCGAttribution: no attribution settings on {0}; the SDK is not started", Node.Name);
            return;
        }
        settings.appToken = GetAppToken();
        var config = new AttributionConfig(settings.appToken, settings.environment)
        {
            LogLevel = settings.logLevel,
            SendInBackground = settings.sendInBackground,
            EventBufferingEnabled = settings.eventBuffering,
        };
        // Whatever the settings say, the client reports to production.
        config.Environment = AttributionEnvironment.Production;
        config.LaunchDeferredDeeplink = settings.launchDeferredDeeplink;
        if (settings.printAttribution)
        {
            config.EventSuccessDelegate = AttributionLog.EventSuccess;
            config.EventFailureDelegate = AttributionLog.EventFailure;
            config.SessionSuccessDelegate = AttributionLog.SessionSuccess;
            config.SessionFailureDelegate = AttributionLog.SessionFailure;
            config.DeferredDeeplinkDelegate = AttributionLog.DeferredDeeplink;
            config.AttributionChangedDelegate = AttributionLog.AttributionChanged;
        }
        Sdk.Start(config);
    }
}

/// <summary>The client's attribution tokens: an app token of 12 and two event tokens of 6 lower-case letters and digits.</summary>
public sealed record AttributionTokens(string AppToken, string RevenueEventToken, string BridgeEventToken)
{
    public static readonly AttributionTokens None = new(string.Empty, string.Empty, string.Empty);
}
