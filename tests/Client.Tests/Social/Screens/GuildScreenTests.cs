/*
 * Opens the guild screen in a running client against the local server and checks what it draws,
 * which requests go out and which dialogs come up. The screen tests open the menu first, settle
 * the player's guild and the scripted answers, and only then show the screen, through GuildUI.Open
 * or the menu's guild button. HoldGuild is what makes a guild the player's own; a guild passed to
 * GuildUI.Open without it is shown as somebody else's. Nodes are read by path after a few frames
 * or a RunUntil, because the screen fills over frames. The membership and countdown theories call
 * static methods directly and open no screen.
 */
using System.Globalization;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Social;

namespace CardClient.Tests.Social.Screens;

/// <summary>The guild screen from the shipped layout: its membership text, its join or leave button, its requests, its gift area and its member rows.</summary>
public sealed class GuildScreenTests : SocialScreenTest
{
    /// <summary>
    /// The guild the player holds in the "other" case. It has to differ from ShownId, since
    /// HoldGuild waits for the held guild's id and the case needs the shown guild to be a different
    /// one.
    /// </summary>
    private const string Other = "aaaaaaaaaaaaaaaaaaaaaaaa";
    private const string ShownId = "bbbbbbbbbbbbbbbbbbbbbbbb";
    private const string JoinLeave = GuildScreen + "/Panel/Side/JoinLeaveButton";

    private GuildUI GuildScreenOf() => Reader.Get(GuildScreen).GetComponent<GuildUI>()!;

    private Button JoinLeaveButton => Reader.Get(JoinLeave).GetComponent<Button>()!;

    /// <summary>
    /// Changes the guild it is given and returns the same instance. Members are only added, never
    /// taken away, so a guild that already has more than asked keeps them.
    /// </summary>
    private static GuildProfile Sized(GuildProfile guild, int? reported, int members, string mode = GuildProfile.PublicMode)
    {
        // The filler ids follow the current count: from one leader to 12 members it adds 901 up to
        // 911. They only make up the number; no accounts are created for them here.
        while (guild.members!.Count < members)
            guild.members.Add(new GuildProfile.GuildMember { memberId = (900 + guild.members.Count).ToString(CultureInfo.InvariantCulture), rank = "MEMBER" });
        // Set apart from the list, so a case can report no count at all while 12 members are
        // present.
        guild.memberCount = reported;
        guild.mode = mode;
        return guild;
    }

    /// <summary>
    /// Bold starts at equality: 50 of 50 is marked as full, 12 of 50 is plain. An empty guild still
    /// reads as a number, "0 / 50".
    /// </summary>
    [Theory]
    [InlineData(50, 50, "<b>50 / 50</b>")]
    [InlineData(12, 50, "12 / 50")]
    [InlineData(0, 50, "0 / 50")]
    public void The_membership_reads_members_of_places_in_bold_once_full(int members, int places, string text) =>
        Assert.Equal(text, GuildUI.MembershipText(members, places));

    /// <summary>
    /// The first row is the usable join, and each unusable row departs from it in one respect: a
    /// private mode, a count that is not reported, a full guild, or a player who already has
    /// another guild. The last row shows that a full guild blocks joining but not leaving.
    /// </summary>
    public static TheoryData<string, int?, int, string, string, bool> JoinLeaveCases => new()
    {
        // the player's guild (none, the one shown, another), reported count, members, mode, label, usable
        { "none", 12, 12, GuildProfile.PublicMode, GuildUI.JoinText, true },
        { "none", 12, 12, GuildProfile.PrivateMode, GuildUI.JoinText, false },
        { "none", null, 12, GuildProfile.PublicMode, GuildUI.JoinText, false },
        { "none", 50, 50, GuildProfile.PublicMode, GuildUI.JoinText, false },
        { "other", 12, 12, GuildProfile.PublicMode, GuildUI.JoinText, false },
        { "shown", 12, 12, GuildProfile.PublicMode, GuildUI.LeaveText, true },
        { "shown", 50, 50, GuildProfile.PublicMode, GuildUI.LeaveText, true },
    };

    [Theory]
    [MemberData(nameof(JoinLeaveCases))]
    public void The_join_or_leave_button_follows_the_players_guild_the_count_and_the_mode(string own, int? reported, int members, string mode,
        string label, bool usable)
    {
        OpenMenu();
        var guild = Sized(GuildOf(ShownId, "7:LEADER"), reported, members, mode);
        // The player is added after Sized has run, so the list holds one more than the reported
        // count here, 13 against 12 or 51 against 50.
        if (own == "shown")
            guild.members!.Add(new GuildProfile.GuildMember { memberId = UserId, rank = "MEMBER" });
        // In the "none" case nothing is scripted, and the player's guild stays as the server
        // answered while the menu opened.
        if (own != "none")
            HoldGuild(own == "shown" ? guild : GuildOf(Other, "8:LEADER", UserId + ":MEMBER"));

        GuildUI.Open(guild, null);
        Host.RunFrames(2);

        Assert.Equal(label, Reader.Text(JoinLeave + "/Text"));
        Assert.Equal(usable, JoinLeaveButton.IsInteractable());
        // The listener count is checked beside the interactable state: a dimmed button must carry
        // no handler, and a usable one exactly one, or a single click would send its request
        // twice.
        Assert.Equal(usable ? 1 : 0, JoinLeaveButton.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    public void Joining_sends_the_player_as_a_member_and_asks_for_the_players_guild_whatever_the_answer(int status)
    {
        OpenMenu();
        // Scripted for POST only. The 500 case answers with a plain word instead of JSON, so the
        // follow-up request has to come after a failed join as well.
        Answer("guildapi/guilds/" + ShownId + "/members", status, status == 200 ? "{}" : "full", "POST");
        GuildUI.Open(Sized(GuildOf(ShownId, "7:LEADER"), 1, 1), null);
        Host.RunFrames(2);
        // OpenMenu has already asked for the player's guild. Without clearing the journal that
        // earlier request would end the wait below before the join did anything.
        Server.Journal.Clear();

        Reader.Click(JoinLeave);
        RunUntil(() => Requests("guildapi/guilds/current/").Count > 0, "the player's guild asked for again");

        var join = Assert.Single(Requests("guildapi/guilds/" + ShownId + "/members"));
        Assert.Equal("POST", join.Method);
        // The body is an array even for one player, and the rank sent is always the plain
        // member's.
        Assert.Equal($"[{{\"memberId\":\"{UserId}\",\"rank\":\"MEMBER\"}}]", join.Body);
        Assert.Equal(SessionId, join.Header("SessionID"));
    }

    [Fact]
    public void Leaving_asks_first_and_yes_removes_the_player_and_closes_the_screen()
    {
        OpenMenu();
        // The player is in the guild's own list as well as holding it, as the service would report
        // a member.
        var guild = GuildOf(ShownId, "7:LEADER", UserId + ":MEMBER");
        HoldGuild(guild);
        Answer("guildapi/guilds/" + ShownId + "/members/" + UserId, 200, "{}", "DELETE");
        GuildUI.Open(guild, null);
        Host.RunFrames(2);
        // Drops the guild request made by HoldGuild, so that the last wait of this test can only
        // be met by a request sent after leaving.
        Server.Journal.Clear();

        Reader.Click(JoinLeave);
        Host.RunFrames(1);
        Assert.Equal(GuildUI.LeaveTitle, PopupTitle);
        Assert.Equal(GuildUI.LeaveBody, PopupBody);
        // Button 1 is the confirming one: the DELETE and the closing below follow from this click.
        ClickPopupButton(1);
        RunUntil(() => !Shown(GuildScreen), "the guild screen closed");

        Assert.Equal("DELETE", Assert.Single(Requests("guildapi/guilds/" + ShownId + "/members/")).Method);
        // Waited for on its own, as the screen may close before this request has reached the
        // journal.
        RunUntil(() => Requests("guildapi/guilds/current/").Count > 0, "the player's guild asked for again");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gift_area_shows_on_the_players_own_guild_only_while_gifts_have_an_address(bool gifts)
    {
        OpenMenu();
        // The address is changed before the guild is held and the screen opened, so the screen is
        // filled for the first time with gifts already off.
        if (!gifts)
            BaseAddresses.SetRest(ServerInterface.DEALERSHIP_SERVER_URI_KEY, string.Empty);
        var guild = GuildOf(ShownId, "7:LEADER", UserId + ":MEMBER");
        HoldGuild(guild);

        GuildUI.Open(guild, null);
        Host.RunFrames(2);

        Assert.Equal(gifts, Shown(GuildScreen + "/Panel/Side/Gift"));
        // The status heading above the member list comes and goes together with the gift area.
        Assert.Equal(gifts, Shown(GuildScreen + "/Panel/MemberHeader/Status"));
    }

    [Fact]
    public void Another_guild_shows_no_gift_area_and_offers_the_guild_finder_in_its_panel()
    {
        OpenMenu();
        // Opened without HoldGuild, so the character panel offers the finder in place of the
        // profile button.
        GuildUI.Open(GuildOf(ShownId, "7:LEADER"), null);
        Host.RunFrames(2);

        Assert.False(Shown(GuildScreen + "/Panel/Side/Gift"));
        Assert.True(Shown(GuildScreen + "/Panel/Side/Character/FindGuildButton"));
        Assert.False(Shown(GuildScreen + "/Panel/Side/Character/ProfileButton"));
        Reader.Click(GuildScreen + "/Panel/Side/Character/FindGuildButton");
        Host.RunFrames(1);
        Assert.True(Shown(DialogOf(FindGuildDialog.AssetName)));
    }

    [Fact]
    public async Task The_players_guild_of_twelve_lists_every_member_from_their_profiles_and_the_panel_opens_the_own_profile()
    {
        OpenMenu("Ace");
        var profile = AccountManager.profile!;
        var players = await SocialSampleWorld.SeedAsync(new Uri(Server.BaseAddress), profile.userId, profile.sessionId!, CancellationToken.None);
        // The menu's own guild answer came before the sample world was seeded, so the guild has to
        // be asked for again.
        Guilds.RequestCurrentGuild();
        RunUntil(() => Guilds.LocalPlayerCurrentProfile?.name == SocialSampleWorld.GuildName, "the sample guild as the player's");

        Reader.Click(MenuPath + "/TopBar/GuildButton");
        RunUntil(() => Shown(GuildScreen), "the guild screen");
        var screen = GuildScreenOf();
        // Rows get their profiles one by one, and the list can hold inactive rows too; only active
        // rows with a loaded profile count towards the twelve.
        RunUntil(() => screen.Rows.Count(r => r.Node.ActiveSelf && r.Profile is not null) == 12, "every member's profile");

        Assert.Equal(SocialSampleWorld.GuildName, Reader.Text(GuildScreen + "/Panel/Title"));
        Assert.Equal("12 / 50", Reader.Text(GuildScreen + "/Panel/Side/Members/Value"));
        var rows = screen.Rows.Where(r => r.Node.ActiveSelf).ToList();
        Assert.Equal(new[] { "Raven", "Kestrel", "Bastion" }, rows.Take(3).Select(r => r.NameLabel!.Text));
        Assert.Contains(rows, r => r.NameLabel!.Text == "Ace" && r.RankImage!.RequestName.Length == 0 && r.RankImage.Image!.Sprite?.Name == "OFFICER");
        Assert.Equal(players[0].ToString(CultureInfo.InvariantCulture), rows[0].UserId);
        Assert.All(rows, r => Assert.True(r.OnlineMark!.Node.ActiveSelf));
        Assert.False(Reader.Get(GuildScreen + "/Panel/EditButton").GetComponent<Button>()!.IsInteractable());
        // The panel's total is compared with the sum over the rows, so the test does not depend on
        // the sample players' actual numbers.
        var cards = rows.Sum(r => r.Profile!.CardsCollected);
        Assert.Equal(cards.ToString(CultureInfo.InvariantCulture), Reader.Text(GuildScreen + "/Panel/Side/Cards/Value"));

        // A refresh of the guild fills the screen again; each row is still heard once.
        Guilds.RequestCurrentGuild();
        RunUntil(() => Guilds.PendingRequests.Count == 0, "the guild again");
        Host.RunFrames(2);
        Assert.All(screen.Rows, r => Assert.Equal(1, r.OnProfileLoaded.ListenerCount));
        // An unchanged total shows that the second fill started from zero; adding to the old sum
        // would have doubled it.
        Assert.Equal(cards.ToString(CultureInfo.InvariantCulture), Reader.Text(GuildScreen + "/Panel/Side/Cards/Value"));

        Assert.Equal("Ace", Reader.Text(GuildScreen + "/Panel/Side/Character/Name"));
        Reader.Click(GuildScreen + "/Panel/Side/Character/ProfileButton");
        Host.RunFrames(1);
        Assert.True(Shown(ProfileDialog));
        // The own profile opens with no desired id, whereas a member's row sets that member's id,
        // as the end of this test checks.
        Assert.Null(CharacterUI.DesiredUserId);

        // A member's row opens that member's profile.
        Reader.Click(ProfileDialog + "/Panel/Back");
        Reader.Click(MenuPath + "/TopBar/GuildButton");
        RunUntil(() => Shown(GuildScreen) && screen.Rows.Count(r => r.Node.ActiveSelf && r.Profile is not null) == 12, "the guild screen again");
        // Clicked by its place on the screen, so the row must be laid out and visible first, which
        // the wait above ensures.
        Reader.ClickAt(screen.Rows[0].GetComponent<CardClient.Engine.UI.RectTransform>()!.ScreenRect.Center);
        Host.RunFrames(1);
        Assert.True(Shown(ProfileDialog));
        Assert.Equal(players[0].ToString(CultureInfo.InvariantCulture), CharacterUI.DesiredUserId);
    }

    [Fact]
    public void A_rank_without_a_picture_leaves_its_image_clear_and_a_member_without_a_profile_shows_by_id()
    {
        OpenMenu();
        // The rank is in small letters on purpose: pictures are matched by the exact name, and
        // "leader" finds none. Id 7 has no account created for it here.
        GuildUI.Open(GuildOf(ShownId, "7:leader"), null);
        var screen = GuildScreenOf();
        RunUntil(() => screen.Rows.Count > 0 && screen.Rows[0].NameLabel!.Text.Length > 0, "the member row");
        Host.RunFrames(2);

        var row = screen.Rows[0];
        Assert.Equal(0f, row.RankImage!.Image!.Color.A);
        Assert.Equal("7", row.NameLabel!.Text);
        // The id is shown as the name, but the row takes no user id, since that comes with a
        // loaded profile.
        Assert.Null(row.UserId);
    }

    /// <summary>
    /// Numbers are cut, not rounded: 26 hours is "1 day" and 61 minutes "1 hour". Half a second
    /// still reads "0 s" with its unit, while zero and negative times read a bare "0".
    /// </summary>
    public static TheoryData<double, string> Remaining => new()
    {
        { TimeSpan.FromHours(26).TotalSeconds, "1 day" },
        { TimeSpan.FromDays(3).TotalSeconds, "3 days" },
        { TimeSpan.FromHours(3).TotalSeconds, "3 hours" },
        { TimeSpan.FromMinutes(61).TotalSeconds, "1 hour" },
        { TimeSpan.FromMinutes(45).TotalSeconds, "45 min" },
        { 20, "20 s" },
        { 0.5, "0 s" },
        { 0, "0" },
        { -5, "0" },
    };

    [Theory]
    [MemberData(nameof(Remaining))]
    public void The_gift_countdown_names_the_largest_unit_left(double seconds, string text) =>
        Assert.Equal(text, CountDownView.Describe(TimeSpan.FromSeconds(seconds)).Text);

    /// <summary>
    /// Each drop is what exceeds the whole number shown: 3 hours 10 minutes shows "3 hours" and has
    /// 600 seconds to go until that changes.
    /// </summary>
    [Theory]
    [InlineData(1.1 * 86400, 0.1 * 86400)]
    [InlineData(3 * 3600 + 600, 600)]
    [InlineData(45 * 60 + 30, 30)]
    [InlineData(20.25, 0.25)]
    public void The_countdown_comes_back_when_its_number_drops(double seconds, double drop)
    {
        var (_, wait) = CountDownView.Describe(TimeSpan.FromSeconds(seconds));
        // The wait may run over by up to a hundredth of a second but never fall short, or the view
        // would wake to the same number.
        Assert.InRange(wait!.Value, drop, drop + 0.01);
        // Just after the wait the number shown is one less.
        var before = CountDownView.Describe(TimeSpan.FromSeconds(seconds)).Text;
        // This is why a small overrun is needed: 20.25 s less exactly 0.25 s leaves 20 s, which
        // still reads "20 s".
        var after = CountDownView.Describe(TimeSpan.FromSeconds(seconds - wait.Value)).Text;
        Assert.NotEqual(before, after);
    }
}
