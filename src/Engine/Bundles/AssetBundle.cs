using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Logging;
using Newtonsoft.Json.Linq;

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
    private readonly Dictionary<string, TemplateBuild> _templateBuilds = new(StringComparer.Ordinal);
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
            // A template being built a step at a time is finished now: the caller needs it this frame.
            if (_templateBuilds.Remove(name, out var started))
                return Keep(name, started.Finish(), started.Context);
            var context = NewContext(entry);
            return Keep(name, AssetDecoder.Decode(entry.Path, entry.Data, context), context);
        }
        finally
        {
            _decoding.Remove(name);
        }
    }

    /// <summary>The asset if it is loaded already (nothing is decoded).</summary>
    public Asset? LoadedAsset(string name) => !IsUnloaded && _objects.TryGetValue(name, out var loaded) ? loaded : null;

    /// <summary>Every asset but the scenes, in stored order (those that cannot be read left out).</summary>
    public Asset[] LoadAllAssets() => _assetNames.Select(LoadAsset).OfType<Asset>().ToArray();

    /// <summary>Starts the load of one asset; null when the bundle does not hold the name. It is moved on by its <see cref="AssetLoadOperation.Advance"/>.</summary>
    public AssetLoadOperation? LoadAssetAsync(string name, int priority = 0) =>
        Contains(name) ? new AssetLoadOperation(this, [name], all: false) { Priority = priority } : null;

    public AssetLoadOperation LoadAllAssetsAsync(int priority = 0) => new(this, IsUnloaded ? [] : _assetNames.ToArray(), all: true) { Priority = priority };

    /// <summary>
    /// One step of an asset's load: true once it is loaded (or cannot be). An asset other than a template
    /// is decoded whole in one step; a template is built a node at a time while the budget lasts, after its
    /// text has been read on a worker when it is large.
    /// </summary>
    internal bool AdvanceLoad(string name, LoadBudget budget)
    {
        if (IsUnloaded || !_byName.TryGetValue(name, out var entry) || _objects.ContainsKey(name) || _decoding.Contains(name))
            return true;
        if (!AssetDecoder.IsTemplate(entry.Path))
        {
            LoadAsset(name);
            budget.Spend();
            return true;
        }
        if (!_templateBuilds.TryGetValue(name, out var build))
        {
            build = new TemplateBuild(entry, NewContext(entry), entry.Data.Length >= ReadAsideBytes);
            _templateBuilds[name] = build;
        }
        if (build.IsReading)
            return false;
        _decoding.Add(name);
        try
        {
            while (build.Step())
            {
                budget.Spend();
                if (budget.IsSpent)
                    return false;
            }
            _templateBuilds.Remove(name);
            Keep(name, build.Result, build.Context);
            return true;
        }
        finally
        {
            _decoding.Remove(name);
        }
    }

    /// <summary>Templates of this many bytes or more have their text read on a worker thread.</summary>
    public const int ReadAsideBytes = 64 * 1024;

    private NodeTreeContext NewContext(BundleFileEntry entry) => new(entry.Path, this) { KnownTerms = KnownTerms };

    private Asset? Keep(string name, Asset? asset, NodeTreeContext context)
    {
        foreach (var problem in context.Problems)
            Report(problem);
        _objects[name] = asset;
        return asset;
    }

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
        _templateBuilds.Clear();
    }

    Asset? IAssetResolver.FindAsset(string name) => LoadAsset(name) ?? _registry?.FindAsset(name, except: this);

    public override string ToString() => IsUnloaded ? $"{Name} (unloaded)" : Name;

    private void Report(ContentProblem problem)
    {
        _problems.Add(problem);
        PlatformLog.Error(problem.ToString(), "Content");
    }

    /// <summary>A template under way: its text read (on a worker when large), then its tree built step by step.</summary>
    private sealed class TemplateBuild
    {
        private readonly BundleFileEntry _entry;
        private readonly NodeTreeContext? _readContext;
        private JToken? _readJson;
        private volatile bool _isRead;
        private bool _hasJson;
        private NodeTreeReader.TemplateBuild? _tree;

        public TemplateBuild(BundleFileEntry entry, NodeTreeContext context, bool readAside)
        {
            _entry = entry;
            Context = context;
            if (!readAside)
                return;
            // The worker has a context of its own; its problems join this one once it is done.
            var readContext = new NodeTreeContext(entry.Path, context.Assets);
            _readContext = readContext;
            _ = Task.Run(() =>
            {
                try
                {
                    _readJson = AssetDecoder.ReadJson(entry.Path, entry.Data, readContext);
                }
                catch (Exception e)
                {
                    readContext.Problems.Add(new ContentProblem(entry.Path, 0, $"could not be read: {e.GetType().Name}: {e.Message}"));
                }
                _isRead = true;
            });
        }

        public NodeTreeContext Context { get; }

        /// <summary>The text is still being read on the worker.</summary>
        public bool IsReading => _readContext is not null && !_hasJson && !_isRead;

        public Asset? Result { get; private set; }

        /// <summary>One step; false once the template is built (or cannot be).</summary>
        public bool Step()
        {
            if (!_hasJson)
            {
                _hasJson = true;
                var json = TakeJson();
                if (json is not null)
                    _tree = new NodeTreeReader.TemplateBuild(json, Context);
                return _tree is not null;
            }
            if (_tree is null)
                return false;
            if (_tree.Step())
                return true;
            Result = _tree.Root is { } root ? new Template(_entry.Path, root) : null;
            _tree = null;
            return false;
        }

        /// <summary>Runs the rest at once.</summary>
        public Asset? Finish()
        {
            while (Step())
            {
            }
            return Result;
        }

        // The worker's text once it is done; while it is still reading, the text is read here instead (the main thread never waits).
        private JToken? TakeJson()
        {
            if (_readContext is null || !_isRead)
                return AssetDecoder.ReadJson(_entry.Path, _entry.Data, Context);
            Context.Problems.AddRange(_readContext.Problems);
            return _readJson;
        }
    }
}
