using CardClient.Engine.Content;

namespace CardClient.Shell;

/// <summary>
/// What the screen states load, served from the bundles through <see cref="AssetManager"/>: scenes, all
/// the assets of a bundle (named after its <c>BundleId</c>, in any case) and single assets, a template
/// handed over as its root node. An unload handed the callback of a pending load takes that callback off.
/// </summary>
public sealed class AssetContent : IUIContent
{
    private readonly Dictionary<Delegate, AssetRelay> _relays = new();

    private static AssetManager Assets => AssetManager.Instance;

    public bool IsLoading => Assets.IsLoading;

    public void LoadScene(string name, Action<string, bool>? loaded) => Assets.LoadScene(name, 0, false, SceneCallback(loaded));

    public void UnloadScene(string name, Action<string, bool>? loaded) => Assets.UnloadScene(name, SceneCallback(loaded));

    public void LoadAllAssets(string bundle, Action<object[]?>? loaded) =>
        Assets.LoadAllAssets(BundleName(bundle), 0, loaded is null ? null : Relay(loaded).DeliverAll);

    public void UnloadAllAssets(string bundle, Action<object[]?>? loaded) =>
        Assets.UnloadAllAssets(BundleName(bundle), loaded is null ? null : Release(loaded).DeliverAll);

    public void LoadAsset(string name, Action<object?>? loaded) =>
        Assets.LoadAsset(name, 0, loaded is null ? null : Relay(loaded).Deliver);

    public void UnloadAsset(string name, Action<object?>? loaded) =>
        Assets.UnloadAsset(name, loaded is null ? null : Release(loaded).Deliver);

    /// <summary>Nothing to do: the asset manager unloads what nobody holds at the end of its step.</summary>
    public void UnloadUnusedAssets()
    {
    }

    /// <summary>Nothing to do: loads report through the asset manager's own step.</summary>
    public void Update()
    {
    }

    /// <summary>Bundles are named after their <c>BundleId</c> in lower case.</summary>
    public static string BundleName(string bundle) => bundle.ToLowerInvariant();

    // A delegate over the caller's callback compares equal to the one made for the same callback later.
    private static AssetManager.SceneRequestDelegate? SceneCallback(Action<string, bool>? loaded) =>
        loaded is null ? null : new AssetManager.SceneRequestDelegate(loaded);

    // One relay per callback, so that the unload hands the asset manager the very delegate of the load.
    private AssetRelay Relay(Delegate callback)
    {
        if (!_relays.TryGetValue(callback, out var relay))
            _relays[callback] = relay = new AssetRelay(callback);
        return relay;
    }

    // The unload is the callback's last use: its relay goes with it.
    private AssetRelay Release(Delegate callback)
    {
        var relay = Relay(callback);
        _relays.Remove(callback);
        return relay;
    }

    /// <summary>A template as its root node; any other asset as it is.</summary>
    public static object? Unwrap(Asset? asset) => asset is Template template ? template.Root : asset;

    private sealed class AssetRelay(Delegate callback)
    {
        public void Deliver(Asset? asset) => ((Action<object?>)callback)(Unwrap(asset));

        public void DeliverAll(Asset[]? assets) =>
            ((Action<object[]?>)callback)(assets is null ? null : Array.ConvertAll(assets, a => Unwrap(a)!));
    }
}
