/*
 * Answers polls with a single number, read under the state's Read from either the caller's session
 * or a match. Both routes need a live session, and the match route also checks that the account
 * belongs to the match before it reads the counter.
 */
using CardClient.LocalServer.State;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>The two change-counter polls: the session's, and a match's for a session whose account plays it (403 to any other).</summary>
internal static class PollingRoutes
{
    private sealed class ChangeCounter
    {
        public int changeCounter;
    }

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.State;
        app.MapGet("session/polling/", (HttpRequest request) =>
        {
            var session = SessionGuard.Find(request, state);
            if (session is null)
                return SessionGuard.Unauthorized();
            return WireJson.Reply(new ChangeCounter { changeCounter = state.Read(session, s => s.ChangeCounter) });
        });

        app.MapGet("gameserver/polling/{gameId}", (string gameId, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            var match = state.FindMatch(gameId);
            if (match is null)
                return Results.NotFound("No such game");
            // The match's own lock is taken outside the state's.
            var (players, play) = state.Read(match, m => (m.PlayerIds, m.Play));
            // Being listed in PlayerIds or holding a seat in the play is enough. While Play is
            // null the seat test yields null, so the id list alone decides.
            if (!players.Contains(session.UserId) && play?.SeatOf(session.UserId) is null)
                return Results.Text("Not a player of this match", "text/plain; charset=utf-8", statusCode: StatusCodes.Status403Forbidden);
            // This is a second read, separate from the membership check, so the counter may be
            // newer than the players just checked.
            return WireJson.Reply(new ChangeCounter { changeCounter = state.Read(match, m => m.ChangeCounter) });
        });
    }
}
