using System.Globalization;
using System.Text;
using CardClient.Engine;
using CardClient.Engine.Platform;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The connectivity monitor: pings the game server every <see cref="PingDelay"/> seconds through the
/// download queue, shows the "Network Error" popup while the device cannot reach the game server (a server
/// on this machine needs no network interface) or a ping fails, marks the network unavailable until a ping
/// answers in time and then fires <see cref="OnConnectionRestored"/>.
/// It also keeps frame-time, memory and latency figures for a debug overlay and a periodic log summary.
/// </summary>
public sealed partial class PerformanceMonitor : SingletonComponent<PerformanceMonitor>
{
    public const string NetworkErrorTitle = "Network Error";
    public const string NetworkErrorText =
        "Network connectivity has been disrupted.\nPlease go to a location with better connectivity and try again.\n";
    public const string PingPath = "session/ping";

    /// <summary>Seconds before a second "Network Error" popup may follow the first.</summary>
    public const float NetworkPopupDelay = 2f;

    private static readonly RunScoped<SafeEvent> connectionRestored = new(() => new SafeEvent());

    public int NumSamples = 30;
    public bool EnableLogging = true;
    public float LoggingDelay = 10.5f;
    public float PingDelay = 10f;
    public double LatencyWarningLimit = 1500;
    public double LatencyErrorLimit = 2500;

    /// <summary>The overlay label's text setter; the six overlay lines go to it each frame when set.</summary>
    public Action<string>? Text;

    /// <summary>The latency-warning indicator, shown while a download stalls or the latest ping was slow.</summary>
    public Node? LatencyWarning;

    private RunningAverage deltaTimeAverage = new();
    private RunningAverage heapAverage = new();
    private RunningAverage usedAverage = new();
    private RunningAverage latencyAverage = new();
    private Samples deltaTimeSamples = new(1);
    private Samples heapSamples = new(1);
    private Samples usedSamples = new(1);
    private Samples latencySamples = new(1);

    // Three separate reasons for the indicator, so none cancels another and none goes below zero.
    private int latencyWarningRefs;
    private int stalledConnections;
    private bool _latestPingSlow;
    private bool _indicatorShown;

    private float loggingTimer;
    private float pingTimer;
    private int _networkErrorPopupHandle = -1;
    private bool _networkAvailable = true;
    private float networkPopupDelayTime;
    private string? _checkedAddress;
    private Uri? _checkedUri;

    /// <summary>Fired when a good ping arrives while the network is marked unavailable.</summary>
    public static SafeEvent OnConnectionRestored => connectionRestored.Value;

    public bool IsNetworkAvailable => _networkAvailable;
    public int StalledConnections => stalledConnections;
    public bool IsLatencyWarningShown => _indicatorShown;

    public float DeltaTime { get; private set; }
    public float OverallMaximumDeltaTime { get; private set; }
    public uint BytesUsed { get; private set; }
    public uint HeapBytes { get; private set; }
    public uint TotalMaximumBytesUsed { get; private set; }

    public float FPS => DeltaTime > 0 ? 1f / DeltaTime : 0f;
    public double AverageDeltaTime => deltaTimeAverage.Average;
    public double AverageFPS => AverageDeltaTime > 0 ? 1.0 / AverageDeltaTime : 0;
    public double MaximumDeltaTime => deltaTimeSamples.Maximum;
    public double MinimumDeltaTime => deltaTimeSamples.Minimum;
    public double MinimumFPS => MaximumDeltaTime > 0 ? 1.0 / MaximumDeltaTime : 0;
    public double MaximumFPS => MinimumDeltaTime > 0 ? 1.0 / MinimumDeltaTime : 0;
    public double AverageBytesUsed => usedAverage.Average;
    public double AverageHeapBytes => heapAverage.Average;
    public double AverageLatency => latencyAverage.Average;
    public double MaximumLatency => latencySamples.Maximum;
    public double MinimumLatency => latencySamples.Minimum;

    public double Used(MemoryFormat format) => Format(BytesUsed, format);
    public double Heap(MemoryFormat format) => Format(HeapBytes, format);
    public double AverageUsed(MemoryFormat format) => Format(AverageBytesUsed, format);
    public double AverageHeap(MemoryFormat format) => Format(AverageHeapBytes, format);
    public double TotalMaximumUsed(MemoryFormat format) => Format(TotalMaximumBytesUsed, format);

    protected override void OnBegin()
    {
        deltaTimeAverage = new RunningAverage();
        heapAverage = new RunningAverage();
        usedAverage = new RunningAverage();
        latencyAverage = new RunningAverage();
        deltaTimeSamples = new Samples(NumSamples);
        heapSamples = new Samples(NumSamples);
        usedSamples = new Samples(NumSamples);
        latencySamples = new Samples(NumSamples);
        loggingTimer = LoggingDelay;
        // The first ping goes out on the first frame.
        pingTimer = PingDelay;
        if (LatencyWarning.Alive())
            LatencyWarning!.SetActive(_indicatorShown);
    }

    protected override void Tick()
    {
        var delta = World!.Runtime.Clock.DeltaTime;
        UpdateFrameFigures(delta);
        UpdateMemoryFigures();
        CheckNetwork(delta);
        if (Text is not null)
            Text(OverlayText());
        if (EnableLogging)
        {
            loggingTimer -= delta;
            if (loggingTimer <= 0f)
            {
                loggingTimer += LoggingDelay;
                GameDebug.Info("{0}", Summary());
            }
        }
    }

    /// <summary>Reports a network failure from outside (the start-up screen's asset manager, for one).</summary>
    public void ConnectionError() => NetworkFailure("a request to the server failed");

    /// <summary>A download reports that it stalled (true) or moves again (false).</summary>
    public void ConnectionStatus(bool stalled)
    {
        stalledConnections = stalled ? stalledConnections + 1 : Math.Max(0, stalledConnections - 1);
        RefreshIndicator();
    }

    /// <summary>Adds (true) or removes (false) one reference to the latency-warning indicator.</summary>
    public void SetLatencyWarning(bool active)
    {
        latencyWarningRefs = active ? latencyWarningRefs + 1 : Math.Max(0, latencyWarningRefs - 1);
        RefreshIndicator();
    }

    private void UpdateFrameFigures(float delta)
    {
        DeltaTime = delta;
        deltaTimeAverage.Add(delta);
        deltaTimeSamples.Add(delta);
        OverallMaximumDeltaTime = Math.Max(OverallMaximumDeltaTime, delta);
    }

    private void UpdateMemoryFigures()
    {
        BytesUsed = ClampToUInt(GC.GetTotalMemory(forceFullCollection: false));
        HeapBytes = ClampToUInt(GC.GetGCMemoryInfo().HeapSizeBytes);
        usedAverage.Add(BytesUsed);
        usedSamples.Add(BytesUsed);
        heapAverage.Add(HeapBytes);
        heapSamples.Add(HeapBytes);
        TotalMaximumBytesUsed = Math.Max(TotalMaximumBytesUsed, BytesUsed);
    }

    private void CheckNetwork(float delta)
    {
        if (networkPopupDelayTime > 0f)
            networkPopupDelayTime -= delta;
        if (ServerReachability() == NetworkReachability.NotReachable)
        {
            NetworkFailure("the device reaches no network");
            return;
        }
        // The first match is played on the device alone: nothing is sent while it runs.
        if (Shell.GameShell.IsTutorial())
            return;
        pingTimer += delta;
        // Not the built-in address: the first ping goes once the server-address file has been read.
        if (pingTimer >= PingDelay && BaseAddresses.IsGameSettled)
        {
            pingTimer = 0f;
            WWWManager.Instance.RequestText(ServerInterface.serverAddress + PingPath, OnPingComplete);
        }
    }

    /// <summary>The device's answer for the game server's address; the interface list alone when the address cannot be read.</summary>
    private NetworkReachability ServerReachability()
    {
        var device = World!.Runtime.Device;
        var address = ServerInterface.serverAddress;
        if (!string.Equals(address, _checkedAddress, StringComparison.Ordinal))
        {
            _checkedAddress = address;
            _checkedUri = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri : null;
        }
        return _checkedUri is { } server ? device.ReachabilityOf(server) : device.InternetReachability;
    }

    private void NetworkFailure(string reason)
    {
        var popups = NetUi.Popups;
        var popupGone = _networkErrorPopupHandle == -1 || !popups.IsPopupAlive(_networkErrorPopupHandle);
        if (popupGone && networkPopupDelayTime <= 0f)
        {
            GameDebug.Warning("{0}: {1}", NetworkErrorTitle, reason);
            _networkErrorPopupHandle = popups.ShowOk(NetworkErrorTitle, NetworkErrorText, OnNetworkErrorClick);
            networkPopupDelayTime = NetworkPopupDelay;
        }
        _networkAvailable = false;
    }

    private void OnPingComplete(WWWRequest ping)
    {
        var elapsed = ping.ElapsedMS;
        latencyAverage.Add(elapsed);
        latencySamples.Add(elapsed);
        var inTime = !ping.HasFailed && elapsed < LatencyErrorLimit;
        _latestPingSlow = inTime && elapsed >= LatencyWarningLimit;
        RefreshIndicator();
        // A ping that failed through all its retries is what tells of a server that stopped answering.
        if (ping.HasFailed)
            NetworkFailure($"the ping of {ping.URI} failed: {ping.Error}");
        if (!inTime || _networkAvailable)
            return;
        _networkAvailable = true;
        OnConnectionRestored.Fire();
    }

    private void OnNetworkErrorClick()
    {
        _networkErrorPopupHandle = -1;
        NetUi.NetworkErrorClosed?.Invoke();
    }

    private void RefreshIndicator()
    {
        var show = latencyWarningRefs > 0 || stalledConnections > 0 || _latestPingSlow;
        if (show == _indicatorShown)
            return;
        _indicatorShown = show;
        if (LatencyWarning.Alive())
            LatencyWarning!.SetActive(show);
    }

    private string OverlayText() => string.Join('\n',
        "FPS: " + FPS.ToString("F1", CultureInfo.InvariantCulture),
        "Avg: " + AverageFPS.ToString("F1", CultureInfo.InvariantCulture),
        "Min: " + MinimumFPS.ToString("F1", CultureInfo.InvariantCulture),
        "Mem: " + Used(MemoryFormat.MBytes).ToString("F2", CultureInfo.InvariantCulture) + " / " + Heap(MemoryFormat.MBytes).ToString("F2", CultureInfo.InvariantCulture),
        "Avg: " + AverageUsed(MemoryFormat.MBytes).ToString("F2", CultureInfo.InvariantCulture),
        "Net: " + AverageLatency.ToString("F1", CultureInfo.InvariantCulture));

    private string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var s = new StringBuilder("Performance Summary\n");
        s.Append("-Delta Time-\n");
        s.Append(c, $"Average: {AverageDeltaTime:F2} ({AverageFPS:F1} FPS)\n");
        s.Append(c, $"Maximum: {MaximumDeltaTime:F2} ({MinimumFPS:F1} FPS)\n");
        s.Append(c, $"Overall Maximum: {OverallMaximumDeltaTime:F2} ({(OverallMaximumDeltaTime > 0 ? 1.0 / OverallMaximumDeltaTime : 0):F1} FPS)\n");
        s.Append("-Mem-\n");
        s.Append(c, $"Used: {AverageUsed(MemoryFormat.MBytes):F2} MB\n");
        s.Append(c, $"Heap: {AverageHeap(MemoryFormat.MBytes):F2} MB\n");
        s.Append("-Network-\n");
        s.Append(c, $"Latency: {AverageLatency:F1} ms");
        return s.ToString();
    }

    private static uint ClampToUInt(long value) => (uint)Math.Clamp(value, 0, uint.MaxValue);
}
