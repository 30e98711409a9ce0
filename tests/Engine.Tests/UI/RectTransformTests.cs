/*
 * Checks how RectTransform turns anchors, pivot, position, size, insets and scale into rectangles
 * measured from the top left with y pointing down. The placement tests put one child under a
 * parent of known size through InParent and read LocalRect, which is relative to that parent. The
 * scaling tests build nodes under the kit's canvas and read ScreenRect, which is in screen pixels.
 * xUnit makes a new instance of the class for each case, so the kit and its host are not shared
 * and are disposed after it.
 */
using System.Numerics;
using CardClient.Engine.Drawing;
using CardClient.Engine.UI;

namespace CardClient.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UITestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private RectTransform InParent(float pw, float ph)
    {
        var parent = _kit.Root.Child("Parent", 0f, 0f, pw, ph);
        var node = new Node("Child");
        var rt = node.AddComponent<RectTransform>();
        node.SetParent(parent);
        return rt;
    }

    /// <summary>
    /// On each axis the size is the anchor span times the parent size plus the size delta, and the
    /// start is the anchor point plus the position minus pivot times size. Third row, y axis: 100 -
    /// 5 - 1 * 10 = 85. Fourth row, x axis: the anchors span 200, so the width is 200 - 20 = 180,
    /// centred at 10.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta -> rectangle in a 200 x 100 parent
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50f, 20f), new(75f, 40f, 50f, 20f) },
        { new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-10f, 10f), new(30f, 20f), new(160f, 10f, 30f, 20f) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(5f, -5f), new(40f, 10f), new(5f, 85f, 40f, 10f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -10f), new(10f, 5f, 180f, 90f) },
        { new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), new(0f, 10f), new(0f, 30f), new(0f, 45f, 200f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_rectangle_is_placed_by_its_anchors_pivot_position_and_size(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, RectF expected)
    {
        var rt = InParent(200f, 100f);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        Assert.Equal(expected, rt.LocalRect);
    }

    [Fact]
    public void Insets_keep_distances_from_the_parent_edges_and_read_back_as_offsets()
    {
        // The insets go left, top, right, bottom, so the width is 200 - 10 - 20 = 170 and the
        // height 100 - 5 - 15 = 80. OffsetMax is negative because it runs from the right and
        // bottom edges back into the parent.
        var rt = InParent(200f, 100f);
        rt.SetInsets(10f, 5f, 20f, 15f);
        Assert.Equal(new RectF(10f, 5f, 170f, 80f), rt.LocalRect);
        Assert.Equal(new Vector2(10f, 5f), rt.OffsetMin);
        Assert.Equal(new Vector2(-20f, -15f), rt.OffsetMax);
    }

    [Theory]
    [InlineData(RectEdge.Left, 5f, 30f, 5f, 0f, 30f, 100f)]
    [InlineData(RectEdge.Right, 5f, 30f, 165f, 0f, 30f, 100f)]
    [InlineData(RectEdge.Top, 10f, 20f, 0f, 10f, 200f, 20f)]
    [InlineData(RectEdge.Bottom, 10f, 20f, 0f, 70f, 200f, 20f)]
    public void An_edge_inset_anchors_the_rectangle_to_that_edge(RectEdge edge, float inset, float size, float x, float y, float w, float h)
    {
        var rt = InParent(200f, 100f);
        // Stretching over the parent first gives the axis the edge call leaves alone a known
        // extent: Left keeps y 0 and height 100. On its own axis Right gives x = 200 - 5 - 30 =
        // 165.
        rt.SetInsets(0f, 0f, 0f, 0f);
        rt.SetInsetAndSizeFromParentEdge(edge, inset, size);
        Assert.Equal(new RectF(x, y, w, h), rt.LocalRect);
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    public void A_screen_canvas_scales_its_reference_resolution_to_the_screen(int width, int height, float match, float scale)
    {
        // The rows imply a 1280 x 720 reference. At 2560 x 720 the width ratio is 2 and the height
        // ratio 1; match 0 takes the first and match 1 the second.
        _kit.Host.Renderer.Width = width;
        _kit.Host.Renderer.Height = height;
        var canvas = _kit.Root.GetComponent<Canvas>()!;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.MatchWidthOrHeight = match;
        var child = _kit.Root.Child("Box", 100f, 50f, 100f, 40f);
        Assert.Equal(scale, canvas.CurrentScale, 4);
        Assert.Equal(new RectF(100f * scale, 50f * scale, 100f * scale, 40f * scale), child.GetComponent<RectTransform>()!.ScreenRect);
        // The canvas measures itself in its own units, pixels divided by scale: 2560 x 720 at
        // scale 2 is 1280 x 360.
        Assert.Equal(new RectF(0f, 0f, width / scale, height / scale), _kit.Root.GetComponent<RectTransform>()!.LocalRect);
    }

    [Fact]
    public void A_node_scale_shrinks_its_rectangle_and_its_children_around_its_pivot()
    {
        var panel = _kit.Root.Child("Panel", 100f, 100f, 200f, 100f);
        var inner = panel.Child("Inner", 0f, 0f, 100f, 50f);
        // The panel's centre (200, 150) stays put while its size halves to 100 x 50, so its corner
        // moves to (150, 125). The inner node sits at that corner and inherits the scale.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new RectF(150f, 125f, 100f, 50f), panel.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new RectF(150f, 125f, 50f, 25f), inner.GetComponent<RectTransform>()!.ScreenRect);
    }
}
