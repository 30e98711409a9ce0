using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Net.AccountSdk;

/// <summary>The device facts, read from the engine's device services and key-value store.</summary>
public sealed class PellixPlatformInfo : IPellixPlatformInfo
{
    public const string UuidKey = "PellixUuid";

    /// <summary>The operating system as the service knows it.</summary>
    public const string Os = "A";

    private static readonly RunScoped<PellixPlatformInfo> Shared = new(() => new PellixPlatformInfo());

    public static IPellixPlatformInfo Instance => Shared.Value;

    public OvCountry GetCountry() => LocaleManager.GetCountry();

    public OvLocale GetLocale() => OvLocale.EN_US;

    public string GetModel() => EngineRuntime.Current.Device.DeviceModel;

    public string GetOs() => Os;

    /// <summary>The stored uuid; a missing or blank one is replaced by a new GUID, stored and written out at once.</summary>
    public string GetUuid()
    {
        var store = EngineRuntime.Current.Store;
        var uuid = store.GetString(UuidKey, string.Empty);
        if (!string.IsNullOrWhiteSpace(uuid))
            return uuid;
        uuid = Guid.NewGuid().ToString("D");
        store.SetString(UuidKey, uuid);
        store.Save();
        return uuid;
    }

    public string GetUuid2() => EngineRuntime.Current.Device.DeviceId;
}
