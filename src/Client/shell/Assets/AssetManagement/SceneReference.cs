using CardClient.Engine;

namespace CardClient.Shell.AssetManagement;

/// <summary>A loaded scene. Every reference on it holds one reference on its bundle.</summary>
public sealed class SceneReference : Referenced
{
    /// <summary>Takes over the completed request's references, permanence, scene and load mode.</summary>
    public SceneReference(SceneRequest request)
    {
        Name = request.Name;
        BundleURI = request.BundleURI;
        LoadMode = request.LoadMode;
        Scene = request.Scene;
        References = request.References;
        IsPermanent = request.IsPermanent;
    }

    public string BundleURI { get; }
    public SceneLoadMode LoadMode { get; }
    public Scene? Scene { get; }
    public bool IsSingle => LoadMode == SceneLoadMode.Single;
    public bool IsAdditive => LoadMode == SceneLoadMode.Additive;

    public override void AddReference()
    {
        base.AddReference();
        AssetManager.Instance.LoadBundle(BundleURI, 0, IsPermanent, null, null);
    }

    public override bool RemoveReference()
    {
        if (!base.RemoveReference())
            return false;
        AssetManager.Instance.UnloadBundle(BundleURI);
        return true;
    }

    /// <summary>Takes over the references of an earlier record of the same scene name (a scene loaded again).</summary>
    public void TakeOver(SceneReference earlier)
    {
        References += earlier.References;
        IsPermanent |= earlier.IsPermanent;
        // One copy of a scene is kept: an earlier additive copy goes.
        if (!ReferenceEquals(earlier.Scene, Scene))
            earlier.Cleanup();
    }

    /// <summary>An additive scene is unloaded; a single one was replaced by the next single load already.</summary>
    public void Cleanup()
    {
        if (IsAdditive && Scene is { IsLoaded: true } scene)
            scene.World.UnloadScene(scene);
    }

    public override string ToString() => $"{Name} - {base.ToString()}";
}
