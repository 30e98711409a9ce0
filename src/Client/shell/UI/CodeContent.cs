/*
 * Queues load requests and completes them in Update, so callers get their callback later and not
 * inside the load call. Builders are looked up by exact name when the request completes. Single
 * assets are kept with a reference count, while scenes go to the engine's world and bundles are
 * built afresh for each load. Unload calls first try to withdraw a matching queued request, which
 * then never reports.
 */
using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// Content built in code: each scene, bundle and asset is made by a builder registered under its name.
/// A load reports at the next <see cref="Update"/>; a name nobody registered reports a failure (a scene)
/// or nothing found (an asset or bundle), with a warning.
/// </summary>
public sealed class CodeContent : IUIContent
{
    private readonly Dictionary<string, Action<Scene>> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<IEnumerable<object>>> _bundles = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds an entry only while its count is at least 1; UnloadAsset removes it with the last
    /// reference.
    /// </summary>
    private readonly Dictionary<string, (object Asset, int References)> _loadedAssets = new(StringComparer.Ordinal);
    private readonly List<Pending> _pending = new();

    public bool IsLoading => _pending.Count > 0;

    public CodeContent AddScene(string name, Action<Scene> build)
    {
        // Registering a name again replaces its earlier builder.
        _scenes[name] = build;
        return this;
    }

    public CodeContent AddAsset(string name, Func<object> build)
    {
        _assets[name] = build;
        return this;
    }

    public CodeContent AddBundle(string name, Func<IEnumerable<object>> build)
    {
        _bundles[name] = build;
        return this;
    }

    /// <summary>References held on a loaded asset; 0 once released.</summary>
    public int ReferencesOf(string asset) => _loadedAssets.TryGetValue(asset, out var e) ? e.References : 0;

    /// <summary>
    /// The lookup runs inside the queued action, so a scene registered after this call but before
    /// the next Update is still found.
    /// </summary>
    public void LoadScene(string name, Action<string, bool>? loaded) => _pending.Add(new Pending(name, loaded, () =>
    {
        if (!_scenes.TryGetValue(name, out var build))
        {
            GameDebug.Warning("No scene {0} to load", name);
            loaded?.Invoke(name, false);
            return;
        }
        EngineRuntime.Current.World.LoadScene(name, build, SceneLoadMode.Single);
        loaded?.Invoke(name, true);
    }));

    public void UnloadScene(string name, Action<string, bool>? loaded)
    {
        // Unlike UnloadAsset, this goes on after a cancel, because a scene of that name may
        // already be loaded.
        Cancel(name, loaded);
        var world = EngineRuntime.Current.World;
        if (world.GetScene(name) is { } scene)
            world.UnloadScene(scene);
    }

    /// <summary>
    /// The prefix keeps a bundle's request apart from a scene or asset of the same name when
    /// cancelling.
    /// </summary>
    public void LoadAllAssets(string bundle, Action<object[]?>? loaded) => _pending.Add(new Pending("bundle:" + bundle, loaded, () =>
    {
        if (!_bundles.TryGetValue(bundle, out var build))
        {
            GameDebug.Warning("No bundle {0} to load", bundle);
            loaded?.Invoke(null);
            return;
        }
        loaded?.Invoke(build().ToArray());
    }));

    public void UnloadAllAssets(string bundle, Action<object[]?>? loaded) => Cancel("bundle:" + bundle, loaded);

    public void LoadAsset(string name, Action<object?>? loaded) => _pending.Add(new Pending(name, loaded, () =>
    {
        if (_loadedAssets.TryGetValue(name, out var held))
        {
            // Two loads of one name queued together build once: the first stores count 1, the
            // second finds it and makes it 2.
            _loadedAssets[name] = (held.Asset, held.References + 1);
            loaded?.Invoke(held.Asset);
            return;
        }
        if (!_assets.TryGetValue(name, out var build))
        {
            GameDebug.Warning("No asset {0} to load", name);
            loaded?.Invoke(null);
            return;
        }
        var asset = build();
        // Stored before the callback runs, so a callback that unloads the asset at once finds its
        // reference.
        _loadedAssets[name] = (asset, 1);
        loaded?.Invoke(asset);
    }));

    public void UnloadAsset(string name, Action<object?>? loaded)
    {
        // A withdrawn load never took a reference, so the count must not drop as well.
        if (Cancel(name, loaded))
            return;
        if (!_loadedAssets.TryGetValue(name, out var held))
            return;
        if (held.References <= 1)
            _loadedAssets.Remove(name);
        else
            _loadedAssets[name] = (held.Asset, held.References - 1);
    }

    public void UnloadUnusedAssets()
    {
    }

    public void Update()
    {
        if (_pending.Count == 0)
            return;
        var due = _pending.ToArray();
        // Cleared before the batch runs, so a load requested from a callback waits for the next
        // Update.
        _pending.Clear();
        foreach (var p in due)
        {
            // Caught per request, so one failing builder or callback does not stop the rest of the
            // batch.
            try
            {
                p.Complete();
            }
            catch (Exception e)
            {
                GameDebug.Error("Loading {0} failed: {1}", p.Name, e);
            }
        }
    }

    private bool Cancel(string name, Delegate? callback)
    {
        // Delegates compare by target and method, so the caller must pass an equal callback; the
        // oldest match is withdrawn.
        var i = _pending.FindIndex(p => p.Name == name && Equals(p.Callback, callback));
        if (i < 0)
            return false;
        _pending.RemoveAt(i);
        return true;
    }

    private sealed record Pending(string Name, Delegate? Callback, Action Complete);
}
