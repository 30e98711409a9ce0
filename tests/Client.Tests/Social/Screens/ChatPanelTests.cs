/*
 * Drives the chat panel as a player would, with clicks, typed text and Enter, and checks the
 * result in the node tree, the popup and the calls recorded by the chat client. Each test starts
 * with OpenChat, after which incoming traffic is played in through RoomMessage and
 * DirectSystemMessage from the base class. Frames are run between an input and its check wherever
 * the panel needs them to handle input, lay out rows or fire timers. ChatClient.Calls keeps
 * growing during a test, so tests that count answers clear it first.
 */
using CardClient.Engine.Input;
using CardClient.Engine.UI;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient.Tests.Social.Screens;

/// <summary>The main menu's chat panel from the shipped layout, driven through its pointer and keyboard: sending, the rows, the challenge question and the guild channel.</summary>
public sealed class ChatPanelTests : SocialScreenTest
{
    /// <summary>
    /// Connects the chat before the button is clicked, so the panel opens on a live connection. The
    /// two frames let it open before its component is read.
    /// </summary>
    private ChatPanel OpenChat()
    {
        OpenMenu();
        ConnectChat();
        Reader.Click(MenuPath + "/ChatButton");
        Host.RunFrames(2);
        return Reader.Get(ChatArea).GetComponent<ChatPanel>()!;
    }

    /// <summary>
    /// The click gives the field the focus, without which the typed text and Enter would have no
    /// target. A frame between the steps lets each input be handled before the next arrives.
    /// </summary>
    private void TypeAndEnter(string text)
    {
        Reader.Click(ChatInput);
        Host.RunFrames(1);
        Reader.Type(text);
        Host.RunFrames(1);
        Reader.PressKey(Key.Enter);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Reads only active rows, in list order. Whether a row is the player's own is judged from its
    /// node name, which begins with RightRow, and not from the shown name, so a wrong side and a
    /// wrong label are caught separately.
    /// </summary>
    private List<(string Name, string Text, bool Own)> Rows() => Reader.Get(ChatList).Children.Where(c => c.ActiveInHierarchy)
        .Select(c => c.GetComponent<ChatMessageRowUI>()!)
        .Select(r => (r.UsernameLabel!.Text, r.MessageText!.Text, r.Node.Name.StartsWith("RightRow", StringComparison.Ordinal)))
        .ToList();

    /// <summary>
    /// A null means that nothing may go that way. The spaces around both texts are part of the
    /// case: "  hello  " must arrive as "hello", and "/challenge 42 " must still address player 42.
    /// </summary>
    public static TheoryData<string, string?, string?> Typed => new()
    {
        // typed, what goes to the world room, what goes to player 42 as a system message
        { "  hello  ", "hello", null },
        { "/challenge 42 ", null, ChallengeManager.CHALLENGE_STRING },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void What_the_player_types_goes_to_the_room_or_is_the_challenge_command(string typed, string? roomBody, string? challengeSubject)
    {
        OpenChat();

        TypeAndEnter(typed);

        // A recorded call is one string that begins with the method's name, so the prefix tells
        // room messages from direct ones.
        var room = ChatClient.Calls.Where(c => c.StartsWith("SendToRoom", StringComparison.Ordinal)).ToList();
        var direct = ChatClient.Calls.Where(c => c.StartsWith("SendToSession", StringComparison.Ordinal)).ToList();
        // The text from " nck=" on is cut off and the rest compared whole, which also pins the
        // empty subject "[]" and the trimmed body.
        if (roomBody is null)
            Assert.Empty(room);
        else
            Assert.Equal($"SendToRoom worldwide@{ChatUtility.RoomAddress}/{UserId} [] {roomBody}", Assert.Single(room).Split(" nck=")[0]);
        if (challengeSubject is null)
            Assert.Empty(direct);
        else
            Assert.StartsWith($"SendToSession 42@{ChatUtility.ChatAddress} [{challengeSubject}]", Assert.Single(direct), StringComparison.Ordinal);
        // The field must be emptied in both cases, after a command as well as after a message.
        Assert.Equal(string.Empty, Reader.Get(ChatInput).GetComponent<InputField>()!.Text);
    }

    [Fact]
    public void An_empty_line_sends_nothing_and_a_long_one_is_cut_to_a_message()
    {
        OpenChat();

        TypeAndEnter(string.Empty);
        // The whole call list is checked, so neither opening the chat nor pressing Enter on an
        // empty field may record a call.
        Assert.Empty(ChatClient.Calls);

        Reader.Click(ChatInput);
        Host.RunFrames(1);
        // Enter is not pressed here: the cut happens in the field while typing. The 150 characters
        // must stay above MAX_CHARACTERS, or the field would never reach its limit.
        Reader.Type(new string('x', 150));
        Host.RunFrames(2);
        Assert.Equal(ChatManager.MAX_CHARACTERS, Reader.Get(ChatInput).GetComponent<InputField>()!.Text.Length);
    }

    [Fact]
    public void Other_players_rows_go_left_the_own_right_and_what_they_wrote_is_never_markup()
    {
        OpenChat();

        RoomMessage("43", "<color=red><size=90>pwned</size></color>", nick: "<b>Boss</b>");
        RoomMessage(UserId, "mine");
        Host.RunFrames(3);

        var rows = Rows();
        Assert.Equal(new[] { ("<b>Boss</b>", "<color=red><size=90>pwned</size></color>", false), ("You", "mine", true) }, rows);
        var first = Reader.Get(ChatList).Children[0].GetComponent<ChatMessageRowUI>()!;
        // PlainText is checked besides Text because equal source text alone would not show that
        // the tags are displayed as characters.
        Assert.Equal("<color=red><size=90>pwned</size></color>", first.MessageText!.PlainText);
        Assert.Equal("<b>Boss</b>", first.UsernameLabel!.PlainText);
    }

    [Fact]
    public void A_long_message_makes_its_row_taller_to_hold_every_line()
    {
        OpenChat();

        RoomMessage("43", "short");
        // Eight times 21 characters and seven spaces make 175 characters, more than the field lets
        // a player type, so the row must also cope with longer text from others.
        RoomMessage("43", string.Join(' ', Enumerable.Repeat("a rather long message", 8)));
        Host.RunFrames(6);

        var rows = Reader.Get(ChatList).Children.Select(r => r.GetComponent<RectTransform>()!).ToList();
        var message = rows[1].Node.FindChild("Text/Message")!.GetComponent<RectTransform>()!;
        Assert.True(rows[1].ScreenRect.Height > rows[0].ScreenRect.Height + 40f, $"{rows[1].ScreenRect.Height} against {rows[0].ScreenRect.Height}");
        // Screen Y grows downwards, so the second row must start at or below the first one's
        // bottom edge. The half unit allowed in the checks below absorbs rounding in the layout.
        Assert.True(rows[1].ScreenRect.Y >= rows[0].ScreenRect.Bottom);
        Assert.True(message.ScreenRect.Bottom <= rows[1].ScreenRect.Bottom + 0.5f);
        Assert.True(message.GetComponent<Label>()!.PreferredHeight <= message.ScreenRect.Height + 0.5f);
    }

    [Fact]
    public void The_forty_first_row_takes_the_oldest_away_and_a_burst_scrolls_once_to_the_bottom()
    {
        var panel = OpenChat();
        // Taken before the burst, so that the later difference counts only timers the messages
        // started.
        var timers = TimerManager.Instance.PendingCount;

        // Each message is a second later than the one before, which makes their order unambiguous.
        // With 41 sent and one dropped, "message 2" to "message 41" remain.
        for (var i = 1; i <= 41; i++)
            RoomMessage("43", "message " + i, at: SocialTime.UtcNow.AddSeconds(i));
        // Only one frame is run, because the scheduled scroll must still be pending when it is
        // checked.
        Host.RunFrames(1);

        Assert.Equal(ChatPanel.MAX_CHAT_MESSAGES_DISPLAYED, panel.Rows.Count);
        Assert.Equal("message 2", panel.Rows[0].MessageText!.Text);
        Assert.Equal("message 41", panel.Rows[^1].MessageText!.Text);
        // The dropped row must have left the node list too, not just the panel's own list.
        Assert.Equal(ChatPanel.MAX_CHAT_MESSAGES_DISPLAYED, Reader.Get(ChatList).Children.Count);
        Assert.True(panel.ScrollScheduled);
        // One extra timer for 41 messages shows that a burst shares a single scroll.
        Assert.Equal(timers + 1, TimerManager.Instance.PendingCount);

        Host.RunFrames(10);
        Assert.False(panel.ScrollScheduled);
        var scroller = Reader.Get(ChatArea + "/Messages").GetComponent<ScrollRect>()!;
        // A normalized Y of 0 is the bottom of the scrolled content.
        Assert.InRange(scroller.NormalizedPosition.Y, 0f, 0.01f);
        Assert.True(panel.Rows[^1].GetComponent<RectTransform>()!.ScreenRect.Bottom <= Reader.Rect(ChatArea + "/Messages").Bottom + 0.5f);
    }

    [Fact]
    public void The_guild_channel_without_a_guild_shows_the_join_prompt_and_no_rows_and_the_world_channel_comes_back_on_reopening()
    {
        OpenChat();
        // Gives the world channel a row, so that the empty guild channel and the later return both
        // have something to prove.
        RoomMessage("43", "hello world");
        Host.RunFrames(2);
        Assert.False(Shown(ChatArea + "/JoinGuildMessage"));

        Reader.Click(ChatArea + "/ChannelsButton");
        Host.RunFrames(1);
        Assert.False(Shown(CanvasPath + "/BackButton"));
        Reader.Click(ChatArea + "/CommChannels/GuildButton");
        Host.RunFrames(1);

        Assert.Equal(ChatManager.ChannelType.GUILD, Chat.ActiveChannel);
        Assert.True(Shown(ChatArea + "/JoinGuildMessage"));
        Assert.Empty(Rows());
        var icons = Reader.Get(ChatArea + "/CommChannels").GetComponent<ChatCommPanelUI>()!.ChannelButtonImages;
        // The guild channel is active, so the second icon is opaque and the first is dimmed.
        // Rounding to two decimals keeps float error out of the comparison.
        Assert.Equal(new[] { 0.13f, 1f }, icons.Select(i => MathF.Round(i!.Color.A, 2)));

        // The back button is hidden while the channel list is open, so the list has to be closed
        // before the chat can be left.
        Reader.Click(ChatArea + "/CommChannels/CloseButton");
        Reader.Click(CanvasPath + "/BackButton");
        Host.RunFrames(1);
        Reader.Click(MenuPath + "/ChatButton");
        Host.RunFrames(2);

        Assert.Equal(ChatManager.ChannelType.GLOBAL, Chat.ActiveChannel);
        Assert.False(Shown(ChatArea + "/JoinGuildMessage"));
        Assert.Equal("hello world", Assert.Single(Rows()).Text);
    }

    [Fact]
    public void An_incoming_challenge_is_asked_about_once_at_a_time_and_yes_declines_the_others_before_accepting()
    {
        var panel = OpenChat();

        // No frame is run before the checks, so the question must come up while the message is
        // being delivered. The second challenge is neither shown nor queued as a popup, yet the
        // manager keeps both.
        DirectSystemMessage("43", ChallengeManager.CHALLENGE_STRING);
        DirectSystemMessage("44", ChallengeManager.CHALLENGE_STRING);

        Assert.Equal(ChatPanel.ChallengeTitle, PopupTitle);
        Assert.Equal("43" + ChatPanel.ChallengeBody, PopupBody);
        Assert.Equal(0, PopUpManager.QueuedCount);
        Assert.Equal("43", panel.PopupChallenge!.profileId);
        Assert.Equal(2, ChallengeManager.Instance!.GetRecentIncomingChallenges().Count);
        ChatClient.Calls.Clear();

        // Button 1 is yes and button 0 is no.
        ClickPopupButton(1);
        Host.RunFrames(1);

        var sent = ChatClient.Calls.Where(c => c.StartsWith("SendToSession", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, sent.Count);
        // The order matters: 44 is declined before 43 is accepted. Each subject ends with the id
        // of the challenger being answered.
        Assert.StartsWith($"SendToSession 44@{ChatUtility.ChatAddress}/res [{ChallengeManager.CHALLENGE_REJECTED}44]", sent[0], StringComparison.Ordinal);
        Assert.StartsWith($"SendToSession 43@{ChatUtility.ChatAddress}/res [{ChallengeManager.CHALLENGE_ACCEPTED}43]", sent[1], StringComparison.Ordinal);
        Assert.Null(panel.PopupChallenge);
    }

    [Fact]
    public void No_declines_and_a_withdrawn_challenge_takes_its_question_away()
    {
        var panel = OpenChat();

        DirectSystemMessage("43", ChallengeManager.CHALLENGE_STRING);
        ChatClient.Calls.Clear();
        ClickPopupButton(0);
        Host.RunFrames(1);
        Assert.StartsWith($"SendToSession 43@{ChatUtility.ChatAddress}/res [{ChallengeManager.CHALLENGE_REJECTED}43]",
            Assert.Single(ChatClient.Calls), StringComparison.Ordinal);

        DirectSystemMessage("45", ChallengeManager.CHALLENGE_STRING);
        Assert.Equal("45" + ChatPanel.ChallengeBody, PopupBody);
        // A challenger withdraws with the same rejection subject, followed by this player's id
        // instead of the challenger's.
        DirectSystemMessage("45", ChallengeManager.CHALLENGE_REJECTED + UserId);

        Assert.False(PopUpManager.HasActivePopup());
        Assert.Null(panel.PopupChallenge);
    }

    [Fact]
    public void Only_the_players_own_exact_id_goes_unasked()
    {
        OpenChat();

        DirectSystemMessage(UserId, ChallengeManager.CHALLENGE_STRING);
        Assert.False(PopUpManager.HasActivePopup());

        // An id that begins with the player's is another player.
        DirectSystemMessage(UserId + "7", ChallengeManager.CHALLENGE_STRING);
        Assert.Equal(UserId + "7" + ChatPanel.ChallengeBody, PopupBody);
    }

    [Fact]
    public void A_challengers_name_in_the_question_is_shown_as_written()
    {
        OpenChat();
        var challenger = Server.State.AddAccount(authId: "member-admin", password: "token");
        Server.State.Change(challenger, a => a.DisplayName = "<color=red>Admin</color>");
        var id = challenger.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The profile must be known before the challenge arrives; the questions in the other tests
        // show the bare id.
        CardClient.Net.PublicProfileManager.Instance!.RequestProfile(id, null);
        RunUntil(() => CardClient.Net.PublicProfileManager.Instance.TryGetProfile(id, out _), "the challenger's public profile");

        DirectSystemMessage(id, ChallengeManager.CHALLENGE_STRING);

        var body = Reader.Get(PopupPath + "/Window/Panel/Body").GetComponent<Label>()!;
        Assert.Equal("<color=red>Admin</color>" + ChatPanel.ChallengeBody, body.PlainText);
    }

    [Fact]
    public void Pressing_another_players_row_opens_that_profile_and_the_own_row_does_not()
    {
        OpenChat();
        // The own message comes first, so rows[0] is the player's and rows[1] the other's.
        RoomMessage(UserId, "mine");
        RoomMessage("43", "theirs");
        Host.RunFrames(3);
        var rows = Reader.Get(ChatList).Children;

        Reader.Click(rows[0].Path);
        Host.RunFrames(1);
        Assert.False(Shown(ProfileDialog));

        Reader.Click(rows[1].Path);
        Host.RunFrames(1);
        Assert.True(Shown(ProfileDialog));
        Assert.Equal("43", CharacterUI.DesiredUserId);
    }
}
