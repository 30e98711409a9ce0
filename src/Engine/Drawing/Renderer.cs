using System.Numerics;

namespace CardClient.Engine.Drawing;

/// <summary>A rectangle in screen pixels, origin at the top left, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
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
    void EndFrame();
}

/// <summary>Components that draw themselves; called once per frame in step order, after the late step.</summary>
public interface IDrawable
{
    void Draw(IRenderer renderer);
}

/// <summary>Draws nothing; measures text with a fixed advance so layout code gives stable answers.</summary>
public sealed class NullRenderer : IRenderer
{
    public NullRenderer(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public int FramesDrawn { get; private set; }

    public void BeginFrame(Color clear) { }
    public void FillRect(RectF rect, Color color) { }
    public void DrawRectOutline(RectF rect, float thickness, Color color) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public void EndFrame() => FramesDrawn++;
}
