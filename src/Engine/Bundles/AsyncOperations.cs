using CardClient.Engine.Content;

namespace CardClient.Engine.Bundles;

/// <summary>
/// A load the engine runs for a caller that polls it. Our bundles are in memory once downloaded, so a
/// load is done when it is started; callers still poll, as they would a load that takes frames.
/// </summary>
public abstract class AsyncOperation
{
    public bool IsDone { get; protected set; }

    /// <summary>0 to 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Higher loads first where loads wait for each other.</summary>
    public int Priority { get; set; }
}

/// <summary>The load of one asset, or of every asset of a bundle.</summary>
public sealed class AssetLoadOperation : AsyncOperation
{
    internal AssetLoadOperation(Asset? asset, Asset[]? all)
    {
        Asset = asset ?? all?.FirstOrDefault();
        AllAssets = all;
        IsDone = true;
    }

    public Asset? Asset { get; }
    public Asset[]? AllAssets { get; }
}

/// <summary>The load of a scene from a loaded bundle.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(Scene scene)
    {
        Scene = scene;
        IsDone = true;
    }

    public Scene Scene { get; }
}
