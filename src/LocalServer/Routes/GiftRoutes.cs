using System.Globalization;
using CardClient.LocalServer.Social;
using CardClient.LocalServer.Wire;
using CardClient.LocalServer.World;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The gift service under "dealship": when the player may send the next XP gift (one a day), and the gift
/// to a guild mate, which lands in the mate's inventory as a gift item. Only for the session's own player.
/// </summary>
internal static class GiftRoutes
{
    public const string Game = "CCG";
    public static readonly TimeSpan OncePer = TimeSpan.FromDays(1);

    private sealed class Status
    {
        public DateTime Time;
    }

    private sealed class Sent
    {
        public bool fulfillment;
    }

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.State;
        var world = server.World;

        app.MapGet(AddressRoutes.GiftPrefix + "guild", (HttpRequest request) =>
        {
            if (Sender(request, server) is not { } sender)
                return Refusal(request, server);
            var now = DateTimeOffset.UtcNow;
            var last = world.Read(db => GuildGifts.LastSent(db, sender));
            return WireJson.Reply(new Status { Time = NextGift(last, now).UtcDateTime });
        });

        app.MapPost(AddressRoutes.GiftPrefix + "guild", (HttpRequest request) =>
        {
            if (Sender(request, server) is not { } sender)
                return Refusal(request, server);
            if (!int.TryParse(request.Query["Receiverid"], NumberStyles.None, CultureInfo.InvariantCulture, out var receiver) || receiver == sender)
                return Results.BadRequest("A guild mate's user id expected as Receiverid");
            var now = DateTimeOffset.UtcNow;
            var outcome = world.Write(db =>
            {
                var own = Guilds.MemberOf(db, sender);
                var mate = Guilds.MemberOf(db, receiver);
                if (own is null || mate is null || own.GuildId != mate.GuildId)
                    return (int?)StatusCodes.Status403Forbidden;
                if (NextGift(GuildGifts.LastSent(db, sender), now) > now)
                    return StatusCodes.Status200OK;
                GuildGifts.Add(db, sender, receiver, now.ToUnixTimeMilliseconds());
                return null;
            });
            if (outcome == StatusCodes.Status403Forbidden)
                return Results.Text("Gifts go only to a member of the sender's own guild", "text/plain", statusCode: StatusCodes.Status403Forbidden);
            if (outcome is null)
                state.Touch(receiver);
            return WireJson.Reply(new Sent { fulfillment = outcome is null });
        });
    }

    /// <summary>The next gift may go a day after the last one, or now.</summary>
    private static DateTimeOffset NextGift(long? lastSentMs, DateTimeOffset now) =>
        lastSentMs is { } last && DateTimeOffset.FromUnixTimeMilliseconds(last) + OncePer > now ? DateTimeOffset.FromUnixTimeMilliseconds(last) + OncePer : now;

    /// <summary>The session's player when the request names that player and this game; none otherwise.</summary>
    private static int? Sender(HttpRequest request, LocalGameServer server)
    {
        if (SessionGuard.Find(request, server.State) is not { } session || request.Query["Game"] != Game)
            return null;
        return request.Query["Userid"] == session.UserId.ToString(CultureInfo.InvariantCulture) ? session.UserId : null;
    }

    private static IResult Refusal(HttpRequest request, LocalGameServer server) =>
        SessionGuard.Find(request, server.State) is null
            ? SessionGuard.Unauthorized()
            : Results.Text("Userid names another player, or Game is not " + Game, "text/plain", statusCode: StatusCodes.Status403Forbidden);
}
