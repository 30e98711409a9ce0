/*
 * Checks the order in which the 3D pass issues its draws, what it leaves out, and that it stops
 * allocating once warm. The order tests place named boxes through SceneKit, draw one frame through
 * its reader and compare the recorded draws with the expected list. The two allocation tests
 * instead call ScenePass or the runtime themselves, so that nothing but drawing is measured. xUnit
 * makes a new instance of the class for each test, so each starts with an empty world in _kit and
 * disposes its host at the end.
 */
using System.Numerics;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Tests.Rendering;

public sealed class DrawOrderTests : IDisposable
{
    private readonly SceneKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Draws_follow_the_render_queue_with_transparent_queues_back_to_front()
    {
        _kit.Camera(position: new Vector3(0f, 0f, -10f));
        var glass = SceneKit.Transparent();
        // The boxes are made in a jumbled order, so the expected list cannot come from creation
        // order alone.
        _kit.Mesh("GlassNear", glass, new Vector3(0f, 0f, 1f));
        _kit.Mesh("WallFar", SceneKit.Opaque(), new Vector3(0f, 0f, 20f));
        _kit.Mesh("GlassFar", glass, new Vector3(0f, 0f, 8f));
        var overlay = new Material(BuiltInShaders.UnlitTransparent) { RenderQueue = RenderQueue.Overlay };
        _kit.Mesh("Overlay", overlay, new Vector3(0f, 0f, 50f));
        var sky = new Material(BuiltInShaders.Unlit) { RenderQueue = RenderQueue.Background };
        _kit.Mesh("Sky", sky, new Vector3(0f, 0f, 90f));
        _kit.Mesh("WallNear", SceneKit.Opaque(), new Vector3(0f, 0f, 2f));

        _kit.Reader.DrawFrame();

        // The queue decides first: Overlay at z = 50 lies behind both glass boxes and still draws
        // last. Inside the transparent queue the farther box goes first, so GlassFar at 18 units
        // from the camera precedes GlassNear at 11 and blends beneath it.
        Assert.Equal(new[] { "Sky", "WallFar", "WallNear", "GlassFar", "GlassNear", "Overlay" }, _kit.Reader.DrawOrder());
        Assert.Equal(new[] { 1000, 2000, 2000, 3000, 3000, 4000 }, _kit.Reader.Recording.Draws.Select(d => d.Queue));
    }

    [Fact]
    public void Sorting_order_breaks_ties_inside_a_queue_before_depth()
    {
        _kit.Camera();
        var glass = SceneKit.Transparent();
        _kit.Mesh("Near", glass, new Vector3(0f, 0f, 1f));
        // Depth alone would put Far first, as the farther of two transparent boxes. Sorting order
        // 1 against the default of Near must outrank that, which turns the pair round.
        _kit.Mesh("Far", glass, new Vector3(0f, 0f, 9f)).SortingOrder = 1;

        _kit.Reader.DrawFrame();

        Assert.Equal(new[] { "Near", "Far" }, _kit.Reader.DrawOrder());
    }

    [Fact]
    public void Cameras_draw_in_depth_order_each_with_the_layers_of_its_culling_mask()
    {
        var board = _kit.Camera("Board", depth: 0f);
        var pieces = _kit.Camera("Pieces", depth: 1f);
        // The mask holds one bit per layer. Board takes every layer but 8 and Pieces only layer 8,
        // so the two masks never overlap and each box is drawn by exactly one camera.
        board.CullingMask = ~(1 << 8);
        pieces.CullingMask = 1 << 8;
        // The second camera clears depth only, which keeps the colours Board has drawn and lets
        // the pieces show on top of the table whatever their depth.
        pieces.ClearFlags = CameraClearFlags.DepthOnly;
        var table = _kit.Mesh("Table", SceneKit.Opaque(), new Vector3(0f, 0f, 5f));
        var piece = _kit.Mesh("Piece", SceneKit.Opaque(), new Vector3(0f, 0f, 4f));
        piece.Node.Layer = 8;

        var draws = _kit.Reader.DrawFrame();

        Assert.Equal(new[] { "Board", "Pieces" }, _kit.Reader.Recording.Cameras.Select(c => c.Camera.Name));
        Assert.Equal(CameraClearFlags.DepthOnly, _kit.Reader.Recording.Cameras[1].ClearFlags);
        // CameraIndex counts cameras in drawing order, so depth 0 gives index 0 and depth 1 gives
        // index 1.
        Assert.Equal(new[] { ("Table", 0), ("Piece", 1) }, draws.Select(d => (d.Node.Name, d.CameraIndex)));
        Assert.Same(table, draws[0].Renderer);
    }

    [Fact]
    public void Hidden_disabled_and_empty_renderers_draw_nothing()
    {
        _kit.Camera();
        _kit.Mesh("Shown", SceneKit.Opaque(), new Vector3(0f, 0f, 1f));
        _kit.Mesh("Hidden", SceneKit.Opaque(), new Vector3(0f, 0f, 1f)).Node.SetActive(false);
        _kit.Mesh("Off", SceneKit.Opaque(), new Vector3(0f, 0f, 1f)).Enabled = false;
        // This renderer stays active and enabled with a material, but its filter has no mesh. The
        // box after it is the reverse case, a mesh with an empty material list.
        var empty = _kit.Mesh("NoMesh", SceneKit.Opaque(), new Vector3(0f, 0f, 1f));
        empty.GetComponent<MeshFilter>()!.Primitive = PrimitiveMesh.None;
        _kit.Mesh("NoMaterial", SceneKit.Opaque(), new Vector3(0f, 0f, 1f)).SharedMaterials.Clear();

        _kit.Reader.DrawFrame();

        Assert.Equal(new[] { "Shown" }, _kit.Reader.DrawOrder());
    }

    [Fact]
    public void Each_material_draws_its_own_sub_mesh_in_its_own_queue()
    {
        _kit.Camera();
        var mesh = new Mesh("TwoParts");
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One });
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 1, 3, 2 }, 1);
        // Needed so that the view test works with the real extent of the vertices set above.
        mesh.RecalculateBounds();
        var node = _kit.World.ActiveScene.CreateNode("Card");
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterials.AddRange(new[] { SceneKit.Transparent("Face"), SceneKit.Opaque("Back"), SceneKit.Opaque("Extra") });

        var draws = _kit.Reader.DrawFrame();

        // Material i draws sub-mesh i, and a material beyond the last sub-mesh draws that last one
        // again: Extra has index 2, there are two sub-meshes, so it gets 1. Face is listed first
        // but draws last because its queue is transparent.
        Assert.Equal(new[] { ("Back", 1), ("Extra", 1), ("Face", 0) }, draws.Select(d => (d.Material.Name, d.SubMesh)));
    }

    [Fact]
    public void The_draw_pass_allocates_nothing_once_warm()
    {
        _kit.Camera();
        _kit.Camera("Second", depth: 1f).ClearFlags = CameraClearFlags.DepthOnly;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        for (var i = 0; i < 40; i++)
        {
            // x stays within 0 to 6 and z grows from 0 to 39, which keeps each box inside the view
            // of both cameras. A box culled here would lower the count checked at the end.
            var r = _kit.Mesh("M" + i, i % 2 == 0 ? SceneKit.Opaque() : SceneKit.Transparent(), new Vector3(i % 7, 0f, i));
            r.SetPropertyBlock(block);
        }
        var label = _kit.World.ActiveScene.CreateNode("Label").AddComponent<Label3D>();
        label.Text = "+3 XP";
        var pass = new ScenePass();
        var recording = _kit.Host.Renderer.Scene;
        // Warm-up frames let buffers grow to their working size before measuring starts; without
        // them that one-time growth would count as a steady cost.
        for (var i = 0; i < 3; i++)
        {
            recording.BeginFrame();
            pass.Draw(_kit.World, recording, i);
        }

        var allocated = SteadyState.AllocatedBytes(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                recording.BeginFrame();
                pass.Draw(_kit.World, recording, i);
            }
        });

        // Two cameras each draw 40 boxes and one label: 2 * 41 = 82. The count covers the last
        // frame only, since BeginFrame starts it afresh.
        Assert.Equal(82, recording.DrawCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_whole_drawn_frame_with_cameras_and_screen_canvases_allocates_nothing_once_warm()
    {
        _kit.Camera();
        for (var i = 0; i < 10; i++)
            _kit.Mesh("M" + i, i % 2 == 0 ? SceneKit.Opaque() : SceneKit.Transparent(), new Vector3(i, 0f, i));
        var canvas = new Node("Canvas");
        canvas.AddComponent<Engine.UI.RectTransform>();
        canvas.AddComponent<Engine.UI.Canvas>();
        _kit.World.ActiveScene.AddRoot(canvas);
        var panel = new Node("Panel");
        panel.SetParent(canvas);
        panel.AddComponent<Engine.UI.RectTransform>().SetRectInParent(10f, 10f, 300f, 200f);
        var image = panel.AddComponent<Engine.UI.Image>();
        // A sliced sprite and a label with markup take the canvas through more than a plain
        // rectangle, so their drawing is part of the measured cost too.
        image.Sprite = Engine.UI.ProceduralSprites.RoundedRectangle(8);
        image.Type = Engine.UI.ImageType.Sliced;
        var text = new Node("Text");
        text.SetParent(panel);
        text.AddComponent<Engine.UI.RectTransform>().SetRectInParent(0f, 0f, 300f, 40f);
        text.AddComponent<Engine.UI.Label>().Text = "<b>Turn 3</b> ready";
        var runtime = _kit.Host.Runtime;
        for (var i = 0; i < 3; i++)
            runtime.Draw();

        var allocated = SteadyState.AllocatedBytes(() =>
        {
            for (var i = 0; i < 20; i++)
                runtime.Draw();
        });

        Assert.Equal(0, allocated);
        // Only the ten boxes count as scene draws; the panel and its text are not in this number.
        // The check also proves that the measured frames really drew something.
        Assert.Equal(10, _kit.Host.Renderer.Scene.DrawCount);
    }
}
