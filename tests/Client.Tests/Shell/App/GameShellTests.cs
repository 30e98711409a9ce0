/*
 * Drives the shell frame by frame against a server whose replies the test gives by hand, and
 * checks what it asks for, which phase it lands in and what it logs. A test calls GameShell or
 * Shell, answers the waiting request with Server.Answer, and runs frames with Host.Step where work
 * is put off to a later frame. A reply runs the shell's callback inside Answer, so many checks
 * need no frame in between. GameShell, ShellLinks, UIServices and ShellSteps are reached through
 * static members, so tests set their links and callbacks before the call that uses them. A rule
 * set needs three stages in order: the "ruleset" reply with its address, the "text" reply, and the
 * read that AwaitRulesetRead waits for.
 */
using CardClient.Engine;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Shell.App;

/// <summary>The shell's own rules: its per-frame order, the "init/" reply, the rule sets, matches and sign-out.</summary>
public sealed class GameShellTests : ShellTest
{
    /// <summary>
    /// The low minimum version lets the client pass, and the single bundle address yields the asset
    /// root ending in "StandaloneLinux64", its last segment cut off.
    /// </summary>
    private const string OkConfig = """{"minClientVersion":"0.0.1","assetBundleInfo":[{"uri":"http://127.0.0.1:9/cdn/b/StandaloneLinux64/common"}]}""";

    public GameShellTests()
    {
        // The shell steps the state machine, the timers and the content itself.
        Host.World.Destroy(Host.World.Find("ShellStepper"));
        // The match folder gives the shell's match its host, as the composition root links it.
        ShellLinks.MatchAdopted = static game => CardClient.Match.ClientMatch.Adopt(game);
        // Runs the shell's first frame, so a test body starts with the "init" request already sent
        // and still unanswered.
        Host.Step();
    }

    /// <summary>
    /// Takes the stored board match and replaces only its rule set reference. The version decides
    /// the path taken: one equal to the current rule set's shares that one, while one the shell
    /// does not hold, such as 7, makes it send a "ruleset" request for the match.
    /// </summary>
    private static string MatchJson(int rulesetVersion)
    {
        var match = JObject.Parse(RulesTestFiles.Read("match-board.json"));
        match["rulesetPath"] = new JObject { ["uri"] = "http://127.0.0.1:9/rulesets/r.json", ["version"] = rulesetVersion };
        return match.ToString();
    }

    /// <summary>
    /// The doubled dollar sign makes only double braces insert a value, so the single ones stay
    /// JSON; version 1 gives an address ending in "r1.json".
    /// </summary>
    private static string PathJson(int version) => $$"""{"uri":"http://127.0.0.1:9/rulesets/r{{version}}.json","version":{{version}}}""";

    // The rule set's text is read on a worker and taken up at the start of a later frame: frames run until the
    // read is over (its result taken up, or its failure logged), within a bound.
    private void AwaitRulesetRead()
    {
        // The "text" request must be answered before this is called, otherwise nothing ends the
        // loop but the 30 s bound. An error already in the log also ends it at once.
        var bound = System.Diagnostics.Stopwatch.StartNew();
        while (!GameShell.HasRuleset() && !Logs.Has(LogLevel.Error, "The rule set could not be read"))
        {
            Assert.True(bound.Elapsed < TimeSpan.FromSeconds(30), "the rule set's read is taken up within 30 s");
            // Yields briefly so the worker can get on with the read; the frame after it is what
            // takes the result up.
            Thread.Sleep(1);
            Host.Step();
        }
    }

    [Fact]
    public void The_tick_steps_every_registered_manager_once_in_the_fixed_order()
    {
        var order = new List<ShellStep>();
        // NumSteps is left out because it only marks the end of the enum and is no slot to
        // register.
        foreach (var slot in Enum.GetValues<ShellStep>().Where(s => s != ShellStep.NumSteps))
            ShellSteps.Register(slot, () => order.Add(slot));

        Host.Step();

        // GetValues returns the steps by numeric value, so this fixes the order to the enum's own;
        // comparing whole lists also fails on a step that is skipped or run twice.
        Assert.Equal(Enum.GetValues<ShellStep>().Where(s => s != ShellStep.NumSteps), order);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_later_ones_still_run()
    {
        var later = 0;
        // The throwing step has to come before VOAudio in the enum, or the count below would not
        // show that the frame went on after a failure.
        ShellSteps.Register(ShellStep.Camera, () => throw new InvalidOperationException("camera gone"));
        ShellSteps.Register(ShellStep.VOAudio, () => later++);

        Host.Step();

        Assert.Equal(1, later);
        Assert.True(Logs.Has(LogLevel.Error, "The shell step Camera failed"));
    }

    /// <summary>
    /// No frame is run here: the one in the constructor has done the work. The fake server notes
    /// "first" when the shell says the addresses are not yet applied, and "again" when they are.
    /// </summary>
    [Fact]
    public void The_first_frame_sends_init_after_the_address_file_and_sets_the_frame_rate()
    {
        Assert.Equal(new[] { "first" }, Server.Of("init").Select(c => c.Argument));
        Assert.Equal(Host.Device.DisplayRefreshRate, Host.Device.TargetFrameRate);
        Assert.Equal(Host.Device.ScreenWidth, Shell.screenWidth);
        Assert.Equal(Host.Device.AppVersion, Shell.GetBundleVersion());
    }

    /// <summary>
    /// An address without a slash gives an empty root, not null; null is what remains when "init"
    /// never succeeded.
    /// </summary>
    public static TheoryData<string, string> AssetRoots => new()
    {
        { "http://127.0.0.1:9/cdn/b/StandaloneLinux64/common", "http://127.0.0.1:9/cdn/b/StandaloneLinux64" },
        { "http://127.0.0.1:9/content/bundles.json", "http://127.0.0.1:9/content" },
        { "no-slash", "" },
    };

    [Theory]
    [MemberData(nameof(AssetRoots))]
    public void The_asset_root_is_the_first_bundle_address_up_to_its_last_slash(string uri, string root)
    {
        Server.Answer("init", 200, $$"""{"minClientVersion":"0.0.1","assetBundleInfo":[{"uri":"{{uri}}"}]}""");

        Assert.Equal(root, ((StartupUIState)States.ActiveState!).rootURI);
    }

    /// <summary>
    /// Status 0 stands for no answer at all and goes to ReportConnectionError, while a real status
    /// such as 500 opens the popup and leaves that count at 0.
    /// </summary>
    [Fact]
    public void An_error_status_of_init_shows_the_error_popup_and_no_answer_at_all_the_network_error()
    {
        Server.Answer("init", 500, "down");
        Host.Step();
        Assert.Equal("Error", PopupTitle);
        Assert.Equal(UIServices.ErrorText(ErrorModalType.InternalServerError), PopupBody);
        Assert.Equal(0, Server.ConnectionErrors);

        // Answered calls stay in the fake's list, and Answer picks the last of its kind, so a
        // further reply can be given without a new request being needed.
        Server.Answer("init", 0, "connection refused");
        Assert.Equal(1, Server.ConnectionErrors);
        Assert.Null(((StartupUIState)States.ActiveState!).rootURI);
    }

    /// <summary>
    /// The failed first reply leaves no asset root, which is why Retry sends "init" again. The
    /// second Retry finds that request still open and adds nothing, so the list is "first", "again"
    /// and not three entries.
    /// </summary>
    [Fact]
    public void The_start_up_retry_without_an_asset_root_asks_for_init_again_but_never_twice_at_once()
    {
        Server.Answer("init", 0, null);
        var startup = (StartupUIState)States.ActiveState!;

        startup.Retry();
        startup.Retry();

        Assert.Equal(new[] { "first", "again" }, Server.Of("init").Select(c => c.Argument));
        Server.Answer("init", 200, OkConfig);
        Assert.Equal("http://127.0.0.1:9/cdn/b/StandaloneLinux64", startup.rootURI);
    }

    /// <summary>
    /// The two statuses take different ways out: 401 signs out and shows no error, 500 raises one
    /// error modal and does not sign out. Both drop the match and return to MainUI.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(401)]
    public void An_error_while_loading_a_matchs_rule_set_leaves_that_phase_with_one_reaction_and_no_new_requests(short status)
    {
        var signOuts = 0;
        // Replaces the sign-out action with a counter, so the 401 case is only counted and the
        // state stays readable for the checks below.
        UIServices.SignOut = () => signOuts++;
        var errorModals = new List<ErrorModalType>();
        UIManager.AddErrorModalCallback(errorModals.Add);
        CompleteStartup();
        GameShell.LoadGame("G1");
        Server.Answer("game", 200, MatchJson(7));
        Assert.Equal(GameShell.Phase.LoadingGameRuleset, GameShell.GetCurrentPhase());

        // Several frames pass while the reply is open, to show that waiting in this phase does not
        // send the request again each frame.
        Host.RunFrames(5);
        Assert.Equal(new[] { "7" }, Server.Of("ruleset").Select(c => c.Argument));
        Server.Answer("ruleset", status, "no");
        // Many more frames follow the failure, so a retry made from the tick would show up as a
        // second "ruleset" request.
        Host.RunFrames(30);

        Assert.Single(Server.Of("ruleset"));
        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        Assert.Null(GameShell.theGame);
        Assert.Equal(status == 401 ? 1 : 0, signOuts);
        // The modal type is the status itself cast to the enum, so 500 is expected as the modal of
        // that number.
        Assert.Equal(status == 401 ? Array.Empty<ErrorModalType>() : new[] { (ErrorModalType)status }, errorModals);
        // The load was given up, so the same match may be asked for again.
        GameShell.LoadGame("G1");
        Assert.Equal(2, Server.Of("game").Count());
    }

    /// <summary>
    /// The three bodies fail in different ways: text that does not parse, valid JSON that yields no
    /// object, and an object whose gameState has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("not JSON at all")]
    [InlineData("null")]
    [InlineData("{\"gameState\": 5}")]
    public void A_match_answer_that_does_not_read_is_logged_and_the_same_match_is_asked_for_again_by_the_next_load(string body)
    {
        CompleteStartup();
        GameShell.LoadGame("G1");

        Server.Answer("game", 200, body);

        Assert.True(Logs.Has(LogLevel.Error, "Game Request Client Error: Game object did not deserialize when coming from server: " + body));
        Assert.Null(GameShell.theGame);
        // A kept id would make the next LoadGame for "G1" count as a repeat and send nothing, so
        // the failure has to clear it.
        Assert.Null(GameShell.currentGameID);
        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        GameShell.LoadGame("G1");
        Server.Answer("game", 200, MatchJson(7));
        Assert.Equal(2, Server.Of("game").Count());
        Assert.NotNull(GameShell.theGame);
    }

    /// <summary>
    /// The current id is set only when the channel takes the request. The refused call leaves it
    /// null and is not recorded by the fake, the second call is sent, and the third is dropped as a
    /// repeat of "G1".
    /// </summary>
    [Fact]
    public void A_match_is_asked_for_once_per_id_and_again_after_a_busy_channel_refused_it()
    {
        CompleteStartup();
        Server.Busy = true;
        GameShell.LoadGame("G1");
        Assert.Null(GameShell.currentGameID);

        Server.Busy = false;
        GameShell.LoadGame("G1");
        GameShell.LoadGame("G1");

        Assert.Single(Server.Of("game"));
        Assert.Equal("G1", GameShell.currentGameID);
    }

    /// <summary>
    /// GetCurrentRuleset returns null while nothing is ready and starts a fetch if none is running.
    /// The first two asks share request 1, the ask after the 500 sends request 2, and the one after
    /// the text's 404 sends request 3, which succeeds, so the count stays at 3.
    /// </summary>
    [Fact]
    public void A_failed_rule_set_fetch_is_fetched_again_by_the_next_caller()
    {
        Assert.Null(GameShell.GetCurrentRuleset());
        Assert.Null(GameShell.GetCurrentRuleset());
        Assert.Single(Server.Of("ruleset"));

        Server.Answer("ruleset", 500, "down");
        Assert.Null(GameShell.GetCurrentRuleset());
        Server.Answer("ruleset", 200, PathJson(1));
        Server.Answer("text", 404, null);
        Assert.Null(GameShell.GetCurrentRuleset());
        Assert.Equal(3, Server.Of("ruleset").Count());

        Server.Answer("ruleset", 200, PathJson(1));
        Server.Answer("text", 200, RulesTestFiles.RulesetJson());
        AwaitRulesetRead();
        Assert.NotNull(GameShell.GetCurrentRuleset());
        Assert.Equal(3, Server.Of("ruleset").Count());
    }

    /// <summary>
    /// The failing text is JSON cut off after its first key, so it arrives with status 200 and
    /// breaks only in the worker's read.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rule_sets_text_is_read_off_the_frame_no_second_fetch_starts_meanwhile_and_a_text_that_does_not_read_is_fetched_again(bool reads)
    {
        GameShell.GetCurrentRuleset();
        Server.Answer("ruleset", 200, PathJson(1));
        Server.Answer("text", 200, reads ? RulesTestFiles.RulesetJson() : """{"cardsRuleset":""");

        // Not in the frame its text came: the next ask waits for the read and starts no other fetch.
        Assert.Null(GameShell.GetCurrentRuleset());
        Assert.Single(Server.Of("ruleset"));
        AwaitRulesetRead();

        if (reads)
        {
            Assert.NotNull(GameShell.GetCurrentRuleset());
            Assert.Single(Server.Of("ruleset"));
        }
        else
        {
            // This ask returns null and also starts the second fetch, which the count below relies
            // on.
            Assert.Null(GameShell.GetCurrentRuleset());
            Assert.Equal(2, Server.Of("ruleset").Count());
        }
    }

    [Fact]
    public void The_current_rule_set_is_dropped_when_its_refresh_runs_out_and_fetched_again()
    {
        GameShell.GetCurrentRuleset();
        Server.Answer("ruleset", 200, PathJson(1));
        Server.Answer("text", 200, RulesTestFiles.RulesetJson());
        // The countdown is already set once the text has come, before the worker's read has been
        // waited for.
        Assert.Equal(86_400f, Shell.currentRulesetRefresh);
        AwaitRulesetRead();
        Assert.NotNull(GameShell.GetCurrentRuleset());

        // Brings the countdown so close to zero that a single frame uses it up.
        Shell.currentRulesetRefresh = 0.001f;
        Host.Step();

        Assert.Null(GameShell.currentRulesetPath);
        Assert.Null(GameShell.GetCurrentRuleset());
        Assert.Equal(2, Server.Of("ruleset").Count());
    }

    /// <summary>
    /// Only the address of version 3 is answered, never its text. The match names the same version,
    /// so it waits in LoadingGameRuleset: theGame is there, but its state has no rule set yet.
    /// </summary>
    [Fact]
    public void A_match_of_the_current_version_is_not_built_before_its_rule_set_has_arrived()
    {
        GameShell.GetCurrentRuleset();
        Server.Answer("ruleset", 200, PathJson(3));
        CompleteStartup();

        GameShell.LoadGame("G1");
        Server.Answer("game", 200, MatchJson(3));

        Assert.Equal(GameShell.Phase.LoadingGameRuleset, GameShell.GetCurrentPhase());
        Assert.Null(GameShell.theGame!.gameState!.GetCurrentRuleset());
    }

    /// <summary>
    /// The rule set is read before the match is loaded, so the match reply can be built at once and
    /// the phase is MainUI without another frame. The ids 11, 210 and 570 belong to the stored
    /// board match.
    /// </summary>
    [Fact]
    public void The_current_matchs_card_and_trait_questions_answer_on_the_main_thread_without_a_scope()
    {
        GameShell.GetCurrentRuleset();
        Server.Answer("ruleset", 200, PathJson(3));
        Server.Answer("text", 200, RulesTestFiles.RulesetJson());
        AwaitRulesetRead();
        CompleteStartup();
        GameShell.LoadGame("G1");
        Server.Answer("game", 200, MatchJson(3));

        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        var card = CardUtility.Find(11, 0);
        Assert.NotNull(card);
        Assert.Equal(210, card.templateId);
        Assert.True(CardUtility.IsLocal(card));
        Assert.NotNull(TraitUtility.Find(570));
        Assert.NotNull(card.GetRanksRulset());
        // The match and its host must point at each other; the MatchAdopted link set in the
        // constructor makes that host. Unloading has to clear it too, or lookups would still find
        // the old match's cards.
        Assert.Same(GameShell.theGame, CardClient.Match.ClientMatch.Current!.Game);
        Assert.Same(GameShell.theGame!.Host, CardClient.Match.ClientMatch.Current);

        GameShell.UnloadGame();
        Assert.Null(CardUtility.Find(11, 0));
        Assert.Null(CardClient.Match.ClientMatch.Current);
    }

    [Theory]
    [InlineData(true, UIState.State.EnteringGame, "-1")]
    [InlineData(false, UIState.State.Main, "")]
    public void Reloading_the_match_goes_through_matchmaking_only_while_the_network_answers(bool network, UIState.State next, string instance)
    {
        Server.IsNetworkAvailable = network;

        Assert.True(GameShell.ReloadGameData());
        Host.RunFrames(3);

        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        // After three frames the state change may be at any stage, so the target is looked for as
        // current, next, transition and waiting state.
        Assert.Contains(next, new[] { States.CurrentState?.StateType, States.NextState?.StateType, States.TransitionState?.StateType, States.WaitingState });
        // The profile refresh flag follows the network: "-1" goes with a refresh, the empty
        // instance goes without one.
        Assert.Equal(new[] { (instance, network) }, Server.GameInstances);
    }

    [Fact]
    public void The_first_match_without_a_tutorial_falls_back_to_the_normal_game()
    {
        GameShell.ChangeGameMode(GameShell.GameMode.Tutorial);

        Assert.False(GameShell.IsTutorial());
        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        Assert.True(Logs.Has(LogLevel.Info, "Setting GameMode: Tutorial"));
    }

    /// <summary>A first-match tutorial whose data the test gives.</summary>
    private sealed class FirstMatchDouble(Game? match, Ruleset? rules) : IFirstMatchTutorial
    {
        public int Begun { get; private set; }

        /// <summary>
        /// Stays false so that the shell sees the first match as still to be played.
        /// </summary>
        public bool HasCompletedFirstMatch => false;

        public void Init()
        {
        }

        /// <summary>
        /// Either half may be null, which is how a test makes the first match impossible to build.
        /// </summary>
        public (Game? Match, Ruleset? Rules) GetFirstMatchData() => (match, rules);

        public void BeginTutorial() => Begun++;

        public void TeardownServer()
        {
        }
    }

    /// <summary>
    /// Reads the first match from the game's own resources with the tutorial's reader, so the tests
    /// enter the same data a player gets.
    /// </summary>
    private (Game Match, Ruleset Rules) ShippedFirstMatch()
    {
        var assets = Host.Runtime.Resources.Assets;
        CardClient.Tutorial.TutorialManager.ReadFUEData(assets.LoadText("FirstMatch/FUE_GameState"), assets.LoadText("FirstMatch/FUE_Ruleset"), out var match, out var rules);
        return (match!, rules!);
    }

    [Fact]
    public void The_first_match_is_entered_with_its_rule_set_and_a_random_source_of_a_fixed_seed()
    {
        var (match, rules) = ShippedFirstMatch();
        var tutorial = new FirstMatchDouble(match, rules);
        ShellLinks.Tutorial = tutorial;

        GameShell.ChangeGameMode(GameShell.GameMode.Tutorial);

        Assert.True(GameShell.IsTutorial());
        Assert.Equal(GameShell.Phase.FUE_Game, GameShell.GetCurrentPhase());
        Assert.Same(match, GameShell.TheGame());
        Assert.Same(rules, GameShell.GetCurrentRuleset());
        Assert.Equal(1, tutorial.Begun);
        var fixedSeed = new RandomNumberGenerator(FirstMatchFlag.Seed);
        // Both sides draw eight numbers from the same seed. They agree only if nothing drew from
        // the shell's source while the match was entered, and if RNG() hands back the same source
        // on each call instead of a fresh one.
        Assert.Equal(Enumerable.Range(0, 8).Select(_ => fixedSeed.RandomValue(0, 1000)), Enumerable.Range(0, 8).Select(_ => GameShell.RNG().RandomValue(0, 1000)));
    }

    /// <summary>
    /// One half of the data is missing in each case, showing that a match without rules and rules
    /// without a match are both refused.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_first_match_that_cannot_be_made_is_skipped_for_good_and_the_normal_game_goes_on(bool matchRead, bool rulesRead)
    {
        var (match, rules) = ShippedFirstMatch();
        var tutorial = new FirstMatchDouble(matchRead ? match : null, rulesRead ? rules : null);
        ShellLinks.Tutorial = tutorial;

        GameShell.ChangeGameMode(GameShell.GameMode.Tutorial);

        // No script is begun for a match that is not entered.
        Assert.Equal(0, tutorial.Begun);
        Assert.NotSame(match, GameShell.TheGame());
        Assert.False(GameShell.IsTutorial());
        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        // The mask picks out the first-match bit alone, so other bits in the stored value do not
        // affect the check. That stored bit is what makes the skip last.
        Assert.Equal(FirstMatchFlag.FirstUserExperience, Host.Runtime.Store.GetInt(FirstMatchFlag.StoreKey) & FirstMatchFlag.FirstUserExperience);
        Assert.True(Logs.Has(LogLevel.Error, "The first match could not be made: it is skipped and the normal game goes on"));
    }

    /// <summary>
    /// The steps are registered in reverse, so the expected order can come only from their enum
    /// values and not from the order of registration.
    /// </summary>
    [Fact]
    public void Sign_out_runs_its_steps_in_their_order()
    {
        var order = new List<LogoutStep>();
        foreach (var step in Enum.GetValues<LogoutStep>().Where(s => s != LogoutStep.NumSteps).Reverse())
            ShellLinks.Logout.Register(step, () => order.Add(step));

        Shell.Logout();

        Assert.Equal(Enum.GetValues<LogoutStep>().Where(s => s != LogoutStep.NumSteps), order);
    }

    /// <summary>
    /// With 1920 by 1080 the factors are two thirds for Medium, 0.8 for High, one third for Low and
    /// 1 for Default; High gives 1536 by 864.
    /// </summary>
    [Theory]
    [InlineData(GameShell.ScreenResolution.Medium, 1280, 720)]
    [InlineData(GameShell.ScreenResolution.High, 1536, 864)]
    [InlineData(GameShell.ScreenResolution.Low, 640, 360)]
    [InlineData(GameShell.ScreenResolution.Default, 1920, 1080)]
    public void Each_render_size_choice_scales_the_screen_taken_on_the_first_frame(GameShell.ScreenResolution choice, int width, int height)
    {
        // Overwrites the size taken from the test device on the first frame, so the expected
        // numbers do not depend on that device.
        Shell.screenWidth = 1920;
        Shell.screenHeight = 1080;

        Assert.Equal((width, height), Shell.RenderSize(choice));
    }
}
