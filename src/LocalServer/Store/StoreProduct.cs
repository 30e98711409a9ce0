/*
 * Offers are fixed in code and sold by StorePurchase.Buy, which looks one up by product id. The
 * availability flags decide which payment methods it accepts. A virtual price is then taken off
 * the profile, or a receipt is checked, and the offer's number of booster packs is added.
 */
using Newtonsoft.Json;

namespace CardClient.LocalServer.Store;

/// <summary>One offer of the store's catalogue, as "product" answers it; <see cref="BoosterPacks"/> is the goods and stays on the server.</summary>
public sealed class StoreProduct
{
    public string ProductID { get; init; } = "";
    public string? SKU_Apple { get; init; }
    public string? SKU_Google { get; init; }
    public string? SKU_Amazon { get; init; }
    public bool IsConsumable { get; init; } = true;
    public bool IsAvailableReal { get; init; }
    /// <summary>
    /// Each flag goes with its own price: a virtual price left unset is 0, and Spend would then
    /// charge nothing.
    /// </summary>
    public bool IsAvailableHard { get; init; }
    public bool IsAvailableSoft { get; init; }
    public int SoftVirtualPrice { get; init; }
    public int HardVirtualPrice { get; init; }
    /// <summary>
    /// Buy never reads this amount; a real-money purchase is settled by the receipt's signature,
    /// product and order id.
    /// </summary>
    public decimal RealPrice { get; init; }
    public string? RealCurrencyCode { get; init; }
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";

    /// <summary>How many booster packs a purchase grants.</summary>
    [JsonIgnore]
    public int BoosterPacks { get; init; }
}

/// <summary>The catalogue the store serves.</summary>
public static class StoreCatalogue
{
    public const string Game = "CCG";

    /// <summary>
    /// A receipt must carry the same id in its signed order, so changing one makes receipts for the
    /// old id fail.
    /// </summary>
    public const string TokenPack = "booster_pack_tokens";
    public const string CreditPack = "booster_pack_credits";
    public const string RealBundle = "booster_bundle_five";

    /// <summary>
    /// Ids must differ, because Buy takes the first match.
    /// </summary>
    public static readonly IReadOnlyList<StoreProduct> Shipped = new[]
    {
        new StoreProduct
        {
            ProductID = TokenPack, Title = "Booster Pack", Description = "One booster pack of new cards.",
            IsAvailableHard = true, HardVirtualPrice = 25, BoosterPacks = 1,
        },
        new StoreProduct
        {
            ProductID = CreditPack, Title = "Booster Pack", Description = "One booster pack of new cards, for credits.",
            IsAvailableSoft = true, SoftVirtualPrice = 800, BoosterPacks = 1,
        },
        new StoreProduct
        {
            ProductID = RealBundle, Title = "Booster Bundle", Description = "Five booster packs of new cards.",
            SKU_Apple = "com.korvalis.booster_bundle_five", SKU_Google = "com.korvalis.booster_bundle_five", SKU_Amazon = "com.korvalis.booster_bundle_five",
            IsAvailableReal = true, RealPrice = 4.99m, RealCurrencyCode = "EUR", BoosterPacks = 5,
        },
    };
}
