using CardClient.Engine.Bundles;
using CardClient.Engine.Content;

namespace CardClient.Shell.AssetManagement;

/// <summary>
/// The load of one asset, or of all assets of a bundle (named by the bundle's address). Every reference
/// on it holds one reference on its bundle; it waits until that bundle has loaded.
/// </summary>
public sealed class AssetRequest : Request
{
    public const string ALLASSETS_NAME = "ALL_ASSETS";

    public AssetManager.AssetRequestDelegate? OnComplete;
    public AssetManager.AllAssetsRequestDelegate? OnAllComplete;

    public AssetRequest(string name, AssetManifest.Type kind, string bundleURI, int priority)
    {
        IsAllAssets = name == ALLASSETS_NAME;
        Name = IsAllAssets ? bundleURI : name;
        AssetType = kind;
        BundleURI = bundleURI;
        Priority = priority;
        IsWaitingForDependencies = true;
    }

    public AssetManifest.Type AssetType { get; }
    public string BundleURI { get; }
    public bool IsAllAssets { get; }

    public Asset? Asset => (operation as AssetLoadOperation)?.Asset;
    public Asset[]? AllAssets => (operation as AssetLoadOperation)?.AllAssets;

    public override void AddReference()
    {
        base.AddReference();
        AssetManager.Instance.LoadBundle(BundleURI, Priority, IsPermanent, OnBundleLoaded, null);
    }

    public override bool RemoveReference()
    {
        if (!base.RemoveReference())
            return false;
        AssetManager.Instance.UnloadBundle(BundleURI, false, OnBundleLoaded);
        return true;
    }

    /// <summary>Starts the load on the request's loaded bundle (the manager's start handler calls it); the manager advances it.</summary>
    public void StartOn(AssetBundle bundle)
    {
        Start();
        if (IsAllAssets)
        {
            operation = bundle.LoadAllAssetsAsync(Priority);
            return;
        }
        if (!bundle.Contains(Name))
        {
            GameDebug.Error(LogGroup.AssetManager, "Asset {0} is not in Bundle {1}", Name, BundleURI);
            Done(false);
            return;
        }
        operation = bundle.LoadAssetAsync(Name, Priority);
    }

    /// <summary>Its asset has been decoded (or it has ended without one): nothing is left to advance.</summary>
    public bool IsLoaded => IsComplete || operation is not AssetLoadOperation { IsDone: false };

    /// <summary>Moves the decoding on within the frame's budget.</summary>
    public void Advance(LoadBudget budget) => (operation as AssetLoadOperation)?.Advance(budget);

    public override void Update()
    {
        if (!IsAllAssets && !IsComplete && operation is AssetLoadOperation { IsDone: true, Asset: null })
        {
            GameDebug.Error(LogGroup.AssetManager, "Asset {0} in Bundle {1} could not be loaded", Name, BundleURI);
            operation = null;
            Done(false);
        }
        base.Update();
    }

    /// <summary>The manager found no loaded bundle to start on: the request fails instead of waiting for ever.</summary>
    public void FailWithoutBundle()
    {
        Start();
        GameDebug.Error(LogGroup.AssetManager, "Asset {0} cannot start: Bundle {1} is not loaded", Name, BundleURI);
        Done(false);
    }

    public override void CallBack()
    {
        if (IsAllAssets)
            Callbacks.Invoke(OnAllComplete, c => c(HasFailed ? null : AllAssets));
        else
            Callbacks.Invoke(OnComplete, c => c(HasFailed ? null : Asset));
    }

    public override string ToString() => $"{Name} - {base.ToString()}";

    private void OnBundleLoaded(string? uri, bool success)
    {
        if (success)
        {
            IsWaitingForDependencies = false;
            return;
        }
        GameDebug.Error(LogGroup.AssetManager, "Asset {0} failed: its Bundle {1} did not load", Name, BundleURI);
        Done(false);
    }
}
