using System.Globalization;

namespace CardClient.LocalServer.World;

/// <summary>The store's answered purchases, by buyer and purchase id.</summary>
internal static class Purchases
{
    /// <summary>The answer given to that purchase id of the buyer's; none when the id is new.</summary>
    public static bool? Answered(WorldConnection db, int userId, string purchaseId) =>
        db.Long("SELECT fulfilled FROM purchases WHERE user_id = $user AND purchase_id = $id", ("$user", userId), ("$id", purchaseId)) is { } f ? f != 0 : null;

    /// <summary>Whether a receipt of that order id was fulfilled already.</summary>
    public static bool OrderFulfilled(WorldConnection db, string orderId) =>
        db.Long("SELECT count(*) FROM purchases WHERE order_id = $order AND fulfilled = 1", ("$order", orderId)) > 0;

    public static void Record(WorldConnection db, int userId, string purchaseId, string productId, string method, string? orderId, bool fulfilled, DateTimeOffset now) =>
        db.Execute("INSERT INTO purchases (user_id, purchase_id, product_id, method, order_id, fulfilled, bought_at) VALUES ($user, $id, $product, $method, $order, $fulfilled, $at)",
            ("$user", userId), ("$id", purchaseId), ("$product", productId), ("$method", method), ("$order", orderId),
            ("$fulfilled", fulfilled ? 1 : 0), ("$at", now.ToString("O", CultureInfo.InvariantCulture)));
}
