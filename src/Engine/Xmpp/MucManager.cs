using System.Xml.Linq;

namespace CardClient.Engine.Xmpp;

/// <summary>Multi-user chat rooms: entering and leaving them through one client.</summary>
public sealed class MucManager
{
    public static readonly TimeSpan RoomReplyTimeout = TimeSpan.FromMilliseconds(10000);

    private readonly XmppClient _client;

    public MucManager(XmppClient client) => _client = client;

    /// <summary>
    /// Enters the room under the nickname and waits for the room's first presence in reply (our own
    /// occupant, another occupant or an error); null when none came in time.
    /// </summary>
    public async Task<PresenceStanza?> EnterRoomAsync(Jid room, string nick) =>
        await _client.SendAndWaitAsync(CreateEnterRoomStanza(room, nick, null, false, null),
            s => s is PresenceStanza && room.BareEquals(s.From), RoomReplyTimeout).ConfigureAwait(false) as PresenceStanza;

    /// <summary>Leaves the room and waits for its answer like <see cref="EnterRoomAsync"/>.</summary>
    public async Task<PresenceStanza?> ExitRoomAsync(Jid room, string nick) =>
        await _client.SendAndWaitAsync(CreateExitRoomStanza(room, nick),
            s => s is PresenceStanza && room.BareEquals(s.From), RoomReplyTimeout).ConfigureAwait(false) as PresenceStanza;

    /// <summary>
    /// The presence that enters a room: a password element only when one is given; a history request
    /// of no characters when <paramref name="disableHistory"/>, else the given history element.
    /// </summary>
    public static XElement CreateEnterRoomStanza(Jid room, string nickname, string? password, bool disableHistory, XElement? history)
    {
        var muc = new XElement(XName.Get("x", XmppNamespaces.Muc));
        if (!string.IsNullOrEmpty(password))
            muc.Add(new XElement(XName.Get("password", XmppNamespaces.Muc), password));
        if (disableHistory)
            muc.Add(new XElement(XName.Get("history", XmppNamespaces.Muc), new XAttribute("maxchars", "0")));
        else if (history is not null)
            muc.Add(history);
        return Stanzas.Presence(room.BareJid.WithResource(nickname), null, muc);
    }

    public static XElement CreateExitRoomStanza(Jid room, string nickname) =>
        Stanzas.Presence(room.BareJid.WithResource(nickname), "unavailable");
}
