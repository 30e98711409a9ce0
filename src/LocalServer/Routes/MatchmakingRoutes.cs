using System.Security.Cryptography;
using CardClient.LocalServer.State;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The match request ("session/game/" POST with the request in "param") and its cancellation (DELETE with
/// the cookie the request's answer set). Which match starts is told later through the session state
/// (<see cref="GameServerState.StartPendingMatch"/>).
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
            state.Change(session, s =>
            {
                s.MatchCookie = cookie;
                s.MatchRequest = (type, asked.opponentId);
            });
            response.Headers.SetCookie = $"{CookieName}={cookie}; Path=/";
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
}
