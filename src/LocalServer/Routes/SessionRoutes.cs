using CardClient.LocalServer.State;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>"session/info" (the session state) and "session/ping" (the connectivity ping, no session needed).</summary>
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
            return WireJson.Reply(state.Read(session, s => new ProfileInfo
            {
                // A pending match request reads as one until its match starts.
                currentGameInstance = s.CurrentGameInstance.Length == 0 && s.MatchCookie is not null ? "-1" : s.CurrentGameInstance,
                currentDeckId = s.CurrentDeckId,
                userChangeCounter = s.ChangeCounter,
                lastSeen = s.LastSeen,
                credits = s.Credits,
                supply = s.Supply,
                tokens = s.Tokens,
                trophies = s.Trophies,
                currencyCode = s.CurrencyCode,
                currency = s.Currency,
            }));
        });

        app.MapGet("session/ping", () => Results.Text("pong"));
    }
}
