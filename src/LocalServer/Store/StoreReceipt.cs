using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.LocalServer.Store;

/// <summary>
/// A real-money receipt as the purchase plugin hands it over: {"OriginalJson": {...}, "Signature": "..."},
/// the order record signed (HMAC-SHA256, base64, over its compact JSON text) with the store's receipt key.
/// The order record names "orderId" and "productId".
/// </summary>
public static class StoreReceipt
{
    /// <summary>The order id of a receipt for that product signed with that key; none for anything else.</summary>
    public static string? OrderOf(string? token, string productId, byte[] key)
    {
        if (string.IsNullOrWhiteSpace(token))
            return null;
        JObject receipt;
        try
        {
            receipt = JObject.Parse(token);
        }
        catch (JsonException)
        {
            return null;
        }
        if (receipt["OriginalJson"] is not JObject order || receipt["Signature"]?.Type != JTokenType.String)
            return null;
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String((string)receipt["Signature"]!);
        }
        catch (FormatException)
        {
            return null;
        }
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(order, key)))
            return null;
        var orderId = order["orderId"]?.Type == JTokenType.String ? (string)order["orderId"]! : null;
        var product = order["productId"]?.Type == JTokenType.String ? (string)order["productId"]! : null;
        return !string.IsNullOrEmpty(orderId) && product == productId ? orderId : null;
    }

    /// <summary>The receipt text for an order, signed with that key (the purchase plugin's side).</summary>
    public static string Signed(string orderId, string productId, byte[] key)
    {
        var order = new JObject { ["orderId"] = orderId, ["productId"] = productId, ["purchaseState"] = 0 };
        return new JObject { ["OriginalJson"] = order, ["Signature"] = Convert.ToBase64String(Sign(order, key)) }.ToString(Formatting.None);
    }

    private static byte[] Sign(JObject order, byte[] key) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(order.ToString(Formatting.None)));
}
