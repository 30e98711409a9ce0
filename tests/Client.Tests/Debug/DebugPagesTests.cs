/*
 * Checks what the developer menu's viewer pages show and what their buttons and dialogs do. The
 * constructor loads the shipped debug scene; a test then goes to a page by its contents button and
 * reads the viewer through its static Instance. The pages draw on shared static state such as
 * AccountManager and ClientMatch.Current, so a test sets that state before it opens or refreshes
 * the page. Expected match values come from the recording's raw JSON, and dialogs are looked up in
 * the world one frame after the click that opens them.
 */
using CardClient.Debug;
using CardClient.Engine.UI;
using CardClient.Match;
using CardClient.Net;
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Sequences.Recorded;
using CardClient.Tutorial;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Debug;

/// <summary>The viewer pages' texts against fixtures, read as the pages show them, and their buttons and dialogs.</summary>
public sealed class DebugPagesTests : DebugMenuTest
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so the scene is loaded afresh
    /// before every case. The base constructor has already made the driver by then.
    /// </summary>
    public DebugPagesTests() => LoadShippedMenu();

    /// <summary>The recorded match's first position, held as the current match; its JSON for the expected values.</summary>
    private static JObject HoldRecordedMatch()
    {
        var ruleset = JsonMapper.Read<Ruleset>(MatchRecording.Read(MatchRecording.RulesetFile))!;
        var game = JsonMapper.Read<Game>(MatchRecording.Read(MatchRecording.GameFile))!;
        var match = new ClientMatch(game, ruleset);
        // Rebuild comes before the match is made current, so a page that reads ClientMatch.Current
        // finds it already rebuilt.
        match.Rebuild();
        ClientMatch.Current = match;
        // The same file is parsed again as plain JSON, so the expected values do not pass through
        // JsonMapper and a wrongly mapped field shows up as a difference.
        return JObject.Parse(MatchRecording.Read(MatchRecording.GameFile));
    }

    [Fact]
    public void The_player_text_of_a_signed_out_client_is_the_two_missing_lines()
    {
        // This test sets neither profile nor profileInfo; each of them missing accounts for one of
        // the two lines.
        OpenPage(NetworkInfoDebugViewer.PAGE_NAME);

        Assert.Equal("Player Profile:\n-- NO PROFILE -- NOT LOGGED IN --\n-- NO PROFILE INFO --\n",
            NetworkInfoDebugViewer.Instance!.playerProfileTextField!.Text);
    }

    /// <summary>
    /// An instance id of "-1" reads as a pending match request and an empty one as no match, while
    /// another id such as "G7" is printed as it stands.
    /// </summary>
    [Theory]
    [InlineData("-1", "    Cur Game Instance: MATCH REQUEST PENDING")]
    [InlineData("", "    Cur Game Instance: NONE")]
    [InlineData("G7", "    Cur Game Instance: G7")]
    public void The_player_text_names_the_session_s_match_and_only_marks_the_session_id(string gameInstance, string line)
    {
        // The session id is a text that occurs nowhere else in the profile, so the search for it
        // at the end can only hit a leaked id.
        AccountManager.profile = new PlayerProfile { userId = 77, characterId = 5, name = "Pilot", sessionId = "secret-session-77" };
        AccountManager.profileInfo = new ProfileInfo { currentGameInstance = gameInstance, credits = 120, currencyCode = "USD", currency = 3, currentDeckId = 9 };
        var page = OpenPage(NetworkInfoDebugViewer.PAGE_NAME);
        Click(page, "Refresh");

        var lines = NetworkInfoDebugViewer.Instance!.playerProfileTextField!.Text.Split('\n');
        Assert.Contains(line, lines);
        Assert.Contains("    Name: Pilot", lines);
        Assert.Contains("    UserID: 77", lines);
        Assert.Contains("    SessionID: " + NetworkInfoDebugViewer.SessionHeld, lines);
        Assert.Contains("    Credits: 120", lines);
        Assert.Contains("    Currency: USD 3", lines);
        Assert.Contains("    Cur Deck ID: 9", lines);
        // Looks inside each line instead of comparing whole lines, so the id is also caught as
        // part of a longer text.
        Assert.DoesNotContain(lines, l => l.Contains("secret-session-77", StringComparison.Ordinal));
    }

    [Fact]
    public void The_network_text_has_one_line_per_channel_with_its_queued_request_by_its_own_kind()
    {
        AccountManager.profile = new PlayerProfile { userId = 77, sessionId = "s" };
        var page = OpenPage(NetworkInfoDebugViewer.PAGE_NAME);
        // A channel with no request shows "----"; checking this first proves that the later name
        // comes from the request made below.
        Assert.Contains("    Session channel: ----", NetworkInfoDebugViewer.Instance!.networkStatusTextField!.Text.Split('\n'));

        // No frame runs between this request and Refresh, so the Session channel still holds it
        // when the text is built. A click on the page's own button would run a frame first.
        ServerInterfaceSource.Get().GetInventory(new InventoryRequest(), null);
        NetworkInfoDebugViewer.Instance.Refresh();

        var lines = NetworkInfoDebugViewer.Instance.networkStatusTextField.Text.Split('\n');
        Assert.Equal("Network Status:", lines[0]);
        Assert.Contains("    Session channel: InventoryGet", lines);
        Assert.Contains("    SessionPolling channel: ----", lines);
        Assert.Contains("    GamePolling channel: ----", lines);
        Assert.Contains("    SERVER: " + ServerInterface.serverAddress, lines);
        Assert.Contains("    GameShell Phase: Loading", lines);
        Assert.Contains("Asset Manager", lines);
        _ = page;
    }

    [Fact]
    public void The_gameboard_page_dumps_both_players_of_the_held_match_with_the_fixture_s_values()
    {
        var json = HoldRecordedMatch();
        var me = json["gameState"]!["players"]![0]!;
        var firstCard = me["hand"]!["cards"]![0]!;
        // The match has to be held before the page is opened, because nothing refreshes the page
        // afterwards.
        OpenPage(DeckDebugViewer.PAGE_NAME);

        var local = DeckDebugViewer.Instance!.localPlayerTextField!.Text.Split('\n');
        Assert.Equal($"LOCAL PLAYER: {me["name"]} (ID {me["userId"]})", local[0]);
        Assert.Equal("LOCAL PLAYER INDEX: 0", local[1]);
        var r = me["resources"]!;
        Assert.Contains($"--- Health: {r["health"]} / {r["maxHealth"]}  Command: {r["commandUnits"]} / {r["commandAccum"]} ---", local);
        Assert.Contains($"  0: ?     (IID {firstCard["instanceId"]}/p0, TID {firstCard["templateId"]})", local);
        // Deck lines are recognised by six blanks before "(IID" and a closing bracket. Support
        // deck lines match the same pattern and are subtracted; the hand line checked above has
        // only five blanks there and is not counted.
        Assert.Equal(((JArray)me["deck"]!["cards"]!).Count, local.Count(l => l.EndsWith(")", StringComparison.Ordinal) && l.Contains("      (IID", StringComparison.Ordinal)) - SupportLines(me));
        var opponent = DeckDebugViewer.Instance.opponentTextField!.Text;
        var them = json["gameState"]!["players"]![1]!;
        Assert.StartsWith($"\n==================\nOPPONENT PLAYER: {them["name"]} (ID {them["userId"]})\n", opponent);
        Assert.Contains("\n------ DISCARD PILE (top to bottom) -------------\n", opponent);
    }

    /// <summary>
    /// Number of support lines in the dump: one for each card, plus one more when currentSupport is
    /// a valid index. With three cards, an index of 1 gives 4, while null, -1 or 3 gives 3.
    /// </summary>
    private static int SupportLines(JToken player) =>
        ((JArray)player["supportDeck"]!["cards"]!).Count + (player["supportDeck"]!["currentSupport"]?.Value<int>() is >= 0 and var i && i < ((JArray)player["supportDeck"]!["cards"]!).Count ? 1 : 0);

    [Fact]
    public void Without_a_match_the_match_pages_say_so()
    {
        OpenPage(DeckDebugViewer.PAGE_NAME);
        Assert.Equal(DeckDebugViewer.NoLocalPlayer, DeckDebugViewer.Instance!.localPlayerTextField!.Text);
        Assert.Equal(DeckDebugViewer.NoOpponent, DeckDebugViewer.Instance.opponentTextField!.Text);
        OpenPage(GameplayUIDebugViewer.PAGE_NAME);
        Assert.Equal(GameplayUIDebugViewer.NoGameUI, GameplayUIDebugViewer.Instance!.outputTextField!.Text);
        OpenPage(GameUIDebugViewer.PAGE_NAME);
        Assert.Equal(GameUIDebugViewer.NoGameUI, GameUIDebugViewer.Instance!.outputTextField!.Text);
        // With no game UI to read, the page holds no refresh routine after it is opened.
        Assert.Null(GameUIDebugViewer.Instance.RefreshRoutine);

        var page = OpenPage(AppControlDebugViewer.PAGE_NAME);
        Click(page, "Surrender Current Match");
        Assert.Equal(AppControlDebugViewer.NoMatchToSurrender, AppControlDebugViewer.Instance!.Status);
        // The refusal has to reach the log as a warning as well as the page's status line.
        Assert.True(Logs.Has(LogLevel.Warning, AppControlDebugViewer.NoMatchToSurrender));
    }

    [Fact]
    public void The_card_giver_sends_nothing_for_a_field_that_is_no_whole_number_and_stays_open()
    {
        HoldRecordedMatch();
        Click(OpenPage(AppControlDebugViewer.PAGE_NAME), "Add card or command points");
        Host.RunFrames(1);
        var giver = Host.World.FindComponent<CardGiver>()!;
        Assert.Equal(("0", "1", "0"), (giver.cardId!.Text, giver.cardRank!.Text, giver.commanderPoints!.Text));
        // The message is logged although a CardGiver was found just above, so its presence in the
        // log does not mean that no dialog opened.
        Assert.True(PlatformLogs.Contains(Engine.Logging.LogSeverity.Info, "missing dialog: CardGiver"));

        // Puts the text straight into the field without its change event, unlike Driver.Type,
        // which goes through the keyboard.
        giver.cardId.SetTextWithoutNotify("x");
        Click(giver.SubmitButton!.Node);

        Assert.Equal(CardGiver.NotWholeNumbers, giver.Status);
        Assert.False(giver.IsClosed);
        // NumRequests is what the channel reports when it holds no request, so this equality is
        // the proof that nothing was sent.
        Assert.Equal(ServerInterface.Request.NumRequests, (ServerInterface.Request)ServerInterfaceSource.Get().GetActiveChannelRequestType(ServerInterface.Channel.Session));
        Click(giver.CloseButton!.Node);
        Assert.Null(Host.World.FindComponent<CardGiver>());
    }

    [Fact]
    public void The_card_giver_refuses_with_a_line_what_the_match_would_not_give()
    {
        HoldRecordedMatch();
        Click(OpenPage(AppControlDebugViewer.PAGE_NAME), "Add card or command points");
        Host.RunFrames(1);
        var giver = Host.World.FindComponent<CardGiver>()!;

        // One dialog serves all the rows, since a refusal leaves it open. The last row shows that
        // a gift is refused as a whole: 3 command points do not go through beside an unknown card.
        foreach (var (card, rank, points, line) in new[]
                 {
                     ("0", "1", "0", CardGift.Nothing),
                     ("999999", "1", "0", CardGift.UnknownCard(999999, 1)),
                     ("999999", "1", "3", CardGift.UnknownCard(999999, 1)),
                 })
        {
            // Type empties the field with Backspace first, so a row's values replace those of the
            // row before.
            Driver.Type(giver.cardId!, card);
            Driver.Type(giver.cardRank!, rank);
            Driver.Type(giver.commanderPoints!, points);
            Click(giver.SubmitButton!.Node);
            Assert.Equal(line, giver.Status);
        }
        Assert.False(giver.IsClosed);
        Assert.Equal(ServerInterface.Request.NumRequests, (ServerInterface.Request)ServerInterfaceSource.Get().GetActiveChannelRequestType(ServerInterface.Channel.Session));
    }

    /// <summary>
    /// The last three arguments of Refusal are the same in both rows, so only the game and the
    /// tutorial flag decide the line: a null game gives NoMatch, the recorded game with the flag
    /// set gives FirstMatch.
    /// </summary>
    [Theory]
    [InlineData(false, false, CardGift.NoMatch)]
    [InlineData(true, true, CardGift.FirstMatch)]
    public void The_gift_is_refused_without_a_match_and_in_the_first_match(bool match, bool tutorial, string line)
    {
        var game = match ? JsonMapper.Read<Game>(MatchRecording.Read(MatchRecording.GameFile)) : null;
        Assert.Equal(line, CardGift.Refusal(game, tutorial, 0, 1, 2));
    }

    [Fact]
    public void The_resolution_dialog_takes_the_level_of_the_toggle_turned_on_and_closes_on_submit()
    {
        Click(OpenPage(AppControlDebugViewer.PAGE_NAME), "Screen resolution");
        Host.RunFrames(1);
        var dialog = Host.World.FindComponent<DebugScreenResolution>()!;
        var toggles = dialog.toggleGroup!.Node.GetComponentsInChildren<Toggle>(includeInactive: true);

        Click(toggles.Single(t => t.Node.Name == "ToggleHigh").Node);
        // The level changes with the toggle itself, before anything is submitted.
        Assert.Equal(GameShell.ScreenResolution.High, dialog.resolution);
        Click(toggles.Single(t => t.Node.Name == "ToggleLow").Node);
        Assert.Equal(GameShell.ScreenResolution.Low, dialog.resolution);
        // Turning Low on must also have turned High off, as the group allows one active toggle
        // here.
        Assert.Equal(new[] { "ToggleLow" }, dialog.toggleGroup.ActiveToggles().Select(t => t.Node.Name));
        Click(dialog.SubmitButton!.Node);

        Assert.True(dialog.IsClosed);
    }

    [Fact]
    public void The_result_tap_button_cycles_none_skip_current_stop_on_next_and_none_again()
    {
        var page = OpenPage(PvEMissionDebugViewer.PAGE_NAME);
        var button = PvEMissionDebugViewer.Instance!._resultEventSequenceButton!;
        // The label is read once before the first click, so three clicks give four labels, and the
        // fourth equals the first because the cycle has three states.
        var labels = new List<string> { button.LabelText };

        for (var i = 0; i < 3; i++)
        {
            Click(button);
            labels.Add(button.LabelText);
        }

        Assert.Equal(new[] { "Result Tap: None", "Result Tap: Skip current", "Result Tap: Stop on next", "Result Tap: None" }, labels);
        // The static setting behind the label has to be back at null too, which is the value that
        // goes with "None".
        Assert.Null(MissionResultsTap.SKIP_RESULT_WAIT_FOR_TAP);
        _ = page;
    }

    [Fact]
    public void Opening_the_mission_menu_signed_out_changes_no_screen_and_says_why_in_red()
    {
        var page = OpenPage(PvEMissionDebugViewer.PAGE_NAME);
        Click(page, "[ Open Mission Menu ]");

        Assert.Equal(PvEMissionDebugViewer.NotLoggedIn, PvEMissionDebugViewer.Instance!.LogText);
        Assert.Equal(PvEMissionDebugViewer.WarningColor, PvEMissionDebugViewer.Instance.LogTextColor);
        // No next state means that the refused click did not ask for a screen change, and the menu
        // stays visible as well.
        Assert.Null(UIStateManager.Instance.NextState);
        Assert.True(Menu.ShouldBeVisible);
        Click(page, "Log Tutorial Step");
        Assert.Equal(PvEMissionDebugViewer.MissionMenuNotReady, PvEMissionDebugViewer.Instance.LogText);
    }

    [Fact]
    public void The_tutorial_buttons_set_and_clear_the_flags_and_clear_player_data_empties_the_store()
    {
        var page = OpenPage(FirstUserExperienceDebugViewer.PAGE_NAME);
        var store = Host.Runtime.Store;

        Click(page, "Mark All Tutorials Complete");
        // 511 is 256 + 128 + 64 + 32 + 16 + 8 + 4 + 2 + 1, so nine flags are set in the one stored
        // number.
        Assert.Equal(511, store.GetInt(TutorialManager.STORED_TUTORIAL_KEY));
        Click(page, "Clear Main Menu Tutorial Flags");
        // Clearing takes away just the bits 8, 16 and 64, which leaves 423; the other six flags
        // must survive.
        Assert.Equal(511 - 8 - 16 - 64, store.GetInt(TutorialManager.STORED_TUTORIAL_KEY));
        Click(page, "Clear FUE Flag");
        Assert.False(TutorialManager.HasCompletedTutorial(Tutorials.FirstUserExperience));
        Click(page, "Exit FUE");
        Assert.Equal(FirstUserExperienceDebugViewer.NotInFirstMatch, FirstUserExperienceDebugViewer.Instance!.Status);

        // A key that has nothing to do with tutorials shows that the button empties the whole
        // store.
        store.SetString("anything", "kept?");
        Click(page, "Clear Player Data");
        Assert.Empty(store.Keys);
    }

    [Theory]
    [InlineData(null, "Store Server Address: <not set>")]
    [InlineData("http://127.0.0.1:5080/store/", "Store Server Address: http://127.0.0.1:5080/store/")]
    public void The_store_page_shows_the_store_address_its_state_and_no_products(string? address, string line)
    {
        // The address is set before the page opens because its lines are read without a refresh;
        // the null row leaves it unset.
        if (address is not null)
            BaseAddresses.SetRest(ServerInterface.STORE_SERVER_URI_KEY, address);
        var page = OpenPage(StoreDebugViewer.PAGE_NAME);

        var lines = StoreDebugViewer.Instance!._statusTextField!.Text.Split('\n');
        Assert.Equal(line, lines[0]);
        Assert.Equal("StoreManager  IsAvailable: False    Purchase Pending: False", lines[1]);
        Assert.Equal(new[] { StoreDebugViewer.NoProducts }, StoreDebugViewer.Instance._itemList!.ItemTexts);
        Click(page, "Purchase (SOFT $$$)");
        // The refusal replaces the whole status text, including the address and state lines read
        // above.
        Assert.Equal(StoreDebugViewer.NoStore, StoreDebugViewer.Instance._statusTextField.Text);
    }
}
