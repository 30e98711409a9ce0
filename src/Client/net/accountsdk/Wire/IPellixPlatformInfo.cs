namespace CardClient.Net.AccountSdk;

/// <summary>The device facts the requests carry.</summary>
public interface IPellixPlatformInfo
{
    OvCountry GetCountry();

    OvLocale GetLocale();

    string GetModel();

    string GetOs();

    /// <summary>This installation's uuid for the "uuid" header, kept under "PellixUuid".</summary>
    string GetUuid();

    /// <summary>The device's unique identifier, sent as "uuid2".</summary>
    string GetUuid2();
}
