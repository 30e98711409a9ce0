using CardClient.LocalServer.Matches;
using CardClient.LocalServer.State;
using CardClient.LocalServer.Wire;
using CardClient.Rules;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The matches the server plays: the match for one of its players ("gameserver/{id}"), its event list from
/// a start index (GET "gameserver/event/{id}") and a posted game event (POST "gameserver/event/{id}").
/// Every route answers 401 without a live session and 403 to a session whose account does not play the
/// match; what a player reads is sanitized for that player's own seat, and a player posts only events of
/// its own seat.
/// </summary>
internal static class GameRoutes
{
    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.State;

        app.MapGet("gameserver/{gameId}", (string gameId, HttpRequest request) =>
        {
            var seated = Seat(request, state, gameId);
            if (seated.Refusal is { } refusal)
                return refusal;
            var counter = state.Read(seated.Match!, m => m.ChangeCounter);
            return seated.Play!.GameFor(seated.Seat, counter).ToResult();
        });

        app.MapGet("gameserver/event/{gameId}", async (string gameId, HttpRequest request) =>
        {
            var seated = Seat(request, state, gameId);
            if (seated.Refusal is { } refusal)
                return refusal;
            var param = await WireParam.ReadAsync(request);
            if (param is null || !JsonMapper.TryRead<GameEventsRequest>(param, out var asked, out _))
                return Results.BadRequest("An events request expected");
            // The seat comes from the session: naming another seat never shows that player's hidden cards.
            return seated.Play!.EventsFor(seated.Seat, asked.startIndex, asked.endIndex).ToResult();
        });

        app.MapPost("gameserver/event/{gameId}", async (string gameId, HttpRequest request) =>
        {
            var seated = Seat(request, state, gameId);
            if (seated.Refusal is { } refusal)
                return refusal;
            return server.Matches.Post(seated.Match!, seated.Play!, seated.Seat, await WireParam.ReadAsync(request)).ToResult();
        });
    }

    private readonly record struct Seated(ServerMatch? Match, MatchPlay? Play, int Seat, IResult? Refusal);

    /// <summary>The match and the seat of the session's account in it, or the refusal to answer.</summary>
    private static Seated Seat(HttpRequest request, GameServerState state, string gameId)
    {
        if (SessionGuard.Find(request, state) is not { } session)
            return new Seated(null, null, 0, SessionGuard.Unauthorized());
        var match = state.FindMatch(gameId);
        if (match is null || state.Read(match, m => m.Play) is not { } play)
            return new Seated(null, null, 0, Results.NotFound("No such game"));
        if (play.SeatOf(session.UserId) is not { } seat)
            return new Seated(null, null, 0, Forbidden("Not a player of this match"));
        return new Seated(match, play, seat, null);
    }

    private static IResult Forbidden(string reason) =>
        Results.Text(reason, "text/plain; charset=utf-8", statusCode: StatusCodes.Status403Forbidden);
}
