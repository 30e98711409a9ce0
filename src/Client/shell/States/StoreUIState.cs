namespace CardClient.Shell;

/// <summary>The store: the scene "StoreUI"; loaded when the scene has loaded, released at once on unload.</summary>
public sealed class StoreUIState : UIState
{
    public const string StoreScene = "StoreUI";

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
        Loaded();
    }

    public override void Unload()
    {
        base.Unload();
        UIServices.Content.UnloadScene(StoreScene, OnSceneLoaded);
        Unloaded();
    }
}
