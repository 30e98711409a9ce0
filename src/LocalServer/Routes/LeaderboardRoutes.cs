using CardClient.LocalServer.Social;
using CardClient.LocalServer.Wire;
using CardClient.LocalServer.World;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The leaderboard host under "leaderboard/": "pvp/leaderboard.json", the players with the most trophies
/// as the world holds them at the moment of the request (so a match that has ended counts at once), and
/// "pve/leaderboard.json", the factions' standing in the two territories. Both for the month under way.
/// </summary>
internal static class LeaderboardRoutes
{
    public const int Rows = 50;
    public const string TournamentName = "Vanmark Season";
    public const string CampaignName = "Korvalis Campaign";

    private static readonly string[] Territories = { "Quenreth", "Kraken" };
    private static readonly string[] Factions = { "Vexar", "Harrowan" };

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        app.MapGet(AddressRoutes.LeaderboardPrefix + "pvp/leaderboard.json", () =>
        {
            var (begin, end) = Month(DateTime.UtcNow);
            var rows = server.World.Read(db => Leaderboards.TopByTrophies(db, Rows));
            return WireJson.Reply(new PvpBoardWire
            {
                TournamentName = TournamentName,
                beginDate = begin,
                endDate = end,
                entries = rows.Select((r, i) => new PvpEntryWire
                {
                    name = r.Name,
                    guildName = r.GuildName ?? "null",
                    trophies = r.Trophies,
                    avatar = r.AvatarId,
                    id = r.UserId,
                    rank = i + 1,
                }).ToList(),
            });
        });

        app.MapGet(AddressRoutes.LeaderboardPrefix + "pve/leaderboard.json", () =>
        {
            var (begin, end) = Month(DateTime.UtcNow);
            // The campaign's missions record no faction yet: until they do, each territory stands even.
            return WireJson.Reply(new PveBoardWire
            {
                TournamentName = CampaignName,
                beginDate = begin,
                endDate = end,
                entries = Territories.SelectMany(t => Factions.Select(f => new PveEntryWire { territory = t, faction = f, rank = 50 })).ToList(),
            });
        });
    }

    private static (DateTime Begin, DateTime End) Month(DateTime now)
    {
        var begin = new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Utc);
        return (begin, begin.AddMonths(1));
    }
}
