using CardClient.Engine.Content;

namespace CardClient.Shell.AssetManagement;

/// <summary>A loaded asset (or an all-assets array). Every reference on it holds one reference on its bundle.</summary>
public sealed class AssetReference : Referenced
{
    /// <summary>Takes over the completed request's references, permanence and object.</summary>
    public AssetReference(AssetRequest request)
    {
        Name = request.Name;
        BundleURI = request.BundleURI;
        IsAllAssets = request.IsAllAssets;
        References = request.References;
        IsPermanent = request.IsPermanent;
        if (IsAllAssets)
        {
            AllAssets = request.AllAssets;
            if (AllAssets is null)
                GameDebug.Error(LogGroup.AssetManager, "Missing AllAssets in Bundle {0}", BundleURI);
        }
        else
        {
            Asset = request.Asset;
            if (Asset is null)
                GameDebug.Error(LogGroup.AssetManager, "Missing Asset {0} in Bundle {1}", Name, BundleURI);
        }
    }

    /// <summary>One object of an all-assets load, named by its own name, with no references yet.</summary>
    public AssetReference(Asset asset, string bundleURI, bool permanent)
    {
        Name = asset.Name;
        BundleURI = bundleURI;
        Asset = asset;
        IsPermanent = permanent;
    }

    public string BundleURI { get; }
    public bool IsAllAssets { get; }
    public Asset? Asset { get; }
    public Asset[]? AllAssets { get; }

    public override void AddReference()
    {
        base.AddReference();
        AssetManager.Instance.LoadBundle(BundleURI, 0, IsPermanent, null, null);
    }

    public override bool RemoveReference()
    {
        if (!base.RemoveReference())
            return false;
        AssetManager.Instance.UnloadBundle(BundleURI);
        return true;
    }

    public override string ToString() => $"{Name} - {base.ToString()}";
}
