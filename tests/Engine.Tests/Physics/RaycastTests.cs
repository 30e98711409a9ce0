/*
 * Casts rays at box colliders placed in a small test scene and checks which one is hit and where.
 * Box puts a collider into the scene or under a parent, and Cast sends one fixed ray along +z from
 * z = -10, so a hit distance is the z of the struck face plus 10. The camera test instead goes
 * through the kit's pointer reader, from a screen position to a hit.
 */
using System.Numerics;
using CardClient.Engine.Physics;
using CardClient.Engine.Tests.Rendering;

namespace CardClient.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly SceneKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The collider is fully set up before its node joins the scene. With no size given it is a
    /// unit cube, reaching 0.5 to each side of its centre.
    /// </summary>
    private BoxCollider Box(string name, Vector3 position, int layer = 0, Vector3? size = null, Node? parent = null)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.LocalPosition = position;
        var box = node.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        if (parent is null)
            _kit.World.ActiveScene.AddRoot(node);
        else
            node.SetParent(parent);
        return box;
    }

    private bool Cast(out RaycastHit hit, int mask = PhysicsScene.AllLayers) =>
        PhysicsScene.Of(_kit.World).Raycast(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ), out hit, float.PositiveInfinity, mask);

    [Fact]
    public void A_ray_hits_the_nearest_enabled_collider_on_the_asked_layers()
    {
        Box("Far", new Vector3(0f, 0f, 5f));
        Box("Near", new Vector3(0f, 0f, 1f), layer: 8);
        // This box is the closest on the ray, so it would be the hit if disabled colliders
        // counted.
        Box("Off", new Vector3(0f, 0f, -2f)).Enabled = false;
        Box("Beside", new Vector3(3f, 0f, -3f));

        Assert.True(Cast(out var hit));
        // The front face is at z = 1 - 0.5 = 0.5, which is 10.5 from the ray's start.
        Assert.Equal(("Near", 10.5f), (hit.Node.Name, hit.Distance));
        Assert.Equal(new Vector3(0f, 0f, 0.5f), hit.Point);
        // Clearing bit 8 leaves out Near's layer, so the ray goes on to Far.
        Assert.True(Cast(out hit, ~(1 << 8)));
        Assert.Equal("Far", hit.Node.Name);
        Assert.False(Cast(out _, PhysicsScene.MaskOf(3)));
    }

    [Fact]
    public void A_ray_misses_colliders_under_inactive_nodes_and_finds_them_again_when_shown()
    {
        var parent = _kit.World.ActiveScene.CreateNode("Hand");
        Box("Card", new Vector3(0f, 0f, 1f), parent: parent);
        parent.SetActive(false);

        // No frame is stepped between SetActive and the cast, so the query must see the change at
        // once.
        Assert.False(Cast(out _));
        parent.SetActive(true);
        Assert.True(Cast(out var hit));
        Assert.Equal("Card", hit.Node.Name);
    }

    [Fact]
    public void A_box_turns_scales_and_moves_with_its_node_and_its_centre()
    {
        var box = Box("Tile", new Vector3(0f, 0f, 4f), size: new Vector3(2f, 1f, 1f));
        box.Center = new Vector3(-1f, 0f, 0f);
        box.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        box.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        Assert.True(Cast(out var hit));
        // A quarter turn about y lays the box's x side (2 long, centre 1 before it) along z: it spans z 4 to 6.
        Assert.Equal(14f, hit.Distance, 3);
        var bounds = box.Bounds;
        // The turn swaps the sides: local z, 1 scaled by 2, lies along world x, and local x, 2
        // long, lies along world z.
        Assert.Equal(new Vector3(2f, 1f, 2f), Round(bounds.Size));
    }

    [Fact]
    public void A_touch_through_a_camera_pixel_hits_what_is_drawn_under_it()
    {
        var camera = _kit.Camera(position: new Vector3(0f, 10f, 0f), euler: new Vector3(90f, 0f, 0f));
        Box("Piece", new Vector3(3f, 0f, 2f), layer: 8);
        var pointer = camera.WorldToScreenPoint(new Vector3(3f, 0f, 2f));

        // Screen points count y up from the bottom but pointer positions count it down from the
        // top, hence 720 - y.
        var hit = _kit.Reader.HitAt(camera, new Vector2(pointer.X, 720f - pointer.Y), PhysicsScene.MaskOf(8));

        Assert.Equal("Piece", hit?.Node.Name);
        Assert.Null(_kit.Reader.HitAt(camera, new Vector2(10f, 10f)));
    }

    /// <summary>
    /// Removes the rounding error a rotation leaves, so that vectors can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
