using CardClient.LocalServer.State;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// Account access: "virtu/accts/" (the publisher's member number and token), "virtu/accts/{e-mail}" and
/// "virtu/token/guest". Each answers the account record with a new session id.
/// </summary>
internal static class AccountRoutes
{
    private sealed class AccountAccess
    {
        public string? type { get; set; }
        public string? authID { get; set; }
        public string? pass { get; set; }
        public string? deviceId { get; set; }
        public string? deviceType { get; set; }
    }

    private sealed class PlayerProfile
    {
        public string sessionId = "";
        public string name = "";
        public int userId;
        public int characterId;
    }

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.State;
        app.MapPost("virtu/accts/", async (HttpRequest request) =>
        {
            var access = WireJson.Read<AccountAccess>(await WireParam.ReadAsync(request));
            if (access?.authID is not { Length: > 0 } authId)
                return Results.BadRequest("authID missing");
            // A stand-in: a member number seen for the first time becomes an account.
            var account = state.FindOrAddByAuthId(authId, access.pass, access.deviceId);
            if (!account.HasPassword(access.pass))
                return Results.NotFound("Unknown account");
            return await SignInAsync(server, account);
        });

        app.MapPost("virtu/accts/{email}", async (string email, HttpRequest request) =>
        {
            var access = WireJson.Read<AccountAccess>(await WireParam.ReadAsync(request));
            var account = state.FindByEmail(email);
            if (account is null || access is null || !account.HasPassword(access.pass))
                return Results.NotFound("Account Access Not Found");
            return await SignInAsync(server, account);
        });

        app.MapPost("virtu/token/guest", async (HttpRequest request) =>
        {
            var access = WireJson.Read<AccountAccess>(await WireParam.ReadAsync(request));
            var account = state.FindOrAddGuest(access?.deviceId ?? "");
            return await SignInAsync(server, account);
        });
    }

    // The member's chat account takes the new session id as its password before the client hears of it.
    private static async Task<IResult> SignInAsync(LocalGameServer server, ServerAccount account)
    {
        var session = server.State.OpenSession(account.UserId);
        await server.Chat.SetAccountAsync(account.UserId, session.SessionId, server.Stopping).ConfigureAwait(false);
        return WireJson.Reply(new PlayerProfile
        {
            sessionId = session.SessionId,
            name = account.Name,
            userId = account.UserId,
            characterId = account.CharacterId,
        });
    }
}
