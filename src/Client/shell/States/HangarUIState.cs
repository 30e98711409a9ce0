using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// The hangar: the scene "HangarScene" (a failure is logged and loading goes on), then the asset "Hangar"
/// made shown. It counts as loaded when the hangar reports itself ready through the state manager.
/// </summary>
public sealed class HangarUIState : AssetScreenState
{
    public const string HangarScene = "HangarScene";

    public override State StateType => State.Hangar;

    protected override string AssetName => "Hangar";

    protected override string MissingMessage => "Failed to load Hangar";

    public override void Load()
    {
        base.Load();
        UIServices.Content.LoadScene(HangarScene, OnSceneLoaded);
    }

    private void OnSceneLoaded(string name, bool success)
    {
        if (!success)
            GameDebug.Error("Failed to load HangarScene");
        LoadScreenAsset();
    }

    protected override Node MakeScreen(Node template) => EngineRuntime.Current.World.Instantiate(template);

    protected override void OnScreenMade()
    {
    }

    public override void Notify(Event e)
    {
        if (e == Event.Ready && IsLoading && !IsLoaded)
            Loaded();
    }

    public override void Unload()
    {
        base.Unload();
        ReleaseScreen();
        UIServices.Content.UnloadScene(HangarScene, OnSceneLoaded);
        Unloaded();
    }
}
