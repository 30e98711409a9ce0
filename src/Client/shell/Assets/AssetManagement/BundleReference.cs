using System.Text;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;

namespace CardClient.Shell.AssetManagement;

/// <summary>
/// A loaded bundle and the assets taken from it. Every reference on it holds one reference on each bundle
/// it depends on. An all-assets load is recorded under the bundle's address and each of its objects under
/// its own name.
/// </summary>
public sealed class BundleReference : Referenced
{
    private readonly Dictionary<string, AssetReference> assets = new(StringComparer.Ordinal);

    /// <summary>Takes over the completed request's references, permanence and bundle.</summary>
    public BundleReference(BundleRequest request)
    {
        Manifest = request.Manifest;
        Name = request.URI;
        CRC = request.CRC;
        Bundle = request.TakeBundle();
        References = request.References;
        IsPermanent = request.IsPermanent;
    }

    public BundleManifest Manifest { get; }
    public string URI => Name;
    public uint CRC { get; }
    public AssetBundle? Bundle { get; private set; }

    public IReadOnlyDictionary<string, AssetReference> Assets => assets;

    public override void AddReference()
    {
        base.AddReference();
        foreach (var dependency in Manifest.Dependencies)
            AssetManager.Instance.LoadBundle(dependency, 0, IsPermanent, null, null);
    }

    public override bool RemoveReference()
    {
        if (!base.RemoveReference())
            return false;
        foreach (var dependency in Manifest.Dependencies)
            AssetManager.Instance.UnloadBundle(dependency);
        return true;
    }

    public bool IsAssetLoaded(string name) => assets.ContainsKey(name);

    public AssetReference? FindAsset(string name) => assets.GetValueOrDefault(name);

    /// <summary>
    /// Records a completed load. The objects of an all-assets load get as many references as the load has,
    /// each holding its bundle like any asset reference, so that unloading it later balances exactly.
    /// </summary>
    public void AddAsset(AssetRequest request)
    {
        var entry = new AssetReference(request);
        assets[request.Name] = entry;
        if (!request.IsAllAssets || entry.AllAssets is not { } all)
            return;
        foreach (var asset in all)
        {
            if (!assets.TryGetValue(asset.Name, out var item))
                assets[asset.Name] = item = new AssetReference(asset, URI, request.IsPermanent);
            for (var i = 0; i < request.References; i++)
                item.AddReference();
        }
    }

    /// <summary>The entry's object, after adding a reference to the entry; none when there is no entry.</summary>
    public Asset? GetAsset(string name)
    {
        if (!assets.TryGetValue(name, out var entry))
            return null;
        entry.AddReference();
        if (entry.Asset is null)
            GameDebug.Error(LogGroup.AssetManager, "Null Asset in Asset {0} in Bundle {1}", name, URI);
        return entry.Asset;
    }

    /// <summary>The all-assets array, after adding a reference to its entry and to each of its objects.</summary>
    public Asset[]? GetAllAssets()
    {
        if (!assets.TryGetValue(URI, out var entry))
            return null;
        entry.AddReference();
        foreach (var asset in entry.AllAssets ?? Array.Empty<Asset>())
            GetAsset(asset.Name);
        return entry.AllAssets;
    }

    public void RemoveAsset(string name)
    {
        if (!assets.TryGetValue(name, out var entry))
            return;
        if (entry.RemoveReference() && entry.IsAllAssets)
        {
            foreach (var asset in entry.AllAssets ?? Array.Empty<Asset>())
                RemoveAsset(asset.Name);
        }
        if (entry.IsUnreferenced)
            assets.Remove(name);
    }

    /// <summary>Unloads the bundle; with <paramref name="unloadAll"/> the objects taken from it too.</summary>
    public void Cleanup(bool unloadAll)
    {
        Bundle?.Unload(unloadAll);
        Bundle = null;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(URI).Append(" - ").Append(base.ToString()).Append('\n');
        text.Append(" -Assets-");
        foreach (var entry in assets.Values)
            text.Append('\n').Append(' ').Append(entry);
        return text.ToString();
    }
}
