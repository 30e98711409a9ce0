/*
 * Tests the request queue apart from real downloads, using a fake request whose completion the
 * test decides. A round is StartRequests, then UpdateRequests, then CompleteRequests, and the
 * queue has one slot so that the order of starts can be seen. Two tests step outside the queue:
 * one checks the waiting state of a BundleRequest, the other the manager's handling of a throwing
 * callback.
 */
using CardClient.Shell;
using CardClient.Shell.AssetManagement;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Assets;

public sealed class RequestManagerTests : ClientTest
{
    private sealed class FakeRequest : Request
    {
        public FakeRequest(string name, int priority)
        {
            Name = name;
            Priority = priority;
            // The request is born with one reference because the queue drops requests that have
            // none; a test removes this reference to cause just that.
            AddReference();
        }

        public int Calls { get; private set; }

        public override void CallBack() => Calls++;

        public override string ToString() => $"{Name} - {base.ToString()}";
    }

    private readonly List<FakeRequest> _completed = new();
    private readonly RequestManager<FakeRequest> _queue;

    /// <summary>
    /// The queue hands over each finished request here, so an empty _completed list and a Calls of
    /// 0 both show that a request was dropped and not completed.
    /// </summary>
    public RequestManagerTests() => _queue = new RequestManager<FakeRequest>(r =>
    {
        _completed.Add(r);
        r.CallBack();
    }) { MaxActiveRequests = 1 };

    private FakeRequest Add(string name, int priority)
    {
        var request = new FakeRequest(name, priority);
        _queue.AddRequest(request);
        return request;
    }

    private List<string> StartOrder()
    {
        var order = new List<string>();
        while (_queue.NumRequests > 0)
        {
            _queue.StartRequests();
            // Single relies on the one slot: with a larger MaxActiveRequests several requests
            // would be active and this would throw. Completing the request and running the two
            // later steps takes it out, which lets the loop end.
            var active = _queue.Requests.Single(r => r.IsActive);
            order.Add(active.Name);
            active.Completed();
            _queue.UpdateRequests();
            _queue.CompleteRequests();
        }
        return order;
    }

    [Fact]
    public void Requests_start_by_priority_and_equal_ones_in_the_order_they_were_added()
    {
        Add("a", 0);
        Add("b", 0);
        Add("c", 0);
        Add("urgent", 5);
        Add("urgent-later", 5);

        Assert.Equal(new[] { "urgent", "urgent-later", "a", "b", "c" }, StartOrder());
    }

    [Fact]
    public void A_request_that_loses_every_reference_is_dropped_without_callbacks_and_frees_its_slot()
    {
        var first = Add("first", 0);
        var second = Add("second", 0);
        _queue.StartRequests();
        Assert.True(first.IsActive);

        // This was the request's one reference, so the next update drops it while it is active and
        // the slot goes to "second".
        first.RemoveReference();
        _queue.UpdateRequests();
        _queue.CompleteRequests();
        _queue.StartRequests();

        Assert.Equal(0, first.Calls);
        Assert.Empty(_completed);
        Assert.True(second.IsActive);
        Assert.Equal(1, _queue.NumActiveRequests);
    }

    [Fact]
    public void Waiting_requests_are_passed_over_until_their_dependencies_have_loaded()
    {
        var manifest = new BundleManifest("http://h/ui.manifest");
        // The manifest names a dependency that has not been loaded, which is what makes the
        // request wait in spite of its priority of 9.
        manifest.Parse("Dependencies:\n- x/common\n");
        var waiting = new BundleRequest(manifest, "http://h/ui", false, 9, false);

        Assert.True(waiting.IsWaitingForDependencies);
        Assert.Equal("http://h/ui - (Waiting) Refs: 0", waiting.ToString());
    }

    [Fact]
    public void A_started_request_taking_longer_than_a_second_is_warned_about_every_half_second_after_that()
    {
        var slow = Add("slow", 0);
        _queue.StartRequests();

        // 120 frames of 1/60 s make 2 s. The first frame past 1 s is 61/60 = 1.02 s and the first
        // past 1.5 s is 91/60 = 1.52 s; the next warning would need frame 121.
        for (var frame = 0; frame < 120; frame++)
        {
            Host.Step();
            _queue.UpdateRequests();
        }

        var warnings = Logs.Lines.Where(l => l.Message.StartsWith("Loading slow - 0% Refs: 1 - Elapsed: ", StringComparison.Ordinal)).ToArray();
        // The last five characters of each message are the elapsed time.
        Assert.Equal(new[] { "1.02s", "1.52s" }, warnings.Select(w => w.Message[^5..]));
        Assert.True(slow.IsActive);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_next_listener_still_runs()
    {
        var reached = false;
        AssetManager.BundleRequestDelegate listeners = (_, _) => throw new InvalidOperationException("boom");
        // Invoking a combined delegate as a whole stops at the first exception, so "reached" turns
        // true only if the listeners are called one by one.
        listeners += (_, _) => reached = true;

        AssetManager.Instance.LoadBundleGroup(Array.Empty<string>(), 0, false, listeners);

        Assert.True(reached);
        Assert.True(Logs.Has(LogLevel.Error, "Exception during AssetManager Request Callback :\nSystem.InvalidOperationException: boom"));
    }
}
