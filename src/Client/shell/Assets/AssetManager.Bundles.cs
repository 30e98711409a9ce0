/*
 * Turns bundle names into reference counts and queued loads. A load resolves the name to its
 * manifest's address, the key for both loaded records (bundleReferences) and pending requests
 * (bundleRequests), then adds a reference to the record, or joins or creates a request. A release
 * looks in the same two places in the same order. Groups wait in a queue of their own,
 * groupRequests. Bundles load only after a successful discovery, which sets IsInitialized and
 * fills bundleManifests.
 */
using CardClient.Rules;
using CardClient.Shell.AssetManagement;

namespace CardClient.Shell;

/// <summary>Loads and releases of bundles and bundle groups, and the start-up preload.</summary>
public sealed partial class AssetManager
{
    /// <summary>
    /// With <paramref name="load"/>: every bundle that has a manifest, as one group (priority 0, not permanent).
    /// Without: one release of every such bundle (the callbacks are not used).
    /// </summary>
    public void Preload(bool load, BundleRequestDelegate? onComplete = null, ProgressUpdateDelegate? onProgress = null)
    {
        if (load)
        {
            LoadBundleGroup(bundleManifests.Select(m => m.BundleURI).ToList(), 0, false, onComplete, onProgress);
            return;
        }
        foreach (var manifest in bundleManifests.ToArray())
            UnloadBundle(manifest.BundleURI);
    }

    public void LoadBundle(BundleId id, int priority, bool permanent, BundleRequestDelegate? onComplete = null,
        ProgressUpdateDelegate? onProgress = null) => LoadBundle(BundleName(id), priority, permanent, onComplete, onProgress);

    /// <summary>One bundle by name or address; called back at once when it is loaded already.</summary>
    public void LoadBundle(string name, int priority, bool permanent, BundleRequestDelegate? onComplete = null,
        ProgressUpdateDelegate? onProgress = null)
    {
        // A refusal here or in the two checks below takes no reference and does not call
        // onComplete, so the caller has nothing to release.
        if (!IsInitialized)
        {
            GameDebug.Critical(LogGroup.AssetManager, "Attempting to load Bundle {0} before intialization is complete!", name);
            return;
        }
        if (string.IsNullOrEmpty(name))
        {
            GameDebug.Error(LogGroup.AssetManager, "Invalid Bundle Name for Bundle {0}", name);
            return;
        }
        if (FindBundleManifest(name, true) is not { } manifest)
            return;
        var uri = manifest.BundleURI;
        GameDebug.Trace(LogGroup.AssetManager, "Loading Bundle {0}", uri);
        if (bundleReferences.TryGetValue(uri, out var loaded))
        {
            if (permanent)
                loaded.IsPermanent = true;
            // Counted before the callback, so a listener that unloads the bundle from inside it
            // finds a reference to remove.
            loaded.AddReference();
            Callbacks.Invoke(onComplete, c => c(uri, true));
            return;
        }
        var request = bundleRequests.FindRequest(uri);
        if (request is null)
        {
            request = new BundleRequest(manifest, uri, useCache: true, priority, permanent);
            bundleRequests.AddRequest(request);
        }
        else
        {
            // Joining can only raise the priority: with 5 pending, a load at 2 leaves 5 and one at
            // 8 updates it to 8. Permanence likewise is only switched on.
            if (priority > request.Priority)
                request.UpdatePriority(priority);
            if (permanent)
                request.IsPermanent = true;
        }
        // Must happen before the queue's next UpdateRequests, which picks out a request with no
        // reference and no permanence to be cancelled.
        request.AddReference();
        request.OnComplete += onComplete;
        request.OnProgress += onProgress;
    }

    public void UnloadBundle(BundleId id, bool unloadAll = false, BundleRequestDelegate? onComplete = null) =>
        UnloadBundle(BundleName(id), unloadAll, onComplete);

    /// <summary>One reference less on a loaded or pending bundle; <paramref name="unloadAll"/> has no effect.</summary>
    public void UnloadBundle(string name, bool unloadAll = false, BundleRequestDelegate? onComplete = null)
    {
        if (string.IsNullOrEmpty(name))
        {
            GameDebug.Error(LogGroup.AssetManager, "Invalid Bundle Name for Bundle {0}", name);
            return;
        }
        if (FindBundleManifest(name, true) is not { } manifest)
            return;
        var uri = manifest.BundleURI;
        GameDebug.Trace(LogGroup.AssetManager, "Unloading Bundle {0}", uri);
        wasBundleReferenceModified = true;
        if (bundleReferences.TryGetValue(uri, out var loaded))
        {
            loaded.RemoveReference();
            return;
        }
        if (bundleRequests.FindRequest(uri) is { } request)
        {
            // Other holders keep the request loading; without any, the queue cancels it. The
            // listener comes off only if it equals the one added (same target and method), which
            // is why SceneRequest passes OnBundleLoaded both times.
            request.RemoveReference();
            request.OnComplete -= onComplete;
            return;
        }
        GameDebug.Error(LogGroup.AssetManager, "Released Bundle {0} without a matching load; the release is ignored", uri);
    }

    public void LoadBundleGroup(IReadOnlyList<BundleId> ids, int priority, bool permanent, BundleRequestDelegate? onComplete = null,
        ProgressUpdateDelegate? onProgress = null) => LoadBundleGroup(ids.Select(BundleName).ToList(), priority, permanent, onComplete, onProgress);

    /// <summary>Several bundles as one request; an empty list is called back (none, true) at once.</summary>
    public void LoadBundleGroup(IReadOnlyList<string> names, int priority, bool permanent, BundleRequestDelegate? onComplete = null,
        ProgressUpdateDelegate? onProgress = null)
    {
        // Tested before IsInitialized, so a Preload with no manifests yet is still answered with
        // true.
        if (names.Count == 0)
        {
            GameDebug.Warning(LogGroup.AssetManager, "Loading an empty group of bundles");
            Callbacks.Invoke(onComplete, c => c(null, true));
            return;
        }
        if (!IsInitialized)
        {
            GameDebug.Critical(LogGroup.AssetManager, "Attempting to load a group of Bundles before intialization is complete!");
            return;
        }
        // Every name is resolved before the group exists, so one unknown name among three drops
        // the whole load with no callback and no bundle requested.
        var uris = new List<string>(names.Count);
        foreach (var name in names)
        {
            if (FindBundleManifest(name, true) is not { } manifest)
                return;
            uris.Add(manifest.BundleURI);
        }
        var group = new BundleRequestGroup(uris, priority, permanent, onComplete, onProgress);
        groupRequests.AddRequest(group);
        // Starts outside the priority order and the active limit. The group has to be in the queue
        // as well, because only queued requests are stepped, completed and taken off the active
        // count.
        groupRequests.StartNow(group);
    }
}
