/*
 * Lets the chat tests feed the chat manager by hand and read back what it did. A test queues event
 * records in FakeChatClient, building their stanzas with Received; the manager pops them as frames
 * are stepped, and ChatRecorder turns the events it raises into text and tuples. In the other
 * direction, the manager's calls on the client end up in Calls and Sent. TimerStepper stands apart
 * and moves the one-shot timers for tests that wait on them.
 */
using System.Xml.Linq;
using CardClient.Engine;
using CardClient.Engine.Xmpp;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient.Tests.Social;

/// <summary>Steps the one-shot timers each frame, where the shell will once step them.</summary>
internal sealed class TimerStepper : Component
{
    protected override void Tick() => TimerManager.Instance.Update();
}

/// <summary>A chat client whose records the test scripts and whose calls it reads.</summary>
internal sealed class FakeChatClient : IChatClient
{
    /// <summary>
    /// Set to false to have Connect refuse even complete credentials.
    /// </summary>
    public bool AcceptConnect = true;
    public readonly Queue<IChatEventArgs> Records = new();
    public readonly List<string> Calls = new();
    public readonly List<ChatMessage> Sent = new();

    /// <summary>
    /// The attempt is logged before it is judged, so refused ones show in Calls too; a null
    /// configuration logs "Connect :@" and is refused. The password is read without a null check
    /// because a missing user id has already ended the condition.
    /// </summary>
    public bool Connect(ChatConfiguration? configuration)
    {
        Calls.Add($"Connect {configuration?.UserId}:{configuration?.Password}@{configuration?.Domain}");
        return AcceptConnect && !string.IsNullOrEmpty(configuration?.UserId) && !string.IsNullOrEmpty(configuration.Password);
    }

    public void Disconnect() => Calls.Add("Disconnect");

    public bool ChangeNickname(string nickname)
    {
        Calls.Add("ChangeNickname " + nickname);
        return true;
    }

    /// <summary>
    /// Hands out one record per call in the order queued; null tells the caller that nothing is
    /// waiting.
    /// </summary>
    public IChatEventArgs? PopEvent() => Records.Count > 0 ? Records.Dequeue() : null;

    /// <summary>
    /// Session joins and leaves are not written to Calls, so a test that compares the whole list
    /// need not expect them.
    /// </summary>
    public bool JoinSession(string userId) => true;

    public void LeaveSession(string userId)
    {
    }

    public bool SendToSession(string userId, ChatMessage message) => Record("SendToSession " + userId, message);

    public bool JoinRoom(string roomId)
    {
        Calls.Add("JoinRoom " + roomId);
        return true;
    }

    public void LeaveRoom(string roomId) => Calls.Add("LeaveRoom " + roomId);

    public bool SendToRoom(string roomId, ChatMessage message) => Record("SendToRoom " + roomId, message);

    /// <summary>
    /// Logs the message on one line and reports success. A missing attribute prints as nothing, so
    /// a plain "hi" to room r reads "SendToRoom r [] hi nck= img=".
    /// </summary>
    private bool Record(string call, ChatMessage message)
    {
        Calls.Add($"{call} [{message.Subject}] {message.Body} nck={message.Attributes.GetValueOrDefault("nck")} img={message.Attributes.GetValueOrDefault("img")}");
        // A copy, attributes included, keeps what was sent even if the caller changes or reuses
        // its message afterwards.
        Sent.Add(new ChatMessage { Body = message.Body, Subject = message.Subject, Attributes = new(message.Attributes) });
        return true;
    }
}

/// <summary>Received stanzas as the chat client's views, made from their XML.</summary>
internal static class Received
{
    /// <summary>
    /// The default receipt time; being fixed, it lets a test compare times exactly.
    /// </summary>
    public static readonly DateTime Now = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A null argument leaves its attribute or element out, while an empty string writes it empty,
    /// so tests can tell missing from blank. The type attribute is written in both cases,
    /// "groupchat" unless given.
    /// </summary>
    public static MatrixMessage Message(string from, string? body, string? subject = null, string type = "groupchat",
        string? id = null, DateTime? receivedUtc = null, string? delay = null, string? nck = null, string? img = null)
    {
        var x = new XElement(XName.Get("message", XmppNamespaces.Client), new XAttribute("from", from), new XAttribute("type", type));
        if (id is not null)
            x.SetAttributeValue("id", id);
        if (nck is not null)
            x.SetAttributeValue("nck", nck);
        if (img is not null)
            x.SetAttributeValue("img", img);
        if (subject is not null)
            x.Add(new XElement(XName.Get("subject", XmppNamespaces.Client), subject));
        if (body is not null)
            x.Add(new XElement(XName.Get("body", XmppNamespaces.Client), body));
        if (delay is not null)
            x.Add(new XElement(XName.Get("delay", XmppNamespaces.Delay), new XAttribute("stamp", delay)));
        // The cast relies on Wrap choosing the stanza class from the root element; any other class
        // would throw here.
        return new MatrixMessage((MessageStanza)XmppStanza.Wrap(x, receivedUtc ?? Now));
    }

    /// <summary>
    /// With type left null the attribute is absent, which is how XMPP marks an available presence;
    /// show then refines it.
    /// </summary>
    public static MatrixPresence Presence(string from, string? type = null, string? show = null, string? nick = null)
    {
        var x = new XElement(XName.Get("presence", XmppNamespaces.Client), new XAttribute("from", from));
        if (type is not null)
            x.SetAttributeValue("type", type);
        if (show is not null)
            x.Add(new XElement(XName.Get("show", XmppNamespaces.Client), show));
        if (nick is not null)
            x.Add(new XElement(XName.Get("nick", XmppNamespaces.Nick), nick));
        return new MatrixPresence((PresenceStanza)XmppStanza.Wrap(x, Now));
    }

    /// <summary>
    /// Built directly from values, with no XML in between; the address must be one that Jid.Parse
    /// accepts.
    /// </summary>
    public static MatrixRosterItem RosterItem(string jid, string name, string subscription = "none", string ask = "") =>
        new(new RosterItem(Jid.Parse(jid), name, subscription, ask));
}

/// <summary>Everything a chat manager raised, in order, as text.</summary>
internal sealed class ChatRecorder
{
    public readonly List<string> Events = new();
    public readonly List<(string Uri, string Nickname, string Message, DateTime Time)> Messages = new();
    public readonly List<(string Uri, string Nickname, string Subject, string Body)> SystemMessages = new();

    /// <summary>
    /// Subscribes at once, so only events raised after construction are recorded; create it before
    /// the action under test.
    /// </summary>
    public ChatRecorder(ChatManager chat)
    {
        chat.onChatStateChanged.Subscribe(s => Events.Add("state " + s));
        chat.onChatConnectEvent.Subscribe(c => Events.Add("connect " + c));
        chat.onChatPresenceEvent.Subscribe((uri, id, online) => Events.Add($"presence {uri} {id} {online}"));
        chat.onChatMessageEvent.Subscribe((uri, nick, text, time) =>
        {
            Events.Add($"message {uri} {nick} {text}");
            Messages.Add((uri, nick, text, time));
        });
        chat.onSystemMessageEvent.Subscribe((uri, nick, subject, body) =>
        {
            Events.Add($"system {uri} {nick} {subject} {body}");
            SystemMessages.Add((uri, nick, subject, body));
        });
        // The error text is left out, so that comparisons depend on the kind and not on wording.
        chat.onChatErrorEvent.Subscribe((kind, text) => Events.Add($"error {kind}"));
        chat.onChatChannelChanged.Subscribe(c => Events.Add("channel " + c));
    }
}
