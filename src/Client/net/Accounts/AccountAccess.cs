using CardClient.Engine;

namespace CardClient.Net;

/// <summary>
/// The sign-in record: the JSON body of account access. Members travel in this order; those without a
/// value are left out. Made with the platform and the device id, and nothing else.
/// </summary>
public sealed class AccountAccess
{
    /// <summary>The plain preference that keeps the device id once it has been taken.</summary>
    public const string DEVICE_ID_KEY = "DeviceId";

    public AccountAccessType? type;

    /// <summary>The account id: the publisher's member number for <see cref="AccountAccessType.PELLIX"/>.</summary>
    public string? authID;

    /// <summary>The credential: the publisher's token, or the typed password of an e-mail sign-in.</summary>
    public string? pass;

    public string? deviceId;
    public ClientPlatform deviceType;

    public AccountAccess()
    {
        var runtime = EngineRuntime.Current;
        deviceType = ClientPlatforms.FromRuntime(runtime.Device.Platform);
        deviceId = DeviceId(runtime);
    }

    // The device's identifier is taken once and kept, so every later sign-in sends the same id.
    private static string DeviceId(EngineRuntime runtime)
    {
        var kept = runtime.Store.GetString(DEVICE_ID_KEY, string.Empty);
        if (!string.IsNullOrEmpty(kept))
            return kept;
        var id = runtime.Device.DeviceId;
        runtime.Store.SetString(DEVICE_ID_KEY, id);
        return id;
    }
}
