using CardClient.Engine.Content;

namespace CardClient.Engine.Bundles;

/// <summary>
/// A load the engine runs for a caller that polls it. Scenes are done when started; an asset load is
/// moved on by its caller's <see cref="AssetLoadOperation.Advance"/>, a share of work a frame.
/// </summary>
public abstract class AsyncOperation
{
    public bool IsDone { get; protected set; }

    /// <summary>0 to 1.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    /// <summary>Higher loads first where loads wait for each other.</summary>
    public int Priority { get; set; }
}

/// <summary>
/// The load of one asset, or of every asset of a bundle, one asset after the other (a template a node at a
/// time), as far as each <see cref="Advance"/>'s budget reaches. An asset loaded already is done at once.
/// </summary>
public sealed class AssetLoadOperation : AsyncOperation
{
    private readonly AssetBundle _bundle;
    private readonly string[] _names;
    private readonly bool _all;
    private int _next;

    internal AssetLoadOperation(AssetBundle bundle, string[] names, bool all)
    {
        _bundle = bundle;
        _names = names;
        _all = all;
        if (!all && bundle.LoadedAsset(names[0]) is { } loaded)
        {
            Asset = loaded;
            IsDone = true;
        }
    }

    public Asset? Asset { get; private set; }
    public Asset[]? AllAssets { get; private set; }

    public override float Progress => IsDone ? 1f : _names.Length == 0 ? 0f : (float)_next / _names.Length;

    /// <summary>
    /// Loads on until the budget is spent, at least one step; a template whose text is still being read
    /// elsewhere is waited for by later calls, not this one.
    /// </summary>
    public void Advance(LoadBudget budget)
    {
        if (IsDone)
            return;
        while (_next < _names.Length)
        {
            if (!_bundle.AdvanceLoad(_names[_next], budget))
                return;
            _next++;
            if (_next < _names.Length && budget.IsSpent)
                return;
        }
        if (_all)
        {
            AllAssets = _names.Select(_bundle.LoadAsset).OfType<Asset>().ToArray();
            Asset = AllAssets.FirstOrDefault();
        }
        else
        {
            Asset = _bundle.LoadAsset(_names[0]);
        }
        IsDone = true;
    }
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
