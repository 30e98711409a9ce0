/*
 * Runs one chat connection at a time and turns what the XMPP library reports into records for the
 * main thread. Connect builds a library client, subscribes to its streams and starts it; from then
 * on the library's tasks fill the queue, and the main thread empties it with PopEvent. Sending and
 * room calls work only between a bind and the loss of the connection, and return false or do
 * nothing otherwise. Each Connect and Disconnect raises the generation number, which shuts out
 * late callbacks of an earlier client.
 */
using CardClient.Engine.Xmpp;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// The chat client over our XMPP library. The library's tasks only turn what arrives into records and
/// append them to one queue under the events lock, and set the connected flag at bind; the main thread
/// starts every send and takes the records off the queue.
/// </summary>
public sealed class MatrixClient : IChatClient
{
    private const string NicknameRequestId = "v2";
    private static readonly TimeSpan DisconnectLimit = TimeSpan.FromMilliseconds(2000);

    /// <summary>
    /// Guards _events and _generation. The generation must be compared and the record queued under
    /// one hold, or a record of an old client could slip in after Disconnect has emptied the queue.
    /// </summary>
    private readonly object _eventsLock = new();
    private readonly Queue<IChatEventArgs> _events = new();
    private readonly List<IDisposable> _subscriptions = new();
    /// <summary>
    /// Volatile because the main thread reads it without the lock while the library's tasks write
    /// it.
    /// </summary>
    private volatile bool _connected;
    private XmppClient? _client;
    private MucManager? _mucManager;

    // Counts library clients; records of one that has been let go are not queued.
    private int _generation;

    public MatrixTransport Transport { get; } = new();

    /// <summary>True from the bind until the connection is lost or let go.</summary>
    public bool IsConnected => _connected;

    public bool Connect(ChatConfiguration? configuration)
    {
        if (configuration is null || string.IsNullOrEmpty(configuration.UserId) || string.IsNullOrEmpty(configuration.Password))
            return false;
        // While a client exists a new configuration is ignored; Disconnect has to come first. True
        // means that an attempt is under way, not that it has succeeded.
        if (_client is not null)
            return true;
        // User id 17 and domain d give 17@d, which passes; 17@d/phone carries a resource, so it is
        // not bare and is refused.
        var address = Jid.TryParse(configuration.UserId + "@" + configuration.Domain);
        if (address is null || !address.IsBare)
        {
            GameDebug.Warning("Chat: '{0}' at '{1}' is no chat address.", configuration.UserId, configuration.Domain);
            return false;
        }
        var client = new XmppClient(new XmppClientOptions
        {
            Address = address,
            Password = configuration.Password,
            Host = Transport.Host,
            Port = Transport.EffectivePort,
            ServerCertificateValidation = Transport.ServerCertificateValidation,
            ConnectTimeout = Transport.ConnectTimeout,
            Time = Transport.Time,
            AutoReconnect = true,
            SendInitialPresence = true,
        });
        _connected = false;
        int generation;
        lock (_eventsLock)
        {
            // The handlers below capture this local number, so they keep naming this client after
            // the field has moved on.
            generation = ++_generation;
            _events.Clear();
        }
        _subscriptions.Add(client.StateChanges.Subscribe(state => OnStateChanged(generation, state)));
        _subscriptions.Add(client.Errors.Subscribe(error =>
            EventEnqueue(generation, new MatrixErrorEventArgs(ToErrorType(error.Kind), error.Message))));
        _subscriptions.Add(client.RosterQueries.Subscribe(query =>
        {
            foreach (var item in query.Items)
            {
                if (!string.IsNullOrEmpty(item.Name))
                    EventEnqueue(generation, new MatrixRosterEventArgs(new MatrixRosterItem(item)));
            }
        }));
        _subscriptions.Add(client.Presences.Subscribe(p => EventEnqueue(generation, new MatrixPresenceEventArgs(new MatrixPresence(p)))));
        _subscriptions.Add(client.Messages.Subscribe(m => EventEnqueue(generation, new MatrixMessageEventArgs(new MatrixMessage(m)))));
        _client = client;
        // Started only once the subscriptions are in place, so that no early state or error is
        // missed. The task is not awaited; the outcome arrives through the queue.
        _ = client.ConnectAsync();
        return true;
    }

    public void Disconnect()
    {
        _mucManager = null;
        lock (_eventsLock)
        {
            // Raised before the subscriptions are disposed: a callback already running then finds
            // its number out of date and queues nothing. Records not yet popped are discarded.
            _generation++;
            _events.Clear();
        }
        if (_client is not null)
        {
            foreach (var s in _subscriptions)
                s.Dispose();
            _subscriptions.Clear();
            _ = _client.DisconnectAsync(DisconnectLimit);
            _client = null;
        }
        // Lowered after the generation has moved on, so a late state change of the old client
        // cannot raise it again.
        _connected = false;
    }

    public bool ChangeNickname(string nickname)
    {
        if (!_connected || _client is null || string.IsNullOrEmpty(nickname))
            return false;
        _client.Send(Stanzas.VCardNickname(NicknameRequestId, nickname));
        _client.Send(Stanzas.Presence(null, null, Stanzas.Nick(nickname)));
        return true;
    }

    /// <summary>
    /// Gives one record per call, oldest first, and null at once when none is waiting, so a caller
    /// drains the queue by calling until null.
    /// </summary>
    public IChatEventArgs? PopEvent()
    {
        lock (_eventsLock)
            return _events.Count > 0 ? _events.Dequeue() : null;
    }

    /// <summary>
    /// A private chat needs no joining, as SendToSession addresses the user directly; LeaveSession
    /// likewise has nothing to close.
    /// </summary>
    public bool JoinSession(string userId) => true;

    public void LeaveSession(string userId)
    {
    }

    public bool SendToSession(string userId, ChatMessage message)
    {
        if (_client is null || !_connected || Jid.TryParse(userId) is not { } to)
            return false;
        return _client.Send(Stanzas.Message(to, "chat", message.Body, message.Subject, message.Thread, message.Attributes));
    }

    public bool JoinRoom(string roomId)
    {
        if (_client is null || !_connected || Jid.TryParse(roomId) is not { } room)
            return false;
        // Made for the first room of a connection and dropped by Disconnect, because it is tied to
        // one library client. The true returned below means that entry was started, not that the
        // room let the user in.
        _mucManager ??= new MucManager(_client);
        _ = _mucManager.EnterRoomAsync(room, ChatUtility.GetUserID(roomId));
        return true;
    }

    public void LeaveRoom(string roomId)
    {
        if (_client is null || !_connected || _mucManager is null || Jid.TryParse(roomId) is not { } room)
            return;
        // The second argument is derived from the room id just as in JoinRoom; the two must stay
        // alike for the exit to match the entry.
        _ = _mucManager.ExitRoomAsync(room, ChatUtility.GetUserID(roomId));
    }

    public bool SendToRoom(string roomId, ChatMessage? message)
    {
        if (_client is null || !_connected || message is null || Jid.TryParse(roomId) is not { } room)
            return false;
        // In XMPP a room address with a resource names a single occupant, so the message goes to
        // the bare address to reach the whole room.
        return _client.Send(Stanzas.Message(room.BareJid, "groupchat", message.Body, message.Subject, message.Thread, message.Attributes));
    }

    /// <summary>On the library's task: the flag follows the bound state, and each bind queues a connect record.</summary>
    private void OnStateChanged(int generation, XmppSessionState state)
    {
        lock (_eventsLock)
        {
            if (generation != _generation)
                return;
            // Any state but Bound lowers the flag, and no record is queued for that here; a later
            // bind queues a new connect record.
            _connected = state == XmppSessionState.Bound;
            if (_connected)
                _events.Enqueue(new MatrixConnectEventArgs());
        }
    }

    private void EventEnqueue(int generation, IChatEventArgs record)
    {
        lock (_eventsLock)
        {
            if (generation == _generation)
                _events.Enqueue(record);
        }
    }

    private static ChatErrorType ToErrorType(XmppErrorKind kind) => kind switch
    {
        XmppErrorKind.StreamError => ChatErrorType.StreamError,
        XmppErrorKind.StreamVersionError => ChatErrorType.StreamVersionError,
        XmppErrorKind.StreamClosed => ChatErrorType.StreamClosed,
        XmppErrorKind.ParseError => ChatErrorType.ParseError,
        XmppErrorKind.ConnectionRefused => ChatErrorType.ConnectionRefused,
        XmppErrorKind.DnsError => ChatErrorType.DnsError,
        XmppErrorKind.NoSupportedAuth => ChatErrorType.NoSupportedAuth,
        XmppErrorKind.TlsFailed => ChatErrorType.TlsFailed,
        XmppErrorKind.TlsNotAvailable => ChatErrorType.TlsNotAvailable,
        XmppErrorKind.AuthenticationFailed => ChatErrorType.AuthenticationFailed,
        _ => ChatErrorType.IoError,
    };
}
