/*
 * Checks what the UI sends to the renderer: order, colours, rectangles, text runs and clip calls.
 * A test builds nodes under a canvas, steps the runtime through one drawn frame and reads the
 * calls back from a recording renderer, so no real graphics are involved. The record lists are
 * only appended to and never cleared; the exact counts hold because a test draws a single frame
 * and xUnit gives each test case its own instance.
 */
using System.Numerics;
using CardClient.Engine.Drawing;
using CardClient.Engine.Input;
using CardClient.Engine.Testing;
using CardClient.Engine.UI;

namespace CardClient.Engine.Tests.UI;

public sealed class DrawingTests
{
    private readonly RecordingRenderer _renderer = new();
    private readonly EngineRuntime _runtime;

    public DrawingTests()
    {
        // The recording renderer stands where a real one would, and component errors are set to be
        // rethrown so that a failure while drawing surfaces in the test.
        _runtime = new EngineRuntime(new EngineOptions { DataFolder = Path.GetTempPath(), InMemoryStore = true, RethrowComponentErrors = true },
            new FakeDevice(), _renderer, new InjectedInput());
    }

    /// <summary>
    /// With a constant pixel size, canvas units equal screen pixels, so the rectangles given to
    /// child nodes can be compared directly with the recorded ones. The node joins the scene only
    /// after its canvas is set up.
    /// </summary>
    private Node Canvas(string name, int sort)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = sort;
        _runtime.World.ActiveScene.AddRoot(node);
        return node;
    }

    private void Frame() => _runtime.Step(1f / 60f, 1f / 60f, draw: true);

    [Fact]
    public void Canvases_draw_in_sort_order_and_nodes_in_sibling_order_with_group_opacity()
    {
        // The canvas with the higher sort order is added first on purpose: drawing in order of
        // creation would put red first and fail.
        var top = Canvas("Top", 1);
        var bottom = Canvas("Bottom", 0);
        top.Child("T", 0f, 0f, 10f, 10f).WithImage(Color.Red);
        bottom.Child("B1", 0f, 0f, 10f, 10f).WithImage(Color.Green);
        var faded = bottom.Child("B2", 0f, 0f, 10f, 10f);
        faded.WithImage(Color.Blue);
        // The group's opacity multiplies into the image's colour, so opaque blue is recorded with
        // an alpha of 0.5.
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Frame();
        Assert.Equal(new[] { Color.Green, Color.Blue with { A = 0.5f }, Color.Red }, _renderer.Fills.Select(f => f.Color));
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_its_middle()
    {
        var root = Canvas("C", 0);
        // Four bytes per pixel. The pixel contents do not matter, as the renderer records only
        // rectangles.
        var texture = Texture.FromPixels(30, 30, new byte[30 * 30 * 4]);
        var image = root.Child("Panel", 0f, 0f, 200f, 100f).WithImage();
        image.Sprite = new Sprite(texture, border: new RectOffset(10f, 10f, 10f, 10f));
        image.Type = ImageType.Sliced;
        Frame();
        // A border of 10 on every side cuts the 30 by 30 texture into nine 10 by 10 pieces.
        // Corners are drawn at their own size, while the middle grows to 200 - 20 = 180 by 100 -
        // 20 = 80; the last corner therefore lands at (190, 90).
        Assert.Equal(9, _renderer.Textures.Count);
        Assert.Contains(_renderer.Textures, t => t.Source == new RectF(0f, 0f, 10f, 10f) && t.Dest == new RectF(0f, 0f, 10f, 10f));
        Assert.Contains(_renderer.Textures, t => t.Source == new RectF(10f, 10f, 10f, 10f) && t.Dest == new RectF(10f, 10f, 180f, 80f));
        Assert.Contains(_renderer.Textures, t => t.Source == new RectF(20f, 20f, 10f, 10f) && t.Dest == new RectF(190f, 90f, 10f, 10f));
    }

    /// <summary>
    /// A quarter of the 200 by 100 bar is 50 wide or 25 high. From the End origin the visible part
    /// is pushed to the far edge: x = 200 - 50 = 150 when horizontal, y = 100 - 25 = 75 when
    /// vertical. The image has no sprite, so it arrives as a plain fill, not as a texture.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.End, 0f, 75f, 200f, 25f)]
    public void A_filled_image_shows_its_amount_from_its_origin(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        var root = Canvas("C", 0);
        var image = root.Child("Bar", 0f, 0f, 200f, 100f).WithImage();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        Frame();
        Assert.Equal(new RectF(x, y, w, h), _renderer.Fills.Single().Rect);
    }

    [Fact]
    public void A_label_draws_only_its_visible_characters_in_their_styles_and_a_mask_clips_its_children()
    {
        var root = Canvas("C", 0);
        var view = root.Child("View", 0f, 0f, 100f, 100f);
        view.AddComponent<RectMask>();
        var label = view.Child("Text", 0f, 0f, 400f, 40f).AddComponent<Label>();
        label.FontSize = 20f;
        label.Text = "<b>Go</b> <color=#00FF00>now</color>";
        // The limit counts characters without their tags: 'G', 'o', the space and 'n'. The space
        // uses up one of the four but is not recorded as a text run of its own.
        label.MaxVisibleCharacters = 4;
        Frame();
        Assert.Equal(new[] { ("Go", true), ("n", false) }, _renderer.Texts.Select(t => (t.Text, t.Bold)));
        Assert.Equal(new Color(0f, 1f, 0f), _renderer.Texts[1].Color);
        // The label is 400 wide inside a 100-wide view; the mask wraps its drawing in one balanced
        // push and pop instead of cutting the text.
        Assert.Equal(new[] { "push (0, 0, 100, 100)", "pop" }, _renderer.Clips);
    }

    private sealed class RecordingRenderer : IRenderer
    {
        public readonly List<(RectF Rect, Color Color)> Fills = new();
        public readonly List<(RectF Source, RectF Dest)> Textures = new();
        public readonly List<(string Text, bool Bold, Color Color)> Texts = new();
        public readonly List<string> Clips = new();

        public int Width => 1280;
        public int Height => 720;
        public void BeginFrame(Color clear) { }
        public void FillRect(RectF rect, Color color) => Fills.Add((rect, color));
        public void DrawRectOutline(RectF rect, float thickness, Color color) { }
        /// <summary>
        /// Forwards to the overload with a bold flag so that both ways of drawing text end up in
        /// the same list.
        /// </summary>
        public void DrawText(string text, Vector2 position, float size, Color color) => DrawText(text, position, size, color, false);
        public void DrawText(string text, Vector2 position, float size, Color color, bool bold) => Texts.Add((text, bold, color));
        /// <summary>
        /// Text is half its size wide per character, bold or not, which keeps layout independent of
        /// real fonts.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public Vector2 MeasureText(string text, float size, bool bold) => MeasureText(text, size);
        public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint) => Textures.Add((source, destination));
        public void ReleaseTexture(Texture texture) { }
        public void PushClip(RectF rect) => Clips.Add($"push ({rect.X}, {rect.Y}, {rect.Width}, {rect.Height})");
        public void PopClip() => Clips.Add("pop");
        public void EndFrame() { }
    }
}
