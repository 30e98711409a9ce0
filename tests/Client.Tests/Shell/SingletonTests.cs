/*
 * Checks the two ways of reaching a single shared object: Singleton makes its instance on first
 * read, while SingletonComponent only reports a component that a scene node has created.
 */
using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class SingletonTests : ClientTest
{
    private sealed class Counter : Singleton<Counter>
    {
        public static int Made;

        public Counter() => Made++;
    }

    private sealed class Panel : SingletonComponent<Panel>
    {
    }

    [Fact]
    public void A_plain_singleton_is_made_on_first_read_and_kept()
    {
        // The count is static and outlives a test instance, so it is zeroed before the first read.
        Counter.Made = 0;
        var first = Counter.Instance;
        var second = Counter.Instance;
        Assert.Same(first, second);
        Assert.Equal(1, Counter.Made);
    }

    [Fact]
    public void The_last_created_component_is_the_instance_and_reads_null_once_destroyed()
    {
        Assert.Null(Panel.Instance);
        var first = new Node("a", Host.World.ActiveScene).AddComponent<Panel>();
        Assert.Same(first, Panel.Instance);
        var second = new Node("b", Host.World.ActiveScene).AddComponent<Panel>();
        Assert.Same(second, Panel.Instance);

        Host.World.Destroy(second.Node);

        // The older panel is still alive but does not become the instance again.
        Assert.Null(Panel.Instance);
        Assert.True(first.Alive());
    }

    [Fact]
    public void A_component_on_a_hidden_node_registers_only_when_created()
    {
        var node = new Node("hidden");
        // The node is hidden before it joins the scene, so its component is not created until the
        // node is shown.
        node.SetActive(false);
        node.AddComponent<Panel>();
        Host.World.ActiveScene.AddRoot(node);
        Assert.Null(Panel.Instance);
        node.SetActive(true);
        Assert.NotNull(Panel.Instance);
    }
}
