using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// A guild as the guild service sends it. The public fields are the JSON keys, written in this order;
/// fields holding nothing are left out. The rank rules say who may edit, kick and promote.
/// </summary>
public sealed class GuildProfile
{
    public const int DefaultMaxMembers = 50;
    public const string PublicMode = "PUBLIC";
    public const string PrivateMode = "PRIVATE";
    private const int DisplayIdLength = 6;

    /// <summary>The order of authority; on the wire a rank is the enumerator's name.</summary>
    public enum Rank
    {
        INVALID = 0,
        MEMBER = 1,
        OFFICER = 2,
        LEADER = 3,
    }

    public sealed class Data
    {
        public int trophies;
    }

    public sealed class Details
    {
        public List<Data>? gameProfiles;
    }

    public sealed class GuildMember
    {
        /// <summary>The member's user id in decimal.</summary>
        public string? memberId;

        public string? rank;
    }

    public string? id;
    public string? name;
    public string? description;
    public string? avatarId;
    public string? mode;
    public string? locale;
    public long createdOn;
    public Details? details;
    public int? memberCount;
    public int maxNumberOfMembers = DefaultMaxMembers;
    public List<GuildMember>? members;

    /// <summary>The rank of the first member with that id; a rank text naming no enumerator exactly, or no member, is <see cref="Rank.INVALID"/>.</summary>
    public Rank GetMemberRank(string? memberId)
    {
        var member = FindMember(memberId);
        return member is not null && EnumUtility<Rank>.TryToEnum(member.rank, out var rank) && Enum.IsDefined(rank) ? rank : Rank.INVALID;
    }

    public bool IsGuildMember(string? userId) => FindMember(userId) is not null;

    /// <summary>Only the leader edits the guild's details.</summary>
    public bool CanEditGuildInfo(string? userId) =>
        members is not null && string.Equals(FindMember(userId)?.rank, nameof(Rank.LEADER), StringComparison.Ordinal);

    /// <summary>Both are members of a known rank and the target ranks below the actor.</summary>
    public bool CanKickMember(string? actorId, string? targetId) => Outranks(actorId, targetId);

    public bool CanChangeMemberRank(string? actorId, string? targetId) => Outranks(actorId, targetId);

    /// <summary>The last six characters of the id (the whole id when shorter); screens show it as "#{0}".</summary>
    public string GetDisplayId()
    {
        var text = id ?? string.Empty;
        return text.Length <= DisplayIdLength ? text : text[^DisplayIdLength..];
    }

    /// <summary>An independent deep copy, through the record's own JSON.</summary>
    public GuildProfile Copy() => JsonMapper.Read<GuildProfile>(JsonMapper.Write(this)) ?? new GuildProfile();

    private bool Outranks(string? actorId, string? targetId)
    {
        var actor = GetMemberRank(actorId);
        var target = GetMemberRank(targetId);
        return actor != Rank.INVALID && target != Rank.INVALID && target < actor;
    }

    private GuildMember? FindMember(string? memberId)
    {
        if (members is null || memberId is null)
            return null;
        foreach (var member in members)
        {
            if (string.Equals(member.memberId, memberId, StringComparison.Ordinal))
                return member;
        }
        return null;
    }
}
