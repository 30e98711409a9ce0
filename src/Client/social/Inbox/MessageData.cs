namespace CardClient.Social;

/// <summary>One notice of the inbox, held in memory only.</summary>
public sealed class MessageData
{
    /// <summary>A new GUID in its hyphenated form.</summary>
    public string ID = string.Empty;

    /// <summary>100 for a guild gift, 0 for every other kind: rows of a higher priority stay on top.</summary>
    public int ListPriority;

    public DateTime SendTimeUtc;
    public DateTime ReceiveTimeUtc;

    /// <summary>A notice counts as unread while this equals <see cref="ReceiveTimeUtc"/>.</summary>
    public DateTime FirstReadTimeUtc;

    /// <summary>The kind's name as the publisher spelled it ("NEWS", "GUILD_GIFT", "challenge", ...).</summary>
    public string Type = string.Empty;

    /// <summary>JSON text of the kind's payload record.</summary>
    public string Payload = string.Empty;

    public bool IsUnread => FirstReadTimeUtc == ReceiveTimeUtc;
}

/// <summary>The payload of a news notice: a web page, or a place in the client.</summary>
public sealed class LinkedMessage
{
    public enum Destination
    {
        INVALID = -1,
        STORE = 0,
        PVE = 1,
        GUILD = 2,
    }

    public string? Title;
    public string? Description;
    public string? WebURL;
    public string? InternalLink;
}

public sealed class GuildGiftMessage
{
    public string? Title;
    public string? Description;
}

public sealed class PVPMatchResultMessage
{
    public bool won;
    public string? winner;
    public int winnerTrophy;
    public string? loser;
    public int loserTrophy;
}

public sealed class CollectItemMessage
{
    public string? ShortTitle;
    public string? ShortDesc;
    public string? FullTitle;
    public string? FullDesc;
    public string? Icon;
    public string? ItemsAsJson;
}
