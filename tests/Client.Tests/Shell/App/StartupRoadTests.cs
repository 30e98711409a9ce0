/*
 * Runs the client from boot to the main screen or the first match and checks timing, visible
 * screens, loaded bundles, music, attribution and the version check. BootWatched adds a
 * StartupWatch, which samples the start-up state each frame and notes the moment it completes;
 * tests read its figures after arriving. Passing storeAsIs as true leads the launch into the first
 * match, while the default leads straight to the main screen. Settings that the boot reads, such
 * as the app version or the server address, have to be in place before Boot. StartingServer and
 * RecordingAttributionSdk stand at the client's own interfaces, so a test can hold back the server
 * or see what was started.
 */
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.App;

/// <summary>The running client's road from launch to the main screen, against the local server.</summary>
public sealed class StartupRoadTests : ShellRoadTest
{
    /// <summary>Watches the start-up screen each frame, after the shell's step.</summary>
    private sealed class StartupWatch : Component
    {
        public readonly List<float> Progress = new();
        /// <summary>
        /// Real time of the first sampled frame on which the logo counted as done; it stays null if
        /// that was never seen.
        /// </summary>
        public double? LogoEnded;
        public double? Completed;
        public double Started;
        /// <summary>
        /// Copied at completion, because the screens that follow load bundles of their own.
        /// </summary>
        public string[]? BundlesAtCompletion;
        public bool LogoShown;
        public bool? LogoWaitedFor;

        /// <summary>
        /// Completion comes as an event, so the watch has to exist before the start-up ends.
        /// </summary>
        protected override void OnCreate() => UIStateManager.Instance.OnStateComplete.Subscribe(OnComplete);

        protected override void Tick()
        {
            // Outside the start-up nothing is sampled, which leaves the last figures standing for
            // the test to read.
            if (UIStateManager.Instance.ActiveState is not StartupUIState startup)
                return;
            // Overwritten each frame, so the value that remains is the one the start-up last held.
            Started = startup.startScreenWaitTime;
            // Stores changes only: 0, 0, 0.5, 0.5, 1 becomes 0, 0.5, 1. A step backwards is a
            // change too, and so would be caught.
            if (Progress.Count == 0 || Progress[^1] != startup.percentLoaded)
                Progress.Add(startup.percentLoaded);
            LogoShown |= startup.View?.Node.FindChild("Canvas/LogoSplash")?.ActiveInHierarchy == true;
            // Decided once, on the first frame that has a view: a logo already done by then is not
            // being waited for. Without a view it stays null and is tried again on the next frame.
            LogoWaitedFor ??= startup.View is { } view ? !view.IsLogoSplashDone : null;
            if (LogoEnded is null && startup.View is { IsLogoSplashDone: true })
                LogoEnded = World!.Runtime.Clock.RealtimeSinceStartup;
        }

        private void OnComplete(UIState.State state)
        {
            if (state != UIState.State.Startup)
                return;
            Completed = World!.Runtime.Clock.RealtimeSinceStartup;
            BundlesAtCompletion = LoadedBundles();
        }
    }

    /// <summary>
    /// Boot comes first, since the watch subscribes to the state manager as it is created. Its node
    /// is kept across scene loads, or it would go with the scene it was made in.
    /// </summary>
    private StartupWatch BootWatched(bool storeAsIs = false)
    {
        Boot(storeAsIs: storeAsIs);
        var node = new Node("StartupWatch", Host.World.ActiveScene);
        Host.World.KeepAcrossLoads(node);
        return node.AddComponent<StartupWatch>();
    }

    [Fact]
    public void Launch_reaches_the_main_screen_after_the_hold_and_the_logo_with_the_tables_loaded()
    {
        SignIn();
        var watch = BootWatched(storeAsIs: true);

        RunIntoFirstMatch();
        FinishFirstMatch();
        RunToMainScreen();

        var shell = GameShell.Instance!;
        Assert.NotNull(watch.Completed);
        Assert.NotNull(watch.LogoEnded);
        Assert.True(watch.LogoShown);
        Assert.True(watch.Completed > watch.Started + shell.startScreenHoldTime, $"completed at {watch.Completed} s, started at {watch.Started} s");
        Assert.True(watch.Completed >= watch.LogoEnded, $"completed at {watch.Completed} s, logo ended at {watch.LogoEnded} s");
        Assert.Equal(1f, watch.Progress[^1]);
        // Sorting must change nothing, so progress never fell: 0, 0.6, 0.4 would sort to 0, 0.4,
        // 0.6 and fail.
        Assert.Equal(watch.Progress.Order(), watch.Progress);
        // "common" is kept for the run; the card-piece pool holds its templates in "tokens".
        Assert.Equal(new[] { "common", "tokens" }, watch.BundlesAtCompletion);
        Assert.True(TokenPool.Instance!.IsLoaded);
        Assert.True(Assets.BundleReferences.Values.Single(r => r.Manifest.Name == "common").IsPermanent);
        Assert.NotNull(LookupManager.Instance.FindLookup("Cards"));
        Assert.NotNull(CardClient.Sequences.BlingManager.Instance.FindBlingData("Stun"));
        Assert.True(LocalizationManager.Instance!.AreStringsLoaded);
        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        Assert.Equal(UIMode.MainUI, UIManager.CurrentMode());
        Assert.Equal("MainUI(Clone)", UIManager.CurrentUI!.Name);
        Assert.False(Reader.Find("UIManager/StartupUI").Alive());
        foreach (var line in new[] { "UI State Starting: Startup", "Setting GameMode: Tutorial", "UI State Starting: Game_FUE", "UI State Starting: Main", "Main screen reached " })
            Assert.True(Logs.Has(LogLevel.Info, line), line);

        // The rule set needs the signed-in session; it arrives on the first ask and stays.
        Assert.Null(GameShell.GetCurrentRuleset());
        RunUntil(() => GameShell.GetCurrentRuleset() is not null, "the rule set");
        Assert.Equal(1, GameShell.currentRulesetPath!.version);
        // The wait above asks for the rule set again and again, yet only one request may reach the
        // server.
        Assert.Single(Server.Journal.For("session/rulesets/"));
        Assert.True(Logs.Has(LogLevel.Trace, "Clip Complete: LogoSplash"));
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Warning && l.Message.Contains("ClipComplete", StringComparison.Ordinal));
        // The two logs count in opposite directions: here a smaller level is more severe, while
        // the platform log checked next uses larger values for worse records.
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Error);
        // The shipped start-up scene, the bundles' screens and the logo's clip read whole.
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= CardClient.Engine.Logging.LogSeverity.Error);
    }

    [Fact]
    public void With_the_first_match_played_the_logo_shows_but_is_not_waited_for_and_the_hold_alone_sets_the_pace()
    {
        Host.Runtime.Store.SetInt(FirstMatchFlag.StoreKey, FirstMatchFlag.FirstUserExperience);
        var watch = BootWatched();

        RunToMainScreen();

        Assert.True(watch.LogoShown);
        // A null fails this check as well, so it also proves that the watch saw a view.
        Assert.False(watch.LogoWaitedFor);
        Assert.True(watch.Completed > watch.Started + GameShell.Instance!.startScreenHoldTime);
        Assert.False(Logs.Has(LogLevel.Warning, "ClipComplete"));
        Assert.False(Logs.Has(LogLevel.Info, "no first-match tutorial"));
    }

    [Fact]
    public void The_logo_ends_its_wait_only_on_a_clip_complete_from_its_own_nodes_and_stays_up()
    {
        Boot(storeAsIs: true);
        RunUntil(() => Startup?.View is not null && Reader.IsShown("UIManager/StartupUI/Canvas/LogoSplash"), "the logo");
        var view = Startup!.View!;

        // The right event from the wrong node, then the right node with the wrong event: neither
        // may end the wait. Only the third call has both right.
        ShellClipEvents.Raise(Reader.Get("UIManager/StartupUI/Canvas/Background"), ShellClipEvents.ClipComplete);
        ShellClipEvents.Raise(Reader.Get("UIManager/StartupUI/Canvas/LogoSplash/Title"), "Move");
        Assert.False(view.IsLogoSplashDone);

        ShellClipEvents.Raise(Reader.Get("UIManager/StartupUI/Canvas/LogoSplash/Title"), ShellClipEvents.ClipComplete);
        Assert.True(view.IsLogoSplashDone);
        Assert.True(Reader.IsShown("UIManager/StartupUI/Canvas/LogoSplash"));
        // The time limit's warning also contains "ClipComplete", so frames run on to give it a
        // chance to appear before its absence is checked.
        Host.RunFrames(200);
        Assert.False(Logs.Has(LogLevel.Warning, "ClipComplete"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_frame_from_the_first_to_the_main_screen_or_the_first_match_shows_the_logo_the_bar_or_that_screen(bool firstMatchPlayed)
    {
        SignIn();
        Boot(storeAsIs: !firstMatchPlayed);
        var blank = new List<int>();
        var frame = 0;

        // Checked after each frame, as it would be drawn; the logo's own first frame is the start of its fade.
        RunUntil(() =>
        {
            // The counter is compared before it is raised, so the first two calls (0 and 1) are
            // skipped and the third (2) is the first one judged. By then the counter is 3, so the
            // list holds frame numbers counted from one.
            if (frame++ > 1 && !ShowsSomething())
                blank.Add(frame);
            return firstMatchPlayed ? IsOnMainScreen : IsInFirstMatch;
        }, firstMatchPlayed ? "the main screen" : "the first match");

        Assert.True(blank.Count == 0, $"frames with nothing to see: {string.Join(", ", blank)}");
        Assert.True(UIManager.CurrentUI!.ActiveInHierarchy);
    }

    /// <summary>
    /// Any one of the three is enough. The logo needs an alpha above zero as well as an active
    /// node, because a fully faded logo is active but leaves the screen empty.
    /// </summary>
    private bool ShowsSomething()
    {
        var logo = Reader.Find("UIManager/StartupUI/Canvas/LogoSplash");
        var logoShown = logo is { ActiveInHierarchy: true } && logo.GetComponent<CanvasGroup>() is { Alpha: > 0f };
        var mainShown = UIManager.CurrentUI is { ActiveInHierarchy: true };
        return logoShown || Reader.IsShown("UIManager/StartupUI/Canvas/LoadingBar") || mainShown;
    }

    [Fact]
    public void The_start_up_screen_shows_while_the_local_server_is_still_starting_and_init_waits_for_it()
    {
        var localServer = new StartingServer { IsStarting = true };
        Boot(localServer);

        Host.RunFrames(30);
        Assert.Empty(Server.Journal.For("init/"));
        Assert.True(Reader.IsShown("UIManager/StartupUI/Canvas/LogoSplash"));
        Assert.True(Logs.Has(LogLevel.Info, "The local server is still starting: init/ waits for it"));
        // Nor is the connectivity ping sent to the built-in address before the server-address file is read.
        Assert.Equal(0, WWWManager.Instance.QueuedCount);

        // What the server serves about itself arrives with its answer and goes over the shipped file.
        localServer.ServedAddresses = "{\"addresses\":[{\"webSiteAddress\":\"http://127.0.0.1:9/site/\"}]}";
        // Released only after the served addresses are set, so the client cannot find the gate
        // open and the addresses still missing.
        localServer.IsStarting = false;
        RunToMainScreen();
        Assert.Single(Server.Journal.For("init/"));
        Assert.Equal("http://127.0.0.1:9/site/", BaseAddresses.WebSite);
        Assert.NotEmpty(Server.Journal.For(PerformanceMonitor.PingPath));
        Assert.False(Logs.Has(LogLevel.Warning, PerformanceMonitor.NetworkErrorTitle));
    }

    [Fact]
    public void A_long_first_frame_does_not_count_towards_the_hold()
    {
        var watch = BootWatched();
        // The frame in which the start-up began took 1.5 s (a first frame loads and draws much).
        Host.Runtime.Step(1.5f, 1.5, draw: false);

        RunToMainScreen();

        // A hold counted from zero would end at the hold time itself; counted from the end of the
        // long frame, it cannot end before 1.5 s plus the hold.
        Assert.True(watch.Completed >= 1.5 + GameShell.Instance!.startScreenHoldTime, $"completed at {watch.Completed} s");
        Assert.Equal(1.5, watch.Started, 6);
    }

    [Fact]
    public void The_intro_music_plays_from_the_first_frame_at_the_player_s_music_level_and_stops_when_the_view_goes()
    {
        SignIn();
        Boot();
        var settings = SettingsManager.Instance!;
        settings.masterVolume = 1f;
        settings.musicVolume = 0.5f;
        // The volume follows the settings only when a frame runs, so this step has to come between
        // setting them and reading it.
        Host.Step();

        // The reference is taken while the view exists, to be asked again once the view has gone.
        var music = Startup!.View!.introMusic!;
        Assert.True(music.IsPlaying);
        Assert.Equal("IntroMusic", music.Clip!.Name);
        Assert.True(music.Clip.IsValid);
        // Master 0 dB and music -30 dB: the mixer's gain for music, before the mixer exists.
        Assert.Equal(Decibels.ToGain(-30f), music.Volume, 4);

        RunToMainScreen();

        Assert.False(music.Alive());
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Muted_music_leaves_the_intro_silent()
    {
        Boot();
        SettingsManager.Instance!.musicMuted = true;
        Host.Step();

        Assert.Equal(0f, Startup!.View!.introMusic!.Volume);
    }

    [Fact]
    public void The_shell_starts_the_attribution_of_its_root_node_on_the_first_frame()
    {
        Boot();
        var sdk = new RecordingAttributionSdk();
        // Swapped in after Boot but before the first step, which is when the attribution starts;
        // any later and the recorder would miss the call.
        Reader.Get(GameShell.AttributionNodeName).GetComponent<CCGAttribution>()!.Sdk = sdk;

        Host.Step();

        var config = Assert.Single(sdk.Started);
        Assert.Equal(AttributionEnvironment.Production, config.Environment);
        Assert.IsType<NullAttributionSdk>(new CCGAttribution().Sdk);
    }

    /// <summary>
    /// The test turns this gate by hand: the start-up holds init/ back for as long as IsStarting is
    /// true.
    /// </summary>
    private sealed class StartingServer : ILocalServerGate
    {
        public bool IsStarting { get; set; }

        public string? ServedAddresses { get; set; }
    }

    private sealed class RecordingAttributionSdk : IAttributionSdk
    {
        public List<AttributionConfig> Started { get; } = new();

        public void Start(AttributionConfig config) => Started.Add(config);
    }

    [Fact]
    public void A_logo_whose_clip_never_ends_is_ended_by_its_time_limit_with_a_warning()
    {
        var watch = BootWatched(storeAsIs: true);
        // Without its animation controller the logo plays no clip and sends no event, which leaves
        // the time limit as the only way to end the wait.
        Host.World.Destroy(Reader.Get("UIManager/StartupUI/Canvas/LogoSplash").GetComponent<CardClient.Engine.Animation.AnimController>());

        RunIntoFirstMatch();

        // The start-up view's limit is 3 s of real time from its first frame; the hold counts from that frame's end.
        Assert.True(Logs.Has(LogLevel.Warning, "The logo splash sent no ClipComplete within 3 s"));
        // One frame is taken off because the limit runs from the start of the first frame and the
        // hold from its end. With a frame of 0.02 s the hold starts at 0.02 and the limit falls at
        // 3.00, which is 0.02 + 3.0 - 0.02.
        Assert.True(watch.LogoEnded >= watch.Started + 3.0 - Host.FrameTime, $"logo ended at {watch.LogoEnded} s, hold started at {watch.Started} s");
        Assert.True(watch.Completed >= watch.LogoEnded);
    }

    [Fact]
    public void An_accepted_version_with_a_higher_middle_part_reaches_the_main_screen()
    {
        // The middle part decides: 2 is above 1, so the last part, 0 against 5, must not count.
        // Comparing each part on its own would wrongly refuse this version.
        Host.Device.AppVersion = "1.2.0";
        BootWithMinimum("1.1.5");

        RunToMainScreen();
    }

    [Fact]
    public void A_version_below_the_minimum_shows_the_update_popup_whose_button_opens_the_update_page_and_quits()
    {
        // Two parts against three: 1.1 has to rank below 1.1.5 although the parts they share are
        // equal.
        Host.Device.AppVersion = "1.1";
        var strict = BootWithMinimum("1.1.5");

        RunUntil(() => PopupTitle is not null, "the update popup");

        Assert.Equal("Error", PopupTitle);
        Assert.Equal(Loc.ErrorTexts("ErrorModalType.NeedUpdate"), PopupBody);
        // The comparison above would also pass if the text were missing on both sides, so the
        // marker for a missing text is ruled out separately.
        Assert.DoesNotContain("[missing", PopupBody, StringComparison.Ordinal);
        // The version is judged before any content is asked for.
        Assert.Empty(strict.Journal.For("content"));
        ClickPopupButton(0);
        // The publisher's web site is the one of the server-address file.
        Assert.Equal(new[] { strict.BaseAddress + GameShell.UpdatePagePath }, Host.Device.OpenedUrls);
        Assert.Equal(1, Host.Device.QuitCalls);
    }

    /// <summary>Boots against a second server whose "init/" names the given minimum version.</summary>
    private CardClient.LocalServer.LocalGameServer BootWithMinimum(string minimum)
    {
        // The addresses must point to this server before Boot, or the client would ask the usual
        // one for init/. The server is returned so that the test can read its journal and address.
        var server = StartServer(new CardClient.LocalServer.LocalServerOptions { MinClientVersion = minimum });
        PointAddressesAt(server.BaseAddress);
        Boot();
        return server;
    }
}
