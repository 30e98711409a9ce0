/*
 * Checks what is left after World.Destroy on a node or a component, at once or after a delay, in a
 * headless world. The tests hold on to their C# references and ask Alive() on them, because the
 * objects themselves outlive their removal from the world.
 */
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests;

public sealed class DestroyTests : IDisposable
{
    private readonly HeadlessHost _host = new(inMemoryStore: true, rethrowComponentErrors: true);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_reference_to_a_destroyed_node_or_its_components_reads_as_gone()
    {
        var root = new Node("root", _host.World.ActiveScene);
        var child = new Node("child");
        child.SetParent(root);
        var component = child.AddComponent<Recorder>();
        Node? heldNode = child;
        Component? heldComponent = component;

        // Destroys the root alone: the child and its component must go with it, with no frame run
        // in between.
        _host.World.Destroy(root);

        Assert.False(heldNode.Alive());
        Assert.False(heldComponent.Alive());
        Assert.Null(child.GetComponent<Recorder>());
        Assert.Null(_host.World.Find("child", includeInactive: true));
        Assert.Empty(_host.World.ActiveScene.Roots);
        Assert.Throws<InvalidOperationException>(() => child.AddComponent<Recorder>());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_node()
    {
        var node = new Node("n", _host.World.ActiveScene);
        var component = node.AddComponent<Recorder>();
        _host.World.Destroy(component);
        Assert.False(component.Alive());
        Assert.True(node.Alive());
        Assert.Null(node.GetComponent<Recorder>());
    }

    [Fact]
    public void A_delayed_destroy_happens_once_its_scaled_time_has_passed()
    {
        // Three frames reach 0.3 s, short of 0.35 s, and the fourth reaches 0.4 s. The delay falls
        // between two frames so that float rounding cannot decide the result.
        _host.FrameTime = 0.1f;
        var node = new Node("n", _host.World.ActiveScene);
        _host.World.Destroy(node, 0.35f);
        _host.RunFrames(3);
        Assert.True(node.Alive());
        _host.Step();
        Assert.False(node.Alive());
    }

    [Fact]
    public void A_delayed_destroy_waits_while_time_is_paused()
    {
        // At scale 0 the ten frames add no scaled time, so even a delay of 0.01 s does not run
        // out.
        _host.Clock.TimeScale = 0f;
        var node = new Node("n", _host.World.ActiveScene);
        _host.World.Destroy(node, 0.01f);
        _host.RunFrames(10);
        Assert.True(node.Alive());
    }

    [Fact]
    public void A_routine_cannot_start_on_a_removed_component()
    {
        var node = new Node("n", _host.World.ActiveScene);
        var component = node.AddComponent<Recorder>();
        _host.World.Destroy(component);
        // The routine is empty, so the exception can only come from starting it.
        var e = Assert.Throws<InvalidOperationException>(() => component.StartRoutine(Enumerable.Empty<object>().GetEnumerator()));
        Assert.Contains("removed", e.Message);
    }
}
