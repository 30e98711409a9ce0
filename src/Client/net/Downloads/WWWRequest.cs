using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Web;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// One download of the queue: tried up to four times (retries 2, 4 and 6 s after the failures, on the
/// frame clock), failed when it makes no progress for more than 6 s of real time, reported to the
/// connectivity monitor while it makes none for more than 3 s. Read <see cref="Text"/>, <see cref="Bytes"/>
/// and <see cref="Bundle"/> inside the callback: the platform request is disposed right after it. A bundle
/// download goes through the engine's bundle cache when asked to, and fails when its CRC does not match.
/// </summary>
public sealed class WWWRequest
{
    public enum DataType
    {
        Bundle = 0,
        Text = 1,
    }

    public const int MAX_RETRIES = 3;
    public const float STALL_TIMEOUT = 3.0f;
    public const float STALL_LIMIT = 6.0f;

    private const string EmptyAddress = "No address to download";

    private IDownloadRequest? request;
    private int numRetries;
    private double _startTime = -1;
    private double _doneTime = -1;
    private float lastProgress;
    private ulong lastDownloadedBytes;
    private double progressTimestamp;
    private uint _retryTimer;
    private bool _cleanedUp;

    internal WWWRequest(DataType type, string uri, uint crc, bool useCache, WWWManager.WWWRequestDelegate? onComplete)
    {
        Type = type;
        URI = uri ?? string.Empty;
        CRC = crc;
        UseCache = useCache;
        OnComplete = onComplete;
    }

    public DataType Type { get; }
    public string URI { get; }

    /// <summary>The bundle's expected checksum.</summary>
    public uint CRC { get; }

    /// <summary>A bundle download goes through the bundle cache.</summary>
    public bool UseCache { get; }

    /// <summary>Called once when the download is complete, then dropped.</summary>
    public WWWManager.WWWRequestDelegate? OnComplete { get; internal set; }

    public bool HasFailed { get; private set; }
    public bool IsCanceled { get; private set; }
    public bool IsStalled { get; private set; }

    /// <summary>The last failure's message.</summary>
    public string? Error { get; private set; }

    /// <summary>The download has a platform request (running, or finished and not yet cleaned up).</summary>
    public bool IsActive => request is not null;

    public bool IsDone => request is { IsDone: true };

    public bool IsComplete => IsDone || HasFailed || IsCanceled;

    public float Progress => request?.Progress ?? 0f;

    public ulong Size => request?.DownloadedBytes ?? 0;

    /// <summary>Seconds from the last start until the platform reported the download done.</summary>
    public float Elapsed => (float)(ElapsedMS / 1000.0);

    public double ElapsedMS
    {
        get
        {
            if (_startTime < 0)
                return 0;
            var end = _doneTime >= 0 ? _doneTime : Now;
            return (end - _startTime) * 1000.0;
        }
    }

    public string? Text => IsDone ? request!.Text : null;

    /// <summary>The downloaded bytes of a text download once it is done.</summary>
    public byte[]? Bytes => IsDone ? request!.Data : null;

    /// <summary>
    /// The opened bundle of a bundle download once it is done. Reading it takes the bundle over (the reader
    /// unloads it); a bundle nobody read is unloaded at cleanup, so a cancelled download leaves nothing loaded.
    /// </summary>
    public AssetBundle? Bundle => IsDone ? (request as BundleWebRequest)?.ClaimBundle() : null;

    /// <summary>The download has been started at least once (it counts as running until it completes).</summary>
    internal bool WasStarted { get; private set; }

    private static double Now => EngineRuntime.Current.Clock.RealtimeSinceStartup;

    /// <summary>Dropped at the next step without a callback, running or not.</summary>
    public void Cancel() => IsCanceled = true;

    /// <summary>Starts the download unless it runs already; false when it has no address.</summary>
    public bool Start()
    {
        if (request is not null)
            return true;
        if (string.IsNullOrEmpty(URI))
            return false;
        lastProgress = 0f;
        lastDownloadedBytes = 0;
        progressTimestamp = Now;
        _startTime = Now;
        _doneTime = -1;
        request = Type == DataType.Bundle
            ? new BundleWebRequest(URI, CRC, UseCache ? EngineRuntime.Current.BundleCache : null)
            : new EngineWebRequest(URI);
        request.Send();
        WasStarted = true;
        return true;
    }

    /// <summary>One step: a platform error fails the download, the end stops the clock, else progress is checked.</summary>
    internal void Update()
    {
        if (request is null)
        {
            // Nothing could ever start it: it completes at once as failed.
            if (!WasStarted && !HasFailed && string.IsNullOrEmpty(URI))
                FailAtOnce(EmptyAddress);
            return;
        }
        if (!string.IsNullOrEmpty(request.Error))
        {
            Fail(request.Error);
            return;
        }
        if (request.IsDone)
        {
            if (_doneTime < 0)
                _doneTime = Now;
            return;
        }
        var progress = request.Progress;
        var bytes = request.DownloadedBytes;
        if (progress != lastProgress || bytes != lastDownloadedBytes)
        {
            lastProgress = progress;
            lastDownloadedBytes = bytes;
            progressTimestamp = Now;
            SetStalled(false);
            return;
        }
        var idle = Now - progressTimestamp;
        if (idle > STALL_LIMIT)
            Fail("Stalled connection to " + URI);
        else if (idle > STALL_TIMEOUT)
            SetStalled(true);
    }

    /// <summary>Completion: the platform request is disposed and the stall, if any, reported over.</summary>
    internal void Cleanup()
    {
        _cleanedUp = true;
        SetStalled(false);
        request?.Dispose();
        request = null;
        if (_retryTimer != 0)
        {
            TimerManager.Instance.RemoveTimer(_retryTimer);
            _retryTimer = 0;
        }
    }

    /// <summary>A start that answered false: the download can never run.</summary>
    internal void FailAtOnce(string message)
    {
        GameDebug.Error(LogGroup.WWW, "WWWRequest Failed - {0}", message);
        Error = message;
        HasFailed = true;
    }

    private void Fail(string message)
    {
        GameDebug.Error(LogGroup.WWW, "WWWRequest Failed - {0}", message);
        Error = message;
        // A download that fails while stalled is stalled no more.
        SetStalled(false);
        request?.Dispose();
        request = null;
        var before = numRetries;
        numRetries++;
        if (before >= MAX_RETRIES)
        {
            HasFailed = true;
            return;
        }
        var wait = 2 * numRetries;
        GameDebug.Error(LogGroup.WWW, "Retrying in {0}s - Attempt {1} / {2}", wait, numRetries + 1, MAX_RETRIES + 1);
        _retryTimer = TimerManager.Instance.AddTimer(wait, (_, _) =>
        {
            _retryTimer = 0;
            if (!IsCanceled && !_cleanedUp)
                Start();
        });
    }

    private void SetStalled(bool stalled)
    {
        if (IsStalled == stalled)
            return;
        PerformanceMonitor.Instance?.ConnectionStatus(stalled);
        IsStalled = stalled;
    }
}
