/*
 * Checks the node tree of a headless world: lookup by name and path, copying, scene loads,
 * transforms and sibling order. A node joins the world when it is created with a scene or given a
 * parent that is in one; templates for copying are deliberately left outside. The component and
 * data classes at the end carry fields of different kinds, so the copy tests can show which are
 * copied, redirected or left out. Each test gets its own host, which Dispose shuts down.
 */
using System.Numerics;
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(inMemoryStore: true, rethrowComponentErrors: true);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds UIManager/StartupUI/Canvas with StartupUI switched off. Canvas is never switched off
    /// itself, but counts as inactive because of its parent.
    /// </summary>
    private Node Tree()
    {
        var ui = new Node("UIManager", _host.World.ActiveScene);
        var startup = new Node("StartupUI");
        startup.SetParent(ui);
        var canvas = new Node("Canvas");
        canvas.SetParent(startup);
        startup.SetActive(false);
        return ui;
    }

    /// <summary>
    /// The first two cases differ only in includeInactive: Canvas is found with it and missed
    /// without it, since its parent is inactive.
    /// </summary>
    [Theory]
    [InlineData("Canvas", false, null)]
    [InlineData("Canvas", true, "UIManager/StartupUI/Canvas")]
    [InlineData("UIManager", false, "UIManager")]
    [InlineData("Nobody", true, null)]
    public void Find_by_name_searches_loaded_scenes_and_inactive_nodes_only_when_asked(string name, bool includeInactive, string? expectedPath)
    {
        Tree();
        Assert.Equal(expectedPath, _host.World.Find(name, includeInactive)?.Path);
    }

    /// <summary>
    /// Unlike Find, a path lookup takes no flag and reaches inactive nodes as well. A missing last
    /// part gives null rather than the nearest parent, and so does an empty path.
    /// </summary>
    [Theory]
    [InlineData("UIManager/StartupUI/Canvas", "Canvas")]
    [InlineData("UIManager/StartupUI", "StartupUI")]
    [InlineData("UIManager/Missing", null)]
    [InlineData("", null)]
    public void Find_by_path_reaches_inactive_nodes(string path, string? expected)
    {
        Tree();
        Assert.Equal(expected, _host.World.FindByPath(path)?.Name);
    }

    /// <summary>
    /// A reference to a node inside the template must lead to that node's copy, while one to a node
    /// outside, such as Board, stays as it is. The list is duplicated, so changing the copy's tags
    /// leaves the template's alone.
    /// </summary>
    [Fact]
    public void An_instantiated_copy_is_named_clone_and_its_references_point_inside_the_copy()
    {
        var template = new Node("Card");
        var face = new Node("Face");
        face.SetParent(template);
        face.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        holder.Target = face;
        holder.Outside = _host.World.ActiveScene.CreateNode("Board");
        holder.Tags = new List<string> { "a" };
        holder.RuntimeOnly = 7;

        var copy = _host.World.Instantiate(template);

        Assert.Equal("Card(Clone)", copy.Name);
        var copied = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, copied);
        Assert.Same(copy.FindChild("Face"), copied.Target);
        Assert.Same(holder.Outside, copied.Outside);
        Assert.Equal(new[] { "a" }, copied.Tags);
        Assert.NotSame(holder.Tags, copied.Tags);
        // The 7 was stored in a private field, which is not copied, so the copy starts with the
        // default 0.
        Assert.Equal(0, copied.RuntimeOnly);
        Assert.Equal(new Vector3(1, 2, 3), copy.FindChild("Face")!.Transform.LocalPosition);
        // OnCreate ran for the copy but not for the template, which was never placed in a scene.
        Assert.True(copied.Created);
        Assert.False(holder.Created);
    }

    /// <summary>
    /// Entry is neither a node nor a component, yet the copy gets its own objects, both in the
    /// array and in the single field. Their Page references are redirected to the copied page, and
    /// the template's entry keeps the old one.
    /// </summary>
    [Fact]
    public void Plain_data_objects_are_copied_with_their_references_pointing_inside_the_copy()
    {
        var template = new Node("Tabs");
        var page = new Node("Page");
        page.SetParent(template);
        var holder = template.AddComponent<EntryHolder>();
        holder.Entries = new[] { new Entry { Name = "first", Page = page } };
        holder.Single = new Entry { Name = "single", Page = page };

        var copy = _host.World.Instantiate(template);

        var copied = copy.GetComponent<EntryHolder>()!;
        var copiedPage = copy.FindChild("Page");
        Assert.NotSame(holder.Entries[0], copied.Entries[0]);
        Assert.Equal(("first", copiedPage), (copied.Entries[0].Name, copied.Entries[0].Page));
        Assert.Equal(("single", copiedPage), (copied.Single!.Name, copied.Single.Page));
        Assert.Same(page, holder.Entries[0].Page);
    }

    [Fact]
    public void A_single_load_unloads_other_scenes_but_keeps_nodes_kept_across_loads()
    {
        var kept = new Node("Shell", _host.World.ActiveScene);
        _host.World.KeepAcrossLoads(kept);
        var dropped = new Node("Old", _host.World.ActiveScene);

        // The callback fills the new scene. A load without a mode replaces the loaded scenes, so
        // "Old" dies while "Shell" survives and can still be found by name.
        var scene = _host.World.LoadScene("Next", s => s.CreateNode("New"));

        Assert.True(kept.Alive());
        Assert.False(dropped.Alive());
        Assert.Same(scene, _host.World.ActiveScene);
        Assert.NotNull(_host.World.Find("New"));
        Assert.NotNull(_host.World.Find("Shell"));
    }

    [Fact]
    public void An_additive_load_keeps_the_loaded_scenes()
    {
        var first = new Node("First", _host.World.ActiveScene);
        _host.World.LoadScene("Extra", s => s.CreateNode("Second"), SceneLoadMode.Additive);
        Assert.True(first.Alive());
        Assert.NotNull(_host.World.Find("Second"));
    }

    /// <summary>
    /// The child's offset (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees about Z to (0, 2, 0)
    /// and moved to (10, 2, 0).
    /// </summary>
    [Fact]
    public void World_position_follows_the_parent_chain()
    {
        var parent = new Node("p", _host.World.ActiveScene);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new Node("c");
        child.SetParent(parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        var p = child.Transform.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);

        // The setter works backwards: (10, 4, 0) less the parent's position is (0, 4, 0), turned
        // back it is (4, 0, 0), and divided by the scale 2 the local X is 2.
        child.Transform.Position = new Vector3(10, 4, 0);
        Assert.Equal(2f, child.Transform.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 350, 200)]
    public void Euler_angles_round_trip_through_rotations(float x, float y, float z)
    {
        var back = EngineMath.ToEulerDegrees(EngineMath.FromEulerDegrees(new Vector3(x, y, z)));
        var again = EngineMath.FromEulerDegrees(back);
        var original = EngineMath.FromEulerDegrees(new Vector3(x, y, z));
        // Compares rotations, not angles, because different Euler triples can describe the same
        // rotation. The absolute value is needed since a quaternion and its negative also mean the
        // same one.
        Assert.True(MathF.Abs(Quaternion.Dot(again, original)) > 0.9999f);
    }

    /// <summary>
    /// Such a parent would close a loop, and walking up the parent chain would never end.
    /// </summary>
    [Fact]
    public void A_node_cannot_be_parented_under_its_own_descendant()
    {
        var a = new Node("a", _host.World.ActiveScene);
        var b = new Node("b");
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// Moving a to the end gives b, a; setting its index to 0 puts it back in front and shifts b
    /// along.
    /// </summary>
    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var parent = new Node("p", _host.World.ActiveScene);
        var a = new Node("a");
        var b = new Node("b");
        a.SetParent(parent);
        b.SetParent(parent);
        a.SetAsLastSibling();
        Assert.Equal(new[] { "b", "a" }, parent.Children.Select(c => c.Name));
        a.SiblingIndex = 0;
        Assert.Equal(new[] { "a", "b" }, parent.Children.Select(c => c.Name));
    }

    public sealed class Entry
    {
        public string Name = "";
        public Node? Page;
    }

    private sealed class EntryHolder : Component
    {
        public Entry[] Entries = Array.Empty<Entry>();
        public Entry? Single;
    }

    private sealed class Holder : Component
    {
        public Node? Target;
        public Node? Outside;
        public List<string>? Tags;
        private int _runtimeOnly;

        /// <summary>
        /// Lets the test set and read the private field, which is the state that must not be
        /// carried over.
        /// </summary>
        public int RuntimeOnly
        {
            get => _runtimeOnly;
            set => _runtimeOnly = value;
        }

        /// <summary>
        /// Set by OnCreate alone and excluded from copying, so true on a copy means that its own
        /// OnCreate ran.
        /// </summary>
        [NotSerialized] public bool Created;

        protected internal override void OnCreate() => Created = true;
    }
}
