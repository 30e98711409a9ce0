using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// The main menu: its scene, then every template of its bundle as UI modes; the popups of the previous
/// screen are dropped and, one frame later, the main screen is shown. It counts as loaded when that is
/// done, nothing is loading and a camera is active. Unloading gives scene and templates back and is done
/// 0.5 s later.
/// </summary>
public sealed class MainUIState : UIState
{
    // The scene of the main menu; asset names are unique across bundles, so it is not named after the template "MainUI".
    public const string MainUIScene = "MainScene";
    public const string MainUIBundle = "MainUI";
    private const float UnloadDelay = 0.5f;

    /// <summary>Steps that ask the main menu's dialogs to load their templates (the guild dialogs add theirs).</summary>
    public static List<Action> MenuDialogBlueprintLoaders => loaders.Value;

    private static readonly RunScoped<List<Action>> loaders = new(() => new());

    private bool isPreloaded;

    public override State StateType => State.Main;

    public override void Load()
    {
        base.Load();
        UIServices.Content.LoadScene(MainUIScene, OnMainUISceneLoaded);
    }

    private void OnMainUISceneLoaded(string name, bool success)
    {
        if (!success)
            GameDebug.Error("Failed to load MainUI Scene");
        UIServices.Content.LoadAllAssets(MainUIBundle, OnMainUIAssetsLoaded);
    }

    private void OnMainUIAssetsLoaded(object[]? assets)
    {
        UIManager.AssignUIModes(assets);
        LoadMainMenuDialogBlueprints();
        PopUpManager.ClearQueue();
        PopUpManager.CloseActivePopup();
        TimerManager.Instance.AddTimer(TimerManager.ONE_FRAME, OnLoadTimerComplete);
    }

    private static void LoadMainMenuDialogBlueprints()
    {
        foreach (var load in MenuDialogBlueprintLoaders.ToArray())
            load();
    }

    private void OnLoadTimerComplete(object? data, string? tag)
    {
        UIStateManager.Instance.SetMode(UIMode.MainUI);
        isPreloaded = true;
    }

    public override void LoadUpdate()
    {
        if (isPreloaded && !UIServices.Content.IsLoading && UIServices.IsActiveCamera())
            Loaded();
    }

    public override void Start()
    {
        base.Start();
        GameShell.ReportMainScreenReached(EngineRuntime.Current.Clock.RealtimeSinceStartup);
    }

    public override void Unload()
    {
        base.Unload();
        UIServices.Content.UnloadScene(MainUIScene, OnMainUISceneLoaded);
        UIServices.Content.UnloadAllAssets(MainUIBundle, OnMainUIAssetsLoaded);
        UIManager.ClearUIModes();
        TimerManager.Instance.AddTimer(UnloadDelay, (_, _) => Unloaded());
    }
}
