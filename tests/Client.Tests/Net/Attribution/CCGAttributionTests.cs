/*
 * Checks how CCGAttribution turns its settings component and static tokens into the configuration
 * handed to the attribution SDK. A helper builds a scene node with the settings and the component
 * under test, and a recording SDK keeps each configuration it is started with. Tests then inspect
 * that configuration, or call its callbacks themselves and read the log. Tokens and settings must
 * be in place before StartAttribution.
 */
using CardClient.Engine;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net.Attribution;

public sealed class CCGAttributionTests : ClientTest
{
    /// <summary>
    /// Starts nothing; it holds on to the configuration so that a test can invoke its delegates as
    /// the SDK would.
    /// </summary>
    private sealed class RecordingSdk : IAttributionSdk
    {
        public List<AttributionConfig> Started { get; } = new();

        public void Start(AttributionConfig config) => Started.Add(config);
    }

    private readonly RecordingSdk _sdk = new();

    /// <summary>
    /// Passing null leaves the settings component off the node altogether. Otherwise the settings
    /// are filled in before the attribution component is added.
    /// </summary>
    private CCGAttribution Attribution(Action<AttributionSdkSettings>? settings)
    {
        var node = new Node("Attribution", Host.World.ActiveScene);
        if (settings is not null)
            settings(node.AddComponent<AttributionSdkSettings>());
        var attribution = node.AddComponent<CCGAttribution>();
        attribution.Sdk = _sdk;
        return attribution;
    }

    [Fact]
    public void The_sdk_starts_with_the_clients_token_and_the_settings_but_always_in_production()
    {
        CCGAttribution.Tokens = new AttributionTokens("abcdef123456", "rev123", "brg456");
        // Captured from the callback because the test later checks that starting wrote the app
        // token back to this component.
        AttributionSdkSettings? settings = null;

        Attribution(s =>
        {
            settings = s;
            s.environment = AttributionEnvironment.Sandbox;
            s.logLevel = AttributionLogLevel.Verbose;
            s.sendInBackground = true;
            s.eventBuffering = true;
            s.launchDeferredDeeplink = false;
        }).StartAttribution();

        var config = Assert.Single(_sdk.Started);
        Assert.Equal("abcdef123456", settings!.appToken);
        // The settings ask for the sandbox, yet the configuration must say production; the other
        // values pass through unchanged.
        Assert.Equal(
            ("abcdef123456", AttributionEnvironment.Production, AttributionLogLevel.Verbose, true, true, false),
            (config.AppToken, config.Environment, config.LogLevel, config.SendInBackground, config.EventBufferingEnabled, config.LaunchDeferredDeeplink));
        // Printing was not switched on, so no success callback is attached.
        Assert.Null(config.EventSuccessDelegate);
        Assert.Equal("rev123", CCGAttribution.GetRevenuEventToken());
        Assert.Equal("brg456", CCGAttribution.GetBridgeEventToken());
    }

    [Fact]
    public void No_token_is_built_in_and_without_settings_nothing_starts()
    {
        Assert.Equal("", CCGAttribution.GetAppToken());

        Attribution(null).StartAttribution();

        Assert.Empty(_sdk.Started);
        Assert.True(Logs.Has(LogLevel.Warning, "no attribution settings on Attribution"));
    }

    [Fact]
    public void With_print_attribution_the_six_callbacks_log_each_member_that_is_present()
    {
        Attribution(s => s.printAttribution = true).StartAttribution();
        var config = Assert.Single(_sdk.Started);

        // Null members must produce no line: this call gives its heading, message, timestamp and
        // event token, and nothing for the two nulls.
        config.EventSuccessDelegate!(new AttributionEventSuccess("ok", "t1", null, "rev123", null));
        config.EventFailureDelegate!(new AttributionEventFailure(null, null, "ad", null, null, true));
        config.SessionSuccessDelegate!(new AttributionSessionSuccess(null, "t2", null, "{}"));
        config.SessionFailureDelegate!(new AttributionSessionFailure("down", null, null, null, false));
        // A null link is still reported, with a line of its own.
        config.DeferredDeeplinkDelegate!(null);
        config.AttributionChangedDelegate!(new AttributionData("organic", null, "net", null, null, null, "lbl"));

        // The entire log is compared in order, so an extra or blank line fails. The retry flag is
        // printed even when false, and the click label follows its name without a separator.
        Assert.Equal(
            new[]
            {
                "Event tracked successfully!", "Message: ok", "Timestamp: t1", "EventToken: rev123",
                "Event tracking failed!", "Adid: ad", "WillRetry: True",
                "Session tracked successfully!", "Timestamp: t2", "JsonResponse: {}",
                "Session tracking failed!", "Message: down", "WillRetry: False",
                "Deferred deeplink reported!", "Deeplink URL is null!",
                "Attribution changed!", "trackerName organic", "network net", "clickLabellbl",
            },
            Logs.Lines.Select(l => l.Message));
    }
}
