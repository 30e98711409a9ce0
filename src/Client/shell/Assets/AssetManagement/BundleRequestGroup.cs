namespace CardClient.Shell.AssetManagement;

/// <summary>
/// Several bundles loaded as one request: done when all have loaded, failed at the first that fails (the
/// others keep loading and keep their references). Progress is the mean of the bundles' progress.
/// </summary>
public sealed class BundleRequestGroup : Request
{
    public AssetManager.BundleRequestDelegate? OnComplete;

    public BundleRequestGroup(IReadOnlyList<string> uris, int priority, bool permanent,
        AssetManager.BundleRequestDelegate? onComplete, AssetManager.ProgressUpdateDelegate? onProgress)
    {
        BundleURIs = uris.ToList();
        BundleStates = new float[BundleURIs.Count];
        Priority = priority;
        IsPermanent = permanent;
        OnComplete += onComplete;
        OnProgress += onProgress;
        AddReference();
    }

    public List<string> BundleURIs { get; }

    /// <summary>Per bundle: 0 to 1 while loading, 1 loaded, -1 failed.</summary>
    public float[] BundleStates { get; }

    public string? FailedBundle { get; private set; }

    protected override string? ProgressName => null;

    /// <summary>Asks for every bundle; those already loaded answer at once, so a group of loaded bundles is done here.</summary>
    public override void Start()
    {
        base.Start();
        foreach (var uri in BundleURIs.ToArray())
            AssetManager.Instance.LoadBundle(uri, Priority, IsPermanent, OnBundleComplete, OnBundleProgress);
    }

    public override void CallBack() => Callbacks.Invoke(OnComplete, c => c(FailedBundle, !HasFailed));

    private void OnBundleComplete(string? uri, bool success)
    {
        if (IsComplete)
            return;
        if (!success)
        {
            GameDebug.Error(LogGroup.AssetManager, "Bundle group failed at Bundle {0}", uri);
            FailedBundle = uri;
            SetState(uri, _ => -1f);
            Done(false);
            return;
        }
        SetState(uri, _ => 1f);
        ReportProgress();
        if (BundleStates.All(s => s >= 1f))
            Done(true);
    }

    private void OnBundleProgress(string? uri, float fraction)
    {
        if (IsComplete)
            return;
        SetState(uri, state => Math.Max(state, fraction));
        ReportProgress();
    }

    // Every position of the address: a bundle named twice must not keep the group waiting for ever.
    private void SetState(string? uri, Func<float, float> change)
    {
        for (var i = 0; i < BundleURIs.Count; i++)
        {
            if (BundleURIs[i] == uri)
                BundleStates[i] = change(BundleStates[i]);
        }
    }

    private void ReportProgress() => progress = BundleStates.Length == 0 ? 1f : BundleStates.Average();
}
