/*
 * Runs a PerformanceMonitor inside the test host against the local server and checks how
 * reachability, ping answers and stalled connections drive the error popup, the latency warning
 * and the restored event. The constructor points the static NetUi hooks and the restored event at
 * this class's fakes and counters, then adds the monitor to the scene. Tests advance simulated
 * time in frames, while faults on the ping route hold or drop answers. The results are read from
 * the counters, the indicator node, the server's journal and the captured log.
 */
using CardClient.Engine;
using CardClient.Engine.Platform;
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net;

public sealed class PerformanceMonitorTests : NetTest
{
    private readonly FakePopups _popups = new();
    private readonly PerformanceMonitor _monitor;
    private readonly Node _indicator;
    private int _restored;
    private int _closed;

    public PerformanceMonitorTests()
    {
        NetUi.Popups = _popups;
        NetUi.NetworkErrorClosed = () => _closed++;
        PerformanceMonitor.OnConnectionRestored.Subscribe(() => _restored++);
        _indicator = new Node("latency warning", Host.World.ActiveScene);
        _monitor = new Node("monitor", Host.World.ActiveScene).AddComponent<PerformanceMonitor>();
        _monitor.LatencyWarning = _indicator;
        // Logging stays off by default; the test that expects exactly one summary line turns it on
        // itself.
        _monitor.EnableLogging = false;
    }

    /// <summary>
    /// Counted from the server's journal, so each retry of a failed ping counts as a ping of its
    /// own.
    /// </summary>
    private int Pings => Server.Journal.For(PerformanceMonitor.PingPath).Count;

    private bool Reachable
    {
        set => Host.Device.InternetReachability = value ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>
    /// Simulated time moves in whole frames: at 60 frames per second, 0.5 seconds is 30 frames.
    /// </summary>
    private void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Host.FrameTime));

    /// <summary>
    /// Holds the next ping at the server and answers it after the given frame time. The frame clock stands
    /// still while the ping travels, so the measured latency is the hold and a frame or two.
    /// </summary>
    private void PingAnsweredAfter(float seconds)
    {
        // Holds a single ping, so later pings are answered normally.
        Server.Faults.Set(PerformanceMonitor.PingPath, new RouteFault { Hold = true, Times = 1 });
        Assert.True(Host.RunUntil(() => WWWManager.Instance.ActiveCount > 0, maxFrames: 100));
        // Waits in real time without stepping frames, so the trip to the server adds nothing to
        // the simulated latency; the hold starts counting at the next line.
        Assert.True(SpinWait.SpinUntil(() => Server.Faults.Held(PerformanceMonitor.PingPath) == 1, Patience), "the ping never arrived");
        Seconds(seconds);
        Server.Faults.Release(PerformanceMonitor.PingPath);
        RunSlowlyUntil(() => WWWManager.Instance.QueuedCount == 0, "the ping answer");
    }

    [Fact]
    public void Without_reachability_one_popup_shows_and_a_second_only_once_the_first_is_closed_and_2_seconds_have_passed()
    {
        Reachable = false;
        Seconds(0.5f);
        Assert.Equal(new[] { (PerformanceMonitor.NetworkErrorTitle, PerformanceMonitor.NetworkErrorText) }, _popups.Shown);
        Assert.Equal("Network Error", _popups.Shown[0].Title);
        Assert.False(_monitor.IsNetworkAvailable);

        _popups.PressOk();
        Assert.Equal(1, _closed);
        // The two seconds run from the first popup, not from its closing: at about 1.9 seconds
        // there is still one popup, and at about 2.1 the second appears.
        Seconds(1.4f);
        Assert.Single(_popups.Shown);
        Seconds(0.2f);
        Assert.Equal(2, _popups.Shown.Count);

        // The second popup is left open, so even five more seconds bring no third. No ping is sent
        // while the device is unreachable.
        Seconds(5f);
        Assert.Equal(2, _popups.Shown.Count);
        Assert.Equal(0, Pings);
        Assert.False(_monitor.IsNetworkAvailable);
    }

    [Fact]
    public void A_ping_answered_in_time_after_reachability_returns_restores_the_network_once()
    {
        Reachable = false;
        Seconds(0.2f);
        Assert.False(_monitor.IsNetworkAvailable);
        _monitor.PingDelay = 0.5f;

        Reachable = true;
        PingAnsweredAfter(0.8f);

        Assert.True(_monitor.IsNetworkAvailable);
        Assert.Equal(1, _restored);
        // Latency is in milliseconds: the 0.8 second hold gives at least 800, and the upper bound
        // leaves room for the frames around it.
        Assert.InRange(_monitor.MaximumLatency, 800, 1200);
        Assert.False(_monitor.IsLatencyWarningShown);
        var pings = Pings;
        // The event marks the change from unavailable to available, so further good pings must not
        // raise it again.
        RunUntil(() => Pings >= pings + 3, "three more pings");
        Assert.Equal(1, _restored);
    }

    [Fact]
    public void A_reachable_device_whose_server_stops_answering_pings_shows_the_popup_once_the_ping_has_failed_its_retries()
    {
        // The first ping does not wait for this delay, but the next would, so the pings counted
        // below are one ping and its retries.
        _monitor.PingDelay = 1000f;
        Server.Faults.Set(PerformanceMonitor.PingPath, new RouteFault { Drop = true });

        RunUntil(() => _popups.Shown.Count > 0, "the failed ping");

        Assert.Equal((PerformanceMonitor.NetworkErrorTitle, PerformanceMonitor.NetworkErrorText), Assert.Single(_popups.Shown));
        // Dropped attempts still reach the journal: the first try plus MAX_RETRIES further ones.
        Assert.Equal(WWWRequest.MAX_RETRIES + 1, Pings);
        Assert.False(_monitor.IsNetworkAvailable);
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("Network Error: the ping of ", StringComparison.Ordinal));

        Server.Faults.Clear(PerformanceMonitor.PingPath);
        _monitor.PingDelay = 0.5f;
        RunUntil(() => _monitor.IsNetworkAvailable, "a good ping");
        Assert.Equal(1, _restored);
        Assert.Single(_popups.Shown);
    }

    [Fact]
    public void A_ping_of_2600_ms_while_the_network_is_unavailable_restores_nothing()
    {
        _monitor.PingDelay = 1000f;
        // Makes the network unavailable directly while the device stays reachable, so the ping
        // below still goes out and its latency alone decides whether the network is restored.
        _monitor.ConnectionError();
        Assert.Single(_popups.Shown);

        PingAnsweredAfter(2.6f);

        Assert.False(_monitor.IsNetworkAvailable);
        Assert.Equal(0, _restored);
        Assert.InRange(_monitor.MaximumLatency, 2600, 3000);
        // The warning belongs to an available network: 2600 ms raises nothing here, while 1600 ms
        // on a working network does in the next test.
        Assert.False(_monitor.IsLatencyWarningShown);
    }

    [Fact]
    public void A_slow_ping_shows_the_latency_warning_and_a_stalled_download_keeps_it_up_after_a_quick_ping()
    {
        _monitor.PingDelay = 1000f;
        PingAnsweredAfter(1.6f);
        Assert.True(_indicator.ActiveSelf);
        Assert.True(_monitor.IsNetworkAvailable);

        // The warning now has two reasons, the slow ping and a stalled connection. The quick ping
        // withdraws the first, and the indicator must stay up until the second is withdrawn as
        // well.
        _monitor.ConnectionStatus(true);
        _monitor.PingDelay = 0.1f;
        var pings = Pings;
        RunUntil(() => Pings > pings && WWWManager.Instance.QueuedCount == 0, "a quick ping");
        Assert.True(_indicator.ActiveSelf);

        _monitor.ConnectionStatus(false);
        Assert.False(_indicator.ActiveSelf);
    }

    [Fact]
    public void No_count_of_the_latency_warning_goes_below_zero()
    {
        Host.Step();
        Assert.False(_indicator.ActiveSelf);
        // Withdraws both kinds of warning before either was raised. Had a count gone to -1, the
        // single raise further down would bring it just to 0 and the indicator would stay off.
        _monitor.ConnectionStatus(false);
        _monitor.SetLatencyWarning(false);
        Assert.Equal(0, _monitor.StalledConnections);

        _monitor.SetLatencyWarning(true);
        Assert.True(_indicator.ActiveSelf);
        _monitor.SetLatencyWarning(false);
        Assert.False(_indicator.ActiveSelf);
        _monitor.ConnectionStatus(true);
        Assert.True(_indicator.ActiveSelf);
        _monitor.ConnectionStatus(false);
        Assert.False(_indicator.ActiveSelf);
    }

    [Fact]
    public void Frame_and_memory_figures_feed_the_overlay_and_the_log_summary()
    {
        string? overlay = null;
        _monitor.Text = text => overlay = text;
        _monitor.EnableLogging = true;
        _monitor.LoggingDelay = 0.5f;
        // 0.6 seconds passes the 0.5 second logging delay once, which is why a single summary is
        // expected.
        Seconds(0.6f);

        // Compares the first word of each overlay line; "Avg:" comes twice, once for the frame
        // rate and once for memory.
        Assert.Equal(new[] { "FPS:", "Avg:", "Min:", "Mem:", "Avg:", "Net:" }, overlay!.Split('\n').Select(l => l.Split(' ')[0]));
        Assert.StartsWith("FPS: 60.0", overlay);
        Assert.True(_monitor.BytesUsed > 0);
        Assert.True(_monitor.TotalMaximumBytesUsed >= _monitor.BytesUsed);
        Assert.Equal(Host.FrameTime, _monitor.OverallMaximumDeltaTime, 5);
        var summary = Assert.Single(Logs.Lines, l => l.Message.StartsWith("Performance Summary", StringComparison.Ordinal)).Message;
        // The frame time of 1/60 second, about 0.0167, is printed with two decimals as 0.02.
        Assert.Contains("-Delta Time-\nAverage: 0.02 (60.0 FPS)", summary);
        Assert.Contains("-Mem-", summary);
        Assert.Contains("-Network-\nLatency: ", summary);
    }
}
