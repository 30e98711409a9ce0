using CardClient.LocalServer.State;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>"session/info" (the session state, with the account's currencies) and "session/ping" (the connectivity ping, no session needed).</summary>
internal static class SessionRoutes
{
    private sealed class ProfileInfo
    {
        public string currentGameInstance = "";
        public int currentDeckId;
        public int userChangeCounter;
        public long lastSeen;
        public int credits;
        public int supply;
        public int tokens;
        public int trophies;
        public string currencyCode = "";
        public int currency;
    }

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.State;
        app.MapGet("session/info", (HttpRequest request) =>
        {
            var session = SessionGuard.Find(request, state);
            if (session is null)
                return SessionGuard.Unauthorized();
            var (game, counter) = state.Read(session, s =>
                // A pending match request reads as one until its match starts.
                (s.CurrentGameInstance.Length == 0 && s.MatchCookie is not null ? "-1" : s.CurrentGameInstance, s.ChangeCounter));
            if (state.FindAccount(session.UserId)?.GameProfile is not { } profile)
                return SessionGuard.Unauthorized();
            // A match that is over is no longer the current one: a client reading it would be sent back into it.
            if (game.Length > 0 && MatchmakingRoutes.FinishedMatch(server, session) == game)
                game = "";
            return WireJson.Reply(new ProfileInfo
            {
                currentGameInstance = game,
                currentDeckId = profile.activeDeckId,
                userChangeCounter = counter,
                lastSeen = profile.lastSeen,
                credits = profile.credits,
                supply = profile.supply,
                tokens = profile.tokens,
                trophies = profile.trophies,
                currencyCode = profile.currencyCode,
                currency = profile.currency,
            });
        });

        app.MapGet("session/ping", () => Results.Text("pong"));
    }
}
