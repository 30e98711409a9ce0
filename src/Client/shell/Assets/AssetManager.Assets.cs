using CardClient.Rules;
using CardClient.Shell.AssetManagement;

namespace CardClient.Shell;

/// <summary>Loads and releases of single assets and of all assets of a bundle.</summary>
public sealed partial class AssetManager
{
    /// <summary>
    /// One asset by name (its file name without folder and ending); called back at once when it is loaded
    /// already, and at once with nothing when no bundle lists the name (no reference is then held).
    /// </summary>
    public void LoadAsset(string name, int priority, AssetRequestDelegate? onComplete, ProgressUpdateDelegate? onProgress = null) =>
        InternalLoadAsset(name, null, priority, onComplete, onProgress);

    /// <summary><see cref="LoadAsset"/> among the manifests that list the name with that kind (none: any kind).</summary>
    public void InternalLoadAsset(string name, AssetManifest.Type? kind, int priority, AssetRequestDelegate? onComplete,
        ProgressUpdateDelegate? onProgress = null)
    {
        if (!IsInitialized)
        {
            GameDebug.Critical(LogGroup.AssetManager, "Attempting to load Asset {0} before intialization is complete!", name);
            return;
        }
        // A refused name is answered with nothing at once, so that a caller waiting on it can fall back.
        if (string.IsNullOrEmpty(name))
        {
            GameDebug.Error(LogGroup.AssetManager, "Invalid Asset Name for Asset {0}", name);
            Callbacks.Invoke(onComplete, c => c(null));
            return;
        }
        if (FindBundleURI(name, kind) is not { } uri)
        {
            GameDebug.Error(LogGroup.AssetManager, "No Bundle lists the Asset {0}", name);
            Callbacks.Invoke(onComplete, c => c(null));
            return;
        }
        GameDebug.Trace(LogGroup.AssetManager, "Loading Asset {0} from Bundle {1}", name, uri);
        if (bundleReferences.TryGetValue(uri, out var loaded) && loaded.IsAssetLoaded(name))
        {
            var asset = loaded.GetAsset(name);
            Callbacks.Invoke(onComplete, c => c(asset));
            return;
        }
        var request = assetRequests.FindRequest(name);
        if (request is null)
        {
            request = new AssetRequest(name, kind ?? AssetManifest.Type.Unknown, uri, priority);
            assetRequests.AddRequest(request);
        }
        request.AddReference();
        request.OnComplete += onComplete;
        request.OnProgress += onProgress;
    }

    /// <summary>Removes one reference from a loaded asset, or from its pending request (taking the callback off).</summary>
    public void UnloadAsset(string name, AssetRequestDelegate? onComplete = null)
    {
        if (FindBundleURI(name) is not { } uri)
        {
            GameDebug.Error(LogGroup.AssetManager, "No Bundle lists the Asset {0}", name);
            return;
        }
        GameDebug.Trace(LogGroup.AssetManager, "Unloading Asset {0} from Bundle {1}", name, uri);
        if (bundleReferences.TryGetValue(uri, out var loaded) && loaded.IsAssetLoaded(name))
        {
            loaded.RemoveAsset(name);
            return;
        }
        if (assetRequests.FindRequest(name) is { IsAllAssets: false } request)
        {
            request.RemoveReference();
            request.OnComplete -= onComplete;
            return;
        }
        GameDebug.Error(LogGroup.AssetManager, "Released Asset {0} without a matching load; the release is ignored", name);
    }

    public void LoadAllAssets(BundleId id, int priority, AllAssetsRequestDelegate? onComplete) =>
        LoadAllAssets(BundleName(id), priority, onComplete);

    /// <summary>Every asset of one bundle as one array; called back at once when that set is loaded already.</summary>
    public void LoadAllAssets(string bundle, int priority, AllAssetsRequestDelegate? onComplete, ProgressUpdateDelegate? onProgress = null)
    {
        if (!IsInitialized)
        {
            GameDebug.Critical(LogGroup.AssetManager, "Attempting to load All Assets of Bundle {0} before intialization is complete!", bundle);
            return;
        }
        if (string.IsNullOrEmpty(bundle))
        {
            GameDebug.Error(LogGroup.AssetManager, "Invalid Bundle Name for All Assets of Bundle {0}", bundle);
            return;
        }
        if (FindBundleManifest(bundle, true) is not { } manifest)
            return;
        var uri = manifest.BundleURI;
        GameDebug.Trace(LogGroup.AssetManager, "Loading All Assets from Bundle {0}", uri);
        if (bundleReferences.TryGetValue(uri, out var loaded) && loaded.IsAssetLoaded(uri))
        {
            var all = loaded.GetAllAssets();
            Callbacks.Invoke(onComplete, c => c(all));
            return;
        }
        var request = assetRequests.FindRequest(uri);
        if (request is null)
        {
            request = new AssetRequest(AssetRequest.ALLASSETS_NAME, AssetManifest.Type.Unknown, uri, priority);
            assetRequests.AddRequest(request);
        }
        request.AddReference();
        request.OnAllComplete += onComplete;
        request.OnProgress += onProgress;
    }

    public void UnloadAllAssets(BundleId id, AllAssetsRequestDelegate? onComplete = null) => UnloadAllAssets(BundleName(id), onComplete);

    /// <summary>Removes one reference from an all-assets load of the bundle, or from its pending request.</summary>
    public void UnloadAllAssets(string bundle, AllAssetsRequestDelegate? onComplete = null)
    {
        if (FindBundleManifest(bundle, true) is not { } manifest)
            return;
        var uri = manifest.BundleURI;
        GameDebug.Trace(LogGroup.AssetManager, "Unloading All Assets from Bundle {0}", uri);
        if (bundleReferences.TryGetValue(uri, out var loaded) && loaded.IsAssetLoaded(uri))
        {
            loaded.RemoveAsset(uri);
            return;
        }
        if (assetRequests.FindRequest(uri) is { IsAllAssets: true } request)
        {
            request.RemoveReference();
            request.OnAllComplete -= onComplete;
            return;
        }
        GameDebug.Error(LogGroup.AssetManager, "Released All Assets of Bundle {0} without a matching load; the release is ignored", uri);
    }
}
