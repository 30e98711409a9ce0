/*
 * Tests ChatManager against a running prosody server, so real sign-in, room history and connection
 * loss are covered. Each test first calls RequireServer, which skips it where prosody is missing,
 * then creates signed-in managers with Player and waits with Until, which keeps stepping the host
 * until a condition holds or the patience runs out. The tests use different user ids, but their
 * players meet in the same world room, so Dispose disconnects every manager it was given.
 */
using CardClient.Engine;
using CardClient.Engine.Xmpp;
using CardClient.Social;
using CardClient.Tests.Support;
using CardClient.Tests.Xmpp;
using static CardClient.Social.ChatManager;

namespace CardClient.Tests.Social;

/// <summary>Players' chat managers against a real prosody server on this machine, stepped frame by frame.</summary>
[Collection(ProsodyCollection.Name)]
public sealed class ChatOverProsodyTests : ClientTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    private readonly ProsodyServer _server;
    private readonly List<ChatManager> _players = new();

    public ChatOverProsodyTests(ProsodyServer server)
    {
        // The server is only stored here and not started, so that a test can still be skipped
        // where prosody is not installed.
        _server = server;
        new Node("timers", Host.World.ActiveScene).AddComponent<TimerStepper>();
    }

    private void RequireServer()
    {
        Skip.If(!ProsodyServer.IsInstalled, "prosody is not installed");
        _server.EnsureStarted();
    }

    private (ChatManager Chat, ChatRecorder Seen) Player(string user, string nickname, string? password = null)
    {
        var chat = new Node("chat " + user, Host.World.ActiveScene).AddComponent<ChatManager>();
        // Relies on a new manager already having a MatrixClient. Its transport has to be pointed
        // at the local port, with the matching certificate check, before Connect is called.
        var transport = ((MatrixClient)chat.Client).Transport;
        transport.Host = "127.0.0.1";
        transport.Port = _server.Port;
        transport.ServerCertificateValidation = _server.ValidateCertificate;
        chat.CredentialsProvider = () => new ChatCredentials(user, password ?? ProsodyServer.PasswordOf(user));
        // Attached ahead of Connect so that the recorder also sees the change to CONNECTING.
        var seen = new ChatRecorder(chat);
        _players.Add(chat);
        Host.Step();
        chat.SetNickname(nickname);
        chat.Connect();
        return (chat, seen);
    }

    /// <summary>Signs every player out, so that nobody keeps a room (and its history) alive for the next test.</summary>
    public override void Dispose()
    {
        // Goes before the base class's clean-up, while the managers can still sign out.
        foreach (var chat in _players)
            chat.Disconnect();
        base.Dispose();
    }

    private static int Copies(ChatManager chat, string body) =>
        chat.GetChannelData(ChannelType.GLOBAL).History.Count(m => m.Body == body);

    /// <summary>
    /// Adds the end of the server's log to the failure, since a timeout by itself does not show
    /// which side stalled.
    /// </summary>
    private void Until(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntil(condition, Patience), $"Timed out waiting for {what}.\n{_server.LogTail()}");

    /// <summary>
    /// Being connected is not enough: a message sent before both players see each other in the room
    /// could miss one of them, or arrive as history rather than live.
    /// </summary>
    private static bool InWorld(ChatManager chat, params string[] users) =>
        chat.IsConnected && users.All(u => chat.IsMemberOnline(ChannelType.GLOBAL, u));

    [SkippableFact]
    public void Two_players_exchange_a_room_message_once_each_and_a_rejoin_does_not_double_it()
    {
        RequireServer();
        var (ann, annSeen) = Player("41", "Ann");
        var (bob, bobSeen) = Player("42", "Bob");
        Until(() => InWorld(ann, "41", "42") && InWorld(bob, "41", "42"), "both players in the world room");
        // A second of slack, here and at the upper bound below, keeps rounded stamps from failing
        // the range check.
        var before = DateTime.UtcNow.AddSeconds(-1);

        Assert.True(bob.SendRoomMessage("  hello  ", "", ChannelType.GLOBAL));
        Until(() => annSeen.Messages.Any(m => m.Message == "hello") && bobSeen.Messages.Any(m => m.Message == "hello"),
            "the message and its echo");

        var (uri, nickname, text, time) = annSeen.Messages.Single(m => m.Message == "hello");
        Assert.Equal(("worldwide@conference.localhost/42", "Bob", "hello"), (uri, nickname, text));
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.InRange(time, before, DateTime.UtcNow.AddSeconds(1));
        // The room sends Bob his own message back. It is shown once, under the name You, and the
        // next line checks that the echo is logged only once.
        Assert.Equal("You", bobSeen.Messages.Single(m => m.Message == "hello").Nickname);
        Assert.Equal((1, 1), (Copies(ann, "hello"), Copies(bob, "hello")));

        // A new session enters the room again, and the room replays what it already said.
        ann.Disconnect();
        ann.Connect();
        Until(() => InWorld(ann, "41", "42"), "Ann back in the world room");
        // Serves as a marker: a room sends its history to a newcomer before live messages, so once
        // this one arrives, a doubled hello would already be there to count.
        Assert.True(bob.SendRoomMessage("again", "", ChannelType.GLOBAL));
        Until(() => annSeen.Messages.Any(m => m.Message == "again"), "the message after the rejoin");

        Assert.Equal((1, 1), (Copies(ann, "hello"), Copies(ann, "again")));
        Assert.Single(annSeen.Messages, m => m.Message == "hello");
    }

    [SkippableFact]
    public async Task A_direct_system_message_reaches_only_the_system_listeners_and_an_empty_message_nothing()
    {
        RequireServer();
        var (ann, annSeen) = Player("43", "Ann");
        var (bob, _) = Player("44", "Bob");
        Until(() => ann.IsConnected && bob.IsConnected, "both players connected");
        // A plain XMPP client is needed because ChatManager refuses to send a message with neither
        // subject nor body.
        await using var raw = new XmppClient(new XmppClientOptions
        {
            Address = Jid.Parse("45@localhost"),
            Password = ProsodyServer.PasswordOf("45"),
            Host = "127.0.0.1",
            Port = _server.Port,
            ServerCertificateValidation = _server.ValidateCertificate,
        });
        Assert.True(await raw.ConnectAsync());

        Assert.True(await raw.SendAsync(Stanzas.Message(Jid.Parse("43@localhost"), "chat", null, null, null)));
        Assert.True(await raw.SendAsync(Stanzas.Message(Jid.Parse("43@localhost"), "chat", "ping", null, null)));
        Assert.True(bob.SendDirectMessage(ChatUtility.GetUserURI("43"), ":::CHALLENGED:::", ""));
        // The ping was sent after the empty message on the same connection, so its arrival shows
        // that the empty one has been dealt with too.
        Until(() => annSeen.SystemMessages.Count == 1 && annSeen.Messages.Any(m => m.Message == "ping"), "the challenge and the ping");

        var (uri, nickname, subject, body) = annSeen.SystemMessages[0];
        Assert.StartsWith("44@localhost/", uri);
        // Bob's own nickname travels with the message, but a direct sender is named by its profile: none here, so its id.
        Assert.Equal(("44", ":::CHALLENGED:::", ""), (nickname, subject, body));
        // The empty message came first from the same sender as the ping, and raised nothing.
        Assert.Equal(new[] { "ping" }, annSeen.Messages.Where(m => !ChatUtility.IsRoomURI(m.Uri)).Select(m => m.Message));
        // NumChannelTypes is left out because it is the number of channels, not a channel. No
        // history may hold a message with a subject or one from outside a room, so the challenge
        // and the ping were both kept out.
        Assert.All(Enum.GetValues<ChannelType>().Where(c => c != ChannelType.NumChannelTypes),
            c => Assert.DoesNotContain(ann.GetChannelData(c).History, m => m.Subject.Length > 0 || !ChatUtility.IsRoomURI(m.From.Full)));
    }

    [SkippableFact]
    public void A_wrong_session_id_ends_in_an_authentication_error_and_offline_for_good()
    {
        RequireServer();
        var (chat, seen) = Player("46", "Ann", password: "expired-session");

        Until(() => seen.Events.Contains("error AuthenticationFailed"), "the sign-in error");

        Assert.Equal(ChatState.OFFLINE, chat.State);
        // Two seconds' worth of frames, longer than the first reconnection wait of one second, so
        // a retry would have added events to the list below.
        Host.RunFrames(120);
        Assert.Equal(ChatState.OFFLINE, chat.State);
        Assert.Equal(new[] { "state CONNECTING", "error AuthenticationFailed", "state OFFLINE" }, seen.Events);
    }

    [SkippableFact]
    public void After_the_server_is_killed_sends_are_refused_and_once_it_is_back_both_players_reconnect_and_rejoin()
    {
        RequireServer();
        var (ann, annSeen) = Player("47", "Ann");
        var (bob, _) = Player("48", "Bob");
        Until(() => InWorld(ann, "47", "48") && InWorld(bob, "47", "48"), "both players in the world room");

        _server.Kill();
        // The loss is noticed only as the host is stepped, so the refusals are checked after both
        // managers have left the connected state.
        Until(() => ann.State != ChatState.CONNECTED && bob.State != ChatState.CONNECTED, "both players to notice");
        Assert.False(bob.SendRoomMessage("into the void", "", ChannelType.GLOBAL));
        Assert.False(bob.SendDirectMessage(ChatUtility.GetUserURI("47"), ":::CHALLENGED:::", ""));
        Assert.Contains(annSeen.Events, e => e.StartsWith("error ", StringComparison.Ordinal));

        _server.Restart();
        // Nothing here calls Connect: both managers must return by their own retries and join the
        // room again, and their growing waits have to fit within Patience.
        Until(() => InWorld(ann, "47", "48") && InWorld(bob, "47", "48"), "both players back in the world room");
        Assert.True(bob.SendRoomMessage("back again", "", ChannelType.GLOBAL));
        Until(() => annSeen.Messages.Any(m => m.Message == "back again"), "a message after the restart");

        // The nickname was set once, before the first connection, and must still accompany
        // messages sent over the new session.
        Assert.Equal("Bob", annSeen.Messages.Single(m => m.Message == "back again").Nickname);
    }
}
