using System.Numerics;

namespace CardClient.Engine.Drawing;

/// <summary>A rectangle in screen pixels, origin at the top left, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public RectF Intersect(RectF other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Min(Right, other.Right);
        var y1 = MathF.Min(Bottom, other.Bottom);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>
/// What the engine draws with. The window host backs it with Raylib; the headless host records
/// nothing and draws nothing, so no engine or game code needs a window.
/// </summary>
public interface IRenderer
{
    int Width { get; }
    int Height { get; }
    void BeginFrame(Color clear);
    void FillRect(RectF rect, Color color);
    void DrawRectOutline(RectF rect, float thickness, Color color);
    void DrawText(string text, Vector2 position, float size, Color color);
    Vector2 MeasureText(string text, float size);

    /// <summary>Text in the regular or the bold face; the position is the top left of the line.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, bool bold);

    Vector2 MeasureText(string text, float size, bool bold);

    /// <summary>Draws the part <paramref name="source"/> (texture pixels) of a texture into <paramref name="destination"/>.</summary>
    void DrawTexture(Texture texture, RectF source, RectF destination, Color tint);

    /// <summary>Frees what the renderer made for the texture; a later draw makes it again.</summary>
    void ReleaseTexture(Texture texture);

    /// <summary>Limits drawing to the rectangle (inside any clip already pushed) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);

    void PopClip();

    void EndFrame();
}

/// <summary>Components that draw themselves; called once per frame after the late step, in
/// <see cref="DrawOrder"/> and, for equal orders, in step order.</summary>
public interface IDrawable
{
    void Draw(IRenderer renderer);

    /// <summary>Lower orders are drawn first (underneath).</summary>
    int DrawOrder => 0;
}

/// <summary>Draws nothing; measures text with a fixed advance so layout code gives stable answers. The 3D
/// scene's draws of the last frame are recorded in <see cref="Scene"/>, and the 2D draw calls a window
/// would make are counted in <see cref="ScreenDrawCalls"/> (rectangles and regular text share the font's
/// texture there, bold text has its own).</summary>
public sealed class NullRenderer : IRenderer, Rendering.ISceneRenderer
{
    private static readonly object RegularFace = new();
    private static readonly object BoldFace = new();
    private readonly Stack<RectF> _clips = new();
    private readonly DrawCallCount _calls = new();

    public NullRenderer(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public int FramesDrawn { get; private set; }

    /// <summary>Clips pushed and not yet popped; 0 after every well-formed frame.</summary>
    public int ClipDepth => _clips.Count;

    /// <summary>What the 3D scene drew in the last frame.</summary>
    public Rendering.SceneRecording Scene { get; } = new();

    /// <summary>The 2D draw calls of the last frame (screen canvases and other drawables).</summary>
    public int ScreenDrawCalls => _calls.LastFrame;

    public void BeginFrame(Color clear)
    {
        _clips.Clear();
        _calls.BeginFrame();
        Scene.BeginFrame();
    }

    public void BeginCamera(in Rendering.CameraView view)
    {
        _calls.Break();
        Scene.BeginCamera(view);
    }

    public void Draw(in Rendering.DrawCall call) => Scene.Draw(call);
    public void EndCamera()
    {
        _calls.Break();
        Scene.EndCamera();
    }

    public bool CanUse(Rendering.Shader shader) => Scene.CanUse(shader);
    public void FillRect(RectF rect, Color color) => _calls.Use(RegularFace);
    public void DrawRectOutline(RectF rect, float thickness, Color color) => _calls.Use(RegularFace);
    public void DrawText(string text, Vector2 position, float size, Color color) => _calls.Use(RegularFace);
    public void DrawText(string text, Vector2 position, float size, Color color, bool bold) => _calls.Use(bold ? BoldFace : RegularFace);
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public Vector2 MeasureText(string text, float size, bool bold) => MeasureText(text, size);
    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint) => _calls.Use(texture);
    public void ReleaseTexture(Texture texture) { }

    public void PushClip(RectF rect)
    {
        _clips.Push(rect);
        _calls.Break();
    }

    public void PopClip()
    {
        if (_clips.Count > 0)
            _clips.Pop();
        _calls.Break();
    }

    public void EndFrame()
    {
        _calls.EndFrame();
        FramesDrawn++;
    }
}
