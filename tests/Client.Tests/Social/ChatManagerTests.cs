/*
 * Runs a ChatManager on a FakeChatClient, which hands over queued records as if a server had sent
 * them and writes down the calls it receives as text. ChatRecorder collects what the manager
 * raises, in order. Deliver queues records and steps the host once so that the manager takes them,
 * and Connected brings a test to a bound session with both logs emptied. Most assertions then
 * compare whole sequences, so an extra event or call fails a test as surely as a missing one.
 */
using CardClient.Engine;
using CardClient.Social;
using CardClient.Tests.Support;
using static CardClient.Social.ChatManager;

namespace CardClient.Tests.Social;

/// <summary>The chat manager over a scripted chat client: what each record does, and what each call sends.</summary>
public sealed class ChatManagerTests : ClientTest
{
    private const string World = "worldwide@conference.localhost";
    private readonly FakeChatClient _client = new();
    private readonly Node _node;
    private readonly ChatManager _chat;
    private readonly ChatRecorder _seen;

    public ChatManagerTests()
    {
        // Steps the timers in this scene, which the delayed reconnection tests need in order to
        // see a wait run out.
        new Node("timers", Host.World.ActiveScene).AddComponent<TimerStepper>();
        _node = new Node("chat", Host.World.ActiveScene);
        _chat = _node.AddComponent<ChatManager>();
        // The fake goes in before any test can call Connect, so no real connection is attempted.
        _chat.UseClient(_client);
        _chat.Configuration.UserId = "42";
        _chat.Configuration.Password = "session-42";
        _chat.Configuration.Domain = "localhost";
        _seen = new ChatRecorder(_chat);
        Host.Step();
    }

    /// <summary>
    /// The records are all queued before the single step, so they are handled in the order given,
    /// without a frame between them.
    /// </summary>
    private void Deliver(params IChatEventArgs[] records)
    {
        foreach (var r in records)
            _client.Records.Enqueue(r);
        Host.Step();
    }

    /// <summary>
    /// Rooms chosen before this call are joined on the bind, and those joins are cleared with the
    /// rest. A test that checks the joins has to connect by itself.
    /// </summary>
    private void Connected()
    {
        _chat.Connect();
        Deliver(new MatrixConnectEventArgs());
        _client.Calls.Clear();
        _seen.Events.Clear();
    }

    private static MatrixMessageEventArgs Msg(MatrixMessage m) => new(m);

    [Theory]
    [InlineData("", "session-42")]
    [InlineData("42", "")]
    public void Connecting_without_a_user_id_or_session_id_stays_offline(string userId, string password)
    {
        _chat.Configuration.UserId = userId;
        _chat.Configuration.Password = password;

        _chat.Connect();

        Assert.Equal(ChatState.OFFLINE, _chat.State);
        // The attempt stops before CONNECTING, so listeners see no change of state at all.
        Assert.Empty(_seen.Events);
    }

    [Fact]
    public void The_credentials_provider_supplies_the_user_and_session_at_each_connect()
    {
        // The provider wins over the user and password that the constructor put in the
        // configuration, while the domain still comes from there.
        _chat.CredentialsProvider = () => new ChatCredentials("77", "fresh-session");

        _chat.Connect();

        Assert.Equal("Connect 77:fresh-session@localhost", Assert.Single(_client.Calls));
        Assert.Equal(ChatState.CONNECTING, _chat.State);
    }

    [Fact]
    public void The_clients_end_leaves_the_rooms_and_ends_the_chat_session_before_the_local_server_goes()
    {
        _chat.HandleGuildChanged("ABC");
        Connected();
        _client.Calls.Clear();

        ClientBoot.Stop();

        // The rooms are left while the session still exists, and only then is it closed. The guild
        // room is included because it was set before the bind.
        Assert.Equal(new[] { $"LeaveRoom {World}/42", "LeaveRoom guildABC@conference.localhost/42", "Disconnect" }, _client.Calls);
        Assert.Equal(ChatState.OFFLINE, _chat.State);
    }

    [Fact]
    public void A_bind_connects_publishes_the_nickname_again_and_enters_every_room()
    {
        _chat.SetNickname("Bob");
        _chat.HandleGuildChanged("ABC");
        _chat.Connect();

        Deliver(new MatrixConnectEventArgs());

        Assert.Equal(new[] { "state CONNECTING", "state CONNECTED", "connect True" }, _seen.Events);
        // Skips the Connect call itself. The nickname goes out before the rooms are joined.
        Assert.Equal(new[] { "ChangeNickname Bob", $"JoinRoom {World}/42", "JoinRoom guildABC@conference.localhost/42" },
            _client.Calls.Skip(1));
    }

    /// <summary>
    /// An empty expected string means that no event of that kind may be raised. A null body reaches
    /// system listeners as empty text, hence the space at the end of the first expected event.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string, string> Routing => new()
    {
        // sender, type, subject, body, expected system event, expected chat event; every message claims "nck" Ann.
        // A direct sender is named by its own profile (none here, so by its id), never by what it claims.
        { "41@localhost/res", "chat", ":::CHALLENGED:::", null, "system 41@localhost/res 41 :::CHALLENGED::: ", "" },
        { "41@localhost/res", "chat", ":::INTERACTIONEVENT", "{\"type\":1}", "system 41@localhost/res 41 :::INTERACTIONEVENT {\"type\":1}", "" },
        { World + "/41", "groupchat", ":::GUILD_UPDATE:::", ":::GUILD_UPDATE:::", $"system {World}/41 Ann :::GUILD_UPDATE::: :::GUILD_UPDATE:::", "" },
        // A room cannot vouch for its senders, and nor can another domain.
        { World + "/41", "groupchat", ":::GUILD_KICKED:::", ":::GUILD_KICKED:::", "", "" },
        { World + "/41", "chat", ":::CHALLENGE_ACCEPTED:::42", null, "", "" },
        { "41@elsewhere.example/res", "chat", ":::CHALLENGED:::", null, "", "" },
        // A stranger: another domain, a domain that only holds ours, a room domain that only holds ours, or no sender at all.
        { "41@elsewhere.example/res", "chat", null, "hi", "", "" },
        { "41@localhost.example/res", "chat", null, "hi", "", "" },
        { "worldwide@conference.localhost.example/41", "groupchat", null, "hi", "", "" },
        { "", "chat", null, "hi", "", "" },
        { "localhost", "chat", null, "hi", "", "" },
        // Nothing to show: neither body nor subject, blanks only, or a room topic.
        { "41@localhost/res", "chat", null, null, "", "" },
        { World + "/41", "groupchat", null, "   ", "", "" },
        { World, "groupchat", "Welcome", null, "", "" },
        { "41@localhost/res", "chat", null, "  hi  ", "", "message 41@localhost/res 41 hi" },
    };

    [Theory]
    [MemberData(nameof(Routing))]
    public void Messages_reach_their_listeners_only_from_senders_that_can_be_vouched_for_and_system_ones_only_the_system_listeners(
        string from, string type, string? subject, string? body, string system, string chat)
    {
        Connected();

        Deliver(Msg(Received.Message(from, body, subject, type, nck: "Ann")));

        // Compares the full event list after leaving out the empty expectations, so a row that
        // expects a system event also proves that no chat message was raised.
        Assert.Equal(new[] { system, chat }.Where(e => e.Length > 0), _seen.Events);
        // None of these records belongs in the world room's log, not even the system message that
        // came through that room.
        Assert.Equal(0, _chat.GetChannelData(ChannelType.GLOBAL).History.Count);
    }

    [Theory]
    [InlineData(World + "/42", null, "You")]
    [InlineData(World + "/41", "Ann", "Ann")]
    [InlineData(World + "/43", null, "Carol")]
    [InlineData(World + "/44", null, "44")]
    public void A_sender_is_named_you_or_by_its_own_nickname_or_by_what_was_learned_or_by_its_id(string from, string? nck, string expected)
    {
        Connected();
        // Teaches the manager a name for 43 in advance. Of the four senders, 42 is the player, 41
        // brings its own nickname, 43 is known from this roster item, and 44 is left with its id.
        Deliver(new MatrixRosterEventArgs(Received.RosterItem("43@localhost", "Carol")));

        Deliver(Msg(Received.Message(from, "hello", nck: nck)));

        Assert.Equal(expected, Assert.Single(_seen.Messages).Nickname);
    }

    [Fact]
    public void A_message_of_an_inactive_channel_is_logged_without_being_raised_and_plays_back_when_chosen()
    {
        _chat.HandleGuildChanged("ABC");
        Connected();

        // The room was set as guildABC but the sender's address says guildabc: the message still
        // finds the guild channel, so room names are matched without regard to case.
        Deliver(Msg(Received.Message("guildabc@conference.localhost/41", "guild news", nck: "Ann", img: "av3")));

        Assert.Empty(_seen.Messages);
        Assert.Equal(1, _chat.GetChannelData(ChannelType.GUILD).History.Count);
        // The avatar is learned from the message even though its channel is not the active one.
        Assert.True(_chat.TryGetAvatarId("41", out var avatar) && avatar == "av3");
        _chat.SetActiveChannel(ChannelType.GUILD);
        var played = new List<string>();
        // Stored messages come back through the callback with their original time. They are not
        // raised as new messages, so the channel change remains the only event.
        _chat.PlaybackMessageHistory((uri, nick, text, time) => played.Add($"{uri} {nick} {text} {time:O}"));
        Assert.Equal(new[] { $"guildabc@conference.localhost/41 Ann guild news {Received.Now:O}" }, played);
        Assert.Equal(new[] { "channel GUILD" }, _seen.Events);
    }

    [Fact]
    public void A_room_replaying_its_history_after_a_rejoin_does_not_double_the_channel()
    {
        Connected();
        Deliver(Msg(Received.Message(World + "/41", "gg", id: "m-1", receivedUtc: Received.Now.AddMilliseconds(640))));

        // The replayed copy's delay stamp is cut to the whole second, 640 ms before the held one
        // and so outside the 100 ms window for messages without ids. The shared id m-1 is what
        // marks it as the same message.
        Deliver(new MatrixConnectEventArgs(),
            Msg(Received.Message(World + "/41", "gg", id: "m-1", delay: "2025-06-01T12:00:00Z", receivedUtc: Received.Now.AddSeconds(30))));

        Assert.Single(_chat.GetChannelData(ChannelType.GLOBAL).History);
        Assert.Single(_seen.Messages);
    }

    [Fact]
    public void Presence_in_a_room_tracks_members_and_the_players_own_raises_no_event()
    {
        Connected();

        // The player's own presence adds 42 without an event. The second record for 41 carries no
        // nickname and must not erase Ann, 43 enters and leaves again, and 45 is ignored because
        // its address is not in a room.
        Deliver(new MatrixPresenceEventArgs(Received.Presence(World + "/42")),
            new MatrixPresenceEventArgs(Received.Presence(World + "/41", nick: "Ann")),
            new MatrixPresenceEventArgs(Received.Presence(World + "/41")),
            new MatrixPresenceEventArgs(Received.Presence(World + "/43")),
            new MatrixPresenceEventArgs(Received.Presence(World + "/43", "unavailable")),
            new MatrixPresenceEventArgs(Received.Presence("45@localhost/x")));

        Assert.Equal(new[] { "42", "41" }, _chat.GetOnlineMembers(ChannelType.GLOBAL));
        Assert.Equal(new[]
        {
            $"presence {World}/41 41 True", $"presence {World}/41 41 True",
            $"presence {World}/43 43 True", $"presence {World}/43 43 False",
        }, _seen.Events);
        Assert.True(_chat.TryGetNickname("41", out var nick) && nick == "Ann");
        Assert.True(_chat.IsMemberOnline(ChannelType.GLOBAL, "41"));
        Assert.False(_chat.IsMemberOnline(ChannelType.FRIEND1, "41"));
    }

    [Fact]
    public void Changing_the_guild_room_while_connected_leaves_the_old_one_and_a_change_of_case_only_sends_nothing()
    {
        _chat.HandleGuildChanged("OLD");
        Connected();

        _chat.HandleGuildChanged("ABC");
        // This names the room already joined, so nothing is sent. The null that follows leaves the
        // room under the spelling it was joined with, guildABC.
        _chat.HandleGuildChanged("abc");
        _chat.HandleGuildChanged(null);

        Assert.Equal(new[]
        {
            "LeaveRoom guildOLD@conference.localhost/42", "JoinRoom guildABC@conference.localhost/42",
            "LeaveRoom guildABC@conference.localhost/42",
        }, _client.Calls);
        Assert.Equal("", _chat.GetChannelRoomId(ChannelType.GUILD));
    }

    [Fact]
    public void Sends_carry_the_trimmed_text_and_the_own_attributes_and_are_refused_offline_or_empty()
    {
        _chat.SetNickname("Bob");
        _chat.SetAvatar("av9");
        // An empty avatar does not replace the one already set: the messages below still carry
        // av9.
        _chat.SetAvatar("");
        Assert.False(_chat.SendRoomMessage("hello", "", ChannelType.GLOBAL));
        Assert.False(_chat.SendDirectMessage("41@localhost", ":::CHALLENGED:::", ""));
        Connected();

        Assert.True(_chat.SendRoomMessage("  hello  ", "", ChannelType.GLOBAL));
        Assert.False(_chat.SendRoomMessage("   ", "", ChannelType.GLOBAL));
        // No guild was set, so this channel has no room to send to and the call is refused even
        // though the chat is connected.
        Assert.False(_chat.SendRoomMessage("hello", "", ChannelType.GUILD));
        // A subject is enough for a direct message, and a null body is sent as empty. With an
        // empty subject and a blank body, as in the next call, there is nothing to send.
        Assert.True(_chat.SendDirectMessage("41@localhost", ":::CHALLENGED:::", null));
        Assert.False(_chat.SendDirectMessage("41@localhost", "", "  "));

        Assert.Equal(new[]
        {
            $"SendToRoom {World}/42 [] hello nck=Bob img=av9",
            "SendToSession 41@localhost [:::CHALLENGED:::]  nck=Bob img=av9",
        }, _client.Calls);
    }

    [Theory]
    [InlineData(ChatErrorType.IoError, true)]
    [InlineData(ChatErrorType.StreamClosed, true)]
    [InlineData(ChatErrorType.ConnectionRefused, true)]
    [InlineData(ChatErrorType.AuthenticationFailed, false)]
    [InlineData(ChatErrorType.TlsFailed, false)]
    public void An_error_is_reported_goes_offline_and_reconnects_a_second_later_unless_retrying_cannot_help(ChatErrorType kind, bool reconnects)
    {
        Connected();
        // Puts somebody in the room so that the error has a member list to clear.
        Deliver(new MatrixPresenceEventArgs(Received.Presence(World + "/41")));

        Deliver(new MatrixErrorEventArgs(kind, "lost"));

        Assert.Equal(new[] { $"presence {World}/41 41 True", $"error {kind}", "state OFFLINE" }, _seen.Events);
        Assert.Empty(_chat.GetOnlineMembers(ChannelType.GLOBAL));
        // 50 frames are just under a second and 70 just over, so the two checks enclose the
        // one-second wait. After a failed sign-in or TLS error no attempt follows.
        Host.RunFrames(50);
        Assert.Equal(ChatState.OFFLINE, _chat.State);
        Host.RunFrames(20);
        Assert.Equal(reconnects ? ChatState.CONNECTING : ChatState.OFFLINE, _chat.State);
        Assert.Equal(reconnects ? 1 : 0, _client.Calls.Count(c => c.StartsWith("Connect", StringComparison.Ordinal)));
    }

    /// <summary>Frames from now until the chat client is asked to connect again.</summary>
    private int FramesUntilReconnect()
    {
        // Earlier connections may already be in the log, so the loop waits for the count to rise
        // rather than for any Connect entry.
        var before = _client.Calls.Count(c => c.StartsWith("Connect", StringComparison.Ordinal));
        var frames = 0;
        while (_client.Calls.Count(c => c.StartsWith("Connect", StringComparison.Ordinal)) == before)
        {
            // Fails after two minutes' worth of frames, so that a reconnection that never comes
            // cannot hang the test.
            Assert.True(frames++ < 60 * 120, "no reconnection within two minutes");
            Host.Step();
        }
        return frames;
    }

    /// <summary>
    /// The first value is how long each session lasts after its bind. Sessions of 0 or 5 seconds
    /// double the wait each time, 1, 2, 4, 8, so a successful bind alone does not reset it; after
    /// 31 seconds the wait is back to 1 each time.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 4, 8 })]
    [InlineData(5, new[] { 1, 2, 4, 8 })]
    [InlineData(31, new[] { 1, 1, 1, 1 })]
    public void Sessions_that_end_soon_after_their_bind_wait_longer_each_time_and_only_one_that_lasted_starts_afresh(int sessionSeconds, int[] waits)
    {
        Connected();
        var seen = new List<int>();
        foreach (var _ in waits)
        {
            Host.RunFrames(sessionSeconds * 60);
            Deliver(new MatrixErrorEventArgs(ChatErrorType.ParseError, "the stream broke"));
            // Rounding to whole seconds absorbs the few frames spent on delivering records and
            // stepping timers.
            seen.Add((int)Math.Round(FramesUntilReconnect() / 60.0));
            // Binds the new session, whose length the next round counts from here.
            Deliver(new MatrixConnectEventArgs());
        }

        Assert.Equal(waits, seen);
    }

    [Fact]
    public void Disconnecting_while_a_reconnection_waits_cancels_it()
    {
        Connected();
        Deliver(new MatrixErrorEventArgs(ChatErrorType.IoError, "lost"));

        _chat.Disconnect();
        // Twice the one-second wait, so a reconnection that was still pending would have shown up
        // in the calls.
        Host.RunFrames(120);

        Assert.Equal(ChatState.OFFLINE, _chat.State);
        Assert.DoesNotContain(_client.Calls, c => c.StartsWith("Connect", StringComparison.Ordinal));
    }

    [Fact]
    public void Reactivation_starts_with_empty_channels_but_keeps_the_world_and_guild_rooms()
    {
        _chat.HandleGuildChanged("ABC");
        Connected();
        Deliver(Msg(Received.Message(World + "/41", "before")));

        // Deactivation ends the session and empties the channels' histories, but the room ids
        // outlive it, so a later connect still knows which rooms to enter.
        _node.SetActive(false);
        _node.SetActive(true);

        Assert.Equal(ChatState.OFFLINE, _chat.State);
        Assert.Equal(("worldwide", "guildABC"), (_chat.GetChannelRoomId(ChannelType.GLOBAL), _chat.GetChannelRoomId(ChannelType.GUILD)));
        Assert.Equal(0, _chat.GetChannelData(ChannelType.GLOBAL).History.Count);
    }

    [Theory]
    [InlineData("  hello  ", "hello")]
    [InlineData(null, "")]
    public void Text_rules_trim_and_cut_to_the_maximum(string? text, string expected)
    {
        Assert.Equal(expected, ApplyTextRules(text));
        // Only proves the cut while MAX_CHARACTERS is no more than 200, the length left once the
        // trailing spaces are trimmed.
        Assert.Equal(MAX_CHARACTERS, ApplyTextRules(new string('x', 200) + "  ").Length);
    }
}
