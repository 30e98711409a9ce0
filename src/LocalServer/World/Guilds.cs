/*
 * Keeps guilds, guild membership and the XP gifts between players as rows of the world database.
 * The methods are static and hold no state: each runs its SQL on the WorldConnection it is given,
 * so several calls succeed or fail together when the caller makes them in one transaction. Guild
 * and member rows come back through ReadGuild and ReadMember, which take columns by position, so a
 * SELECT list and its reader must change together. Ranks are stored as the enum's names, and join
 * order is a running number.
 */
using CardClient.LocalServer.Social;

namespace CardClient.LocalServer.World;

/// <summary>A guild's row.</summary>
internal sealed record GuildRow(string Id, string Name, string Description, string AvatarId, string Mode, string Locale, long CreatedOn, int MaxMembers);

/// <summary>One member of a guild: the account, its rank and the order it joined in.</summary>
internal sealed record GuildMemberRow(int UserId, string GuildId, GuildRank Rank, long Joined);

/// <summary>The guilds and their members.</summary>
internal static class Guilds
{
    /// <summary>
    /// Column order is the contract with ReadGuild. The trailing space lets callers append their
    /// WHERE clause directly.
    /// </summary>
    private const string SelectGuild = "SELECT guild_id, name, description, avatar_id, mode, locale, created_on, max_members FROM guilds ";

    /// <summary>
    /// Null when no guild has that id.
    /// </summary>
    public static GuildRow? Find(WorldConnection db, string guildId) =>
        db.First(SelectGuild + "WHERE guild_id = $id", ReadGuild, ("$id", guildId));

    /// <summary>
    /// Compares the whole name, unlike Search, which matches any part of it. The answer holds for a
    /// following Add only while both run in the same write transaction.
    /// </summary>
    public static bool NameTaken(WorldConnection db, string name) =>
        db.Long("SELECT COUNT(*) FROM guilds WHERE name = $name", ("$name", name)) > 0;

    public static void Add(WorldConnection db, GuildRow g) =>
        db.Execute("INSERT INTO guilds (guild_id, name, description, avatar_id, mode, locale, created_on, max_members) " +
                   "VALUES ($id, $name, $description, $avatar, $mode, $locale, $created, $max)",
            ("$id", g.Id), ("$name", g.Name), ("$description", g.Description), ("$avatar", g.AvatarId), ("$mode", g.Mode),
            ("$locale", g.Locale), ("$created", g.CreatedOn), ("$max", g.MaxMembers));

    /// <summary>
    /// Updates four columns. A changed Name, CreatedOn or MaxMembers in the row passed in is
    /// ignored, and an unknown id changes nothing without an error.
    /// </summary>
    public static void Save(WorldConnection db, GuildRow g) =>
        db.Execute("UPDATE guilds SET description = $description, avatar_id = $avatar, mode = $mode, locale = $locale WHERE guild_id = $id",
            ("$id", g.Id), ("$description", g.Description), ("$avatar", g.AvatarId), ("$mode", g.Mode), ("$locale", g.Locale));

    /// <summary>
    /// Members go before the guild, so no member row is left pointing at a guild that is gone. Both
    /// statements share the one $id parameter.
    /// </summary>
    public static void Remove(WorldConnection db, string guildId) =>
        db.Execute("DELETE FROM guild_members WHERE guild_id = $id; DELETE FROM guilds WHERE guild_id = $id", ("$id", guildId));

    /// <summary>A page of the guilds whose name holds the text (any case), by name; and how many there are in all.</summary>
    public static (List<GuildRow> Rows, int Total) Search(WorldConnection db, string text, int page, int size)
    {
        // The backslash is escaped first; done later, it would double the backslashes just added
        // for % and _. For example, 50%_a becomes %50\%\_a%, which matches those characters
        // literally. An empty text gives %%, which matches every name.
        var pattern = "%" + text.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        var total = (int)(db.Long("SELECT COUNT(*) FROM guilds WHERE name LIKE $p ESCAPE '\\'", ("$p", pattern)) ?? 0);
        // Pages count from 0: page 2 of size 20 skips 40 rows. The cast to long keeps the product
        // from overflowing int, and guild_id settles the order of equal names so that rows don't
        // shift between pages.
        var rows = db.Query(SelectGuild + "WHERE name LIKE $p ESCAPE '\\' ORDER BY name, guild_id LIMIT $size OFFSET $offset", ReadGuild,
            ("$p", pattern), ("$size", size), ("$offset", (long)page * size));
        return (rows, total);
    }

    /// <summary>
    /// Looks up by player alone, as SetRank and RemoveMember do, so a player is treated as being in
    /// one guild at most. Null means no guild.
    /// </summary>
    public static GuildMemberRow? MemberOf(WorldConnection db, int userId) =>
        db.First("SELECT user_id, guild_id, rank, joined FROM guild_members WHERE user_id = $user", ReadMember, ("$user", userId));

    public static List<GuildMemberRow> Members(WorldConnection db, string guildId) =>
        db.Query("SELECT user_id, guild_id, rank, joined FROM guild_members WHERE guild_id = $id ORDER BY joined", ReadMember, ("$id", guildId));

    /// <summary>
    /// The joined value is one more than the highest in the whole table, across all guilds: 1 when
    /// the table is empty, 8 after a highest of 7. It gives an order, not a time.
    /// </summary>
    public static void AddMember(WorldConnection db, string guildId, int userId, GuildRank rank) =>
        db.Execute("INSERT INTO guild_members (user_id, guild_id, rank, joined) VALUES ($user, $id, $rank, " +
                   "(SELECT IFNULL(MAX(joined), 0) + 1 FROM guild_members))",
            ("$user", userId), ("$id", guildId), ("$rank", rank.ToString()));

    /// <summary>
    /// The name of the rank is stored, so renaming an enum member makes rows already stored read
    /// back as INVALID.
    /// </summary>
    public static void SetRank(WorldConnection db, int userId, GuildRank rank) =>
        db.Execute("UPDATE guild_members SET rank = $rank WHERE user_id = $user", ("$user", userId), ("$rank", rank.ToString()));

    public static void RemoveMember(WorldConnection db, int userId) =>
        db.Execute("DELETE FROM guild_members WHERE user_id = $user", ("$user", userId));

    /// <summary>The sum of the members' trophies.</summary>
    public static int Trophies(WorldConnection db, string guildId) =>
        (int)(db.Long("SELECT IFNULL(SUM(p.trophies), 0) FROM guild_members m JOIN game_profiles p ON p.user_id = m.user_id WHERE m.guild_id = $id",
            ("$id", guildId)) ?? 0);

    private static GuildRow ReadGuild(Microsoft.Data.Sqlite.SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt64(6), r.GetInt32(7));

    /// <summary>
    /// A rank text that doesn't parse becomes INVALID instead of failing the whole read.
    /// </summary>
    private static GuildMemberRow ReadMember(Microsoft.Data.Sqlite.SqliteDataReader r) =>
        new(r.GetInt32(0), r.GetString(1), Enum.TryParse<GuildRank>(r.GetString(2), out var rank) ? rank : GuildRank.INVALID, r.GetInt64(3));
}

/// <summary>The XP gifts between guild mates.</summary>
internal static class GuildGifts
{
    /// <summary>The template of a guild gift waiting in the inventory.</summary>
    public const int GiftTemplateId = 654;

    /// <summary>Gift items carry ids of their own range in the inventory, apart from the cards'.</summary>
    public const int ItemIdsFrom = 1_500_000_000;

    /// <summary>When the player last sent a gift (milliseconds since 1970), or none.</summary>
    public static long? LastSent(WorldConnection db, int senderId) =>
        db.Long("SELECT MAX(sent_at) FROM guild_gifts WHERE sender_id = $sender", ("$sender", senderId));

    /// <summary>
    /// No gift_id is given here. Items reads that column later and adds ItemIdsFrom, so gift 5
    /// appears in the inventory as 1500000005.
    /// </summary>
    public static void Add(WorldConnection db, int senderId, int receiverId, long sentAt) =>
        db.Execute("INSERT INTO guild_gifts (sender_id, receiver_id, sent_at) VALUES ($sender, $receiver, $at)",
            ("$sender", senderId), ("$receiver", receiverId), ("$at", sentAt));

    /// <summary>The gift items waiting in the player's inventory: their inventory ids, oldest first.</summary>
    public static List<int> Items(WorldConnection db, int receiverId) =>
        db.Query("SELECT gift_id FROM guild_gifts WHERE receiver_id = $receiver ORDER BY gift_id", r => ItemIdsFrom + r.GetInt32(0), ("$receiver", receiverId));
}
