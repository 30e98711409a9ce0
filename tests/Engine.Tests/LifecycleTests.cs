/*
 * Steps a headless engine host by hand and compares the component callbacks it makes with an exact
 * expected order. Recorder components append "label.step" entries to one shared journal, which the
 * tests clear between phases so that an assertion covers a single phase. xUnit builds a new
 * instance of the class for each test, so host and journal start fresh, and Dispose then releases
 * the host.
 */
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests;

/// <summary>
/// One test swaps the static PlatformLog.Sink. Classes in the same xUnit collection don't run in
/// parallel, so none of them logs into the swapped sink meanwhile.
/// </summary>
[Collection("PlatformLog")]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(inMemoryStore: true, rethrowComponentErrors: true);
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Steps_run_in_the_documented_order_across_components()
    {
        var scene = _host.World.ActiveScene;
        var node = new Node("a");
        node.AddRecorder(_journal, "A");
        node.AddRecorder(_journal, "B");
        scene.AddRoot(node);
        // No frame has run yet: AddRoot itself creates and activates, and A finishes both steps
        // before B starts.
        Assert.Equal(new[] { "A.OnCreate", "A.OnActivate", "B.OnCreate", "B.OnActivate" }, _journal);

        _journal.Clear();
        _host.Step();
        // From here the order goes by phase instead: both components finish a phase before the
        // next phase starts.
        Assert.Equal(new[] { "A.OnBegin", "B.OnBegin", "A.Tick", "B.Tick", "A.LateTick", "B.LateTick" }, _journal);

        _journal.Clear();
        _host.Step();
        Assert.Equal(new[] { "A.Tick", "B.Tick", "A.LateTick", "B.LateTick" }, _journal);

        _journal.Clear();
        _host.World.Destroy(node);
        // Destroy works within the call, without a Step, and both components are deactivated
        // before either is removed.
        Assert.Equal(new[] { "A.OnDeactivate", "B.OnDeactivate", "A.OnRemove", "B.OnRemove" }, _journal);
    }

    [Fact]
    public void A_component_created_during_a_frame_begins_in_the_next_one()
    {
        var spawner = new Node("spawner", _host.World.ActiveScene).AddComponent<Spawner>();
        spawner.Journal = _journal;
        _host.Step();
        // The new recorder gets no Tick or LateTick in the frame that made it, although LateTick
        // runs after the Tick that spawned it.
        Assert.Equal(new[] { "late.OnCreate", "late.OnActivate" }, _journal);
        _journal.Clear();
        _host.Step();
        Assert.Equal(new[] { "late.OnBegin", "late.Tick", "late.LateTick" }, _journal);
    }

    [Fact]
    public void Hiding_and_showing_a_parent_deactivates_and_reactivates_its_subtree_without_recreating()
    {
        var parent = new Node("parent", _host.World.ActiveScene);
        var child = new Node("child");
        child.SetParent(parent);
        child.AddRecorder(_journal, "C");
        _host.Step();
        _journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the node's own flag, so hiding the parent changes just ActiveInHierarchy.
        Assert.True(child.ActiveSelf);
        _host.Step();
        parent.SetActive(true);
        _host.Step();

        // The hidden frame leaves no entry, and OnBegin doesn't run a second time.
        Assert.Equal(new[] { "C.OnDeactivate", "C.OnActivate", "C.Tick", "C.LateTick" }, _journal);
    }

    [Fact]
    public void A_node_that_starts_hidden_creates_its_components_only_when_first_shown()
    {
        var node = new Node("hidden");
        node.SetActive(false);
        node.AddRecorder(_journal, "H");
        _host.World.ActiveScene.AddRoot(node);
        _host.Step();
        Assert.Empty(_journal);

        node.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "H.OnCreate", "H.OnActivate", "H.OnBegin", "H.Tick", "H.LateTick" }, _journal);
    }

    [Fact]
    public void A_disabled_component_is_created_but_not_activated_until_enabled()
    {
        var node = new Node("n");
        var r = node.AddRecorder(_journal, "D");
        r.Enabled = false;
        _host.World.ActiveScene.AddRoot(node);
        _host.Step();
        // A disabled component on a visible node still gets OnCreate, whereas a hidden node holds
        // even that back.
        Assert.Equal(new[] { "D.OnCreate" }, _journal);

        _journal.Clear();
        r.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "D.OnActivate", "D.OnBegin", "D.Tick", "D.LateTick" }, _journal);
    }

    [Fact]
    public void A_template_outside_any_scene_runs_no_steps()
    {
        var template = new Node("template");
        template.AddRecorder(_journal, "T");
        _host.RunFrames(3);
        Assert.Empty(_journal);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_frame_goes_on()
    {
        // This host leaves out rethrowComponentErrors; with it the exception would leave Step and
        // end the test.
        using var host = new HeadlessHost(inMemoryStore: true);
        var sink = new Logging.MemoryLogSink();
        var previous = Logging.PlatformLog.Sink;
        Logging.PlatformLog.Sink = sink;
        try
        {
            var node = new Node("n", host.World.ActiveScene);
            // Thrower comes before the recorder, so "After.Tick" shows that the frame went past
            // the failure.
            node.AddComponent<Thrower>();
            node.AddRecorder(_journal, "After");
            host.Step();
            Assert.Contains("After.Tick", _journal);
            Assert.Contains(sink.Records, r => r.Message.Contains("Thrower.Tick") && r.Message.Contains("boom"));
        }
        finally
        {
            Logging.PlatformLog.Sink = previous;
        }
    }

    private sealed class Spawner : Component
    {
        public List<string>? Journal;
        private bool _done;

        protected internal override void Tick()
        {
            // Without this guard the second Step would spawn another node and add its OnCreate to
            // the journal.
            if (_done)
                return;
            _done = true;
            new Node("late", Node.Scene!).AddRecorder(Journal!, "late");
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Tick() => throw new InvalidOperationException("boom");
    }
}
