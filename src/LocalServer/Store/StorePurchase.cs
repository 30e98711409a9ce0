using System.Text.RegularExpressions;
using CardClient.LocalServer.World;

namespace CardClient.LocalServer.Store;

/// <summary>
/// A purchase of the session's own account: the product, the method's price and funds, the goods (new
/// booster packs) granted in the same transaction, once per purchase id. A purchase id seen before is
/// answered as it was the first time and charges nothing again.
/// </summary>
internal static partial class StorePurchase
{
    public const string HardVirtual = "HardVirtual";
    public const string SoftVirtual = "SoftVirtual";
    public static readonly IReadOnlyList<string> RealMethods = new[] { "Apple", "Google" };

    /// <summary>The answer: fulfilled or not, or a refusal (the request itself is wrong) with its reason.</summary>
    public readonly record struct Outcome(bool Fulfilled, string? Refused, bool Granted);

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PurchaseIdForm();

    public static bool IsPurchaseId(string id) => PurchaseIdForm().IsMatch(id);

    public static Outcome Buy(WorldConnection db, int userId, string purchaseId, string productId, string method, string? token, byte[] receiptKey, DateTimeOffset now)
    {
        if (Purchases.Answered(db, userId, purchaseId) is { } answered)
            return new Outcome(answered, null, false);
        if (StoreCatalogue.Shipped.FirstOrDefault(p => p.ProductID == productId) is not { } product)
            return new Outcome(false, "No product " + productId, false);

        string? orderId = null;
        bool paid;
        switch (method)
        {
            case HardVirtual when product.IsAvailableHard:
                paid = Currencies.Spend(db, userId, "tokens", product.HardVirtualPrice);
                break;
            case SoftVirtual when product.IsAvailableSoft:
                paid = Currencies.Spend(db, userId, "credits", product.SoftVirtualPrice);
                break;
            case var m when RealMethods.Contains(m) && product.IsAvailableReal:
                orderId = StoreReceipt.OrderOf(token, product.ProductID, receiptKey);
                paid = orderId is not null && !Purchases.OrderFulfilled(db, orderId);
                break;
            default:
                return new Outcome(false, $"{productId} is not sold for {method}", false);
        }

        if (paid)
        {
            for (var i = 0; i < product.BoosterPacks; i++)
                BoosterPacks.Add(db, userId, Random.Shared.Next(), "store " + product.ProductID, now);
        }
        Purchases.Record(db, userId, purchaseId, product.ProductID, method, paid ? orderId : null, paid, now);
        return new Outcome(paid, null, paid);
    }
}
