namespace CardClient.LocalServer.World;

/// <summary>One row of the PvP board: a player with the name shown, the picture, the trophies and the guild.</summary>
internal sealed record BoardRow(int UserId, string Name, string AvatarId, int Trophies, string? GuildName);

/// <summary>What the leaderboards read of the world.</summary>
internal static class Leaderboards
{
    /// <summary>The players with the most trophies, most first (the older account first on a tie).</summary>
    public static List<BoardRow> TopByTrophies(WorldConnection db, int count) =>
        db.Query(
            "SELECT a.user_id, CASE WHEN a.display_name <> '' THEN a.display_name ELSE a.name END, a.avatar_id, p.trophies, g.name " +
            "FROM accounts a JOIN game_profiles p ON p.user_id = a.user_id " +
            "LEFT JOIN guild_members m ON m.user_id = a.user_id LEFT JOIN guilds g ON g.guild_id = m.guild_id " +
            "ORDER BY p.trophies DESC, a.user_id LIMIT $count",
            r => new BoardRow(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.IsDBNull(4) ? null : r.GetString(4)),
            ("$count", count));
}
