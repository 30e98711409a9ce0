using System.Globalization;
using System.Security.Cryptography;
using CardClient.LocalServer.Store;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The store service (the client's "store" base address, the server's root): "product?Game=CCG" lists the
/// catalogue; "purchase?Game=CCG&amp;Player&amp;Session&amp;Method&amp;Product&amp;PurchaseId[&amp;Token]" buys for
/// the session's own account ("Player" must be the session's user id, else 403) and answers
/// {"fulfillment": bool}. A refused request (no such product, a method it is not sold for, no purchase id)
/// is 400 with the reason.
/// </summary>
internal static class StoreRoutes
{
    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var key = server.Options.StoreReceiptKey ?? RandomNumberGenerator.GetBytes(32);

        app.MapGet("product", (HttpRequest request) =>
            request.Query["Game"].ToString() == StoreCatalogue.Game
                ? WireJson.Reply(StoreCatalogue.Shipped)
                : Results.BadRequest("Game=" + StoreCatalogue.Game + " expected"));

        app.MapPost("purchase", (HttpRequest request) =>
        {
            if (SessionGuard.Find(request, server.State) is not { } session)
                return SessionGuard.Unauthorized();
            var query = request.Query;
            if (!int.TryParse(query["Player"].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var player) || player != session.UserId)
                return Results.StatusCode(StatusCodes.Status403Forbidden);
            if (query["Game"].ToString() != StoreCatalogue.Game)
                return Results.BadRequest("Game=" + StoreCatalogue.Game + " expected");
            var purchaseId = query["PurchaseId"].ToString();
            if (!StorePurchase.IsPurchaseId(purchaseId))
                return Results.BadRequest("A PurchaseId of 1 to 64 letters, digits, '-' or '_' expected");

            var outcome = server.World.Write(db => StorePurchase.Buy(db, session.UserId, purchaseId, query["Product"].ToString(),
                query["Method"].ToString(), query["Token"].ToString(), key, DateTimeOffset.UtcNow));
            if (outcome.Refused is { } reason)
                return Results.BadRequest(reason);
            if (outcome.Granted)
                server.State.Touch(session.UserId);
            return WireJson.Reply(new PurchaseAnswer { fulfillment = outcome.Fulfilled });
        });
    }

    private sealed class PurchaseAnswer
    {
        public bool fulfillment;
    }
}
