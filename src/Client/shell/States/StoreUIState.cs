namespace CardClient.Shell;

/// <summary>
/// The store: the scene "StoreUI", which holds the store's screen; loaded when the scene has loaded, released
/// at once on unload. Without the scene the state goes back to the main menu.
/// </summary>
public sealed class StoreUIState : UIState
{
    public const string StoreScene = "StoreUI";

    private bool _sceneLoaded;

    public override State StateType => State.Store;

    public override void Load()
    {
        base.Load();
        UIServices.Content.LoadScene(StoreScene, OnSceneLoaded);
    }

    private void OnSceneLoaded(string name, bool success)
    {
        if (!success)
            GameDebug.Error("Failed to load StoreUI");
        _sceneLoaded = success;
        Loaded();
    }

    public override void Start()
    {
        base.Start();
        if (!_sceneLoaded)
            LeaveEmptyScreen();
    }

    public override void Unload()
    {
        base.Unload();
        UIServices.Content.UnloadScene(StoreScene, OnSceneLoaded);
        Unloaded();
    }
}
