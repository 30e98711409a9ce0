using CardClient.Engine;
using CardClient.Rules;

namespace CardClient.Shell;

/// <summary>
/// The one application component that lives for the whole run. It holds the current match and rule sets,
/// the phase and the game mode and the shared random generator; enters the start-up screen when it is
/// created; starts the conversation with the game server on its first frame; and steps the plain managers
/// once per frame in <see cref="ShellStep"/> order. What it needs of the folders above the shell reaches it
/// through <see cref="ShellLinks"/>. Main thread only.
/// </summary>
public sealed partial class GameShell : SingletonComponent<GameShell>
{
    public enum Phase : byte
    {
        Loading = 0,
        LoadingGameRuleset = 1,
        MainUI = 2,
        InGame = 3,
        FUE_Game = 4,
        NumPhases = 5,
    }

    public enum GameMode
    {
        Normal = 0,
        Tutorial = 1,
    }

    public enum ScreenResolution
    {
        Low = 0,
        LowMed = 1,
        Medium = 2,
        High = 3,
        Default = 4,
    }

    /// <summary>The shell's class-wide state: one per run.</summary>
    private sealed class ShellState
    {
        public bool notEnoughSpace;
        public int minSpaceReqInMB = 400;
        public RandomNumberGenerator? rng;
        public Game? theGame;
        public string? currentGameID;
        public RulesetPath? currentRulesetPath;
        public Ruleset? currentRuleset;
        public Ruleset? fueRuleset;
        public Phase currentPhase = Phase.Loading;
        public GameMode gameMode = GameMode.Normal;
        public bool mainScreenReached;
    }

    private static readonly RunScoped<ShellState> state = new(() => new ShellState());

    private static ShellState S => state.Value;

    /// <summary>Seconds the start-up screen stays at least.</summary>
    public float startScreenHoldTime = 2f;

    /// <summary>Hours between refreshes of the current rule set.</summary>
    public float rulesetRefreshIntervalHours = 24f;

    /// <summary>The host of the update page (only its path is fixed); none takes the publisher's web site of the server-address file.</summary>
    public string updatePageHost = string.Empty;

    /// <summary>Seconds left until the current rule set is dropped.</summary>
    public float currentRulesetRefresh;

    /// <summary>A fetch of the current rule set is under way.</summary>
    public bool isLoadingRuleset;

    /// <summary>The handle of the maintenance popup while it is queued or shown; 0 when none.</summary>
    public int maintenanceDialogId;

    public ScreenResolution screenResolution = ScreenResolution.Default;
    public int screenWidth;
    public int screenHeight;

    /// <summary>The application's version text, taken at creation.</summary>
    public string version = string.Empty;

    public static GameShell? GetInstance() => Instance;

    /// <summary>The free-storage check failed: the tick steps nothing more.</summary>
    public static bool notEnoughSpace => S.notEnoughSpace;

    public static int minSpaceReqInMB
    {
        get => S.minSpaceReqInMB;
        set => S.minSpaceReqInMB = value;
    }

    /// <summary>The current match; most callers read it here.</summary>
    public static Game? theGame => S.theGame;

    public static Game? TheGame() => S.theGame;

    /// <summary>The id of the match last requested (and accepted by the server interface).</summary>
    public static string? currentGameID => S.currentGameID;

    public static RulesetPath? currentRulesetPath => S.currentRulesetPath;

    public static Ruleset? currentRuleset => S.currentRuleset;

    public static Ruleset? fueRuleset => S.fueRuleset;

    /// <summary>The generator every match of the run shares, seeded from the engine's random source (the client's --seed).</summary>
    public static RandomNumberGenerator RNG() =>
        S.rng ??= new RandomNumberGenerator(EngineRuntime.HasCurrent ? EngineRuntime.Current.Random.Seed : 0);

    public static Phase GetCurrentPhase() => S.currentPhase;

    public static bool IsTutorial() => S.gameMode == GameMode.Tutorial;

    public static GameMode CurrentGameMode => S.gameMode;

    /// <summary>Milliseconds since 1970 UTC, from the rules' clock (the current match's, else the system's).</summary>
    public static long GetUTCTime() => RulesContext.Clock.UtcMilliseconds;

    /// <summary>Always English: the system language is read and not used.</summary>
    public static string GetCurrentLanguage() => "English";

    /// <summary>Called with the user id when the account details arrive; there is no crash log.</summary>
    public static void InitCrashLog(int userID)
    {
    }

    public string GetBundleVersion() => version;

    /// <summary>The root node of the attribution component, named after it.</summary>
    public const string AttributionNodeName = "CCGAttribution";

    /// <summary>Starts the attribution tracking of the component on its root node (the node's own settings and SDK).</summary>
    public void SetupAttribution()
    {
        if (World!.Find(AttributionNodeName, includeInactive: true) is not { Parent: null } node)
        {
            GameDebug.Warning("No root node {0}: attribution is not tracked", AttributionNodeName);
            return;
        }
        if (ShellLinks.StartAttribution is { } start)
            start(node);
        else
            GameDebug.Warning("Nothing starts the attribution of {0}", AttributionNodeName);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        var world = World!;
        version = world.Runtime.Device.AppVersion;
        S.notEnoughSpace = false;
        SetPhase(Phase.Loading);
        world.KeepAcrossLoads(Node);
        // The rules' card and trait questions answer for the current match on this thread without a scope.
        RulesContext.BindHome(new ShellRulesHome());
        RegisterOwnSteps();
        UIStateManager.Instance.OnStateComplete.Subscribe(OnUIStateComplete);
        UIStateManager.Instance.SetState(UIState.State.Startup);
    }

    protected override void OnBegin()
    {
        var runtime = World!.Runtime;
        if (ShellLinks.Server is { } server)
            SendClientInit(server);
        else
            GameDebug.Error("No game server is linked to the shell: the start-up cannot go on");
        ShellLinks.Accounts?.Init();
        SetupAttribution();
        SettingsManager.SubscribeOnSettingsVolumeChanged(UpdateAudioMix);
        var store = runtime.Store;
        if (SettingsManager.Instance is { } settings)
        {
            if (store.HasKey("musicVolume"))
                settings.musicVolume = store.GetFloat("musicVolume");
            if (store.HasKey("sfxVolume"))
                settings.sfxVolume = store.GetFloat("sfxVolume");
        }
        var device = runtime.Device;
        screenWidth = device.ScreenWidth;
        screenHeight = device.ScreenHeight;
        device.TargetFrameRate = device.DisplayRefreshRate;
    }

    protected override void OnRemove()
    {
        SettingsManager.UnsubscribeOnSettingsVolumeChanged(UpdateAudioMix);
        UIStateManager.Instance.OnStateComplete.Unsubscribe(OnUIStateComplete);
        if (RulesContext.Home is ShellRulesHome)
            RulesContext.BindHome(null);
    }

    protected override void Tick()
    {
        if (S.notEnoughSpace)
            return;
        ShellSteps.Run();
        if (S.currentPhase == Phase.LoadingGameRuleset)
            LoadGameRuleset();
        currentRulesetRefresh -= World!.Runtime.Clock.DeltaTime;
        if (currentRulesetRefresh < 0f)
        {
            S.currentRulesetPath = null;
            S.currentRuleset = null;
            currentRulesetRefresh = RefreshSeconds;
        }
    }

    private float RefreshSeconds => rulesetRefreshIntervalHours * 3600f;

    /// <summary>The shell's own managers take their slots; the owners of the others register theirs.</summary>
    private static void RegisterOwnSteps()
    {
        ShellSteps.Register(ShellStep.UIStates, static () => UIStateManager.Instance.Update());
        ShellSteps.Register(ShellStep.Timers, static () => TimerManager.Instance.Update());
        ShellSteps.Register(ShellStep.Assets, static () =>
        {
            AssetManager.Instance.Update();
            UIServices.Content.Update();
        });
    }

    private static void SetPhase(Phase phase)
    {
        if (S.currentPhase != phase)
            GameDebug.Log("Phase: {0}", phase);
        S.currentPhase = phase;
    }

    /// <summary>The start-up state's completion: the first match while it has not been played, else the main screen.</summary>
    private void OnUIStateComplete(UIState.State completed)
    {
        if (completed != UIState.State.Startup)
            return;
        if (FirstMatchFlag.IsSet)
        {
            ToMainScreen();
            return;
        }
        if (ShellLinks.Tutorial is null)
        {
            GameDebug.Info("The first match has not been played, but there is no first-match tutorial yet: the start-up goes to the main screen");
            ToMainScreen();
            return;
        }
        ChangeGameMode(GameMode.Tutorial);
    }

    private static void ToMainScreen()
    {
        UIStateManager.Instance.SetState(UIState.State.Main);
        SetPhase(Phase.MainUI);
    }

    /// <summary>Logs the time from launch to the main screen, once a run; the main screen's state calls it as it starts.</summary>
    internal static void ReportMainScreenReached(double realtimeSeconds)
    {
        if (S.mainScreenReached)
            return;
        S.mainScreenReached = true;
        GameDebug.Info("Main screen reached {0} ms after launch", (long)Math.Round(realtimeSeconds * 1000.0));
    }
}
