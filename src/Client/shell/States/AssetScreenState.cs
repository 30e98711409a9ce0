using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// Shared steps of the states that show one template asset: it is loaded by name and made once it
/// arrives; unloading destroys the copy and gives the asset back.
/// </summary>
public abstract class AssetScreenState : UIState
{
    protected Node? screen;

    protected abstract string AssetName { get; }

    /// <summary>Logged when the asset is missing or is not a template.</summary>
    protected abstract string MissingMessage { get; }

    protected void LoadScreenAsset() => UIServices.Content.LoadAsset(AssetName, OnAssetLoaded);

    private void OnAssetLoaded(object? asset)
    {
        if (asset is Node template && template.Alive())
            screen = MakeScreen(template);
        else
            GameDebug.Error(MissingMessage);
        OnScreenMade();
    }

    /// <summary>Makes the copy of the template; it starts hidden unless a state says otherwise.</summary>
    protected virtual Node MakeScreen(Node template)
    {
        var copy = EngineRuntime.Current.World.Instantiate(template);
        copy.SetActive(false);
        return copy;
    }

    /// <summary>After the asset arrived (or failed to).</summary>
    protected abstract void OnScreenMade();

    protected void ReleaseScreen()
    {
        if (screen.Alive())
            EngineRuntime.Current.World.Destroy(screen);
        screen = null;
        UIServices.Content.UnloadAsset(AssetName, OnAssetLoaded);
    }

    public override void Start()
    {
        base.Start();
        if (screen.Alive())
            screen.SetActive(true);
    }
}
