/*
 * Checks the guild dialogs against the local test server, comparing both what is shown and the
 * exact requests in the server's journal. A test usually sets the server's answers first, opens a
 * dialog through the menu or a screen, waits with RunUntil for the asynchronous work, and then
 * reads nodes and journal. The journal is cleared just before the step under test, so that
 * requests made while opening do not count. Opening the finder starts a search by itself, which is
 * why several tests wait for that one before typing their own.
 */
using System.Globalization;
using CardClient.Engine.Input;
using CardClient.Engine.UI;
using CardClient.LocalServer.Faults;
using CardClient.Rules;
using CardClient.Social;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Social.Screens;

/// <summary>The guild search, creation, edit and rank dialogs from the shipped templates, driven by pointer and keyboard.</summary>
public sealed class GuildDialogTests : SocialScreenTest
{
    /// <summary>
    /// The same id goes into the guild held by the player and into the faked routes; the two must
    /// match for the answers to be found.
    /// </summary>
    private const string GuildId = "cccccccccccccccccccccccc";
    private string Finder => DialogOf(FindGuildDialog.AssetName);
    private string Creator => DialogOf(GuildProfileCreateUI.AssetName);
    private string Editor => DialogOf(GuildProfileEditUI.AssetName);
    private string Ranker => DialogOf(GuildModifyRankPopup.AssetName);

    /// <summary>
    /// The first and last flags decide which paging buttons can be pressed, whatever the number of
    /// guilds given.
    /// </summary>
    private static string Page(bool first, bool last, params GuildProfile[] guilds) => JsonMapper.Write(new FindGuildRequestOp.Response
    {
        content = guilds.ToList(),
        first = first,
        last = last,
    });

    /// <summary>
    /// Compares the path exactly, so requests to routes below it, such as one guild or its members,
    /// are not counted. Each call returns a new snapshot, so waiting conditions must call it again.
    /// </summary>
    private IReadOnlyList<CardClient.LocalServer.Journal.JournalEntry> Searches() =>
        Requests("guildapi/guilds").Where(e => e.Method == "GET" && e.Path == "/guildapi/guilds").ToList();

    /// <summary>
    /// Returns once the finder is visible, which may be before its opening search has been
    /// answered.
    /// </summary>
    private void OpenFinder()
    {
        Reader.Click(MenuPath + "/TopBar/GuildButton");
        RunUntil(() => Shown(Finder), "the guild finder");
    }

    /// <summary>
    /// Typing adds to what the field already holds: "A" and then "b" give "Ab".
    /// </summary>
    private void TypeInto(string path, string text, bool enter = false)
    {
        Reader.Click(path);
        Host.RunFrames(1);
        Reader.Type(text);
        Host.RunFrames(1);
        if (enter)
            Reader.PressKey(Key.Enter);
        Host.RunFrames(1);
    }

    private List<FindGuildProfileRow> ShownRows() =>
        Reader.Get(Finder + "/Panel/Results/List").Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<FindGuildProfileRow>()!).ToList();

    [Fact]
    public void A_search_sends_one_request_for_the_first_fifty_and_shows_the_page_with_its_paging()
    {
        OpenMenu();
        var noCount = GuildOf("g1", "1:LEADER");
        // Covers missing data in each row: without a member count the label is "/50", and a guild
        // without game profiles shows 0 trophies. The 340 comes from the game profile set below.
        noCount.memberCount = null;
        noCount.details = new GuildProfile.Details { gameProfiles = new() { new() { trophies = 340 } } };
        var noDetails = GuildOf("g2", "2:LEADER");
        noDetails.name = "Blue Foxes";
        // Set before the finder opens, because the opening search already needs an answer.
        Answer("guildapi/guilds", 200, Page(first: true, last: false, noCount, noDetails), "GET");
        OpenFinder();
        RunUntil(() => !FindGuildDialog.IsSearchPending, "the first search");
        Server.Journal.Clear();

        TypeInto(Finder + "/Panel/Search", "red dogs", enter: true);
        // Both conditions are needed: nothing is pending before the typed search starts either, so
        // the journal must also show that it was sent.
        RunUntil(() => !FindGuildDialog.IsSearchPending && Searches().Count > 0, "the search");

        Assert.Equal("/guildapi/guilds?page=0&size=50&search=red%20dogs", Assert.Single(Searches()).Target);
        var rows = ShownRows();
        Assert.Equal(new[] { ("Red Dogs", "340", "/50"), ("Blue Foxes", "0", "1/50") },
            rows.Select(r => (r.NameLabel!.Text, r.TrophiesLabel!.Text, r.MembersLabel!.Text)));
        // The page was answered as the first but not the last, so only Next can be pressed.
        Assert.False(Pressable(Finder + "/Panel/PreviousButton"));
        Assert.True(Pressable(Finder + "/Panel/NextButton"));

        // The server gives the same page again; what counts is that the page number goes from 0 to
        // 1 while the search text stays.
        Reader.Click(Finder + "/Panel/NextButton");
        RunUntil(() => Searches().Count == 2 && !FindGuildDialog.IsSearchPending, "the next page");
        Assert.Equal("/guildapi/guilds?page=1&size=50&search=red%20dogs", Searches()[1].Target);
    }

    [Fact]
    public void Reopening_after_a_search_shows_its_page_at_once_with_its_text_and_asks_for_its_first_page_again()
    {
        OpenMenu();
        Answer("guildapi/guilds", 200, Page(true, true, GuildOf("g1", "1:LEADER")), "GET");
        OpenFinder();
        TypeInto(Finder + "/Panel/Search", "red", enter: true);
        // The opening search is in the journal as well, so the typed one is recognised by the end
        // of its target.
        RunUntil(() => !FindGuildDialog.IsSearchPending && Searches().Any(s => s.Target.EndsWith("search=red", StringComparison.Ordinal)), "the search");
        Reader.Click(Finder + "/Panel/Close");
        Host.RunFrames(1);
        Assert.False(Shown(Finder));
        Server.Journal.Clear();
        // The answer is held back, so whatever the reopened finder shows at once must come from
        // the earlier search and not from the new request.
        Server.Faults.Set("guildapi/guilds", new RouteFault { Hold = true }, "GET");

        OpenFinder();

        Assert.Equal("Red Dogs", Assert.Single(ShownRows()).NameLabel!.Text);
        Assert.Equal("red", Reader.Get(Finder + "/Panel/Search").GetComponent<InputField>()!.Text);
        RunUntil(() => Searches().Count == 1, "the first page asked again");
        Assert.Equal("/guildapi/guilds?page=0&size=50&search=red", Searches()[0].Target);
        // Lets the held answer go, so that no request is left waiting when the test ends.
        Server.Faults.ReleaseAll("guildapi/guilds");
    }

    [Fact]
    public void Reopening_after_a_failed_search_starts_a_new_one()
    {
        OpenMenu();
        Answer("guildapi/guilds", 500, "down", "GET");
        OpenFinder();
        // A search typed while the opening one is on its way cancels it, perhaps before it is sent: wait for it first.
        RunUntil(() => !FindGuildDialog.IsSearchPending && Searches().Count == 1, "the opening search");
        TypeInto(Finder + "/Panel/Search", "red", enter: true);
        // Two requests are expected by now, the opening search and the typed one, both answered
        // with 500.
        RunUntil(() => !FindGuildDialog.IsSearchPending && Searches().Count >= 2, "the failed search");
        Assert.Empty(ShownRows());
        Reader.Click(Finder + "/Panel/Close");
        Host.RunFrames(1);
        Server.Journal.Clear();
        Answer("guildapi/guilds", 200, Page(true, true), "GET");

        OpenFinder();
        RunUntil(() => Searches().Count == 1, "a new search");

        // The failed search is not kept: the new request has an empty search text, and the field
        // no longer says "red".
        Assert.Equal("/guildapi/guilds?page=0&size=50&search=", Searches()[0].Target);
        Assert.Equal(string.Empty, Reader.Get(Finder + "/Panel/Search").GetComponent<InputField>()!.Text);
    }

    [Fact]
    public void Creating_needs_two_characters_a_description_and_an_insignia_and_sends_the_chosen_country()
    {
        OpenMenu();
        OpenFinder();
        Reader.Click(Finder + "/Panel/CreateButton");
        RunUntil(() => Shown(Creator), "the creation dialog");
        var dialog = Reader.Get(Creator).GetComponent<GuildProfileCreateUI>()!;
        // The insignia buttons appear some time after the dialog itself, so they are waited for
        // before one is used.
        RunUntil(() => dialog.InsigniaButtons.Count > 0, "the insignia");
        Assert.Equal("CREATE A GUILD", Reader.Text(Creator + "/Panel/Title"));
        Assert.Equal("<None>", Reader.Text(Creator + "/Panel/Country/Caption"));
        const string Confirm = "/Panel/ConfirmButton";

        // With the description and insignia also given, the one-letter name is the only thing that
        // can keep the confirm button disabled.
        TypeInto(Creator + "/Panel/NameInput", "A");
        TypeInto(Creator + "/Panel/DescriptionInput", "We bite.");
        Reader.ClickAt(dialog.InsigniaButtons[1].GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.RunFrames(1);
        Assert.False(Pressable(Creator + Confirm));
        TypeInto(Creator + "/Panel/NameInput", "b");
        Assert.True(Pressable(Creator + Confirm));

        Reader.Click(Creator + "/Panel/Country");
        Host.RunFrames(1);
        // Korea is the ninth entry, so this index depends on the order of the country list. The
        // caption check below catches a shift.
        var korea = Reader.Get(Creator + "/Panel/Country").GetComponent<Dropdown>()!.Items[8];
        Reader.ClickAt(korea.GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.RunFrames(1);
        Assert.Equal("Korea", Reader.Text(Creator + "/Panel/Country/Caption"));
        Server.Journal.Clear();

        Reader.Click(Creator + Confirm);
        // The dialog closing is not enough; the new guild must also have become the player's own.
        RunUntil(() => !Shown(Creator) && Guilds.LocalPlayerCurrentProfile?.name == "Ab", "the new guild as the player's");

        var sent = Assert.Single(Requests("guildapi/guilds"), e => e.Method == "POST");
        var body = JObject.Parse(sent.Body);
        // The names are compared in order, so a property added, dropped, renamed or moved in the
        // request fails here.
        Assert.Equal(new[] { "name", "description", "avatarId", "mode", "locale", "createdOn", "maxNumberOfMembers", "members" }, body.Properties().Select(p => p.Name));
        Assert.Equal("KOR", (string?)body["locale"]);
        // Ids and buttons share their index: button 1 was clicked, so id 1 must be sent.
        Assert.Equal(dialog.insigniaIds[1], (string?)body["avatarId"]);
        // The creator is sent as the only member, with the rank of leader.
        Assert.Equal($"[{{\"memberId\":\"{UserId}\",\"rank\":\"LEADER\"}}]", body["members"]!.ToString(Newtonsoft.Json.Formatting.None));
        RunUntil(() => Reader.Text(MenuPath + "/TopBar/GuildButton/GuildName") == "Ab", "the guild in the menu");
    }

    [Fact]
    public void A_refused_creation_is_told_to_the_player()
    {
        OpenMenu();
        // Only POST is refused, so the finder's own GET searches on the same route are not
        // affected.
        Answer("guildapi/guilds", 409, "A guild of that name exists", "POST");
        OpenFinder();
        Reader.Click(Finder + "/Panel/CreateButton");
        RunUntil(() => Shown(Creator), "the creation dialog");
        var dialog = Reader.Get(Creator).GetComponent<GuildProfileCreateUI>()!;
        RunUntil(() => dialog.InsigniaButtons.Count > 0, "the insignia");
        TypeInto(Creator + "/Panel/NameInput", "Taken");
        TypeInto(Creator + "/Panel/DescriptionInput", "Ours.");
        Reader.ClickAt(dialog.InsigniaButtons[0].GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.RunFrames(1);

        Reader.Click(Creator + "/Panel/ConfirmButton");
        RunUntil(() => !Shown(Creator) && PopupBody is not null, "the refusal");

        // The player sees the localized text for a failed creation, not the words the server
        // answered with.
        Assert.Equal(CardClient.Shell.Loc.UITexts(GuildProfileCreateUI.CreateFailedKey), PopupBody);
        Assert.Null(Guilds.LocalPlayerCurrentProfile);
    }

    [Fact]
    public void The_leaders_edit_starts_from_the_guild_as_it_stands_and_sends_the_whole_guild()
    {
        OpenMenu();
        var guild = GuildOf(GuildId, UserId + ":LEADER", "7:MEMBER");
        // This insignia is not among those offered, so the dialog has to fall back to the first
        // one, index 0.
        guild.avatarId = "insignia_not_offered";
        // Starting as private makes the later click on the public button a real change.
        guild.mode = GuildProfile.PrivateMode;
        HoldGuild(guild);
        Answer("guildapi/guilds/" + GuildId, 200, JsonMapper.Write(guild), "PUT");
        GuildUI.Open(guild, null);
        Host.RunFrames(2);
        Assert.True(Shown(GuildScreen + "/Panel/EditButton/Mark"));

        Reader.Click(GuildScreen + "/Panel/EditButton");
        RunUntil(() => Shown(Editor), "the edit dialog");
        var dialog = Reader.Get(Editor).GetComponent<GuildProfileEditUI>()!;
        // The index is below zero until the insignia are there, so this wait also covers their
        // loading.
        RunUntil(() => dialog.selectedInsigniaIndex >= 0, "the insignia chosen");

        Assert.Equal(0, dialog.selectedInsigniaIndex);
        Assert.Equal("Red Dogs", Reader.Text(Editor + "/Panel/NameLabel/Text"));
        Assert.Equal("We bite.", Reader.Get(Editor + "/Panel/DescriptionInput").GetComponent<InputField>()!.Text);
        Assert.Equal("Korea", Reader.Text(Editor + "/Panel/Country/Caption"));
        Assert.True(Shown(Editor + "/Panel/PrivateButton/Highlight"));
        Assert.False(Shown(Editor + "/Panel/PublicButton/Highlight"));
        Assert.Equal(GuildProfileEditUI.UpdateText, Reader.Text(Editor + "/Panel/ConfirmButton/Text"));
        Server.Journal.Clear();

        Reader.Click(Editor + "/Panel/PublicButton");
        Reader.Click(Editor + "/Panel/ConfirmButton");
        RunUntil(() => !Shown(Editor), "the dialog closed");

        var sent = JObject.Parse(Assert.Single(Requests("guildapi/guilds/" + GuildId), e => e.Method == "PUT").Body);
        // Only the mode was changed by hand. The avatar is the fallback the dialog had selected,
        // while the name, country and both members go along unchanged.
        Assert.Equal(GuildProfile.PublicMode, (string?)sent["mode"]);
        Assert.Equal(dialog.insigniaIds[0], (string?)sent["avatarId"]);
        Assert.Equal("KOR", (string?)sent["locale"]);
        Assert.Equal("Red Dogs", (string?)sent["name"]);
        Assert.Equal(2, sent["members"]!.Count());
    }

    /// <summary>
    /// An officer may give ranks up to officer; only a leader is also offered the leader's.
    /// </summary>
    public static TheoryData<string, string[]> RankChoices => new()
    {
        { "OFFICER", new[] { "Member", "Officer" } },
        { "LEADER", new[] { "Member", "Officer", "Leader" } },
    };

    [Theory]
    [MemberData(nameof(RankChoices))]
    public void The_rank_dialog_offers_the_ranks_the_player_may_give_and_sends_the_choice(string ownRank, string[] offered)
    {
        OpenMenu();
        var member = Server.State.AddAccount(authId: "member-kit", password: "token");
        Server.State.Change(member, a => a.DisplayName = "Kit");
        var memberId = member.UserId.ToString(CultureInfo.InvariantCulture);
        var guild = GuildOf(GuildId, "7:LEADER", UserId + ":" + ownRank, memberId + ":MEMBER");
        // Player 7 is listed first as leader. When the player takes that rank, 7 becomes an
        // officer, so the guild has one leader in both cases.
        if (ownRank == "LEADER")
            guild.members![0].rank = "OFFICER";
        HoldGuild(guild);
        // Asking for Kit's current guild returns the same guild, in which Kit ranks below the
        // player; the rank button depends on that.
        AnswerGuild("guildapi/guilds/current/" + memberId, guild);
        Answer("guildapi/guilds/" + GuildId + "/members/" + memberId, 200, "{}", "PUT");
        CharacterUI.Open(memberId);
        RunUntil(() => Shown(ProfileDialog + "/Panel/Actions/RankButton"), "the rank button of a lower member");

        // The rank button can show while the profile is still loading, so the waiting sign must go
        // before it is clicked.
        RunUntil(() => !Shown(ProfileDialog + "/Panel/Waiting"), "the member's profile");
        Reader.Click(ProfileDialog + "/Panel/Actions/RankButton");
        RunUntil(() => Shown(Ranker), "the rank dialog");
        Host.RunFrames(1);

        // Filtering the full list checks both sides at once: a missing rank and one offered too
        // many both fail.
        Assert.Equal(offered, new[] { "Member", "Officer", "Leader" }.Where(r => Shown(Ranker + "/Panel/" + r)));
        // The choice starts on the member's present rank.
        Assert.True(Shown(Ranker + "/Panel/Member/Button/Highlight"));
        Assert.Equal(memberId, GuildModifyRankPopup.UserId);
        Assert.Equal("Kit", GuildModifyRankPopup.PlayerName);
        Server.Journal.Clear();

        Reader.Click(Ranker + "/Panel/Officer/Button");
        Assert.True(Shown(Ranker + "/Panel/Officer/Button/Highlight"));
        Reader.Click(Ranker + "/Panel/ConfirmButton");
        // The journal was cleared before the choice, so this guild request is one made after it,
        // not the one from opening the profile.
        RunUntil(() => !Shown(Ranker) && Requests("guildapi/guilds/current/").Count > 0, "the change and the guild again");

        var sent = Assert.Single(Requests("guildapi/guilds/" + GuildId + "/members/"));
        Assert.Equal("PUT", sent.Method);
        Assert.Equal($"{{\"memberId\":\"{memberId}\",\"rank\":\"OFFICER\"}}", sent.Body);
    }

    [Fact]
    public void A_plain_member_cannot_keep_the_rank_dialog_open()
    {
        OpenMenu();
        HoldGuild(GuildOf(GuildId, "7:LEADER", UserId + ":MEMBER", "8:MEMBER"));

        // Opened directly, without the profile dialog's button, so the popup's own check of the
        // player's rank is what gets tested.
        GuildModifyRankPopup.Open("8", "Eight", GuildProfile.Rank.MEMBER);
        Host.RunFrames(2);

        // The dialog must be gone from the node tree, not just hidden, and no rank change may have
        // been sent.
        Assert.Null(Reader.Find(Ranker));
        Assert.Empty(Requests("guildapi/guilds/" + GuildId + "/members/"));
    }
}
