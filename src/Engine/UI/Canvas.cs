using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

/// <summary>How a screen canvas turns canvas units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the screen size.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is scaled to the screen, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree. A canvas with no canvas above it covers the screen and scales with it; a canvas
/// under another one is part of that one's drawing unless it overrides the sorting, in which case it is
/// drawn (and hit) on its own at its <see cref="SortOrder"/>. Canvases are drawn in sort order (equal
/// orders in the order they were made); inside a canvas, nodes are drawn depth first in sibling order.
/// </summary>
public sealed class Canvas : Component, IDrawable
{
    public int SortOrder;
    public bool OverrideSorting;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public System.Numerics.Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 matches the screen's width, 1 its height; in between blends the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    public float ScaleFactor = 1f;

    internal long Sequence { get; private set; }

    private readonly List<GraphicItem> _drawItems = new();

    /// <summary>A canvas with no canvas above it: it fills the screen.</summary>
    public bool IsScreenCanvas => Node.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>Drawn and hit as a unit of its own.</summary>
    public bool IsDrawRoot => IsScreenCanvas || OverrideSorting;

    public int DrawOrder => SortOrder;

    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        if (screenWidth <= 0f || screenHeight <= 0f)
            return 1f;
        var logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        var logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
    }

    /// <summary>The pixels one canvas unit covers on the current screen.</summary>
    public float CurrentScale
    {
        get
        {
            var (w, h) = UISpace.ScreenSize(Node);
            return ScaleFor(w, h);
        }
    }

    protected internal override void OnCreate()
    {
        var system = UISystem.Of(World!);
        Sequence = system.NextSequence();
        system.Register(this);
    }

    protected internal override void OnRemove() => UISystem.Of(World!).Unregister(this);

    protected internal override void LateTick()
    {
        if (IsDrawRoot)
            UILayout.Run(Node);
    }

    public void Draw(IRenderer renderer)
    {
        if (!IsDrawRoot)
            return;
        RectF? applied = null;
        foreach (var item in UIGraphics.Collect(this, _drawItems))
        {
            if (item.Clip != applied)
            {
                if (applied is not null)
                    renderer.PopClip();
                if (item.Clip is { } clip)
                    renderer.PushClip(clip);
                applied = item.Clip;
            }
            item.Graphic.Render(renderer, item.Rect, item.Graphic.EffectiveColor(item.Alpha), item.Scale);
        }
        if (applied is not null)
            renderer.PopClip();
    }
}
