using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Screen;

/// <summary>
/// The battle screen's content for its tests: the shipped bundles opened in place, scenes loaded in place
/// of the loaded ones, each load answered at the next content step. A test can hide names (a scene or a
/// bundle answered as a failure, an asset with nothing) and hold answers back; it reads what was asked
/// for and what was withdrawn before its answer.
/// </summary>
public sealed class BattleContent(IReadOnlyList<AssetBundle> bundles, World world) : IUIContent
{
    private readonly List<(string Name, Delegate? Callback, Action Answer)> _pending = new();

    public HashSet<string> Hidden { get; } = new(StringComparer.OrdinalIgnoreCase);
    public bool Hold { get; set; }
    public List<string> Asked { get; } = new();
    public List<string> Withdrawn { get; } = new();

    public bool IsLoading => _pending.Count > 0;

    public void LoadScene(string name, Action<string, bool>? loaded) => Later(name, loaded, () =>
    {
        var scene = Hidden.Contains(name) ? null : Find(name)?.LoadAsset(name) as SceneAsset;
        scene?.Load(world, SceneLoadMode.Single);
        loaded?.Invoke(name, scene is not null);
    });

    public void UnloadScene(string name, Action<string, bool>? loaded) => Withdraw(name, loaded);

    public void LoadAllAssets(string bundle, Action<object[]?>? loaded) => Later(bundle, loaded, () =>
    {
        var found = Hidden.Contains(bundle) ? null : bundles.FirstOrDefault(b => string.Equals(b.Name, bundle, StringComparison.OrdinalIgnoreCase));
        loaded?.Invoke(found?.LoadAllAssets());
    });

    public void UnloadAllAssets(string bundle, Action<object[]?>? loaded) => Withdraw(bundle, loaded);

    public void LoadAsset(string name, Action<object?>? loaded) =>
        Later(name, loaded, () => loaded?.Invoke(Hidden.Contains(name) ? null : Find(name)?.LoadAsset(name)));

    public void UnloadAsset(string name, Action<object?>? loaded) => Withdraw(name, loaded);

    public void UnloadUnusedAssets()
    {
    }

    public void Update()
    {
        if (Hold || _pending.Count == 0)
            return;
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var (_, _, answer) in due)
            answer();
    }

    private AssetBundle? Find(string name) => bundles.FirstOrDefault(b => b.Contains(name));

    private void Later(string name, Delegate? callback, Action answer)
    {
        Asked.Add(name);
        _pending.Add((name, callback, answer));
    }

    private void Withdraw(string name, Delegate? callback)
    {
        if (callback is null)
            return;
        var removed = _pending.RemoveAll(p => p.Name == name && Equals(p.Callback, callback));
        if (removed > 0)
            Withdrawn.Add(name);
    }
}
