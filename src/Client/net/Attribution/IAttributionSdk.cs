namespace CardClient.Net;

public enum AttributionEnvironment
{
    Sandbox = 0,
    Production = 1,
}

public enum AttributionLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warn = 3,
    Error = 4,
    Assert = 5,
    Suppress = 6,
}

/// <summary>A tracked event, as the attribution service reports it; absent members are null.</summary>
public sealed record AttributionEventSuccess(string? Message, string? Timestamp, string? Adid, string? EventToken, string? JsonResponse);

public sealed record AttributionEventFailure(string? Message, string? Timestamp, string? Adid, string? EventToken, string? JsonResponse, bool WillRetry);

public sealed record AttributionSessionSuccess(string? Message, string? Timestamp, string? Adid, string? JsonResponse);

public sealed record AttributionSessionFailure(string? Message, string? Timestamp, string? Adid, string? JsonResponse, bool WillRetry);

/// <summary>Where the attribution service says the install came from.</summary>
public sealed record AttributionData(string? TrackerName, string? TrackerToken, string? Network, string? Campaign, string? Adgroup, string? Creative, string? ClickLabel);

/// <summary>How the attribution SDK is started: the settings it is launched with and the callbacks it calls later, on the main thread.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken;
        Environment = environment;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; set; }
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; set; }
    public bool EventBufferingEnabled { get; set; }
    public bool LaunchDeferredDeeplink { get; set; }

    public Action<AttributionEventSuccess>? EventSuccessDelegate { get; set; }
    public Action<AttributionEventFailure>? EventFailureDelegate { get; set; }
    public Action<AttributionSessionSuccess>? SessionSuccessDelegate { get; set; }
    public Action<AttributionSessionFailure>? SessionFailureDelegate { get; set; }
    public Action<string?>? DeferredDeeplinkDelegate { get; set; }
    public Action<AttributionData>? AttributionChangedDelegate { get; set; }
}

/// <summary>The attribution-tracking SDK, a platform facility this client does not have.</summary>
public interface IAttributionSdk
{
    void Start(AttributionConfig config);
}

/// <summary>Starts nothing: no attribution SDK ships with the client, so nothing is tracked.</summary>
public sealed class NullAttributionSdk : IAttributionSdk
{
    public static readonly NullAttributionSdk Instance = new();

    public void Start(AttributionConfig config)
    {
    }
}
