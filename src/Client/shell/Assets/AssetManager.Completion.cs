/*
 * Turns finished requests into records that take over their references, and lets the references of
 * failed bundles and assets go. The queue has already removed a request when its completion
 * handler runs, so a success is recorded first and the callbacks are called afterwards.
 * OnAssetRequestStart is the exception: it runs when an asset's turn comes and starts it on its
 * loaded bundle.
 */
using System.Globalization;
using CardClient.Shell.AssetManagement;

namespace CardClient.Shell;

/// <summary>What happens when a queue hands over a completed request that still has references.</summary>
public sealed partial class AssetManager
{
    private static string Seconds(float seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture);

    private void OnBundleRequestComplete(BundleRequest request)
    {
        if (request.HasFailed)
        {
            GameDebug.Error(LogGroup.AssetManager, "Load Failed Bundle {0}", request.URI);
            // No record takes over a failed bundle's references: the dependencies loaded for it are let go here.
            while (request.References > 0 && request.RemoveReference())
            {
            }
        }
        else
        {
            GameDebug.Trace(LogGroup.AssetManager, "Load Complete Bundle {0} (in {1}s)", request.URI, Seconds(request.Elapsed));
            // Stored before the callbacks: a listener that loads the same bundle again then finds
            // this record instead of queueing a second load.
            bundleReferences[request.URI] = new BundleReference(request);
        }
        request.CallBack();
        request.Cleanup();
    }

    private void OnGroupRequestComplete(BundleRequestGroup group)
    {
        if (group.HasFailed)
            GameDebug.Error(LogGroup.AssetManager, "Load Failed Bundle Group at {0}", group.FailedBundle);
        else
            GameDebug.Trace(LogGroup.AssetManager, "Load Complete Bundle Group (in {0}s)", Seconds(group.Elapsed));
        group.CallBack();
    }

    private void OnAssetRequestStart(AssetRequest request)
    {
        // A missing record and a record without a Bundle both fail the request.
        if (bundleReferences.TryGetValue(request.BundleURI, out var loaded) && loaded.Bundle is { } bundle)
            request.StartOn(bundle);
        else
            request.FailWithoutBundle();
        if (!request.IsLoaded)
            decoding.Add(request);
    }

    private void OnAssetRequestComplete(AssetRequest request)
    {
        if (request.HasFailed)
        {
            GameDebug.Error(LogGroup.AssetManager, "Load Failed Asset {0} in Bundle {1}", request.Name, request.BundleURI);
            // Nothing holds an asset that did not decode: the references it took on its loaded bundle go with it
            // (a bundle that failed has let its own go already).
            if (bundleReferences.ContainsKey(request.BundleURI))
            {
                // With three references this releases three times. Testing the count first avoids
                // a fourth call, which would be logged as a stray release.
                while (request.References > 0 && request.RemoveReference())
                {
                }
            }
        }
        else
        {
            GameDebug.Trace(LogGroup.AssetManager, "Load Complete Asset {0} in Bundle {1} (in {2}s)", request.Name, request.BundleURI, Seconds(request.Elapsed));
            if (bundleReferences.TryGetValue(request.BundleURI, out var loaded))
                loaded.AddAsset(request);
        }
        request.CallBack();
    }

    private void OnSceneRequestComplete(SceneRequest request)
    {
        // Returns before the clearing below, so a single scene that fails leaves the loaded
        // scenes' references alone.
        if (request.HasFailed)
        {
            GameDebug.Error(LogGroup.AssetManager, "Load Failed Scene {0}", request.Name);
            request.CallBack();
            return;
        }
        GameDebug.Info(LogGroup.AssetManager, "Load Complete Scene {0} (in {1}s)", request.Name, Seconds(request.Elapsed));
        if (request.LoadMode == Engine.SceneLoadMode.Single)
        {
            GameDebug.Info(LogGroup.AssetManager, "Scene {0} loaded as Single Scene, clearing all loaded scenes", request.Name);
            // Each reference removed also releases one on the scene's bundle. This runs before the
            // new record is stored, or the new scene would lose its own references too. Permanence
            // is not touched.
            foreach (var scene in sceneReferences.Values.ToArray())
            {
                while (scene.References > 0)
                    scene.RemoveReference();
            }
            wasSceneReferenceModified = true;
        }
        // With 2 references on an earlier record and 1 on the request, an additive load ends at 3;
        // a single load ends at 1, as the earlier count was just cleared.
        var record = new SceneReference(request);
        if (sceneReferences.TryGetValue(request.Name, out var earlier))
            record.TakeOver(earlier);
        sceneReferences[request.Name] = record;
        request.CallBack();
    }
}
