/*
 * Runs the XMPP client against a live prosody server and checks sign-in, TLS refusal, room chat,
 * direct messages and vCard storage. Each test first calls RequireServer, then builds one or two
 * RecordingClients, connects them and asserts on the states, errors and messages their queues
 * collected. The server comes from the collection fixture and is shared, so what one test leaves
 * on it is there for the next. Stanzas from the other side arrive some time after a send returns,
 * so tests wait with Eventually.Holds before they read the queues.
 */
using CardClient.Engine.Xmpp;
using CardClient.Tests.Xmpp;

namespace CardClient.Engine.Tests.Xmpp;

/// <summary>The client against a real prosody server on this machine.</summary>
[Collection(ProsodyCollection.Name)]
public sealed class ProsodyInteropTests(ProsodyServer server)
{
    private static readonly Jid Room = Jid.Parse("interop@" + ProsodyServer.MucDomain);

    /// <summary>
    /// Must come first in a test: on a machine without prosody Skip.If ends the test as skipped, so
    /// EnsureStarted is not reached.
    /// </summary>
    private void RequireServer()
    {
        Skip.If(!ProsodyServer.IsInstalled, "prosody is not installed");
        server.EnsureStarted();
    }

    [SkippableTheory]
    [InlineData("SCRAM-SHA-256")]
    [InlineData("SCRAM-SHA-1")]
    [InlineData("PLAIN")]
    public async Task Each_mechanism_signs_in_over_starttls_and_binds_a_resource(string mechanism)
    {
        RequireServer();
        // With a single mechanism on offer, a successful sign-in can only have used that one.
        await using var a = RecordingClient.ForProsody(server, "41", mechanisms: new[] { mechanism });

        Assert.True(await a.Client.ConnectAsync(), string.Join("; ", a.Errors));

        Assert.Equal("41@localhost", a.Client.BoundAddress!.Bare);
        // The configured address has no resource, so a non-empty one here was gained while
        // connecting.
        Assert.NotEmpty(a.Client.BoundAddress.Resource);
        // The whole sequence is compared in order: Securing before Authenticating shows that TLS
        // was up before the password exchange began.
        Assert.Equal(new[] { XmppSessionState.Connecting, XmppSessionState.Securing, XmppSessionState.Authenticating,
            XmppSessionState.Binding, XmppSessionState.Bound }, a.States);
    }

    [SkippableFact]
    public async Task A_wrong_password_is_an_authentication_error_that_is_not_retried()
    {
        RequireServer();
        // Reconnecting is switched on so that a retry would be possible; without it the single
        // error below would prove nothing.
        await using var a = RecordingClient.ForProsody(server, "41", password: "stale-session", autoReconnect: true);

        Assert.False(await a.Client.ConnectAsync());

        Assert.True(Eventually.Holds(() => a.Client.State == XmppSessionState.Disconnected));
        var error = Assert.Single(a.Errors);
        Assert.Equal(XmppErrorKind.AuthenticationFailed, error.Kind);
        Assert.Contains("not-authorized", error.Message);
    }

    [SkippableFact]
    public async Task A_certificate_the_system_does_not_trust_fails_tls_and_sends_no_credentials()
    {
        RequireServer();
        // With trust false the validation callback is null, so nothing in the test vouches for the
        // server's certificate.
        await using var a = RecordingClient.ForProsody(server, "41", trust: false, autoReconnect: true);

        Assert.False(await a.Client.ConnectAsync());

        Assert.Equal(XmppErrorKind.TlsFailed, Assert.Single(a.Errors).Kind);
        // Credentials go out in the Authenticating state, so never entering it shows that none
        // were sent.
        Assert.DoesNotContain(XmppSessionState.Authenticating, a.States);
    }

    [SkippableFact]
    public async Task Room_messages_keep_their_attributes_and_id_and_replayed_history_carries_a_delay_stamp()
    {
        RequireServer();
        await using var a = RecordingClient.ForProsody(server, "42");
        await using var b = RecordingClient.ForProsody(server, "43");
        Assert.True(await a.Client.ConnectAsync());
        Assert.True(await b.Client.ConnectAsync());
        var mucA = new MucManager(a.Client);
        var mucB = new MucManager(b.Client);
        // Both clients must be inside before the message is sent. If b entered later, it would get
        // the message as history, with a delay stamp, and the check for a live message would fail.
        Assert.NotNull(await mucA.EnterRoomAsync(Room, "42"));
        Assert.NotNull(await mucB.EnterRoomAsync(Room, "43"));

        var sent = Stanzas.Message(Room, "groupchat", "hello room", null, null,
            new Dictionary<string, string> { ["nck"] = "Ann", ["img"] = "avatar7" });
        Assert.True(await a.Client.SendAsync(sent));
        Assert.True(Eventually.Holds(() => b.Messages.Any(m => m.Body == "hello room")));
        var live = b.Messages.Single(m => m.Body == "hello room");
        // A room message comes from the room's address with the sender's nickname as resource, not
        // from the sender's own account.
        Assert.Equal("interop@conference.localhost/42", live.From!.Full);
        Assert.Equal(("Ann", "avatar7"), (live.GetAttribute("nck"), live.GetAttribute("img")));
        Assert.Null(live.DelayStamp);

        // Leaving and entering again makes the server replay the room's history, so b's queue then
        // holds the same message twice.
        Assert.NotNull(await mucB.ExitRoomAsync(Room, "43"));
        Assert.NotNull(await mucB.EnterRoomAsync(Room, "43"));
        Assert.True(Eventually.Holds(() => b.Messages.Count(m => m.Body == "hello room") == 2));
        // The queue keeps arrival order, so the last match is the replayed copy.
        var replayed = b.Messages.Last(m => m.Body == "hello room");
        Assert.Equal(live.Id, replayed.Id);
        Assert.NotNull(replayed.DelayStamp);
        // The stamp tells when the server first got the message, which must lie within two seconds
        // of b's live receipt, not at the time of the replay.
        Assert.True(Math.Abs((replayed.DelayStamp!.Value - live.ReceivedUtc).TotalSeconds) < 2);
    }

    [SkippableFact]
    public async Task A_direct_message_to_the_bare_address_reaches_a_session_that_has_only_bound()
    {
        RequireServer();
        await using var a = RecordingClient.ForProsody(server, "44");
        await using var b = RecordingClient.ForProsody(server, "45");
        Assert.True(await a.Client.ConnectAsync());
        Assert.True(await b.Client.ConnectAsync());

        // No nickname was ever published: the initial presence at bind alone makes the session reachable.
        Assert.True(await b.Client.SendAsync(Stanzas.Message(Jid.Parse("44@localhost"), "chat", null, ":::CHALLENGED:::", null)));

        Assert.True(Eventually.Holds(() => a.Messages.Any(m => m.Subject == ":::CHALLENGED:::")));
        var message = a.Messages.Single(m => m.Subject == ":::CHALLENGED:::");
        Assert.Equal("45@localhost", message.From!.Bare);
        // The stanza carried only a subject, and a missing body is read as null, not as empty
        // text.
        Assert.Null(message.Body);
    }

    [SkippableFact]
    public async Task The_vcard_nickname_is_stored_and_answered_with_a_result()
    {
        RequireServer();
        await using var a = RecordingClient.ForProsody(server, "46");
        Assert.True(await a.Client.ConnectAsync());

        var answer = await a.Client.QueryAsync(Stanzas.VCardNickname("nick-1", "Commander Ann"), TimeSpan.FromSeconds(5));

        // The null-conditional access turns a missing answer into a failed comparison instead of a
        // null reference exception.
        Assert.Equal("result", answer?.Type);
    }
}
