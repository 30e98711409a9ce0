namespace CardClient.Net.AccountSdk;

/// <summary>The SDK's version; it travels as "sdkVer" in every request's "ovparams".</summary>
public static class PellixVersion
{
    public const string VERSION = "0.0.1";
}
