/*
 * Opens the profile dialog for the player or for another account on the local server and checks
 * its counters, its guild actions and the challenge. Tests call OpenMenu first, because the
 * player's id, the guild manager and the dialog all depend on it. Player creates the other
 * account, GuildMate puts both players in one guild with chat connected, and OpenProfileOf shows
 * the dialog and waits until it has settled. Effects are then read from the server's journal, the
 * scripted chat client's calls, the log or the popup.
 */
using System.Globalization;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient.Tests.Social.Screens;

/// <summary>The profile dialog from the shipped layout: whose profile, its counters, the guild actions between the two players and the challenge.</summary>
public sealed class ProfileDialogTests : SocialScreenTest
{
    private const string GuildId = "dddddddddddddddddddddddd";
    private const string Panel = ProfileDialog + "/Panel";

    private CharacterUI Dialog => Reader.Get(ProfileDialog).GetComponent<CharacterUI>()!;

    /// <summary>
    /// Creates a real account on the local server, so its profile is answered without a scripted
    /// route. The name is part of the sign-in id, so two players in one test need different names.
    /// </summary>
    private string Player(string name, int xp = 0)
    {
        var account = Server.State.AddAccount(authId: "member-" + name, password: "token");
        Server.State.Change(account, a =>
        {
            a.DisplayName = name;
            a.GameProfile.xp = xp;
        });
        return account.UserId.ToString(CultureInfo.InvariantCulture);
    }

    private void OpenProfileOf(string userId)
    {
        CharacterUI.Open(userId);
        // Details and guild arrive by separate requests, and the guild actions depend on the
        // second, so hiding the waiting sign alone is not enough.
        RunUntil(() => Shown(ProfileDialog) && !Shown(Panel + "/Waiting") && Guilds.PendingRequests.Count == 0, "the profile");
    }

    /// <summary>The player an officer of a guild with the other player a member; chat connected, in the guild's room.</summary>
    private string GuildMate(string name)
    {
        var mate = Player(name);
        var guild = GuildOf(GuildId, "7:LEADER", UserId + ":OFFICER", mate + ":MEMBER");
        ConnectChat();
        HoldGuild(guild);
        // The dialog asks for the other player's guild by a route of its own; answering with the
        // same guild is what makes the two guild mates.
        AnswerGuild("guildapi/guilds/current/" + mate, guild);
        // Cleared once more after ConnectChat, because holding a guild may itself cause chat
        // calls.
        ChatClient.Calls.Clear();
        return mate;
    }

    [Fact]
    public void The_own_profile_has_no_challenge_and_without_a_guild_offers_the_guild_finder()
    {
        OpenMenu();

        Reader.Click(MenuPath + "/CharacterButton");
        RunUntil(() => Shown(ProfileDialog) && Guilds.PendingRequests.Count == 0, "the own profile");
        Host.RunFrames(1);

        Assert.Equal("Ace", Reader.Text(Panel + "/Name"));
        Assert.False(Shown(Panel + "/Actions/ChallengeButton"));
        Assert.True(Shown(Panel + "/GuildButton/FindGuild"));
        Assert.False(Shown(Panel + "/Actions/GiftButton"));
        Reader.Click(Panel + "/GuildButton");
        Host.RunFrames(1);
        Assert.True(Shown(DialogOf(FindGuildDialog.AssetName)));
        // Holds if the dialog has closed or if a popup is active over it; it fails only when the
        // dialog is left showing by itself.
        Assert.False(Shown(ProfileDialog) && PopUpManager.GetActivePopup() is null);
    }

    [Fact]
    public void Another_players_profile_waits_for_its_details_once_and_shows_them_with_the_level_of_its_experience()
    {
        OpenMenu();
        // 1125 experience gives both expected texts below: level 3, and "1,125" with a thousands
        // separator.
        var kit = Player("Kit", xp: 1125);

        CharacterUI.Open(kit);
        Host.RunFrames(1);
        Assert.True(Shown(Panel + "/Waiting"));
        RunUntil(() => !Shown(Panel + "/Waiting"), "the details");
        // The counters write their numbers in their own step of the frame.
        Host.RunFrames(1);

        Assert.Equal("Kit", Reader.Text(Panel + "/Name"));
        Assert.Equal("3", Reader.Text(Panel + "/Level/Value"));
        Assert.Equal("1,125", Reader.Text(Panel + "/XP/Value"));
        Assert.True(Shown(Panel + "/Actions/ChallengeButton"));
        Reader.Click(Panel + "/Back");
        Host.RunFrames(1);
        // Counted before the second opening. An equal count afterwards, with no waiting sign after
        // one frame, shows that the details were kept from the first time.
        var asked = Requests("virtu2/profiles/" + kit).Count;

        CharacterUI.Open(kit);
        Host.RunFrames(1);
        Assert.False(Shown(Panel + "/Waiting"));
        Assert.Equal("Kit", Reader.Text(Panel + "/Name"));
        Assert.Equal(asked, Requests("virtu2/profiles/" + kit).Count);
    }

    [Fact]
    public void A_player_without_a_profile_closes_the_dialog_with_a_warning()
    {
        OpenMenu();

        // No account has this id, so the fetch ends without details and the dialog closes by
        // itself.
        CharacterUI.Open("999999");
        RunUntil(() => !Shown(ProfileDialog), "the dialog closed");

        Assert.True(Logs.Has(LogLevel.Warning, "No detailed fetched for userID 999999"));
    }

    [Fact]
    public void A_profile_that_never_comes_closes_the_dialog_after_ten_seconds()
    {
        OpenMenu();
        var kit = Player("Kit");
        var route = $"virtu2/profiles/{kit}/public/";
        // The request is held unanswered, neither failing nor completing, so only the dialog's own
        // time limit can end the wait.
        Server.Faults.Set(route, new CardClient.LocalServer.Faults.RouteFault { Hold = true });

        CharacterUI.Open(kit);
        // Counts 60 frames to a second and stops 30 short: with a limit of ten seconds that is 570
        // frames, at which the dialog must still be waiting.
        Host.RunFrames((int)(CharacterUI.MAX_FETCH_WAIT_SECS * 60) - 30);
        Assert.True(Shown(Panel + "/Waiting"));
        RunUntil(() => !Shown(ProfileDialog), "the dialog closed");

        Assert.True(Logs.Has(LogLevel.Warning, $"Timed out fetching details for user {kit} -- closing window"));
        // Lets the held request go, so it does not stay open on the server after the test.
        Server.Faults.ReleaseAll(route);
    }

    [Fact]
    public void An_officer_removes_a_member_and_only_then_tells_the_guild_and_the_member()
    {
        OpenMenu();
        var kit = GuildMate("Kit");
        Answer("guildapi/guilds/" + GuildId + "/members/" + kit, 200, "{}", "DELETE");
        OpenProfileOf(kit);
        Assert.True(Shown(Panel + "/Actions/KickButton"));
        Assert.True(Shown(Panel + "/Actions/RankButton"));
        // Holding the guild already asked for the player's guild; clearing here means the last
        // wait can only be met by a request sent after the removal.
        Server.Journal.Clear();

        Reader.Click(Panel + "/Actions/KickButton");
        RunUntil(() => !Shown(ProfileDialog), "the dialog closed");

        Assert.Equal("DELETE", Assert.Single(Requests("guildapi/guilds/" + GuildId + "/members/")).Method);
        // Other chat traffic may pass meanwhile, so only the guild notices are picked out.
        var notices = ChatClient.Calls.Where(c => c.Contains(":::GUILD_", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, notices.Count);
        // The order matters: the guild's room hears first, then the removed member by a direct
        // message. Only the beginning is compared, as more text may follow the subject.
        Assert.StartsWith($"SendToRoom guild{GuildId}@{ChatUtility.RoomAddress}/{UserId} [{GuildManager.GUILD_CHANGED}] {GuildManager.GUILD_CHANGED}", notices[0], StringComparison.Ordinal);
        Assert.StartsWith($"SendToSession {kit}@{ChatUtility.ChatAddress} [{GuildManager.GUILD_KICKED}] {GuildManager.GUILD_KICKED}", notices[1], StringComparison.Ordinal);
        RunUntil(() => Requests("guildapi/guilds/current/" + UserId).Count > 0, "the player's guild asked again");
    }

    [Fact]
    public void A_refused_removal_tells_nobody_in_chat_and_says_so_to_the_player()
    {
        OpenMenu();
        var kit = GuildMate("Kit");
        Answer("guildapi/guilds/" + GuildId + "/members/" + kit, 403, "no", "DELETE");
        OpenProfileOf(kit);

        Reader.Click(Panel + "/Actions/KickButton");
        RunUntil(() => !Shown(ProfileDialog) && PopupBody is not null, "the refusal");

        // GuildMate has emptied the call list, so a guild notice found here could only come from
        // this refused removal.
        Assert.DoesNotContain(ChatClient.Calls, c => c.Contains(":::GUILD_", StringComparison.Ordinal));
        Assert.Equal(Loc.UITexts(CharacterUI.KickFailedKey), PopupBody);
    }

    [Fact]
    public void A_member_of_another_guild_has_no_guild_actions()
    {
        OpenMenu();
        var kit = Player("Kit");
        // The player is an officer here, so the missing buttons come from the two guilds being
        // different and not from a lack of rank.
        HoldGuild(GuildOf(GuildId, "7:LEADER", UserId + ":OFFICER"));
        AnswerGuild("guildapi/guilds/current/" + kit, GuildOf("eeeeeeeeeeeeeeeeeeeeeeee", kit + ":MEMBER"));

        OpenProfileOf(kit);

        // The guild is shown by a short form of its id, six characters after a "#".
        Assert.Equal("#eeeeee", Reader.Text(Panel + "/GuildButton/GuildId"));
        Assert.False(Shown(Panel + "/Actions/KickButton"));
        Assert.False(Shown(Panel + "/Actions/RankButton"));
        Assert.False(Shown(Panel + "/Actions/GiftButton"));
    }

    [Fact]
    public void The_gift_button_of_a_guild_mate_is_dimmed_while_the_next_gift_is_not_due()
    {
        OpenMenu();
        BaseAddresses.SetRest(ServerInterface.DEALERSHIP_SERVER_URI_KEY, Server.BaseAddress + "dealship/");
        Answer("dealship/guild", 200, "{\"Time\":\"2099-01-01T00:00:00Z\"}");
        var kit = GuildMate("Kit");
        // Asked for only after the address and the answer are in place. The year 2099 in the wait
        // tells that the scripted time has arrived.
        Guilds.RequestGiftStatus();
        RunUntil(() => Guilds.UTCTimeTillCanSendGift.Year == 2099, "the gift status");

        OpenProfileOf(kit);
        Host.RunFrames(1);

        // A mate's gift button stays visible when no gift is due; it is dimmed and cannot be
        // pressed, unlike for a member of another guild, where it is hidden.
        Assert.True(Shown(Panel + "/Actions/GiftButton"));
        Assert.False(Pressable(Panel + "/Actions/GiftButton"));
        Assert.Equal(CharacterUI.DimmedAlpha, Reader.Get(Panel + "/Actions/GiftButton").GetComponent<CanvasGroup>()!.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_challenge_waits_for_its_answer_and_closes_the_dialog_when_accepted_or_says_it_was_declined(bool accepted)
    {
        OpenMenu();
        ConnectChat();
        var kit = Player("Kit");
        OpenProfileOf(kit);

        Reader.Click(Panel + "/Actions/ChallengeButton");
        Host.RunFrames(1);
        Assert.True(Shown(Panel + "/OutgoingChallenge"));
        Assert.Equal("Waiting for Kit to respond to your challenge...", Reader.Get(Panel + "/OutgoingChallenge/Text").GetComponent<Label>()!.PlainText);
        Host.RunFrames(60);
        // After about one second the bar has begun to drain but has lost at most a tenth, so it
        // neither stands still nor runs out early.
        Assert.InRange(Reader.Get(Panel + "/OutgoingChallenge/Timer/Fill").GetComponent<Image>()!.FillAmount, 0.9f, 0.99f);

        // The answer comes from Kit, with the challenger's own id appended to the subject. The
        // helper runs one frame, after which the dialog must already have reacted.
        DirectSystemMessage(kit, (accepted ? ChallengeManager.CHALLENGE_ACCEPTED : ChallengeManager.CHALLENGE_REJECTED) + UserId);

        if (accepted)
        {
            Assert.False(Shown(ProfileDialog));
            return;
        }
        Assert.True(Shown(Panel + "/OutgoingChallenge"));
        Assert.Equal("Kit declined your challenge.", Reader.Get(Panel + "/OutgoingChallenge/Text").GetComponent<Label>()!.PlainText);
        // A refusal keeps the panel open for its message but empties the timer, as nothing is
        // being waited for any more.
        Assert.Equal(0f, Reader.Get(Panel + "/OutgoingChallenge/Timer/Fill").GetComponent<Image>()!.FillAmount);
    }
}
