using System.Text;
using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Shell.AssetManagement;

namespace CardClient.Shell;

/// <summary>
/// The content pipeline: finds the bundles under an asset root, reads their manifests, and serves loads
/// of bundles, bundle groups, assets, all assets of a bundle and scenes by name, with priorities, the
/// dependencies loaded first and reference counts; what nobody holds is unloaded at the end of the frame's
/// step. Callers name assets and scenes, never their bundles. A plain singleton; the shell calls
/// <see cref="Update"/> once per frame, after the download queue.
/// </summary>
public sealed partial class AssetManager : Singleton<AssetManager>
{
    public const int MAX_CACHE_SPACE = 536870912;
    public const string MANIFEST_URI_FORMAT = "{0}.manifest";
    public const string KEY_URI = "uri";

    /// <summary>The folder of the disk cache under the user's data folder.</summary>
    public const string CACHE_FOLDER = "Bundles";

    public delegate void InitializedDelegate(bool success);
    public delegate void BundleRequestDelegate(string? bundleUri, bool success);
    public delegate void AssetRequestDelegate(Asset? asset);
    public delegate void AllAssetsRequestDelegate(Asset[]? assets);
    public delegate void SceneRequestDelegate(string sceneName, bool success);
    public delegate void ProgressUpdateDelegate(string? name, float progress);

    private readonly List<string> bundleURIs = new();
    private readonly List<BundleManifest> bundleManifests = new();
    private readonly Dictionary<string, BundleReference> bundleReferences = new(StringComparer.Ordinal);
    private readonly RequestManager<BundleRequest> bundleRequests;
    private readonly RequestManager<BundleRequestGroup> groupRequests;
    private readonly RequestManager<AssetRequest> assetRequests;
    private readonly Dictionary<string, SceneReference> sceneReferences = new(StringComparer.Ordinal);
    private readonly RequestManager<SceneRequest> sceneRequests;
    private readonly List<AssetRequest> decoding = new();
    private bool wasBundleReferenceModified;
    private bool wasSceneReferenceModified;
    private InitializedDelegate? onInitialized;

    public AssetManager()
    {
        bundleRequests = new RequestManager<BundleRequest>(OnBundleRequestComplete) { MaxActiveRequests = 5 };
        groupRequests = new RequestManager<BundleRequestGroup>(OnGroupRequestComplete);
        assetRequests = new RequestManager<AssetRequest>(OnAssetRequestComplete, OnAssetRequestStart) { MaxActiveRequests = 5 };
        sceneRequests = new RequestManager<SceneRequest>(OnSceneRequestComplete) { MaxActiveRequests = 1 };
        SetUpCache();
    }

    /// <summary>True once every known bundle's manifest has arrived.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Pending bundle, asset and scene requests (groups are not counted).</summary>
    public int NumRequests => bundleRequests.NumRequests + assetRequests.NumRequests + sceneRequests.NumRequests;

    public bool IsLoading => NumRequests > 0;

    public int MaxActiveBundleRequests
    {
        get => bundleRequests.MaxActiveRequests;
        set => bundleRequests.MaxActiveRequests = value;
    }

    public int MaxActiveAssetRequests
    {
        get => assetRequests.MaxActiveRequests;
        set => assetRequests.MaxActiveRequests = value;
    }

    public int MaxActiveSceneRequests
    {
        get => sceneRequests.MaxActiveRequests;
        set => sceneRequests.MaxActiveRequests = value;
    }

    /// <summary>Every known bundle address, in the order discovered.</summary>
    public IReadOnlyList<string> BundleURIs => bundleURIs;

    /// <summary>The manifests that have arrived, audio bundles last.</summary>
    public IReadOnlyList<BundleManifest> BundleManifests => bundleManifests;

    /// <summary>The loaded bundles by address.</summary>
    public IReadOnlyDictionary<string, BundleReference> BundleReferences => bundleReferences;

    public IReadOnlyDictionary<string, SceneReference> SceneReferences => sceneReferences;

    /// <summary>The share of a frame the decoding of started asset loads may take: half of an 8 ms frame, the rest left for drawing and the frame's own work.</summary>
    public static readonly TimeSpan DefaultFrameBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>Makes each frame's budget for decoding (a test counts steps instead of timing them).</summary>
    public Func<LoadBudget> NewFrameBudget { get; set; } = static () => LoadBudget.For(DefaultFrameBudget);

    /// <summary>
    /// The per-frame step: the started asset loads decoded within the frame's budget, then the queues in a
    /// fixed order, then the sweeps of what was released.
    /// </summary>
    public void Update()
    {
        AdvanceDecoding();
        bundleRequests.UpdateRequests();
        bundleRequests.CompleteRequests();
        groupRequests.UpdateRequests();
        groupRequests.CompleteRequests();
        assetRequests.UpdateRequests();
        assetRequests.CompleteRequests();
        bundleRequests.StartRequests();
        assetRequests.StartRequests();
        groupRequests.StartRequests();
        sceneRequests.UpdateRequests();
        sceneRequests.CompleteRequests();
        sceneRequests.StartRequests();
        if (wasBundleReferenceModified)
        {
            wasBundleReferenceModified = false;
            SweepBundles();
        }
        if (wasSceneReferenceModified)
        {
            wasSceneReferenceModified = false;
            SweepScenes();
        }
    }

    /// <summary>The end of the run: every loaded bundle goes, with the objects taken from it.</summary>
    public void Teardown()
    {
        foreach (var record in bundleReferences.Values)
            record.Cleanup(true);
        bundleReferences.Clear();
    }

    /// <summary>The first manifest whose bundle address or bundle name is the text.</summary>
    public BundleManifest? FindBundleManifest(string name, bool reportError)
    {
        foreach (var manifest in bundleManifests)
        {
            if (manifest.BundleURI == name || manifest.Name == name)
                return manifest;
        }
        if (!reportError)
            return null;
        if (IsInitialized)
        {
            var list = new StringBuilder();
            for (var i = 0; i < bundleManifests.Count; i++)
                list.Append('\n').Append(i).Append(": ").Append(bundleManifests[i].Name).Append(" - ").Append(bundleManifests[i].BundleURI);
            GameDebug.Critical(LogGroup.AssetManager, "No Bundle Manifest for {0}. Manifests:{1}", name, list);
        }
        else
        {
            GameDebug.Critical(LogGroup.AssetManager, "No Bundle Manifest for {0}: {1} of {2} manifests have arrived", name, bundleManifests.Count, bundleURIs.Count);
        }
        return null;
    }

    /// <summary>The bundle address of the first manifest that lists the asset (with that kind, unless none is given).</summary>
    public string? FindBundleURI(string name, AssetManifest.Type? kind = null)
    {
        foreach (var manifest in bundleManifests)
        {
            if (manifest.Contains(name, kind ?? AssetManifest.Type.Unknown))
                return manifest.BundleURI;
        }
        return null;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("Asset Manager\n");
        text.Append("-Loaded Bundles-\n");
        if (bundleReferences.Count == 0)
            text.Append(" (None)\n");
        foreach (var record in bundleReferences.Values)
            text.Append(record).Append('\n');
        text.Append("-Loading Bundles-\n").Append(bundleRequests).Append('\n');
        text.Append("-Loading Assets-\n").Append(assetRequests);
        return text.ToString();
    }

    private static string BundleName(Rules.BundleId id) => id.ToString().ToLowerInvariant();

    private static void SetUpCache()
    {
        var runtime = EngineRuntime.Current;
        var folder = Path.Combine(runtime.Options.DataFolder, CACHE_FOLDER);
        var cache = new BundleCache(folder, MAX_CACHE_SPACE);
        if (cache.IsValid)
            runtime.BundleCache = cache;
        else
            GameDebug.Error(LogGroup.AssetManager, "The bundle cache in {0} is not valid; bundles are downloaded every time", folder);
    }

    // In the order the loads started, one at a time, so that none completes before one started earlier.
    private void AdvanceDecoding()
    {
        if (decoding.Count == 0)
            return;
        var budget = NewFrameBudget();
        while (decoding.Count > 0)
        {
            var head = decoding[0];
            if (!head.IsUnreferenced && !head.IsLoaded)
            {
                head.Advance(budget);
                if (!head.IsLoaded)
                    return;
            }
            decoding.RemoveAt(0);
            if (budget.IsSpent)
                return;
        }
    }

    private void SweepBundles()
    {
        foreach (var record in bundleReferences.Values.Where(r => r.IsUnreferenced).ToArray())
        {
            bundleReferences.Remove(record.URI);
            GameDebug.Trace(LogGroup.AssetManager, "Unloaded Bundle {0}", record.URI);
            record.Cleanup(false);
        }
    }

    private void SweepScenes()
    {
        foreach (var record in sceneReferences.Values.Where(r => r.IsUnreferenced).ToArray())
        {
            sceneReferences.Remove(record.Name);
            record.Cleanup();
        }
    }
}
