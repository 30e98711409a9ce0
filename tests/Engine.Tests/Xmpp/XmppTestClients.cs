/*
 * Provides the client used by the prosody and scripted-peer tests, with queues that keep what it
 * publishes. A factory method fills in the options for one kind of server, and the constructor
 * subscribes before the test can connect, so the first state change is caught too. The queues are
 * concurrent because the client may publish while the test reads; tests poll them through
 * Eventually.Holds.
 */
using System.Collections.Concurrent;
using CardClient.Engine.Xmpp;
using CardClient.Tests.Xmpp;

namespace CardClient.Engine.Tests.Xmpp;

/// <summary>A client under test with everything it publishes recorded, in order.</summary>
internal sealed class RecordingClient : IAsyncDisposable
{
    public RecordingClient(XmppClientOptions options)
    {
        Client = new XmppClient(options);
        // The queues are created by property initializers, which run before this body, so they
        // exist when the first item arrives.
        Client.StateChanges.Subscribe(s => States.Enqueue(s));
        Client.Errors.Subscribe(e => Errors.Enqueue(e));
        Client.Messages.Subscribe(m => Messages.Enqueue(m));
        Client.Presences.Subscribe(p => Presences.Enqueue(p));
        Client.RosterQueries.Subscribe(r => Rosters.Enqueue(r));
    }

    public XmppClient Client { get; }
    public ConcurrentQueue<XmppSessionState> States { get; } = new();
    public ConcurrentQueue<XmppError> Errors { get; } = new();
    public ConcurrentQueue<MessageStanza> Messages { get; } = new();
    public ConcurrentQueue<PresenceStanza> Presences { get; } = new();
    public ConcurrentQueue<RosterQuery> Rosters { get; } = new();

    /// <summary>
    /// Reconnecting is off unless asked for, so a failed attempt stays a single one. A null
    /// password means the account's real one, and trust false passes no validation callback at all.
    /// </summary>
    public static RecordingClient ForProsody(ProsodyServer server, string user, string? password = null,
        IReadOnlyList<string>? mechanisms = null, bool trust = true, bool autoReconnect = false) =>
        new(new XmppClientOptions
        {
            Address = Jid.Parse(user + "@" + ProsodyServer.Domain),
            Password = password ?? ProsodyServer.PasswordOf(user),
            Host = "127.0.0.1",
            Port = server.Port,
            ServerCertificateValidation = trust ? server.ValidateCertificate : null,
            Mechanisms = mechanisms ?? SaslMechanismNames.All,
            AutoReconnect = autoReconnect,
            ReconnectDelay = TimeSpan.FromMilliseconds(100),
            ConnectTimeout = TimeSpan.FromSeconds(10),
        });

    /// <summary>
    /// Unlike ForProsody, this reconnects by default and after only 50 ms. Tests that count
    /// connections or wait for a second bind depend on both.
    /// </summary>
    public static RecordingClient ForPeer(ScriptedXmppPeer peer, TimeSpan? connectTimeout = null, bool autoReconnect = true) =>
        new(new XmppClientOptions
        {
            Address = Jid.Parse("41@localhost"),
            Password = "secret",
            Host = "127.0.0.1",
            Port = peer.Port,
            AutoReconnect = autoReconnect,
            ReconnectDelay = TimeSpan.FromMilliseconds(50),
            ConnectTimeout = connectTimeout ?? TimeSpan.FromSeconds(5),
        });

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}

internal static class SaslMechanismNames
{
    /// <summary>
    /// Offered by ForProsody when a test names no mechanisms.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[] { "SCRAM-SHA-256", "SCRAM-SHA-1", "PLAIN" };
}

internal static class Eventually
{
    /// <summary>Waits for a condition that another thread makes true; false if it did not in time.</summary>
    public static bool Holds(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
                return true;
            Thread.Sleep(5);
        }
        // One last look after the deadline catches a condition that came true during the final
        // sleep, and still checks once when the wait is zero.
        return condition();
    }
}
