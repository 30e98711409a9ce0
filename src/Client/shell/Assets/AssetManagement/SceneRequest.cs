using CardClient.Engine;

namespace CardClient.Shell.AssetManagement;

/// <summary>
/// The load of one scene from its bundle, single or additive. Every reference holds one reference on the
/// bundle. Its callbacks come at the timer step of the frame after the scene has loaded, once its
/// components have had their first frame; a fixed half second more would only hold up every screen change.
/// </summary>
public sealed class SceneRequest : Request
{
    public AssetManager.SceneRequestDelegate? OnComplete;

    public SceneRequest(string name, string bundleURI, int priority, bool additive)
    {
        Name = name;
        BundleURI = bundleURI;
        Priority = priority;
        LoadMode = additive ? SceneLoadMode.Additive : SceneLoadMode.Single;
        IsWaitingForDependencies = true;
    }

    public SceneLoadMode LoadMode { get; }
    public string BundleURI { get; }

    /// <summary>The loaded scene once done.</summary>
    public Scene? Scene => (operation as Engine.Bundles.SceneLoadOperation)?.Scene;

    public override void AddReference()
    {
        base.AddReference();
        AssetManager.Instance.LoadBundle(BundleURI, Priority, IsPermanent, OnBundleLoaded, null);
    }

    public override bool RemoveReference()
    {
        if (!base.RemoveReference())
            return false;
        AssetManager.Instance.UnloadBundle(BundleURI, false, OnBundleLoaded);
        return true;
    }

    public override void Start()
    {
        base.Start();
        var world = EngineRuntime.Current.World;
        operation = world.Runtime.Bundles.LoadSceneAsync(world, Name, LoadMode);
        if (operation is null)
            Done(false);
    }

    public override void CallBack()
    {
        var name = Name;
        var success = !HasFailed;
        var callbacks = OnComplete;
        TimerManager.Instance.AddTimer(TimerManager.ONE_FRAME, (_, _) => Callbacks.Invoke(callbacks, c => c(name, success)), null, "");
    }

    public override string ToString() => $"{Name} - {base.ToString()}";

    private void OnBundleLoaded(string? uri, bool success)
    {
        if (success)
        {
            IsWaitingForDependencies = false;
            return;
        }
        GameDebug.Error(LogGroup.AssetManager, "Scene {0} failed: its Bundle {1} did not load", Name, BundleURI);
        Done(false);
    }
}
