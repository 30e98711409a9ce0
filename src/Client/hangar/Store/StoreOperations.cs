using CardClient.Engine.Rest;
using CardClient.Engine.Web;
using CardClient.Net;

namespace CardClient.Hangar;

/// <summary>The store's catalogue: a JSON array of products.</summary>
[RestMethod(WebMethod.Get, "/product")]
[RestBaseAddress(ServerInterface.STORE_SERVER_URI_KEY)]
[RestAccept("application/json")]
[RestTimeout(StoreManager.TimeoutSeconds)]
public sealed class GetProductsOp : RestOperation
{
    [RestQuery] public string Game = StoreManager.Game;
    [RestResponseBody] public string? ResultAsJson;
}

/// <summary>
/// A purchase for the signed-in account, under a purchase id the client made (a purchase sent again
/// under its id is answered as the first time and charges nothing again): {"fulfillment": bool}.
/// </summary>
[RestMethod(WebMethod.Post, "/purchase")]
[RestBaseAddress(ServerInterface.STORE_SERVER_URI_KEY)]
[RestAccept("application/json")]
[RestTimeout(StoreManager.TimeoutSeconds)]
public sealed class PurchaseOp : RestOperation
{
    [RestHeader("sessionId")] public string? SessionId = AccountManager.profile?.sessionId;
    [RestQuery] public string Game = StoreManager.Game;
    [RestQuery] public int Player = AccountManager.profile?.userId ?? 0;
    [RestQuery] public int Session;
    [RestQuery] public string? Method;
    [RestQuery] public string? Product;
    [RestQuery] public string PurchaseId = Guid.NewGuid().ToString("N");
    [RestQuery] public string? Token;
    [RestResponseBody] public string? ResultAsJson;
}
