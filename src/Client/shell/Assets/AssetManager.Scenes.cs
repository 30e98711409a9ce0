using CardClient.Shell.AssetManagement;

namespace CardClient.Shell;

/// <summary>Loads and releases of scenes.</summary>
public sealed partial class AssetManager
{
    /// <summary>One scene, single (replacing the loaded scenes) or additive; called back in the frame after it has loaded.</summary>
    public void LoadScene(string name, int priority, bool additive, SceneRequestDelegate? onComplete, ProgressUpdateDelegate? onProgress = null)
    {
        if (!IsInitialized)
        {
            GameDebug.Critical(LogGroup.AssetManager, "Attempting to load Scene {0} before intialization is complete!", name);
            return;
        }
        if (string.IsNullOrEmpty(name) || FindBundleURI(name, AssetManifest.Type.Scene) is not { } uri)
        {
            GameDebug.Error(LogGroup.AssetManager, "No Bundle lists the Scene {0}", name);
            return;
        }
        GameDebug.Info(LogGroup.AssetManager, "Loading Scene {0} from Bundle {1}", name, uri);
        var request = sceneRequests.FindRequest(name);
        if (request is null)
        {
            request = new SceneRequest(name, uri, priority, additive);
            sceneRequests.AddRequest(request);
        }
        request.AddReference();
        request.OnComplete += onComplete;
        request.OnProgress += onProgress;
    }

    /// <summary>
    /// One reference less on the loaded scene of that name (the callbacks are also taken off a pending load
    /// of it); when none is loaded, on the pending load. One release removes one reference, never two.
    /// </summary>
    public void UnloadScene(string name, SceneRequestDelegate? onComplete = null, ProgressUpdateDelegate? onProgress = null)
    {
        var request = sceneRequests.FindRequest(name);
        if (request is not null)
        {
            request.OnComplete -= onComplete;
            request.OnProgress -= onProgress;
        }
        if (sceneReferences.TryGetValue(name, out var loaded))
        {
            loaded.RemoveReference();
            wasSceneReferenceModified = true;
            return;
        }
        if (request is not null)
        {
            request.RemoveReference();
            return;
        }
        GameDebug.Error(LogGroup.AssetManager, "Released Scene {0} without a matching load; the release is ignored", name);
    }
}
