/*
 * Holds the data shapes of the guild service and the leaderboards, with no logic beyond default
 * values. GuildRules fills the guild records from stored rows when answering, and reads them as
 * request bodies, where only some fields are honoured.
 */
namespace CardClient.LocalServer.Social;

/// <summary>The ranks in order of authority; on the wire a rank is its name.</summary>
public enum GuildRank
{
    /// <summary>
    /// The numeric order matters: GuildRules compares ranks with &gt;= and &gt;, so an officer (2)
    /// can remove a member (1) but not another officer. INVALID is the default value and is refused
    /// as a new rank.
    /// </summary>
    INVALID = 0,
    MEMBER = 1,
    OFFICER = 2,
    LEADER = 3,
}

/// <summary>A guild as the client reads it (the keys of its guild record).</summary>
public sealed class GuildWire
{
    public const string PublicMode = "PUBLIC";
    public const string PrivateMode = "PRIVATE";

    public string? id;
    public string? name;
    public string? description;
    public string? avatarId;
    /// <summary>
    /// A body without a mode counts as PUBLIC; other spellings than the two constants are refused.
    /// </summary>
    public string? mode;
    public string? locale;
    public long createdOn;
    public GuildDetailsWire? details;
    public int? memberCount;
    /// <summary>
    /// Answers built from a stored guild overwrite this default with that guild's own limit.
    /// </summary>
    public int maxNumberOfMembers = GuildRules.MaxMembers;
    public List<GuildMemberWire>? members;
}

public sealed class GuildDetailsWire
{
    public List<GuildTrophiesWire> gameProfiles = new();
}

public sealed class GuildTrophiesWire
{
    public int trophies;
}

public sealed class GuildMemberWire
{
    /// <summary>
    /// The user id as invariant decimal text, compared as a string on joining, so "007" does not
    /// match user 7.
    /// </summary>
    public string? memberId;
    public string? rank;
}

/// <summary>One page of a guild search.</summary>
public sealed class GuildPageWire
{
    public List<GuildWire> content = new();
    public bool first;
    public bool last;
    /// <summary>
    /// Rounded up: 101 guilds at 50 a page give 3. With no hits it is 0, and page 0 is then both
    /// first and last.
    /// </summary>
    public int totalPages;
    public int totalElements;
    public int size;
    public int number;
    public string sort = "name";
    public int numberOfElements;
}

/// <summary>The leaderboard host's two files.</summary>
public sealed class PvpBoardWire
{
    public string Type = "PVP";
    public string TournamentName = "";
    public string League = "normal";
    public string EventId = "0";
    public List<PvpEntryWire> entries = new();
    public DateTime beginDate;
    public DateTime endDate;
}

public sealed class PvpEntryWire
{
    public string name = "";
    public string guildName = "null";
    public int trophies;
    public string avatar = "";
    public int id;
    public int rank;
}

public sealed class PveBoardWire
{
    public string Type = "PVE";
    public string TournamentName = "";
    public string League = "normal";
    public string EventId = "0";
    public List<PveEntryWire> entries = new();
    public DateTime beginDate;
    public DateTime endDate;
}

public sealed class PveEntryWire
{
    public string territory = "";
    public string faction = "";
    public int rank;
}
