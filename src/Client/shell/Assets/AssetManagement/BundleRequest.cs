using CardClient.Engine.Bundles;
using CardClient.Net;

namespace CardClient.Shell.AssetManagement;

/// <summary>
/// The download of one bundle. Every reference on it holds one reference on each bundle it depends on
/// (asked for as a group), and it waits until those have loaded. A request dropped before it completes
/// cancels its download, and a bundle that still arrives for it is unloaded at once.
/// </summary>
public sealed class BundleRequest : Request
{
    private WWWRequest? download;
    private bool cancelled;

    public AssetManager.BundleRequestDelegate? OnComplete;

    public BundleRequest(BundleManifest manifest, string uri, bool useCache, int priority, bool permanent)
    {
        Manifest = manifest;
        Name = uri;
        CRC = manifest.CRC;
        UseCache = useCache;
        Priority = priority;
        IsPermanent = permanent;
        IsWaitingForDependencies = manifest.HasDependencies;
    }

    public BundleManifest Manifest { get; }
    public string URI => Name;
    public uint CRC { get; }
    public bool UseCache { get; }

    /// <summary>The loaded bundle once the download has succeeded.</summary>
    public AssetBundle? Bundle { get; private set; }

    public override void AddReference()
    {
        base.AddReference();
        if (Manifest.HasDependencies)
            AssetManager.Instance.LoadBundleGroup(Manifest.Dependencies, Priority, IsPermanent, OnDependentBundlesLoaded, null);
    }

    public override bool RemoveReference()
    {
        if (!base.RemoveReference())
            return false;
        foreach (var dependency in Manifest.Dependencies)
            AssetManager.Instance.UnloadBundle(dependency);
        return true;
    }

    public void UpdatePriority(int priority) => Priority = priority;

    public override void Start()
    {
        base.Start();
        OrbekManager.Instance.ReportBundleLoading(URI[(URI.LastIndexOf('/') + 1)..], true);
        download = WWWManager.Instance.RequestBundle(URI, CRC, UseCache, OnWWWRequestComplete);
    }

    public override void Update()
    {
        if (download is { IsActive: true, IsComplete: false })
            progress = download.Progress;
        base.Update();
    }

    public override void Cancel()
    {
        cancelled = true;
        if (download is { IsComplete: false })
            WWWManager.Instance.CancelRequest(download);
        download = null;
        Bundle?.Unload(true);
        Bundle = null;
        base.Cancel();
    }

    /// <summary>Drops the download handle once the request has been handed on (a download still running is cancelled).</summary>
    public void Cleanup()
    {
        if (download is { IsComplete: false })
            WWWManager.Instance.CancelRequest(download);
        download = null;
    }

    /// <summary>Hands the loaded bundle to its record, which unloads it from then on.</summary>
    public AssetBundle? TakeBundle()
    {
        var bundle = Bundle;
        Bundle = null;
        return bundle;
    }

    public override void CallBack() => Callbacks.Invoke(OnComplete, c => c(URI, !HasFailed));

    public override string ToString() => $"{Name} - {base.ToString()}";

    private void OnWWWRequestComplete(WWWRequest request)
    {
        var bundle = request.HasFailed ? null : request.Bundle;
        // Arrived for a request that was dropped or has already failed (a dependency): nobody will hold it.
        if (cancelled || IsComplete)
        {
            bundle?.Unload(true);
            return;
        }
        if (bundle is null)
        {
            GameDebug.Error(LogGroup.AssetManager, "Failed to load Bundle {0}: {1}", URI, request.Error ?? "no bundle in the download");
            Done(false);
            return;
        }
        Bundle = bundle;
        Done(true);
    }

    private void OnDependentBundlesLoaded(string? failedBundle, bool success)
    {
        if (success)
        {
            IsWaitingForDependencies = false;
            return;
        }
        GameDebug.Error(LogGroup.AssetManager, "Bundle {0} failed: its dependency {1} did not load", URI, failedBundle);
        Done(false);
    }
}
