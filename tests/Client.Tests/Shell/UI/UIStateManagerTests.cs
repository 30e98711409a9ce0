/*
 * Checks how UIStateManager moves between screens: what it unloads and loads, in which order, and
 * when it holds the loading screen. SetState asks for a change and stepping the host carries it
 * out over a number of frames, while the tests read the state properties, the loading references
 * and the logged state lines. The constructor fills Content with in-memory scenes, bundles and
 * assets. EnterMain brings a test to the main menu by way of Startup, and RunUntilCurrent steps
 * until a given state has arrived.
 */
using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.UI;

public sealed class UIStateManagerTests : ShellUITest
{
    /// <summary>
    /// Mode screens are cloned under the UIManager node, whereas the hangar, mission and match
    /// screens are found at the top level of the scene.
    /// </summary>
    private const string MainScreenTitle = "UIManager/MainUI(Clone)/Canvas/Title";

    public UIStateManagerTests()
    {
        // The main bundle also holds two templates that fit no mode slot, so each load of the main
        // menu has to pass over them.
        Content.AddScene(MainUIState.MainUIScene, _ => { })
            .AddBundle(MainUIState.MainUIBundle, () => new object[] { MainTemplate(), ScreenTemplate("NotAMode", "x"), ScreenTemplate("NumModes", "y") })
            .AddScene(HangarUIState.HangarScene, _ => { })
            .AddAsset("Hangar", () => ScreenTemplate("Hangar", "Hangar"))
            .AddScene(StoreUIState.StoreScene, _ => { })
            .AddAsset("MissionMenu", () => ScreenTemplate("MissionMenu", "Missions"))
            .AddAsset("EnteringMatch", () => ScreenTemplate("EnteringMatch", "Finding a match"))
            .AddBundle(GameUIState.GameUIBundle, () => new object[] { ScreenTemplate("GameUI", "Battle") });
    }

    private static Node MainTemplate()
    {
        var t = ScreenTemplate("MainUI", "Main Menu");
        t.AddComponent<RecordingView>();
        return t;
    }

    /// <summary>
    /// The prefix keeps both "UIState:" and "UI State" lines, and also warnings that begin that
    /// way. Tests call Logs.Clear first to compare only the lines of the change they start.
    /// </summary>
    private IEnumerable<string> StateLines => Logs.Lines.Select(l => l.Message).Where(m => m.StartsWith("UI", StringComparison.Ordinal));

    /// <summary>Steps until the state is current, checking every frame that the loading screen stays as expected.</summary>
    private void RunUntilCurrent(UIState.State state, bool? loadingVisible = null, int maxFrames = 600)
    {
        // Stops when the state arrives or the frames run out; the assert after the loop turns a
        // timeout into a failure. Visibility is checked before each step, so the frame in which
        // the state arrives is not covered and callers check it themselves.
        for (var i = 0; i < maxFrames && States.CurrentState?.StateType != state; i++)
        {
            if (loadingVisible is { } visible)
                Assert.Equal(visible, States.LoadingScreenVisible);
            Host.Step();
        }
        Assert.Equal(state, States.CurrentState?.StateType);
    }

    private void EnterMain()
    {
        States.SetState(UIState.State.Startup);
        States.SetState(UIState.State.Main);
        RunUntilCurrent(UIState.State.Main);
        Host.RunFrames(2);
    }

    [Fact]
    public void Startup_then_main_shows_no_loading_screen_and_drops_the_startup_view_only_once_main_has_loaded()
    {
        States.SetState(UIState.State.Startup);
        // No frame has run yet: Startup loads and starts within SetState.
        Assert.Equal(UIState.State.Startup, States.ActiveState?.StateType);
        Assert.True(Reader.IsShown("UIManager/StartupUI"));

        States.SetState(UIState.State.Main);
        RunUntilCurrent(UIState.State.Main, loadingVisible: false);
        Assert.Equal(0, States.LoadingReferences);
        Assert.Null(States.TransitionState);
        Assert.Null(Host.World.FindByPath("UIManager/StartupUI"));
        Assert.Equal("Main Menu", Reader.Text(MainScreenTitle));
        Assert.Equal(UIMode.MainUI, UIManager.CurrentMode());

        // Startup is unloaded after Main has started, so its view covers the whole load and no
        // loading screen is needed. Changes from Main to the hangar run the other way round,
        // unload first.
        Assert.Equal(new[]
        {
            "UIState: Startup", "UI State Loading: Startup", "UI State Loaded: Startup", "UI State Starting: Startup",
            "UIState: Main", "UI State Loading: Main", "UI State Loaded: Main", "UI State Starting: Main",
            "UI State Unloading: Startup", "UI State Unloaded: Startup",
        }, StateLines);
    }

    [Fact]
    public void Main_to_hangar_and_back_hold_the_loading_screen_while_the_next_screen_loads()
    {
        EnterMain();
        Logs.Clear();

        States.SetState(UIState.State.Hangar);
        // The loading screen and its one reference are taken within SetState, before any frame
        // runs.
        Assert.True(States.LoadingScreenVisible);
        Assert.Equal(1, States.LoadingReferences);
        Assert.Equal(UIState.State.Hangar, States.NextState?.StateType);

        // Main is unloaded 0.5 s after its unload began; the hangar then loads and waits for its ready notice.
        Host.RunFrames(29);
        Assert.Equal(UIState.State.Main, States.CurrentState?.StateType);
        // Brings the total to 32 frames, past the 30 that make 0.5 s. Main is gone and nothing has
        // replaced it yet, so both the state and the current UI are null.
        Host.RunFrames(3);
        Assert.Null(States.CurrentState);
        Assert.Null(UIManager.CurrentUI);
        Assert.Equal(UIMode.NumModes, UIManager.CurrentMode());
        Host.RunFrames(5);
        Assert.Equal("Hangar", Reader.Text("Hangar(Clone)/Canvas/Title"));
        // The hangar screen already exists here, but it stays behind the loading screen until its
        // Ready notice.
        Assert.True(States.LoadingScreenVisible);

        States.Notify(UIState.State.Hangar, UIState.Event.Ready);
        // The notice completes the change at once, without another frame.
        Assert.Equal(UIState.State.Hangar, States.CurrentState?.StateType);
        Assert.False(States.LoadingScreenVisible);
        Assert.Equal(0, States.LoadingReferences);

        States.SetState(UIState.State.Main);
        // The hangar is removed within SetState, with no half-second delay like the one Main has.
        Assert.Null(Host.World.FindByPath("Hangar(Clone)"));
        RunUntilCurrent(UIState.State.Main, loadingVisible: true);
        Assert.False(States.LoadingScreenVisible);
        Assert.Equal(0, States.LoadingReferences);
        Host.RunFrames(2);
        Assert.Equal("Main Menu", Reader.Text(MainScreenTitle));

        Assert.Equal(new[]
        {
            "UIState: Hangar", "UI State Unloading: Main", "UI State Unloaded: Main", "UI State Loading: Hangar",
            "UI State Loaded: Hangar", "UI State Starting: Hangar",
            "UIState: Main", "UI State Unloading: Hangar", "UI State Unloaded: Hangar", "UI State Loading: Main",
            "UI State Loaded: Main", "UI State Starting: Main",
        }, StateLines);
    }

    [Fact]
    public void A_change_asked_for_while_another_is_under_way_waits_and_then_runs_without_a_second_unload()
    {
        EnterMain();
        Logs.Clear();
        States.SetState(UIState.State.Hangar);
        // One change can wait at a time. Hangar is under way, Store takes the waiting place, and
        // Missions then pushes Store out, so Store is never started.
        States.SetState(UIState.State.Store);
        Assert.Equal(UIState.State.Store, States.WaitingState);
        Assert.True(Logs.Has(LogLevel.Warning, "UIState: Store waits until the change under way is done"));
        States.SetState(UIState.State.Missions);
        Assert.True(Logs.Has(LogLevel.Warning, "UIState: Missions replaces the waiting Store"));

        // Waits for the moment when the hangar's screen exists but its state is not loaded yet, so
        // that the Ready notice below has a load to finish.
        Assert.True(Host.RunUntil(() => States.NextState?.IsLoaded == false && Host.World.FindByPath("Hangar(Clone)") is not null, 300));
        States.Notify(UIState.State.Hangar, UIState.Event.Ready);
        RunUntilCurrent(UIState.State.Missions);

        var lines = StateLines.ToList();
        // Two changes follow each other, but Main is unloaded for the first only; the second
        // unloads Hangar.
        Assert.Single(lines, l => l == "UI State Unloading: Main");
        Assert.Single(lines, l => l == "UI State Unloading: Hangar");
        // Compares whole lines, so the warnings about the waiting Store do not match. Only the
        // line logged when a change to Store begins would.
        Assert.DoesNotContain("UIState: Store", lines);
        Assert.Equal(0, States.LoadingReferences);
        Assert.False(States.LoadingScreenVisible);
        Assert.Null(States.WaitingState);
        Assert.True(Reader.IsShown("MissionMenu(Clone)"));
    }

    [Fact]
    public void Asking_for_the_current_state_again_changes_nothing()
    {
        EnterMain();
        Logs.Clear();
        States.SetState(UIState.State.Main);
        // Longer than the 30 frames an unload of Main takes, so a change begun by mistake would
        // have time to show in the log.
        Host.RunFrames(40);
        Assert.Empty(StateLines);
        Assert.Equal(UIState.State.Main, States.CurrentState?.StateType);
    }

    [Fact]
    public void An_unknown_state_is_logged_as_critical_and_changes_nothing()
    {
        EnterMain();
        States.SetState(UIState.State.None);
        Assert.True(Logs.Has(LogLevel.Critical, "Could not find UIState None"));
        Assert.Null(States.NextState);
        // None is a named value without a state and 42 is not named at all; both end in the
        // critical log, and CreateState returns null.
        Assert.Null(UIStateManager.CreateState((UIState.State)42));
        Assert.True(Logs.Has(LogLevel.Critical, "Could not find UIState 42"));
    }

    [Fact]
    public void A_transition_over_a_screen_replaces_it_and_the_next_screen_then_loads_without_the_loading_screen()
    {
        EnterMain();
        States.SetState(UIState.State.EnteringGame);
        // Once Main is unloaded there is no current state, because EnteringGame is held as the
        // transition; ActiveState reports it instead.
        Assert.True(Host.RunUntil(() => States.CurrentState is null, 120));
        Assert.Equal(UIState.State.EnteringGame, States.ActiveState?.StateType);
        Assert.True(Reader.IsShown("EnteringMatch(Clone)"));
        Assert.False(States.LoadingScreenVisible);

        States.SetState(UIState.State.Game);
        // The transition screen stays up while the game loads, so the loading screen must be
        // hidden in every frame checked.
        RunUntilCurrent(UIState.State.Game, loadingVisible: false);
        Assert.Null(States.TransitionState);
        Assert.Null(Host.World.FindByPath("EnteringMatch(Clone)"));
        Assert.Equal(UIMode.GameUI, UIManager.CurrentMode());
        Assert.Equal("Battle", Reader.Text("UIManager/GameUI(Clone)/Canvas/Title"));
    }

    [Theory]
    [InlineData(UIState.State.Missions, "Failed to load MissionMenu")]
    [InlineData(UIState.State.Hangar, "Failed to load Hangar")]
    [InlineData(UIState.State.Store, "Failed to load StoreUI")]
    public void A_screen_whose_content_is_missing_ends_its_loading_and_goes_back_to_the_main_menu(UIState.State state, string error)
    {
        // Holds the main bundle and no scenes. Main therefore logs a missing scene but still loads
        // from its bundle, which gives the failed screens somewhere to return to.
        var onlyMain = new CodeContent();
        onlyMain.AddBundle(MainUIState.MainUIBundle, () => new object[] { MainTemplate() });
        UIServices.Content = onlyMain;
        EnterMain();
        Logs.Clear();

        States.SetState(state);
        // The failed state does become current for a while, and the return to Main is a second
        // change after it.
        RunUntilCurrent(state, maxFrames: 120);
        Assert.True(Logs.Has(LogLevel.Error, error));
        Assert.True(Logs.Has(LogLevel.Error, $"UI State {state} has nothing to show: back to the main menu"));
        RunUntilCurrent(UIState.State.Main, maxFrames: 120);
        Assert.False(States.LoadingScreenVisible);
        Assert.Equal(0, States.LoadingReferences);
        Assert.True(Logs.Has(LogLevel.Error, "Failed to load MainUI Scene"));
    }

    [Fact]
    public void A_hangar_that_never_reports_ready_is_shown_as_it_stands_once_the_time_limit_is_up()
    {
        EnterMain();
        States.SetState(UIState.State.Hangar);
        Assert.True(Host.RunUntil(() => Host.World.FindByPath("Hangar(Clone)") is not null, 120));
        var frames = 0;
        // The bound of 1800 frames lies well above the 1200 that make 20 s, so a limit that never
        // fires ends in a failed assert and not in an endless loop.
        while (States.CurrentState?.StateType != UIState.State.Hangar && frames < 30 * 60)
        {
            Assert.True(States.LoadingScreenVisible);
            Host.Step();
            frames++;
        }

        // For 20 s the range is 1140 to 1201 frames. Counting starts when the hangar screen is
        // first seen, so the lower end leaves room for time that had already run.
        Assert.InRange(frames, (int)(HangarUIState.ReadyTimeLimit * 60f) - 60, (int)(HangarUIState.ReadyTimeLimit * 60f) + 1);
        Assert.False(States.LoadingScreenVisible);
        Assert.True(Reader.IsShown("Hangar(Clone)"));
        Assert.True(Logs.Has(LogLevel.Error, "The hangar did not report ready within 20 s: it is shown as it stands"));
        // A late notice changes nothing.
        States.Notify(UIState.State.Hangar, UIState.Event.Ready);
        Assert.Single(Logs.Lines, l => l.Message == "UI State Loaded: Hangar");
    }

    [Fact]
    public void The_main_menu_waits_for_an_active_camera_before_it_counts_as_loaded()
    {
        var camera = false;
        // The lambda reads the local variable on each call, so setting camera to true later
        // changes the answer without replacing the hook.
        UIServices.IsActiveCamera = () => camera;
        States.SetState(UIState.State.Main);
        Host.RunFrames(30);
        Assert.Null(States.CurrentState);
        camera = true;
        RunUntilCurrent(UIState.State.Main, maxFrames: 3);
    }

    [Fact]
    public void The_main_menu_drops_the_popups_of_the_screen_before_it()
    {
        PopUpManager.ShowOk("Old", "first", null);
        // One popup is shown and one waits, so the test covers both the active popup and the
        // queue.
        PopUpManager.ShowOk("Old", "second", null);
        States.SetState(UIState.State.Main);
        RunUntilCurrent(UIState.State.Main);
        Assert.False(PopUpManager.HasActivePopup());
        Assert.Equal(0, PopUpManager.QueuedCount);
    }

    [Fact]
    public void The_loading_screen_needs_one_hide_per_show_and_a_hide_without_a_show_is_refused()
    {
        States.ShowLoading();
        States.ShowLoading();
        // Two shows hold two references, so the first hide leaves one and the screen stays up.
        States.HideLoading();
        Assert.True(States.LoadingScreenVisible);
        States.HideLoading();
        Assert.False(States.LoadingScreenVisible);

        States.HideLoading();
        Assert.True(Logs.Has(LogLevel.Error, "Invalid HideLoading, no references remaining!"));
        // The count stays at 0 and does not drop to -1, which would throw off the balance of later
        // shows and hides.
        Assert.Equal(0, States.LoadingReferences);
    }
}
