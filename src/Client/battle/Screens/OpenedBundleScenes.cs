using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The content of the battle sample, served from bundles opened in place: single assets by name, all the
/// assets of a bundle (as the bundle holds them), and scenes, each reported at the next step. A name no bundle holds is answered with
/// nothing (a scene with a failure); an unload given the callback of a pending load withdraws it.
/// </summary>
internal sealed class OpenedBundleScenes(IReadOnlyList<AssetBundle> bundles, World world) : IUIContent
{
    private readonly List<Action> _pending = new();
    private readonly List<Action> _due = new();
    private readonly List<(Delegate Callback, Action Report)> _byCallback = new();

    public bool IsLoading => _pending.Count > 0;

    public void LoadScene(string name, Action<string, bool>? loaded) => Later(loaded, () =>
    {
        var scene = Find(name)?.LoadAsset(name) as SceneAsset;
        scene?.Load(world, SceneLoadMode.Single);
        if (scene is null)
            GameDebug.Warning("No opened bundle holds the scene {0}", name);
        loaded?.Invoke(name, scene is not null);
    });

    public void UnloadScene(string name, Action<string, bool>? loaded) => Withdraw(loaded);

    public void LoadAllAssets(string bundle, Action<object[]?>? loaded) => Later(loaded, () =>
    {
        var found = bundles.FirstOrDefault(b => string.Equals(b.Name, bundle, StringComparison.OrdinalIgnoreCase));
        loaded?.Invoke(found?.LoadAllAssets());
    });

    public void UnloadAllAssets(string bundle, Action<object[]?>? loaded) => Withdraw(loaded);

    public void LoadAsset(string name, Action<object?>? loaded) =>
        Later(loaded, () => loaded?.Invoke(Find(name)?.LoadAsset(name)));

    public void UnloadAsset(string name, Action<object?>? loaded) => Withdraw(loaded);

    public void UnloadUnusedAssets()
    {
    }

    public void Update()
    {
        if (_pending.Count == 0)
            return;
        _due.AddRange(_pending);
        _pending.Clear();
        _byCallback.Clear();
        foreach (var report in _due)
            report();
        _due.Clear();
    }

    private AssetBundle? Find(string name) => bundles.FirstOrDefault(b => b.Contains(name));

    private void Later(Delegate? callback, Action report)
    {
        _pending.Add(report);
        if (callback is not null)
            _byCallback.Add((callback, report));
    }

    private void Withdraw(Delegate? callback)
    {
        if (callback is null)
            return;
        foreach (var (c, report) in _byCallback.Where(p => Equals(p.Callback, callback)).ToArray())
            _pending.Remove(report);
        _byCallback.RemoveAll(p => Equals(p.Callback, callback));
    }
}
