using System.Numerics;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Tests.Rendering;

/// <summary>What the 3D pass hands the GPU: only what can show, and runs of texts as one call.</summary>
public sealed class DrawCallTests : IDisposable
{
    private readonly SceneKit _kit = new();

    public void Dispose() => _kit.Dispose();

    // The camera stands at z = -10 looking along +z with a 60 degree view at 16:9: at z = 0 the view
    // reaches 5.77 up and down and 10.26 to each side; the boxes are 1 across.
    [Theory]
    [InlineData("in the middle of the view", 0f, 0f, 0f, true)]
    [InlineData("across the right edge", 10.5f, 0f, 0f, true)]
    [InlineData("just past the right edge", 11.5f, 0f, 0f, false)]
    [InlineData("far to the left", -40f, 0f, 0f, false)]
    [InlineData("above the view", 0f, 25f, 0f, false)]
    [InlineData("below the view, far off", 0f, -60f, 30f, false)]
    [InlineData("behind the camera", 0f, 0f, -20f, false)]
    [InlineData("far ahead in the middle", 0f, 0f, 500f, true)]
    public void A_renderer_is_drawn_only_when_some_of_it_lies_in_the_view(string where, float x, float y, float z, bool drawn)
    {
        _kit.Camera();
        _kit.Mesh("Box", SceneKit.Opaque(), new Vector3(x, y, z));

        _kit.Reader.DrawFrame();

        Assert.True(drawn == (_kit.Reader.DrawsOf("Box").Count == 1), $"a box {where} should {(drawn ? "" : "not ")}be drawn");
    }

    [Fact]
    public void Hidden_renderers_and_texts_outside_the_view_are_not_drawn_and_a_mesh_without_worked_out_bounds_always_is()
    {
        _kit.Camera();
        _kit.Mesh("Shown", SceneKit.Opaque(), Vector3.Zero);
        _kit.Mesh("HiddenNode", SceneKit.Opaque(), Vector3.Zero).Node.SetActive(false);
        _kit.Mesh("DisabledRenderer", SceneKit.Opaque(), Vector3.Zero).Enabled = false;
        Label("TextInView", Vector3.Zero);
        Label("TextOffScreen", new Vector3(30f, 0f, 0f));
        // Vertices set, bounds never recalculated: nothing is known of where it reaches, so it is drawn.
        var loose = new Mesh("Loose");
        loose.SetVertices(new[] { new Vector3(-40f, 0f, 0f), new Vector3(-40f, 1f, 0f), new Vector3(0f, 0f, 0f) });
        loose.SetTriangles(new[] { 0, 1, 2 });
        var node = _kit.World.ActiveScene.CreateNode("Loose");
        node.Transform.LocalPosition = new Vector3(-40f, 0f, 0f);
        node.AddComponent<MeshFilter>().SharedMesh = loose;
        node.AddComponent<MeshRenderer>().SharedMaterials.Add(SceneKit.Opaque());

        _kit.Reader.DrawFrame();

        Assert.Equal(new[] { "Loose", "Shown", "TextInView" }, _kit.Reader.DrawOrder().Order());
    }

    // T a 3D text, M a transparent box; each drawn in the order written (sorting order = place).
    [Theory]
    [InlineData("TTT", 1)]
    [InlineData("TMT", 3)]
    [InlineData("TTMTT", 3)]
    [InlineData("MM", 2)]
    [InlineData("MTTTM", 3)]
    public void Texts_drawn_one_after_another_set_the_render_state_once_in_their_order(string scene, int calls)
    {
        _kit.Camera();
        var glass = SceneKit.Transparent();
        for (var i = 0; i < scene.Length; i++)
        {
            var position = new Vector3(i * 0.5f - 2f, 0f, 0f);
            Renderer renderer = scene[i] == 'T' ? Label($"{scene[i]}{i}", position) : _kit.Mesh($"{scene[i]}{i}", glass, position);
            renderer.SortingOrder = i;
        }

        var draws = _kit.Reader.DrawFrame();

        Assert.Equal(scene.Select((c, i) => $"{c}{i}"), _kit.Reader.DrawOrder());
        Assert.Equal(calls, _kit.Reader.Recording.DrawCalls);
        // Only a text that follows a text draws in the state of the one before it.
        Assert.Equal(scene.Select((c, i) => c == 'T' && i > 0 && scene[i - 1] == 'T'), draws.Select(d => d.JoinsPrevious));
    }

    private Label3D Label(string name, Vector3 position)
    {
        var node = _kit.World.ActiveScene.CreateNode(name);
        node.Transform.LocalPosition = position;
        var label = node.AddComponent<Label3D>();
        label.Text = "12";
        return label;
    }
}
