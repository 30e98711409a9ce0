using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Bundles;

/// <summary>
/// A loaded bundle: the files of one bundle file, made into assets on first load and kept, so that every
/// load of a name gives the same object. Templates and scenes may name assets of this bundle or of the
/// other loaded bundles of its registry. Content faults are logged with file and line, and kept in
/// <see cref="Problems"/>.
/// </summary>
public sealed class AssetBundle : IAssetResolver
{
    private readonly Dictionary<string, BundleFileEntry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset?> _objects = new(StringComparer.Ordinal);
    private readonly HashSet<string> _decoding = new(StringComparer.Ordinal);
    private readonly List<string> _assetNames = new();
    private readonly List<string> _sceneNames = new();
    private readonly List<ContentProblem> _problems = new();
    private readonly BundleRegistry? _registry;

    /// <summary>Opens a bundle and enters it in <paramref name="registry"/> (none: it stands alone).</summary>
    public AssetBundle(BundleFileContents contents, BundleRegistry? registry = null)
    {
        Name = contents.Name;
        foreach (var entry in contents.Entries)
        {
            var name = Content.AssetNames.FromPath(entry.Path);
            // The first file of a name wins; the content tool refuses bundles with two.
            if (!_byName.TryAdd(name, entry))
                continue;
            (Content.AssetNames.TypeForPath(entry.Path) == typeof(SceneAsset) ? _sceneNames : _assetNames).Add(name);
        }
        _registry = registry;
        registry?.Add(this);
    }

    public string Name { get; }

    /// <summary>The names of the assets other than scenes, in stored order.</summary>
    public IReadOnlyList<string> AssetNames => _assetNames;

    public IReadOnlyList<string> SceneNames => _sceneNames;

    public bool IsUnloaded { get; private set; }

    /// <summary>The localisation terms that key fields are checked against (the content tool sets them).</summary>
    public IReadOnlySet<string>? KnownTerms { get; init; }

    public IReadOnlyList<ContentProblem> Problems => _problems;

    /// <summary>The bundle holds an asset or a scene of that name.</summary>
    public bool Contains(string name) => !IsUnloaded && _byName.ContainsKey(name);

    /// <summary>The stored path of a name, or null.</summary>
    public string? PathOf(string name) => _byName.TryGetValue(name, out var entry) ? entry.Path : null;

    public Asset? LoadAsset(string name)
    {
        if (IsUnloaded || !_byName.TryGetValue(name, out var entry))
            return null;
        if (_objects.TryGetValue(name, out var loaded))
            return loaded;
        if (!_decoding.Add(name))
        {
            Report(new ContentProblem(entry.Path, 0, $"'{name}' names itself through its own references"));
            return null;
        }
        try
        {
            var context = new NodeTreeContext(entry.Path, this) { KnownTerms = KnownTerms };
            var asset = AssetDecoder.Decode(entry.Path, entry.Data, context);
            foreach (var problem in context.Problems)
                Report(problem);
            _objects[name] = asset;
            // A template, scene, material or animation is built from its file and does not need the bytes again.
            if (asset is not (TextAsset or Texture or AudioClip or FontAsset or BinaryAsset))
                _byName[name] = entry with { Data = Array.Empty<byte>() };
            return asset;
        }
        finally
        {
            _decoding.Remove(name);
        }
    }

    /// <summary>Every asset but the scenes, in stored order (those that cannot be read left out).</summary>
    public Asset[] LoadAllAssets() => _assetNames.Select(LoadAsset).OfType<Asset>().ToArray();

    /// <summary>Starts the load of one asset; null when the bundle does not hold the name.</summary>
    public AssetLoadOperation? LoadAssetAsync(string name, int priority = 0) =>
        Contains(name) ? new AssetLoadOperation(LoadAsset(name), null) { Priority = priority } : null;

    public AssetLoadOperation LoadAllAssetsAsync(int priority = 0) => new(null, LoadAllAssets()) { Priority = priority };

    /// <summary>
    /// Unloads the bundle: its names are gone. With <paramref name="unloadAllLoadedObjects"/> the objects
    /// taken from it are marked unloaded too; without, they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        _registry?.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _objects.Values)
            {
                if (asset is not null)
                    asset.IsUnloaded = true;
            }
        }
        _objects.Clear();
    }

    Asset? IAssetResolver.FindAsset(string name) => LoadAsset(name) ?? _registry?.FindAsset(name, except: this);

    public override string ToString() => IsUnloaded ? $"{Name} (unloaded)" : Name;

    private void Report(ContentProblem problem)
    {
        _problems.Add(problem);
        PlatformLog.Error(problem.ToString(), "Content");
    }
}
