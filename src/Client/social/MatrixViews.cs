/*
 * Presents the XMPP library's addresses, messages, presences and roster items through the chat
 * interfaces the rest of the client uses. MatrixClient makes a view on the library's task and
 * queues it, and the main thread reads it later. Addresses and enum values are worked out in the
 * constructors, while most texts are read from the stanza held when asked for. The views have no
 * setters, so they take no lock of their own.
 */
using CardClient.Engine.Xmpp;

namespace CardClient.Social;

/// <summary>A chat address view over one library address; an absent address reads as empty texts.</summary>
public sealed class MatrixJID : IChatJID
{
    public static readonly MatrixJID None = new(null);

    private readonly Jid? _jid;

    public MatrixJID(Jid? jid) => _jid = jid;

    /// <summary>
    /// For 17@d/phone, Full is the whole text, Bare is 17@d, Username is 17, Server is d and
    /// Resource is phone.
    /// </summary>
    public string Full => _jid?.Full ?? string.Empty;
    public string Bare => _jid?.Bare ?? string.Empty;
    public string Username => _jid?.Local ?? string.Empty;
    public string Server => _jid?.Domain ?? string.Empty;
    public string Resource => _jid?.Resource ?? string.Empty;

    public override string ToString() => Full;
}

/// <summary>A received message, made on the library's task when it arrives and read on the main thread.</summary>
public sealed class MatrixMessage : IChatMessage
{
    private readonly MessageStanza _stanza;

    public MatrixMessage(MessageStanza stanza)
    {
        _stanza = stanza;
        From = new MatrixJID(stanza.From);
        To = new MatrixJID(stanza.To);
        Subtype = ToMessageType(stanza.Type);
        // A message held back by the server carries a delay stamp with its earlier time; using
        // that first keeps old messages from looking as if sent on arrival.
        Time = stanza.DelayStamp ?? stanza.ReceivedUtc;
    }

    public IChatJID From { get; }
    public IChatJID To { get; }
    public string Id => _stanza.Id;
    /// <summary>
    /// An absent part reads as empty text, so readers cannot tell a missing body from an empty one.
    /// </summary>
    public string Body => _stanza.Body ?? string.Empty;
    public string Subject => _stanza.Subject ?? string.Empty;
    public string Thread => _stanza.Thread ?? string.Empty;
    public ChatMessageType Subtype { get; }
    public DateTime Time { get; }

    public string GetAttribute(string name) => _stanza.GetAttribute(name) ?? string.Empty;

    /// <summary>
    /// XMPP treats a message without a type as normal, hence null and empty map to Normal. The
    /// match is case-sensitive, and any other text gives Invalid.
    /// </summary>
    public static ChatMessageType ToMessageType(string? type) => type switch
    {
        "chat" => ChatMessageType.Chat,
        "error" => ChatMessageType.Error,
        "groupchat" => ChatMessageType.Groupchat,
        "headline" => ChatMessageType.Headline,
        null or "" or "normal" => ChatMessageType.Normal,
        _ => ChatMessageType.Invalid,
    };
}

public sealed class MatrixPresence : IChatPresence
{
    private readonly PresenceStanza _stanza;

    public MatrixPresence(PresenceStanza stanza)
    {
        _stanza = stanza;
        From = new MatrixJID(stanza.From);
        To = new MatrixJID(stanza.To);
        Type = ToPresenceType(stanza.Type, stanza.Show);
    }

    public IChatJID From { get; }
    public IChatJID To { get; }
    public string Id => _stanza.Id;
    public ChatPresenceType Type { get; }
    public string Status => _stanza.Status;
    public int Priority => _stanza.Priority;
    public string Nick => _stanza.Nick;

    public string GetAttribute(string name) => _stanza.GetAttribute(name) ?? string.Empty;

    /// <summary>
    /// In XMPP an absent type means available, and only then does show refine it: no type with
    /// "dnd" gives DND, while "unavailable" with "away" stays Unavailable. Types not listed, such
    /// as "subscribe", give Unknown.
    /// </summary>
    public static ChatPresenceType ToPresenceType(string? type, string? show) => type switch
    {
        null or "" => show switch
        {
            "away" => ChatPresenceType.Away,
            "chat" => ChatPresenceType.Chat,
            "dnd" => ChatPresenceType.DND,
            "xa" => ChatPresenceType.XA,
            _ => ChatPresenceType.Available,
        },
        "unavailable" => ChatPresenceType.Unavailable,
        "probe" => ChatPresenceType.Probe,
        "error" => ChatPresenceType.Error,
        _ => ChatPresenceType.Unknown,
    };
}

public sealed class MatrixRosterItem : IChatRosterItem
{
    /// <summary>
    /// Takes everything it needs from the item here and keeps no reference to it. Absent or
    /// unlisted subscription and ask texts both become None.
    /// </summary>
    public MatrixRosterItem(RosterItem item)
    {
        Jid = new MatrixJID(item.Jid);
        Name = item.Name;
        Subscription = item.Subscription switch
        {
            "to" => ChatSubscriptionType.To,
            "from" => ChatSubscriptionType.From,
            "both" => ChatSubscriptionType.Both,
            "remove" => ChatSubscriptionType.Remove,
            _ => ChatSubscriptionType.None,
        };
        Ask = item.Ask switch
        {
            "subscribe" => ChatAskType.Subscribe,
            "unsubscribe" => ChatAskType.Unsubscribe,
            _ => ChatAskType.None,
        };
    }

    public IChatJID Jid { get; }
    public string Name { get; }
    public ChatSubscriptionType Subscription { get; }
    public ChatAskType Ask { get; }
}
