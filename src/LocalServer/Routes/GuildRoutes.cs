/*
 * Maps the guild HTTP routes onto GuildRules, leaving membership and rank decisions to it. Each
 * handler first requires a live session, then parses ids, paging or the body, and calls GuildRules
 * inside world.Read or world.Write. Lookups accept any live session, while changes pass the
 * session's user id as the acting player, so a caller cannot name someone else for that part.
 * Answer turns the GuildResult into a reply; the search alone replies directly with its page.
 */
using System.Globalization;
using CardClient.LocalServer.Social;
using CardClient.LocalServer.Wire;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The guild service under "guildapi/guilds": a player's guild, a guild by id, the search by name a page
/// at a time, and creating, editing, joining, leaving, removing and ranking, each for the session's own
/// player only, with ranks and rights decided by <see cref="GuildRules"/>.
/// </summary>
internal static class GuildRoutes
{
    /// <summary>
    /// Counted in decoded characters, not bytes: 65,536 in all.
    /// </summary>
    private const int MaxBodyChars = 64 * 1024;

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.State;
        var world = server.World;

        app.MapGet("guildapi/guilds/current/{playerId}", (string playerId, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is null)
                return SessionGuard.Unauthorized();
            if (!TryUserId(playerId, out var userId))
                return Results.BadRequest("A user id expected");
            return Answer(world.Read(db => GuildRules.CurrentOf(db, userId)));
        });

        app.MapGet("guildapi/guilds/{guildId}", (string guildId, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is null)
                return SessionGuard.Unauthorized();
            return Answer(world.Read(db => GuildRules.ById(db, guildId)));
        });

        app.MapGet("guildapi/guilds", (HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is null)
                return SessionGuard.Unauthorized();
            var q = request.Query;
            // NumberStyles.None takes digits only, so a sign, a space or a missing value fails to
            // parse and page cannot be negative. Pages start at 0, and the upper limits bound both
            // numbers before they reach the search.
            if (!int.TryParse(q["page"], NumberStyles.None, CultureInfo.InvariantCulture, out var page)
                || !int.TryParse(q["size"], NumberStyles.None, CultureInfo.InvariantCulture, out var size)
                || size is < 1 or > GuildRules.MaxPageSize || page > 100_000)
                return Results.BadRequest($"A page from 0 and a size of 1 to {GuildRules.MaxPageSize} expected");
            // A missing search parameter becomes an empty string and is passed on as such.
            var text = q["search"].ToString();
            if (text.Length > GuildRules.MaxNameLength * 4)
                return Results.BadRequest("The search text is too long");
            return WireJson.Reply(world.Read(db => GuildRules.Search(db, page, size, text)));
        });

        app.MapPost("guildapi/guilds", async (HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            // The body is awaited before world.Write because the callback given to it is
            // synchronous; the other routes with a body keep the same order.
            var body = WireJson.Read<GuildWire>(await ReadBodyAsync(request));
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            return Answer(world.Write(db => GuildRules.Create(db, session.UserId, body, now)));
        });

        app.MapPut("guildapi/guilds/{guildId}", async (string guildId, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            var body = WireJson.Read<GuildWire>(await ReadBodyAsync(request));
            return Answer(world.Write(db => GuildRules.Edit(db, session.UserId, guildId, body)));
        });

        app.MapPost("guildapi/guilds/{guildId}/members", async (string guildId, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            var body = WireJson.Read<List<GuildMemberWire>>(await ReadBodyAsync(request));
            return Answer(world.Write(db => GuildRules.Join(db, session.UserId, guildId, body)));
        });

        app.MapDelete("guildapi/guilds/{guildId}/members/{userId}", (string guildId, string userId, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            if (!TryUserId(userId, out var target))
                return Results.BadRequest("A user id expected");
            // Two ids go in: the session's player who acts and the target from the path. They may
            // be equal, and GuildRules decides what the first may do to the second.
            return Answer(world.Write(db => GuildRules.Remove(db, session.UserId, guildId, target)));
        });

        app.MapPut("guildapi/guilds/{guildId}/members/{userId}", async (string guildId, string userId, HttpRequest request) =>
        {
            if (SessionGuard.Find(request, state) is not { } session)
                return SessionGuard.Unauthorized();
            if (!TryUserId(userId, out var target))
                return Results.BadRequest("A user id expected");
            var body = WireJson.Read<GuildMemberWire>(await ReadBodyAsync(request));
            return Answer(world.Write(db => GuildRules.ChangeRank(db, session.UserId, guildId, target, body)));
        });
    }

    /// <summary>
    /// A result with a guild is sent as JSON and its Status is not looked at; without one, Status
    /// and Reason make up a plain text reply.
    /// </summary>
    private static IResult Answer(GuildResult result) =>
        result.Guild is { } guild ? WireJson.Reply(guild) : Results.Text(result.Reason ?? string.Empty, "text/plain", statusCode: result.Status);

    /// <summary>
    /// Accepts plain digits from 1 to 2147483647: "42" gives 42, while "0", "-5", "+5" and
    /// "2147483648" are refused.
    /// </summary>
    private static bool TryUserId(string text, out int userId) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out userId) && userId > 0;

    /// <summary>The body as text, at most <see cref="MaxBodyChars"/> of it (a longer one reads as no record).</summary>
    private static async Task<string?> ReadBodyAsync(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body);
        // The one extra character tells a body of exactly the limit from a longer one: 65,536
        // characters are returned as text, while a 65,537th fills the buffer and yields null.
        var buffer = new char[MaxBodyChars + 1];
        var read = 0;
        int n;
        // A single read may bring only part of the body, so reading goes on after what is already
        // there until it returns 0 or the buffer is full; the rest of an overlong body is never
        // held in memory.
        while (read < buffer.Length && (n = await reader.ReadAsync(buffer.AsMemory(read))) > 0)
            read += n;
        return read > MaxBodyChars ? null : new string(buffer, 0, read);
    }
}
