using CardClient.Engine.Content;
using CardClient.Shell;

namespace CardClient.Tests.Support;

/// <summary>
/// The screens' content served from the local server's bundles through the asset manager: scenes, a
/// bundle's assets (named in any case) and single assets, a template handed over as its root node.
/// </summary>
public sealed class BundleUIContent : IUIContent
{
    private readonly Dictionary<Delegate, Relay> _relays = new();

    private static AssetManager Assets => AssetManager.Instance;

    public bool IsLoading => Assets.IsLoading;

    public void LoadScene(string name, Action<string, bool>? loaded) =>
        Assets.LoadScene(SceneName(name), 0, false, loaded is null ? null : new AssetManager.SceneRequestDelegate(loaded));

    public void UnloadScene(string name, Action<string, bool>? loaded) =>
        Assets.UnloadScene(SceneName(name), loaded is null ? null : new AssetManager.SceneRequestDelegate(loaded));

    // The main menu's scene is "MainScene" in the bundles: asset names are unique across bundles.
    private static string SceneName(string name) => name == "MainUI" ? "MainScene" : name;

    public void LoadAllAssets(string bundle, Action<object[]?>? loaded) =>
        Assets.LoadAllAssets(bundle.ToLowerInvariant(), 0, loaded is null ? null : RelayOf(loaded).DeliverAll);

    public void UnloadAllAssets(string bundle, Action<object[]?>? loaded) =>
        Assets.UnloadAllAssets(bundle.ToLowerInvariant(), loaded is null ? null : Release(loaded).DeliverAll);

    public void LoadAsset(string name, Action<object?>? loaded) =>
        Assets.LoadAsset(name, 0, loaded is null ? null : RelayOf(loaded).Deliver);

    public void UnloadAsset(string name, Action<object?>? loaded) =>
        Assets.UnloadAsset(name, loaded is null ? null : Release(loaded).Deliver);

    public void UnloadUnusedAssets()
    {
    }

    public void Update()
    {
    }

    private Relay RelayOf(Delegate callback)
    {
        if (!_relays.TryGetValue(callback, out var relay))
            _relays[callback] = relay = new Relay(callback);
        return relay;
    }

    private Relay Release(Delegate callback)
    {
        var relay = RelayOf(callback);
        _relays.Remove(callback);
        return relay;
    }

    private static object? Unwrap(Asset? asset) => asset is Template template ? template.Root : asset;

    private sealed class Relay(Delegate callback)
    {
        public void Deliver(Asset? asset) => ((Action<object?>)callback)(Unwrap(asset));

        public void DeliverAll(Asset[]? assets) =>
            ((Action<object[]?>)callback)(assets is null ? null : Array.ConvertAll(assets, a => Unwrap(a)!));
    }
}
