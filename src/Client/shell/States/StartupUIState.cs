using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Rules;

namespace CardClient.Shell;

/// <summary>
/// The first screen, a transition state: it shows the view "StartupUI" under the "UIManager" node while
/// the bundles are found and preloaded (80 % of the progress), then, one frame apart, the audio, bling,
/// lookup tables and portrait dioramas (5 % each). It completes once everything has loaded, the shell's
/// hold time has passed since it started and the logo has ended. A failure shows the connectivity
/// monitor's "Network Error" popup, whose closing runs <see cref="Retry"/>.
/// </summary>
public sealed class StartupUIState : UIState
{
    private const float RetryDelay = 0.5f;

    private StartupUI? ui;
    private Node? view;
    private uint retryTimer;
    private bool preloadRequested;

    /// <summary>The asset root, kept for retries.</summary>
    public string? rootURI;

    public float percentLoaded;
    public bool isPreloading;
    public bool isPreloadingComplete;
    public bool doRetry;

    /// <summary>Real time, in seconds since start-up, when the state's first frame had ended: the hold counts
    /// from there, so a long first frame (the screen not yet drawn) does not eat into it.</summary>
    public double startScreenWaitTime = double.PositiveInfinity;

    private int _startFrame = -1;
    private double _loadsWaitStart = -1;
    private bool _loadsWaitOver;

    /// <summary>How long the start-up waits, once its steps are done, for the asset loads it started (decoded a share of each frame).</summary>
    public const double LoadsWaitLimit = 10.0;

    public override State StateType => State.Startup;

    public override bool IsTransition => true;

    /// <summary>The bundles have been preloaded once: from then on a closed "Network Error" popup no longer retries the start-up.</summary>
    public bool IsAssetManagerLoaded { get; private set; }

    public StartupUI? View => ui;

    /// <summary>The earliest real time the start-up may complete; before its first frame has ended, or without a shell, never.</summary>
    public double ScreenEndTime => GameShell.Instance is { } shell ? startScreenWaitTime + shell.startScreenHoldTime : float.MaxValue;

    public override void Load()
    {
        base.Load();
        view = EngineRuntime.Current.World.Find("UIManager", includeInactive: true)?.DescendantsAndSelf().FirstOrDefault(n => n.Name == "StartupUI");
        if (view is null)
            GameDebug.Error("No StartupUI view under the UIManager node");
        else
        {
            view.SetActive(true);
            ui = view.GetComponent<StartupUI>();
        }
        Loaded();
    }

    public override void Start()
    {
        base.Start();
        _startFrame = EngineRuntime.Current.Clock.FrameCount;
    }

    /// <summary>Keeps the asset root and finds the bundles under it.</summary>
    public void Initialize(string rootURI)
    {
        this.rootURI = rootURI;
        AssetManager.Instance.Init(rootURI, OnInitializationComplete);
    }

    private void OnInitializationComplete(bool success)
    {
        if (success)
        {
            Preload();
            return;
        }
        GameDebug.Error("Failed to initialize");
        ReportConnectionError();
    }

    private void Preload()
    {
        isPreloading = true;
        preloadRequested = true;
        AssetManager.Instance.Preload(true, OnPreloadComplete, OnPreloadProgress);
    }

    private void OnPreloadProgress(string? name, float progress) => percentLoaded = progress * 0.8f;

    private void OnPreloadComplete(string? bundleUri, bool success)
    {
        preloadRequested = false;
        if (!success)
        {
            GameDebug.Error("Failed to load common bundles");
            ReportConnectionError();
            return;
        }
        IsAssetManagerLoaded = true;
        percentLoaded = 0.8f;
        var assets = AssetManager.Instance;
        // "common" stays for the whole run; every other bundle goes again once nobody holds it.
        assets.LoadBundle(BundleId.Common, 0, true);
        assets.Preload(false);
        ShellLinks.LoadTokens?.Invoke();
        LocalizationManager.Instance?.LoadStrings();
        assets.LoadAllAssets(BundleId.Audio, 1, OnAudioAssetLoaded);
        ShellLinks.Tutorial?.Init();
    }

    private void OnAudioAssetLoaded(Asset[]? assets)
    {
        percentLoaded += 0.05f;
        if (assets is null)
            GameDebug.Error("The audio bundle did not load: the client plays no sound");
        ShellLinks.InitializeAudio?.Invoke(assets);
        // The mixer exists now: the volumes reach it.
        SettingsManager.Instance?.FireOnSettingsVolumeChanged();
        if (assets is not null)
            AssetManager.Instance.UnloadAllAssets(BundleId.Audio);
        NextFrame(OnBlingTimerComplete);
    }

    private void OnBlingTimerComplete(object? data, string? tag)
    {
        percentLoaded += 0.05f;
        ShellLinks.LoadBling?.Invoke();
        NextFrame(OnLookupTimerComplete);
    }

    private void OnLookupTimerComplete(object? data, string? tag)
    {
        percentLoaded += 0.05f;
        LookupManager.Instance.Load();
        NextFrame(OnShadowboxTimerComplete);
    }

    private void OnShadowboxTimerComplete(object? data, string? tag)
    {
        percentLoaded += 0.05f;
        ShellLinks.LoadShadowBoxes?.Invoke();
        isPreloadingComplete = true;
    }

    // The strings, the piece pool's templates and the rest started here arrive before the first screen, or the wait ends with a warning.
    private bool AreLoadsSettled(double now)
    {
        if (_loadsWaitOver || !AssetManager.Instance.IsLoading)
            return true;
        if (_loadsWaitStart < 0)
            _loadsWaitStart = now;
        if (now - _loadsWaitStart <= LoadsWaitLimit)
            return false;
        GameDebug.Warning("The start-up goes on with {0} asset loads still pending after {1} s:\n{2}", AssetManager.Instance.NumRequests, LoadsWaitLimit, AssetManager.Instance);
        _loadsWaitOver = true;
        return true;
    }

    private static void NextFrame(TimerManager.TimerCompleteDelegate step) => TimerManager.Instance.AddTimer(TimerManager.ONE_FRAME, step);

    private static void ReportConnectionError()
    {
        if (ShellLinks.Server is { } server)
            server.ReportConnectionError();
        else
            GameDebug.Error("No connectivity monitor is linked: the start-up cannot offer a retry");
    }

    /// <summary>
    /// Starts a failed start-up again: with the bundles known, the preload's references are given back and
    /// it runs again half a second later; else discovery runs again from the kept root; with no root yet,
    /// the shell asks the server for its configuration again. A retry already under way is not doubled.
    /// </summary>
    public void Retry()
    {
        doRetry = false;
        if (retryTimer != 0 || preloadRequested || IsAssetManagerLoaded)
            return;
        var assets = AssetManager.Instance;
        if (assets.IsInitialized)
        {
            assets.Preload(false);
            retryTimer = TimerManager.Instance.AddTimer(RetryDelay, (_, _) =>
            {
                retryTimer = 0;
                Preload();
            });
        }
        else if (rootURI is not null)
        {
            Initialize(rootURI);
        }
        else if (GameShell.Instance is { } shell)
        {
            shell.RetryClientInit();
        }
        else
        {
            doRetry = true;
        }
    }

    public override void Update()
    {
        var clock = EngineRuntime.Current.Clock;
        // The first frame that began after the state's own: its start is the end of the state's first frame.
        if (_startFrame >= 0 && double.IsPositiveInfinity(startScreenWaitTime) && clock.FrameCount > _startFrame)
            startScreenWaitTime = clock.RealtimeSinceStartup;
        if (doRetry)
        {
            Retry();
            return;
        }
        if (IsComplete || !isPreloading)
            return;
        ui?.UpdateProgress(percentLoaded);
        if (isPreloadingComplete && clock.RealtimeSinceStartup > ScreenEndTime && (ui is null || ui.IsLogoSplashDone) && AreLoadsSettled(clock.RealtimeSinceStartup))
        {
            ui?.UpdateProgress(0f);
            Completed();
        }
    }

    public override void Unload()
    {
        base.Unload();
        if (retryTimer != 0)
            TimerManager.Instance.RemoveTimer(retryTimer);
        retryTimer = 0;
        if (view.Alive())
            EngineRuntime.Current.World.Destroy(view);
        view = null;
        ui = null;
        Unloaded();
    }
}
