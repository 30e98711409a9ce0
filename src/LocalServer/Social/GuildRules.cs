using System.Globalization;
using System.Security.Cryptography;
using CardClient.LocalServer.World;

namespace CardClient.LocalServer.Social;

/// <summary>An answer of the guild service: a status, the reason of a refusal, and the guild when there is one.</summary>
internal readonly record struct GuildResult(int Status, string? Reason, GuildWire? Guild)
{
    public static GuildResult Ok(GuildWire guild) => new(StatusCodes.Status200OK, null, guild);

    public static GuildResult Refused(int status, string reason) => new(status, reason, null);
}

/// <summary>
/// The guild service's rules. Who may do what is decided here from the ranks the world holds, never from
/// what a request's body claims: a creator leads, a joiner is a member, a rank is changed only by someone
/// above both the member's old and new rank, and a leader who hands over the lead becomes an officer.
/// </summary>
internal static class GuildRules
{
    public const int MaxMembers = 50;
    public const int MinNameLength = 2;
    public const int MaxNameLength = 24;
    public const int MaxDescriptionLength = 200;
    public const int MaxPageSize = 50;
    private const string NoCountry = "NONE";

    private static readonly HashSet<string> Countries = new(StringComparer.Ordinal)
    {
        NoCountry, "USA", "DEU", "FRA", "ESP", "ITA", "PRT", "RUS", "KOR", "JPN", "CHN", "THA",
    };

    /// <summary>The guild as the client reads it: its members with their ranks, their count and their trophies.</summary>
    public static GuildWire Wire(WorldConnection db, GuildRow g)
    {
        var members = Guilds.Members(db, g.Id);
        return new GuildWire
        {
            id = g.Id,
            name = g.Name,
            description = g.Description,
            avatarId = g.AvatarId,
            mode = g.Mode,
            locale = g.Locale,
            createdOn = g.CreatedOn,
            details = new GuildDetailsWire { gameProfiles = { new GuildTrophiesWire { trophies = Guilds.Trophies(db, g.Id) } } },
            memberCount = members.Count,
            maxNumberOfMembers = g.MaxMembers,
            members = members.Select(m => new GuildMemberWire { memberId = Decimal(m.UserId), rank = m.Rank.ToString() }).ToList(),
        };
    }

    public static GuildResult CurrentOf(WorldConnection db, int userId) =>
        Guilds.MemberOf(db, userId) is { } member && Guilds.Find(db, member.GuildId) is { } guild
            ? GuildResult.Ok(Wire(db, guild))
            : GuildResult.Refused(StatusCodes.Status404NotFound, "The player is in no guild");

    public static GuildResult ById(WorldConnection db, string guildId) =>
        Guilds.Find(db, guildId) is { } guild ? GuildResult.Ok(Wire(db, guild)) : GuildResult.Refused(StatusCodes.Status404NotFound, "No such guild");

    public static GuildPageWire Search(WorldConnection db, int page, int size, string text)
    {
        var (rows, total) = Guilds.Search(db, text, page, size);
        var pages = (total + size - 1) / size;
        return new GuildPageWire
        {
            content = rows.Select(r => Wire(db, r)).ToList(),
            first = page == 0,
            last = page >= pages - 1,
            totalPages = pages,
            totalElements = total,
            size = size,
            number = page,
            numberOfElements = rows.Count,
        };
    }

    /// <summary>A new guild led by the player; the body's members, places and id count for nothing.</summary>
    public static GuildResult Create(WorldConnection db, int userId, GuildWire? body, long nowMs)
    {
        if (body is null)
            return GuildResult.Refused(StatusCodes.Status400BadRequest, "A guild record expected");
        if (Guilds.MemberOf(db, userId) is not null)
            return GuildResult.Refused(StatusCodes.Status409Conflict, "The player is in a guild already");
        var name = (body.name ?? string.Empty).Trim();
        if (name.Length < MinNameLength || name.Length > MaxNameLength)
            return GuildResult.Refused(StatusCodes.Status400BadRequest, $"A guild name has {MinNameLength} to {MaxNameLength} characters");
        if (Guilds.NameTaken(db, name))
            return GuildResult.Refused(StatusCodes.Status409Conflict, "A guild of that name exists");
        if (Details(body, out var description, out var avatar, out var mode, out var locale) is { } refusal)
            return refusal;
        var guild = new GuildRow(RandomNumberGenerator.GetHexString(24, lowercase: true), name, description, avatar, mode, locale, nowMs, MaxMembers);
        Guilds.Add(db, guild);
        Guilds.AddMember(db, guild.Id, userId, GuildRank.LEADER);
        return GuildResult.Ok(Wire(db, guild));
    }

    /// <summary>The leader's edit of description, insignia, mode and country; the name and the members stay.</summary>
    public static GuildResult Edit(WorldConnection db, int userId, string guildId, GuildWire? body)
    {
        if (body is null)
            return GuildResult.Refused(StatusCodes.Status400BadRequest, "A guild record expected");
        if (Guilds.Find(db, guildId) is not { } guild)
            return GuildResult.Refused(StatusCodes.Status404NotFound, "No such guild");
        if (Guilds.MemberOf(db, userId) is not { Rank: GuildRank.LEADER } leader || leader.GuildId != guildId)
            return GuildResult.Refused(StatusCodes.Status403Forbidden, "Only the guild's leader edits it");
        if (Details(body, out var description, out var avatar, out var mode, out var locale) is { } refusal)
            return refusal;
        var edited = guild with { Description = description, AvatarId = avatar, Mode = mode, Locale = locale };
        Guilds.Save(db, edited);
        return GuildResult.Ok(Wire(db, edited));
    }

    /// <summary>The player joins a public guild with room, as a member; nobody joins anyone else.</summary>
    public static GuildResult Join(WorldConnection db, int userId, string guildId, List<GuildMemberWire>? body)
    {
        if (body is null || body.Count != 1 || body[0].memberId != Decimal(userId))
            return GuildResult.Refused(StatusCodes.Status403Forbidden, "A player joins only by themselves");
        if (Guilds.Find(db, guildId) is not { } guild)
            return GuildResult.Refused(StatusCodes.Status404NotFound, "No such guild");
        if (Guilds.MemberOf(db, userId) is not null)
            return GuildResult.Refused(StatusCodes.Status409Conflict, "The player is in a guild already");
        if (guild.Mode != GuildWire.PublicMode)
            return GuildResult.Refused(StatusCodes.Status403Forbidden, "A private guild takes no one who asks");
        if (Guilds.Members(db, guildId).Count >= guild.MaxMembers)
            return GuildResult.Refused(StatusCodes.Status409Conflict, "The guild is full");
        Guilds.AddMember(db, guildId, userId, GuildRank.MEMBER);
        return GuildResult.Ok(Wire(db, guild));
    }

    /// <summary>
    /// Leaving (the player's own id) or removing a member of a lower rank. A leader who leaves hands the
    /// lead to the longest-standing officer, else member; the last member's leaving ends the guild.
    /// </summary>
    public static GuildResult Remove(WorldConnection db, int actorId, string guildId, int targetId)
    {
        if (Guilds.Find(db, guildId) is not { } guild)
            return GuildResult.Refused(StatusCodes.Status404NotFound, "No such guild");
        var target = Guilds.MemberOf(db, targetId);
        if (target is null || target.GuildId != guildId)
            return GuildResult.Refused(StatusCodes.Status404NotFound, "Not a member of this guild");
        if (actorId != targetId)
        {
            var actor = Guilds.MemberOf(db, actorId);
            if (actor is null || actor.GuildId != guildId || target.Rank >= actor.Rank)
                return GuildResult.Refused(StatusCodes.Status403Forbidden, "Only a member of a higher rank removes a member");
        }
        Guilds.RemoveMember(db, targetId);
        var left = Guilds.Members(db, guildId);
        if (left.Count == 0)
        {
            Guilds.Remove(db, guildId);
            return GuildResult.Ok(new GuildWire { id = guildId, name = guild.Name, memberCount = 0, members = new() });
        }
        if (target.Rank == GuildRank.LEADER)
        {
            var heir = left.FirstOrDefault(m => m.Rank == GuildRank.OFFICER) ?? left[0];
            Guilds.SetRank(db, heir.UserId, GuildRank.LEADER);
        }
        return GuildResult.Ok(Wire(db, guild));
    }

    /// <summary>A new rank from someone above the member: an officer gives member or officer, the leader any; a new leader makes the old one an officer.</summary>
    public static GuildResult ChangeRank(WorldConnection db, int actorId, string guildId, int targetId, GuildMemberWire? body)
    {
        if (body is null || !Enum.TryParse<GuildRank>(body.rank, ignoreCase: false, out var rank) || rank == GuildRank.INVALID || !Enum.IsDefined(rank)
            || (body.memberId is not null && body.memberId != Decimal(targetId)))
            return GuildResult.Refused(StatusCodes.Status400BadRequest, "A member and one of the ranks MEMBER, OFFICER or LEADER expected");
        if (Guilds.Find(db, guildId) is not { } guild)
            return GuildResult.Refused(StatusCodes.Status404NotFound, "No such guild");
        var actor = Guilds.MemberOf(db, actorId);
        var target = Guilds.MemberOf(db, targetId);
        if (target is null || target.GuildId != guildId)
            return GuildResult.Refused(StatusCodes.Status404NotFound, "Not a member of this guild");
        if (actor is null || actor.GuildId != guildId || target.Rank >= actor.Rank || rank > actor.Rank)
            return GuildResult.Refused(StatusCodes.Status403Forbidden, "Only a member above both ranks changes a rank");
        Guilds.SetRank(db, targetId, rank);
        if (rank == GuildRank.LEADER)
            Guilds.SetRank(db, actorId, GuildRank.OFFICER);
        return GuildResult.Ok(Wire(db, guild));
    }

    private static GuildResult? Details(GuildWire body, out string description, out string avatar, out string mode, out string locale)
    {
        description = (body.description ?? string.Empty).Trim();
        avatar = (body.avatarId ?? string.Empty).Trim();
        mode = body.mode ?? GuildWire.PublicMode;
        locale = string.IsNullOrEmpty(body.locale) ? NoCountry : body.locale;
        if (description.Length > MaxDescriptionLength)
            return GuildResult.Refused(StatusCodes.Status400BadRequest, $"A guild's description has at most {MaxDescriptionLength} characters");
        if (avatar.Length is 0 or > 64)
            return GuildResult.Refused(StatusCodes.Status400BadRequest, "A guild needs an insignia");
        if (mode is not (GuildWire.PublicMode or GuildWire.PrivateMode))
            return GuildResult.Refused(StatusCodes.Status400BadRequest, "A guild is PUBLIC or PRIVATE");
        if (!Countries.Contains(locale))
            return GuildResult.Refused(StatusCodes.Status400BadRequest, "No such country code: " + locale);
        return null;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
