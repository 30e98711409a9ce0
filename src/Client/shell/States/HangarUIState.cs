using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// The hangar: the scene "HangarScene" (a failure is logged and loading goes on), then the asset "Hangar"
/// made shown. It counts as loaded when the hangar reports itself ready through the state manager; a
/// hangar that has not done so within <see cref="ReadyTimeLimit"/> seconds is shown as it stands, and a
/// missing hangar ends the loading at once and goes back to the main menu.
/// </summary>
public sealed class HangarUIState : AssetScreenState
{
    public const string HangarScene = "HangarScene";

    /// <summary>How long the loading screen waits for the hangar's ready notice.</summary>
    public const float ReadyTimeLimit = 20f;

    private uint _readyTimer;

    public override State StateType => State.Hangar;

    protected override string AssetName => "Hangar";

    protected override string MissingMessage => "Failed to load Hangar";

    public override void Load()
    {
        base.Load();
        _readyTimer = TimerManager.Instance.AddTimer(ReadyTimeLimit, OnReadyTimeout);
        UIServices.Content.LoadScene(HangarScene, OnSceneLoaded);
    }

    private void OnSceneLoaded(string name, bool success)
    {
        if (!success)
            GameDebug.Error("Failed to load HangarScene");
        LoadScreenAsset();
    }

    protected override Node MakeScreen(Node template) => EngineRuntime.Current.World.Instantiate(template);

    // Without a screen no ready notice can come.
    protected override void OnScreenMade()
    {
        if (!screen.Alive())
            EndLoading();
    }

    private void OnReadyTimeout(object? data, string? tag)
    {
        _readyTimer = 0;
        if (!IsLoading || IsLoaded || IsUnloading)
            return;
        GameDebug.Error("The hangar did not report ready within {0} s: it is shown as it stands", ReadyTimeLimit);
        EndLoading();
    }

    public override void Notify(Event e)
    {
        if (e == Event.Ready && IsLoading && !IsLoaded)
            EndLoading();
    }

    private void EndLoading()
    {
        CancelReadyTimer();
        Loaded();
    }

    public override void Start()
    {
        base.Start();
        if (!screen.Alive())
            LeaveEmptyScreen();
    }

    public override void Unload()
    {
        base.Unload();
        CancelReadyTimer();
        // The collection's pieces hang below the screen: they go back to the pool before the screen goes.
        UIServices.DestroyAllTokens?.Invoke();
        ReleaseScreen();
        UIServices.Content.UnloadScene(HangarScene, OnSceneLoaded);
        Unloaded();
    }

    private void CancelReadyTimer()
    {
        if (_readyTimer != 0)
            TimerManager.Instance.RemoveTimer(_readyTimer);
        _readyTimer = 0;
    }
}
