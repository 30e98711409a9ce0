/*
 * Plays the server side by hand to show the client refusals, timeouts, broken connections, forged
 * stanzas and odd timestamps. Each test hands ScriptedXmppPeer a script that reads and writes raw
 * XML on a connection, then connects a RecordingClient to it and asserts on what was published.
 * ForPeer turns reconnecting on by default, so a script may run more than once, and tests use
 * peer.Connections or c.Index to tell the attempts apart. Values seen by a script reach the test
 * through a TaskCompletionSource or an interlocked counter.
 */
using System.Text;
using System.Xml.Linq;
using CardClient.Engine.Xmpp;
using CardClient.Tests.Xmpp;

namespace CardClient.Engine.Tests.Xmpp;

/// <summary>The client against a scripted server, for faults a real server does not produce on cue.</summary>
public sealed class ScriptedPeerTests
{
    [Fact]
    public async Task Plain_authentication_over_an_unencrypted_stream_is_allowed_to_this_machine()
    {
        var auth = new TaskCompletionSource<string>();
        await using var peer = new ScriptedXmppPeer(async c =>
        {
            // TrySetResult rather than SetResult, because the script would run again after a
            // reconnect and a second SetResult would throw.
            auth.TrySetResult(await c.SignInAsync());
            await c.DrainAsync();
        });
        await using var a = RecordingClient.ForPeer(peer);

        Assert.True(await a.Client.ConnectAsync());

        var payload = XElement.Parse(await auth.Task).Value;
        // PLAIN sends an authorization identity, a NUL, the user, a NUL and the password. The
        // identity is left empty here, so the ten bytes start with NUL, then 41, NUL and secret.
        Assert.Equal("\0" + "41\0secret", Encoding.UTF8.GetString(Convert.FromBase64String(payload)));
    }

    [Fact]
    public async Task A_refused_sign_in_ends_in_an_authentication_error_and_no_second_attempt()
    {
        await using var peer = new ScriptedXmppPeer(async c =>
        {
            // Only PLAIN is offered, so the client's first authentication element already holds
            // the whole attempt and can be refused at once.
            await c.OpenStreamAsync(PeerConnection.PlainOnly);
            await c.ReadUntilAsync("</auth>");
            await c.SendAsync("<failure xmlns='urn:ietf:params:xml:ns:xmpp-sasl'><not-authorized/></failure>");
            await c.DrainAsync();
        });
        await using var a = RecordingClient.ForPeer(peer);

        Assert.False(await a.Client.ConnectAsync());

        Assert.True(Eventually.Holds(() => a.Client.State == XmppSessionState.Disconnected));
        Assert.Equal(XmppErrorKind.AuthenticationFailed, Assert.Single(a.Errors).Kind);
        // That something does not happen cannot be polled for. The reconnect delay is 50 ms, so
        // 200 ms would leave time for a retry to show up as a second connection.
        await Task.Delay(200);
        Assert.Equal(1, peer.Connections);
    }

    /// <summary>
    /// The first case offers a mechanism the client does not take, the second offers no mechanism
    /// list at all; both must end in the same error kind.
    /// </summary>
    [Theory]
    [InlineData("<mechanisms xmlns='urn:ietf:params:xml:ns:xmpp-sasl'><mechanism>DIGEST-MD5</mechanism></mechanisms>", XmppErrorKind.NoSupportedAuth)]
    [InlineData("<bind xmlns='urn:ietf:params:xml:ns:xmpp-bind'/>", XmppErrorKind.NoSupportedAuth)]
    public async Task A_server_without_a_usable_mechanism_is_refused(string features, XmppErrorKind expected)
    {
        await using var peer = new ScriptedXmppPeer(async c =>
        {
            await c.OpenStreamAsync(features);
            await c.DrainAsync();
        });
        await using var a = RecordingClient.ForPeer(peer);

        Assert.False(await a.Client.ConnectAsync());

        Assert.Equal(expected, Assert.Single(a.Errors).Kind);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_and_is_tried_again()
    {
        // The script sends nothing, not even a stream header, so only the 300 ms connect timeout
        // can end the attempt.
        await using var peer = new ScriptedXmppPeer(c => c.DrainAsync());
        await using var a = RecordingClient.ForPeer(peer, connectTimeout: TimeSpan.FromMilliseconds(300));

        Assert.False(await a.Client.ConnectAsync());

        // First and not Single: the client keeps trying, so more timeouts may already have been
        // queued.
        Assert.Equal(XmppErrorKind.Timeout, a.Errors.First().Kind);
        Assert.True(Eventually.Holds(() => peer.Connections >= 2));
    }

    [Fact]
    public async Task A_connection_dropped_mid_stanza_is_reported_and_the_next_one_binds_and_sends_presence_again()
    {
        // Raised by the script and read by the test on different threads, hence Interlocked and
        // Volatile.
        var presences = 0;
        await using var peer = new ScriptedXmppPeer(async c =>
        {
            await c.SignInAsync();
            await c.ReadUntilAsync("<presence");
            Interlocked.Increment(ref presences);
            // Index counts connections from one. The first is cut in the middle of a message body;
            // later ones stay open so that the second bind can last.
            if (c.Index == 1)
            {
                await c.SendAsync("<message from='42@localhost/x' type='chat'><body>half a mess");
                c.Abort();
                return;
            }
            await c.DrainAsync();
        });
        await using var a = RecordingClient.ForPeer(peer);

        Assert.True(await a.Client.ConnectAsync());

        // One Bound comes from the first sign-in and the second from the automatic reconnect.
        Assert.True(Eventually.Holds(() => a.States.Count(s => s == XmppSessionState.Bound) == 2));
        // An aborted connection can surface as a closed stream or as a failed read, so either kind
        // is accepted.
        Assert.Contains(a.Errors, e => e.Kind is XmppErrorKind.StreamClosed or XmppErrorKind.IoError);
        // The half message must be dropped, neither published as it stands nor joined to data of
        // the next connection.
        Assert.Empty(a.Messages);
        // The client reaches Bound before the peer has read its presence, so the count has to be
        // waited for.
        Assert.True(Eventually.Holds(() => Volatile.Read(ref presences) == 2));
    }

    [Fact]
    public async Task A_stream_that_is_not_version_one_is_a_version_error()
    {
        await using var peer = new ScriptedXmppPeer(async c =>
        {
            // Waits for the exact end of the client's opening tag. The script would hang here if
            // the client wrote its stream namespace in other quotes or not as the last attribute.
            await c.ReadUntilAsync("etherx.jabber.org/streams'>");
            // This header has no version attribute, which is what the client must object to.
            await c.SendAsync("<?xml version='1.0'?><stream:stream xmlns='jabber:client' xmlns:stream='http://etherx.jabber.org/streams' id='old'>");
            await c.DrainAsync();
        });
        await using var a = RecordingClient.ForPeer(peer);

        Assert.False(await a.Client.ConnectAsync());

        Assert.Equal(XmppErrorKind.StreamVersionError, Assert.Single(a.Errors).Kind);
    }

    [Fact]
    public async Task Roster_pushes_from_the_own_server_are_published_and_answered_and_those_of_others_are_not()
    {
        var answers = new TaskCompletionSource<string>();
        await using var peer = new ScriptedXmppPeer(async c =>
        {
            await c.SignInAsync();
            await c.ReadUntilAsync("<presence");
            // The first push names another user's address as its sender and must not be believed.
            // The second below has no sender, which in XMPP means the user's own server.
            await c.SendAsync("<iq type='set' id='push1' from='42@localhost/evil'><query xmlns='jabber:iq:roster'>"
                + "<item jid='43@localhost' name='Forged'/></query></iq>");
            await c.SendAsync("<iq type='set' id='push2'><query xmlns='jabber:iq:roster'>"
                + "<item jid='43@localhost' name='Carol' subscription='both' ask='subscribe'/><item jid='44@localhost'/></query></iq>");
            // Reading up to push2 also gathers the answer to push1, since the client replies in
            // the order of the requests.
            answers.TrySetResult(await c.ReadUntilAsync("push2"));
            await c.DrainAsync();
        });
        await using var a = RecordingClient.ForPeer(peer);
        Assert.True(await a.Client.ConnectAsync());

        var replies = await answers.Task.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(Eventually.Holds(() => !a.Rosters.IsEmpty));
        var push = Assert.Single(a.Rosters);
        Assert.True(push.IsPush);
        // Attributes missing from the second item get defaults: an empty name, the subscription
        // none and an empty ask.
        Assert.Equal(new[] { ("43@localhost", "Carol", "both", "subscribe"), ("44@localhost", "", "none", "") },
            push.Items.Select(i => (i.Jid.Full, i.Name, i.Subscription, i.Ask)));
        // The forged push is answered with an error to its sender, and the single roster entry
        // above shows that it was not published.
        Assert.Contains("id=\"push1\" to=\"42@localhost/evil\" xmlns=\"jabber:client\"><error type=\"cancel\"><service-unavailable", replies);
        // The text ends without a closing quote because the peer stopped reading at push2.
        Assert.EndsWith("<iq type=\"result\" id=\"push2", replies);
    }

    /// <summary>
    /// An offset is converted, so 14:00:05+02:00 becomes 12:00:05 in UTC. The round-trip format
    /// prints seven decimals and ends in Z only for a UTC time. A stamp that cannot be parsed gives
    /// null, but the message is still delivered.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T12:00:05.250Z", "2024-03-01T12:00:05.2500000Z")]
    [InlineData("2024-03-01T14:00:05+02:00", "2024-03-01T12:00:05.0000000Z")]
    [InlineData("2024-03-01T12:00:05Z", "2024-03-01T12:00:05.0000000Z")]
    [InlineData("not a time", null)]
    public async Task Delay_stamps_are_read_in_utc_with_fractions_and_offsets(string stamp, string? expected)
    {
        await using var peer = new ScriptedXmppPeer(async c =>
        {
            await c.SignInAsync();
            await c.ReadUntilAsync("<presence");
            await c.SendAsync($"<message from='42@localhost/x' type='chat'><body>late</body><delay xmlns='urn:xmpp:delay' stamp='{stamp}'/></message>");
            await c.DrainAsync();
        });
        await using var a = RecordingClient.ForPeer(peer);
        Assert.True(await a.Client.ConnectAsync());

        Assert.True(Eventually.Holds(() => !a.Messages.IsEmpty));

        var message = Assert.Single(a.Messages);
        Assert.Equal(expected, message.DelayStamp?.ToString("O"));
        Assert.Equal(DateTimeKind.Utc, message.ReceivedUtc.Kind);
    }

    [Fact]
    public async Task Sends_are_refused_before_the_bind_and_for_text_that_xml_cannot_carry()
    {
        await using var peer = new ScriptedXmppPeer(async c =>
        {
            await c.SignInAsync();
            await c.DrainAsync();
        });
        await using var a = RecordingClient.ForPeer(peer);
        var to = Jid.Parse("42@localhost");

        Assert.False(a.Client.Send(Stanzas.Message(to, "chat", "too early", null, null)));
        Assert.True(await a.Client.ConnectAsync());

        // XML 1.0 has no way to write the character U+0007, even escaped. Sending it would break
        // the stream, so the client must refuse it beforehand.
        Assert.False(a.Client.Send(Stanzas.Message(to, "chat", "bell \u0007", null, null)));
        // A good message still goes out, so the refusal did not harm the session.
        Assert.True(await a.Client.SendAsync(Stanzas.Message(to, "chat", "fine", null, null)));
    }

    [Fact]
    public async Task Disconnecting_ends_the_stream_and_publishes_no_error()
    {
        var closed = new TaskCompletionSource();
        await using var peer = new ScriptedXmppPeer(async c =>
        {
            await c.SignInAsync();
            // The script answers the client's closing tag with its own, so the disconnect can
            // finish as a proper exchange within its two seconds.
            await c.ReadUntilAsync("</stream:stream>");
            await c.SendAsync("</stream:stream>");
            closed.TrySetResult();
            await c.DrainAsync();
        });
        await using var a = RecordingClient.ForPeer(peer);
        Assert.True(await a.Client.ConnectAsync());

        await a.Client.DisconnectAsync(TimeSpan.FromSeconds(2));

        await closed.Task.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(XmppSessionState.Disconnected, a.Client.State);
        Assert.Empty(a.Errors);
        // Reconnecting is on by default here, so a single connection shows that a requested
        // disconnect is not taken for a lost one.
        Assert.Equal(1, peer.Connections);
    }
}
