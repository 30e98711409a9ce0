/*
 * Tests the download queue against a local server whose routes can be told to fail or to hold
 * their answers. A test queues requests on the shared WWWManager, then steps the host's frames
 * until a callback or state change appears, and compares the queue's counts, the server's journal
 * and the log. Retry delays are measured on the frame clock, while the answers cross a real
 * connection, so waits are written as conditions and not as fixed frame counts. Together the tests
 * pin four attempts, five slots, the stall limits and what a callback may see.
 */
using CardClient.Engine;
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net;

public sealed class WWWManagerTests : NetTest
{
    /// <summary>
    /// Starts and stops are noticed once per frame, so a measured delay may run over by up to this
    /// much.
    /// </summary>
    private const float OneFrame = 1f / 60f;

    private static WWWManager Queue => WWWManager.Instance;

    private string Url(string path) => Server.BaseAddress + path;

    /// <summary>Frame-clock times at which the download started and stopped running, watched after every frame.</summary>
    private sealed class Watch(WWWRequest request, FrameClock clock)
    {
        /// <summary>
        /// Starts as false, so looking at a request that is still queued records nothing.
        /// </summary>
        private bool _active;
        public List<float> Starts { get; } = new();
        public List<float> Stops { get; } = new();

        public void Look()
        {
            // Only changes are recorded. Look has to be called on every check of the wait, since a
            // start and stop between two looks would be missed.
            if (request.IsActive == _active)
                return;
            _active = request.IsActive;
            (_active ? Starts : Stops).Add(clock.Time);
        }
    }

    [Fact]
    public void Three_failures_are_retried_after_2_4_and_6_seconds_of_frame_time_and_the_fourth_attempt_calls_back_once()
    {
        // Times = 3 spends the fault on the first three requests, and the fourth gets the route's
        // real answer, "pong".
        Server.Faults.Set("session/ping", new RouteFault { Status = 500, Body = "down", Times = 3 });
        var results = new List<(bool Failed, string? Text)>();
        var request = Queue.RequestText(Url("session/ping"), r => results.Add((r.HasFailed, r.Text)));
        var watch = new Watch(request, Host.Clock);

        RunUntil(() => { watch.Look(); return results.Count > 0; }, "the download");
        // Runs on a little after the first callback, so a second one would be caught in results.
        RunFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(new[] { (false, (string?)"pong") }, results);
        Assert.Equal(4, Server.Journal.For("session/ping").Count);
        Assert.Equal(4, watch.Starts.Count);
        // Attempt i must start 2 × i seconds after the stop before it. For i = 2 that is between
        // 3.999 and about 4.018 seconds: 0.001 of slack for float rounding each way, plus one
        // frame above.
        for (var i = 1; i <= 3; i++)
            Assert.InRange(watch.Starts[i] - watch.Stops[i - 1], 2f * i - 0.001f, 2f * i + OneFrame + 0.001f);
        Assert.Equal(0, Queue.ActiveCount);
    }

    [Fact]
    public void The_fourth_failure_is_final_and_the_callback_sees_it_with_the_last_message()
    {
        Server.Faults.Set("session/ping", RouteFault.Answer(500, "down"));
        var results = new List<WWWRequest>();
        var request = Queue.RequestText(Url("session/ping"), r => results.Add(r));

        RunUntil(() =>
        {
            // Once three requests are in the journal the answer changes from 500 to 503. Finding
            // 503 in the error then shows that the message belongs to the last attempt and not to
            // the first.
            if (Server.Journal.Count == 3)
                Server.Faults.Set("session/ping", RouteFault.Answer(503, "later"));
            return results.Count > 0;
        }, "the final failure");
        RunFor(TimeSpan.FromMilliseconds(100));

        Assert.Same(request, Assert.Single(results));
        Assert.True(request.HasFailed);
        Assert.Contains("503", request.Error);
        var retries = Logs.Lines.Where(l => l.Group == LogGroup.WWW && l.Message.StartsWith("Retrying in", StringComparison.Ordinal))
            .Select(l => l.Message);
        // The number in each line is that of the coming attempt, so four attempts give three
        // lines, from 2 to 4.
        Assert.Equal(new[] { "Retrying in 2s - Attempt 2 / 4", "Retrying in 4s - Attempt 3 / 4", "Retrying in 6s - Attempt 4 / 4" }, retries);
        // Each failed attempt logs an error, the final one included, hence one more than the retry
        // lines.
        Assert.Equal(4, Logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("WWWRequest Failed - ", StringComparison.Ordinal)));
        Assert.Equal(0, Queue.ActiveCount);
    }

    [Fact]
    public void A_download_without_progress_for_over_3_seconds_is_stalled_and_reports_the_end_of_the_stall_when_it_ends()
    {
        var monitor = new Node("monitor", Host.World.ActiveScene).AddComponent<PerformanceMonitor>();
        // A held request stays open without an answer, which is what makes the download lack
        // progress.
        Server.Faults.Set("init/", new RouteFault { Hold = true });
        var results = new List<string?>();
        var request = Queue.RequestText(Url("init/"), r => results.Add(r.Text));

        // Slow frames, so that time the busy machine spends on the wire adds few frames to the measured wait.
        RunSlowlyUntil(() => request.IsStalled, "the stall");
        // Compares the clock's reading since startup and not a difference, so the request has to
        // be queued before frames are spent on anything else.
        Assert.InRange(Host.Clock.RealtimeSinceStartup, WWWRequest.STALL_TIMEOUT, WWWRequest.STALL_TIMEOUT + 1);
        Assert.Equal(1, monitor.StalledConnections);
        Assert.True(monitor.IsLatencyWarningShown);
        // A stall alone is a warning state: the request is still running and can succeed, as the
        // release below shows.
        Assert.False(request.HasFailed);

        Server.Faults.ReleaseAll("init/");
        RunUntil(() => results.Count == 1, "the answer");

        Assert.Contains("minClientVersion", results[0]);
        Assert.False(request.IsStalled);
        Assert.Equal(0, monitor.StalledConnections);
        Assert.False(monitor.IsLatencyWarningShown);
    }

    [Fact]
    public void A_download_without_progress_for_over_6_seconds_fails_as_stalled_and_is_tried_again_2_seconds_later()
    {
        var monitor = new Node("monitor", Host.World.ActiveScene).AddComponent<PerformanceMonitor>();
        Server.Faults.Set("init/", new RouteFault { Hold = true });
        var request = Queue.RequestText(Url("init/"), null);
        var watch = new Watch(request, Host.Clock);

        // Error is set as soon as one attempt fails, although retries remain, so this wait ends
        // long before any final failure. Looking at the watch in the same condition records the
        // stop in that frame.
        RunUntil(() => { watch.Look(); return request.Error is not null; }, "the stall failure");
        Assert.Equal("Stalled connection to " + Url("init/"), request.Error);
        // Failing also takes the connection off the monitor's count, just as an answer does.
        Assert.Equal(0, monitor.StalledConnections);

        RunUntil(() => { watch.Look(); return watch.Starts.Count == 2; }, "the retry");
        Assert.InRange(watch.Starts[1] - watch.Stops[0], 2f - 0.001f, 2f + OneFrame + 0.001f);
        // Becoming active on the client comes before arrival at the server, so the journal needs a
        // wait of its own.
        RunUntil(() => Server.Journal.For("init/").Count == 2, "the second attempt at the server");
        Assert.True(Logs.Has(LogLevel.Error, "WWWRequest Failed - Stalled connection to "));
    }

    [Fact]
    public void Of_seven_downloads_five_run_at_once_and_the_sixth_starts_in_the_step_that_completes_one()
    {
        Server.Faults.Set("init/", new RouteFault { Hold = true });
        // Holds the frame number of each callback, to be compared with the frame in which the next
        // download starts.
        var completedAt = new List<int>();
        var requests = Enumerable.Range(1, 7)
            .Select(i => Queue.RequestText(Url("init/?n=" + i), _ => completedAt.Add(Host.Clock.FrameCount)))
            .ToArray();

        Host.Step();
        Assert.Equal(new[] { true, true, true, true, true, false, false }, requests.Select(r => r.IsActive));
        RunUntil(() => Server.Faults.Held("init/") == 5, "five downloads at the server");
        // Gives a sixth request time to reach the server, if one had wrongly been sent.
        RunFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal(5, Server.Journal.Count);
        // Sorted, because five requests sent together may arrive in any order.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => "?n=" + i), Server.Journal.Entries.Select(e => e.Query).Order());

        // Lets one held answer go, where ReleaseAll lets go of the rest.
        Server.Faults.Release("init/");
        RunUntil(() => completedAt.Count == 1, "one completion");
        // The wait ended in the very frame of the callback, so the checks below see the queue
        // within the step that freed the slot: the sixth is running, the seventh waits, and five
        // are active again.
        Assert.Equal(completedAt[0], Host.Clock.FrameCount);
        Assert.True(requests[5].IsActive);
        Assert.False(requests[6].IsActive);
        Assert.Equal(5, Queue.ActiveCount);

        Server.Faults.ReleaseAll("init/");
        RunUntil(() => completedAt.Count == 7, "every completion");
        Assert.Equal(0, Queue.ActiveCount);
        Assert.Equal(0, Queue.QueuedCount);
    }

    [Fact]
    public void A_cancelled_download_never_calls_back_and_frees_its_slot_at_the_next_step()
    {
        Server.Faults.Set("init/", new RouteFault { Hold = true });
        var calls = 0;
        var running = Queue.RequestText(Url("init/"), _ => calls++);
        var waiting = Queue.RequestText(Url("init/?never"), _ => calls++);
        // Cancelled before any step, so it never becomes active, and its query must be missing
        // from the journal at the end.
        Queue.CancelRequest(waiting);
        Host.Step();
        Assert.True(running.IsActive);
        Assert.Equal(1, Queue.ActiveCount);

        Queue.CancelRequest(running);
        Host.Step();
        // The answer is let go only after the cancel, and the frames that follow give it the
        // chance to raise a late callback.
        Server.Faults.ReleaseAll("init/");
        RunFor(TimeSpan.FromMilliseconds(200));

        Assert.Equal(0, calls);
        Assert.Equal(0, Queue.ActiveCount);
        Assert.Equal(0, Queue.QueuedCount);
        Assert.DoesNotContain(Server.Journal.Entries, e => e.Query == "?never");
    }

    [Fact]
    public void A_download_with_an_empty_address_fails_at_once_without_taking_a_slot_or_blocking_the_queue()
    {
        var results = new List<(string Uri, bool Failed, string? Error)>();
        Queue.RequestText("", r => results.Add((r.URI, r.HasFailed, r.Error)));
        Queue.RequestText(Url("session/ping"), r => results.Add((r.URI, r.HasFailed, r.Error)));

        Host.Step();
        // The failure is there after a single step, with no retry delay, and the active count
        // below includes only the other download.
        Assert.Equal(("", true, "No address to download"), Assert.Single(results));
        Assert.Equal(1, Queue.ActiveCount);

        RunUntil(() => results.Count == 2, "the other download");
        Assert.False(results[1].Failed);
        Assert.Equal(0, Queue.ActiveCount);
    }

    [Fact]
    public void The_text_is_there_inside_the_callback_and_gone_after_it()
    {
        string? inside = null;
        var request = Queue.RequestText(Url("session/ping"), r => inside = r.Text);

        RunUntil(() => inside is not null, "the download");

        Assert.Equal("pong", inside);
        // The text is dropped once the callback returns, so a caller has to take what it needs
        // inside. ElapsedMS stays readable.
        Assert.Null(request.Text);
        Assert.False(request.IsActive);
        Assert.True(request.ElapsedMS > 0);
    }

    [Fact]
    public void An_error_page_is_never_handed_over_as_the_download()
    {
        // The answer has a body as well as an error status, so there is a text that could be
        // mistaken for the download.
        Server.Faults.Set("content/bundles.json", RouteFault.Answer(404, "<html>not here</html>"));
        WWWRequest? result = null;
        Queue.RequestText(Url("content/bundles.json"), r => result = r);

        RunUntil(() => result is not null, "the final failure");

        Assert.True(result!.HasFailed);
        Assert.Null(result.Text);
    }
}
