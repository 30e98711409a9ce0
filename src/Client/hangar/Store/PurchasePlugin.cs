namespace CardClient.Hangar;

/// <summary>What the platform's purchase service answered for one purchase: response code 0 is a purchase, 1 a cancel.</summary>
public sealed record PluginPurchase(int ResponseCode, string? Receipt, string? Message = null)
{
    public const int Ok = 0;
    public const int Cancelled = 1;
}

/// <summary>
/// The platform's in-app purchase service. A build for a platform with a store connects to it and buys
/// by the offer's SKU; its receipt goes to the store service, which fulfils it.
/// </summary>
public interface IPurchasePlugin
{
    /// <summary>The store service's purchase method for this platform ("Apple", "Google"); none where the platform has no store.</summary>
    string? Method { get; }

    /// <summary>The offer's SKU on this platform; none when it is not sold here.</summary>
    string? SkuOf(StoreProduct product);

    void Connect(Action<bool, string> done);

    void Buy(string sku, Action<PluginPurchase> done);
}

/// <summary>The desktop: there is no platform store, so real-money offers are not sold and nothing is ever sent.</summary>
public sealed class DesktopPurchasePlugin : IPurchasePlugin
{
    public const string NoStore = "no store";

    public string? Method => null;

    public string? SkuOf(StoreProduct product) => null;

    public void Connect(Action<bool, string> done) => done(false, NoStore);

    public void Buy(string sku, Action<PluginPurchase> done) => done(new PluginPurchase(-1, null, NoStore));
}
