using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Xmpp;

/// <summary>
/// An XMPP client session over TCP: TLS, SASL, resource binding, then stanzas in both directions, and
/// connecting again after a lost connection. All network work runs on the client's own tasks; the
/// notification streams are published from there, so observers must hand their work to the thread
/// that owns their state. Sends may be started from any thread and never block it.
/// </summary>
public sealed class XmppClient : IAsyncDisposable
{
    private static readonly XNamespace Client = XmppNamespaces.Client;

    private readonly object _gate = new();
    private readonly ConcurrentDictionary<long, Waiter> _waiters = new();
    private long _waiterIds;
    private long _stanzaIds;
    private readonly string _idPrefix = Convert.ToHexString(Guid.NewGuid().ToByteArray(), 0, 4).ToLowerInvariant();
    private CancellationTokenSource? _stop;
    private Task? _run;
    private TaskCompletionSource<bool>? _firstBind;
    private volatile XmppSession? _session;
    private volatile bool _stopping;
    private volatile Jid? _boundAddress;
    private int _state;

    public XmppClient(XmppClientOptions options) => Options = options;

    public XmppClientOptions Options { get; }

    public XmppSessionState State => (XmppSessionState)Volatile.Read(ref _state);

    public bool IsBound => State == XmppSessionState.Bound;

    /// <summary>The full address the server bound for the current (or last) session.</summary>
    public Jid? BoundAddress => _boundAddress;

    public ObservableStream<XmppSessionState> StateChanges { get; } = new();

    /// <summary>Why an attempt or a session ended; not published for an asked-for disconnect.</summary>
    public ObservableStream<XmppError> Errors { get; } = new();

    /// <summary>Every stanza received, before it goes to its own stream.</summary>
    public ObservableStream<XmppStanza> Stanzas { get; } = new();

    public ObservableStream<MessageStanza> Messages { get; } = new();

    public ObservableStream<PresenceStanza> Presences { get; } = new();

    /// <summary>Roster answers and pushes from the account's own server.</summary>
    public ObservableStream<RosterQuery> RosterQueries { get; } = new();

    /// <summary>
    /// Starts connecting (and, with automatic reconnection, keeps the session up) without blocking the caller.
    /// The task answers whether the first attempt bound a session.
    /// </summary>
    public Task<bool> ConnectAsync()
    {
        lock (_gate)
        {
            if (_run is { IsCompleted: false })
                return _firstBind!.Task;
            _stopping = false;
            _stop = new CancellationTokenSource();
            _firstBind = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            var stop = _stop.Token;
            _run = Task.Run(() => RunAsync(stop));
            return _firstBind.Task;
        }
    }

    /// <summary>
    /// Ends our stream and waits up to <paramref name="limit"/> for the server to end its own, then closes
    /// the connection and stops reconnecting.
    /// </summary>
    public async Task DisconnectAsync(TimeSpan limit)
    {
        Task? run;
        CancellationTokenSource? stop;
        lock (_gate)
        {
            run = _run;
            stop = _stop;
            _stopping = true;
        }
        if (run is null || stop is null)
            return;
        var session = _session;
        if (session is not null && limit > TimeSpan.Zero)
        {
            session.BeginClose();
            await Task.WhenAny(run, Task.Delay(limit, Options.Time)).ConfigureAwait(false);
        }
        stop.Cancel();
        await run.ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => new(DisconnectAsync(TimeSpan.Zero));

    /// <summary>
    /// Queues a stanza without waiting; a message, presence or iq without an id gets one. False, and nothing
    /// sent, while no session is bound or when the stanza holds characters that XML cannot carry.
    /// </summary>
    public bool Send(XElement stanza) => Queue(stanza) is not null;

    /// <summary>Like <see cref="Send"/>; the task answers whether the stanza was written to the connection.</summary>
    public Task<bool> SendAsync(XElement stanza) => Queue(stanza) ?? Task.FromResult(false);

    private Task<bool>? Queue(XElement stanza)
    {
        var session = _session;
        if (session is null || !IsBound)
            return null;
        if (stanza.Attribute("id") is null && stanza.Name.Namespace == Client)
            stanza.SetAttributeValue("id", NextId());
        string text;
        try
        {
            text = StanzaXml.Write(stanza);
        }
        catch (ArgumentException e)
        {
            PlatformLog.Warning($"Not sent: {e.Message}", "Xmpp");
            return null;
        }
        return session.Enqueue(text);
    }

    /// <summary>Sends the stanza and waits for the first received stanza that matches; null when none came in time.</summary>
    public async Task<XmppStanza?> SendAndWaitAsync(XElement stanza, Func<XmppStanza, bool> match, TimeSpan timeout)
    {
        var key = Interlocked.Increment(ref _waiterIds);
        var waiter = new Waiter(match);
        _waiters[key] = waiter;
        try
        {
            if (!await SendAsync(stanza).ConfigureAwait(false))
                return null;
            var done = await Task.WhenAny(waiter.Done.Task, Task.Delay(timeout, Options.Time)).ConfigureAwait(false);
            return done == waiter.Done.Task ? await waiter.Done.Task.ConfigureAwait(false) : null;
        }
        finally
        {
            _waiters.TryRemove(key, out _);
        }
    }

    /// <summary>Sends an iq request and waits for its result or error from the addressee.</summary>
    public async Task<IqStanza?> QueryAsync(XElement iq, TimeSpan timeout)
    {
        if (iq.Attribute("id") is null)
            iq.SetAttributeValue("id", NextId());
        var id = (string)iq.Attribute("id")!;
        var to = Jid.TryParse((string?)iq.Attribute("to"));
        var answer = await SendAndWaitAsync(iq, s => s is IqStanza reply && reply.Id == id
            && reply.Type is "result" or "error" && IsFromAddressee(reply, to), timeout).ConfigureAwait(false);
        return answer as IqStanza;
    }

    private bool IsFromAddressee(XmppStanza reply, Jid? to) =>
        to is null ? reply.From is null || reply.From.BareEquals(_boundAddress) || reply.From.Equals(Jid.TryParse(_boundAddress?.Domain))
            : to.Equals(reply.From) || (to.IsBare && to.BareEquals(reply.From));

    private string NextId() => _idPrefix + "-" + Interlocked.Increment(ref _stanzaIds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private async Task RunAsync(CancellationToken stop)
    {
        var failuresInRow = 0;
        while (!stop.IsCancellationRequested)
        {
            var error = await RunOneSessionAsync(stop).ConfigureAwait(false);
            if (stop.IsCancellationRequested || _stopping)
                break;
            error ??= new XmppError(XmppErrorKind.StreamClosed, "The session ended.");
            var retry = Options.AutoReconnect && !error.IsFinal;
            SetState(retry ? XmppSessionState.WaitingToReconnect : XmppSessionState.Disconnected);
            PlatformLog.Warning($"XMPP session for {Options.Address.Bare} ended: {error.Kind}: {error.Message}", "Xmpp");
            Errors.Publish(error);
            _firstBind?.TrySetResult(false);
            if (!retry)
                break;
            var delay = TimeSpan.FromTicks(Math.Min(Options.MaxReconnectDelay.Ticks,
                Options.ReconnectDelay.Ticks * (1L << Math.Min(failuresInRow++, 20))));
            try
            {
                await Task.Delay(delay, Options.Time, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
        SetState(XmppSessionState.Disconnected);
        _firstBind?.TrySetResult(false);
        FailWaiters();
    }

    /// <summary>One connection from TCP to its end; answers why it ended (null when it was asked to).</summary>
    private async Task<XmppError?> RunOneSessionAsync(CancellationToken stop)
    {
        var connection = new XmppConnection(Options);
        using var setup = CancellationTokenSource.CreateLinkedTokenSource(stop);
        setup.CancelAfter(Options.ConnectTimeout);
        try
        {
            Jid bound;
            try
            {
                bound = await XmppNegotiation.RunAsync(connection, Options, SetState, setup.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested)
            {
                return new XmppError(XmppErrorKind.Timeout, $"The server did not complete the connection within {Options.ConnectTimeout.TotalSeconds:0.#} s.");
            }
            var session = new XmppSession(connection);
            if (Options.SendInitialPresence)
                _ = session.Enqueue(StanzaXml.Write(new XElement(Client + "presence", new XAttribute("id", NextId()))));
            _boundAddress = bound;
            _session = session;
            SetState(XmppSessionState.Bound);
            _firstBind?.TrySetResult(true);
            await session.RunAsync(Dispatch, stop).ConfigureAwait(false);
            return null;
        }
        catch (Exception) when (stop.IsCancellationRequested)
        {
            return null;
        }
        catch (Exception e)
        {
            return Classify(e);
        }
        finally
        {
            _session = null;
            await connection.DisposeAsync().ConfigureAwait(false);
        }
    }

    private static XmppError Classify(Exception e) => e switch
    {
        XmppSessionException s => s.Error,
        SocketException { SocketErrorCode: SocketError.ConnectionRefused } => new XmppError(XmppErrorKind.ConnectionRefused, e.Message),
        SocketException { SocketErrorCode: SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain }
            => new XmppError(XmppErrorKind.DnsError, e.Message),
        IOException { InnerException: SocketException inner } => Classify(inner),
        XmlException or XmlFramingException or DecoderFallbackException => new XmppError(XmppErrorKind.ParseError, e.Message),
        _ => new XmppError(XmppErrorKind.IoError, e.Message),
    };

    private void SetState(XmppSessionState state)
    {
        if (Interlocked.Exchange(ref _state, (int)state) != (int)state)
            StateChanges.Publish(state);
    }

    /// <summary>Runs on the read task for every element of a bound session.</summary>
    private void Dispatch(XElement element)
    {
        try
        {
            var stanza = XmppStanza.Wrap(element, Options.Time.GetUtcNow().UtcDateTime);
            foreach (var (key, waiter) in _waiters)
            {
                if (Matches(waiter, stanza) && _waiters.TryRemove(key, out _))
                    waiter.Done.TrySetResult(stanza);
            }
            Stanzas.Publish(stanza);
            switch (stanza)
            {
                case MessageStanza message:
                    Messages.Publish(message);
                    break;
                case PresenceStanza presence:
                    Presences.Publish(presence);
                    break;
                case IqStanza iq:
                    HandleIq(iq);
                    break;
            }
        }
        catch (Exception e)
        {
            PlatformLog.Error($"An XMPP stanza could not be handled: {e}", "Xmpp");
        }
    }

    private static bool Matches(Waiter waiter, XmppStanza stanza)
    {
        try
        {
            return waiter.Match(stanza);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"An XMPP reply filter failed: {e}", "Xmpp");
            return false;
        }
    }

    private void HandleIq(IqStanza iq)
    {
        var payload = iq.Payload;
        var isRoster = payload?.Name == XName.Get("query", XmppNamespaces.Roster);
        // Only the account's own server may tell us about its roster; anyone else could rename contacts.
        var fromOwnServer = iq.From is null || iq.From.BareEquals(_boundAddress?.BareJid);
        if (isRoster && fromOwnServer && iq.Type is "set" or "result")
        {
            RosterQueries.Publish(new RosterQuery(iq, ReadRoster(payload!), iq.Type == "set"));
            if (iq.Type == "set")
                _ = SendAsync(Reply(iq, "result"));
            return;
        }
        if (iq.Type is "get" or "set")
        {
            var error = Reply(iq, "error");
            error.Add(new XElement(Client + "error", new XAttribute("type", "cancel"),
                new XElement(XName.Get("service-unavailable", XmppNamespaces.Stanzas))));
            _ = SendAsync(error);
        }
    }

    private static XElement Reply(IqStanza iq, string type)
    {
        var reply = new XElement(Client + "iq", new XAttribute("type", type), new XAttribute("id", iq.Id));
        if (iq.From is not null)
            reply.SetAttributeValue("to", iq.From.Full);
        return reply;
    }

    private static List<RosterItem> ReadRoster(XElement query)
    {
        var items = new List<RosterItem>();
        foreach (var item in query.Elements(XName.Get("item", XmppNamespaces.Roster)))
        {
            var jid = Jid.TryParse((string?)item.Attribute("jid"));
            if (jid is null)
                continue;
            items.Add(new RosterItem(jid, (string?)item.Attribute("name") ?? string.Empty,
                (string?)item.Attribute("subscription") ?? "none", (string?)item.Attribute("ask") ?? string.Empty));
        }
        return items;
    }

    private void FailWaiters()
    {
        foreach (var (key, waiter) in _waiters)
        {
            if (_waiters.TryRemove(key, out _))
                waiter.Done.TrySetResult(null);
        }
    }

    private sealed class Waiter(Func<XmppStanza, bool> match)
    {
        public Func<XmppStanza, bool> Match { get; } = match;
        public TaskCompletionSource<XmppStanza?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
