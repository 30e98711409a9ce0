using System.Globalization;
using CardClient.Engine.Logging;
using CardClient.Engine.Web;

namespace CardClient.Engine.Bundles;

/// <summary>
/// The download of one bundle. With a cache and a CRC, a bundle already cached under that address and CRC
/// is opened from disk; otherwise it is downloaded, its CRC-32 compared with the expected one, and only a
/// bundle that matches is opened and cached. A mismatch fails the download and caches nothing. A CRC of 0
/// means "unknown": the bundle is opened unchecked (with a warning) and not cached. Checking, opening and
/// caching run in the background; the result is seen on the main thread. The opened bundle is entered in
/// the runtime's registry; one that nobody takes with <see cref="ClaimBundle"/> is unloaded at disposal,
/// so a download given up on never leaves its bundle loaded.
/// </summary>
public sealed class BundleWebRequest : IDownloadRequest
{
    /// <summary>The largest bundle file downloaded: 256 MiB, half the disk cache (the shipped bundles are a few MB at most).</summary>
    public const long MaxBundleBytes = 256L * 1024 * 1024;

    private readonly BundleCache? _cache;
    private EngineRuntime? _runtime;
    private EngineWebRequest? _web;
    private ulong _bytes;
    private bool _claimed;
    private volatile bool _disposed;

    public BundleWebRequest(string url, uint crc, BundleCache? cache)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        CRC = crc;
        _cache = cache is { IsValid: true } ? cache : null;
    }

    public string Url { get; }
    public uint CRC { get; }

    /// <summary>The bundle came from the disk cache, not the network.</summary>
    public bool FromCache { get; private set; }

    public bool IsDone { get; private set; }
    public string? Error { get; private set; }

    public float Progress => IsDone ? 1f : _web is { } web ? Math.Min(web.Progress, 0.99f) : 0f;

    public ulong DownloadedBytes => _web?.DownloadedBytes ?? _bytes;

    /// <summary>The opened bundle once done (see <see cref="ClaimBundle"/>).</summary>
    public AssetBundle? Bundle { get; private set; }

    public byte[]? Data => null;
    public string? Text => null;

    public void Send(EngineRuntime? runtime = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_runtime is not null)
            throw new InvalidOperationException("The request has been sent already.");
        _runtime = runtime ?? EngineRuntime.Current;
        if (_cache is null || CRC == 0)
        {
            StartWeb();
            return;
        }
        var cache = _cache;
        _ = Task.Run(() =>
        {
            byte[]? stored = null;
            BundleFileContents? contents = null;
            try
            {
                stored = cache.TryRead(Url, CRC);
                contents = stored is null ? null : BundleFile.Read(stored);
            }
            catch (Exception e)
            {
                // A cached copy that cannot be opened is no reason to fail: the network has the bundle.
                PlatformLog.Warning($"The cached copy of {Url} could not be opened, it is downloaded again: {e.Message}", "Bundles");
                contents = null;
            }
            Post(() =>
            {
                if (contents is null)
                {
                    StartWeb();
                    return;
                }
                FromCache = true;
                _bytes = (ulong)stored!.Length;
                Open(contents);
            });
        });
    }

    /// <summary>Takes the bundle over: the caller unloads it from now on.</summary>
    public AssetBundle? ClaimBundle()
    {
        _claimed = Bundle is not null;
        return Bundle;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _web?.Dispose();
        if (Bundle is not null && !_claimed)
            Bundle.Unload(true);
    }

    private void StartWeb()
    {
        if (_disposed)
            return;
        _web = new EngineWebRequest(Url) { MaxResponseBytes = MaxBundleBytes };
        _web.Finished += OnWebFinished;
        _web.Send(_runtime);
    }

    private void OnWebFinished(EngineWebRequest web)
    {
        if (_disposed)
            return;
        if (!string.IsNullOrEmpty(web.Error) || web.Data is not { } data)
        {
            Finish(web.Error ?? "No data");
            return;
        }
        var cache = _cache;
        _ = Task.Run(() =>
        {
            BundleFileContents? contents;
            string? error;
            try
            {
                (contents, error) = Verify(data);
                if (contents is not null && cache is not null && CRC != 0)
                    cache.Write(Url, CRC, data);
            }
            catch (Exception e)
            {
                // Whatever goes wrong here ends the download with its cause, never a request left waiting.
                (contents, error) = (null, $"{Url} could not be opened: {e.GetType().Name}: {e.Message}");
            }
            Post(() =>
            {
                if (contents is null)
                    Finish(error);
                else
                    Open(contents);
            });
        });
    }

    private (BundleFileContents? Contents, string? Error) Verify(byte[] data)
    {
        if (CRC == 0)
        {
            PlatformLog.Warning($"The bundle {Url} has no CRC to check against", "Bundles");
        }
        else
        {
            var actual = Crc32.Compute(data);
            if (actual != CRC)
                return (null, string.Format(CultureInfo.InvariantCulture, "CRC mismatch for {0}: expected {1}, got {2}", Url, CRC, actual));
        }
        try
        {
            return (BundleFile.Read(data), null);
        }
        catch (InvalidDataException e)
        {
            return (null, $"{Url} is not a readable bundle: {e.Message}");
        }
    }

    private void Open(BundleFileContents contents)
    {
        if (_disposed)
            return;
        Bundle = new AssetBundle(contents, _runtime!.Bundles);
        IsDone = true;
    }

    private void Finish(string? error)
    {
        Error = string.IsNullOrEmpty(error) ? "Bundle download failed" : error;
        IsDone = true;
    }

    private void Post(Action action)
    {
        if (!_disposed)
            _runtime!.Post(action);
    }
}
