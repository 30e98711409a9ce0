using System.Security.Cryptography;
using CardClient.LocalServer.State;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The match request ("session/game/" POST with the request in "param") and its cancellation (DELETE with
/// the cookie the request's answer set). The matchmaker (<see cref="Matches.Matchmaker"/>) answers a request
/// with a match later, through the session state.
/// </summary>
internal static class MatchmakingRoutes
{
    public const string CookieName = "mm";

    public const string Ranked = "PVP_RANKED";
    public const string Casual = "PVP_CASUAL";

    private sealed class GameRequestParams
    {
        public string? gameType { get; set; }
        public int opponentId { get; set; }
    }

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.State;
        app.MapPost("session/game/", async (HttpRequest request, HttpResponse response) =>
        {
            var session = SessionGuard.Find(request, state);
            if (session is null)
                return SessionGuard.Unauthorized();
            var asked = WireJson.Read<GameRequestParams>(await WireParam.ReadAsync(request));
            if (asked?.gameType is not ({ } type and (Ranked or Casual)))
                return Results.BadRequest("A ranked or casual match request expected");
            if (type == Casual && asked.opponentId == 0)
                return Results.BadRequest("A casual match needs an opponent");

            var cookie = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
            var finished = FinishedMatch(server, session);
            var order = server.Matchmaking.NextOrder();
            state.Change(session, s =>
            {
                s.MatchCookie = cookie;
                s.MatchRequest = (type, asked.opponentId);
                s.MatchRequestOrder = order;
                // The match that is over is no longer the current one, or the client would be sent back into it.
                if (finished is not null && s.CurrentGameInstance == finished)
                    s.CurrentGameInstance = "";
            });
            response.Headers.SetCookie = $"{CookieName}={cookie}; Path=/";
            server.Matchmaking.Requested(session, cookie);
            return Results.Ok();
        });

        app.MapDelete("session/game/", (HttpRequest request) =>
        {
            var session = SessionGuard.Find(request, state);
            if (session is null)
                return SessionGuard.Unauthorized();
            var sent = request.Cookies[CookieName];
            var cancelled = false;
            state.Change(session, s =>
            {
                if (s.MatchCookie is { } pending && string.Equals(pending, sent, StringComparison.Ordinal))
                {
                    s.MatchCookie = null;
                    cancelled = true;
                }
            });
            return cancelled ? Results.Ok() : Results.NotFound("No match request with that cookie");
        });
    }

    /// <summary>The id of the session's current match when that match is over; none otherwise.</summary>
    internal static string? FinishedMatch(LocalGameServer server, PlayerSession session)
    {
        var current = server.State.Read(session, s => s.CurrentGameInstance);
        if (current.Length == 0 || server.State.FindMatch(current) is not { } match)
            return null;
        // The match's own lock is taken outside the state's.
        return server.State.Read(match, m => m.Play) is { IsOver: true } ? current : null;
    }
}
