using System.Numerics;
using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

/// <summary>An edge of the parent's rectangle.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// The rectangle of a UI node, placed in its parent's rectangle. Coordinates run right and down from the
/// top left, in canvas units (the canvas turns them into screen pixels). The anchors are fractions of the
/// parent's rectangle, (0, 0) its top left and (1, 1) its bottom right; the pivot is a fraction of this
/// rectangle; <see cref="AnchoredPosition"/> moves the pivot away from its place between the anchors and
/// <see cref="SizeDelta"/> is the size beyond the anchors' span. The node's local scale scales the
/// rectangle and everything under it around the pivot. Sibling order is the node's child order: later
/// siblings are drawn on top.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The top-left corner relative to the anchors' top-left point.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - (AnchoredPosition - SizeDelta * Pivot);
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>The bottom-right corner relative to the anchors' bottom-right point.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - (AnchoredPosition + SizeDelta * (Vector2.One - Pivot));
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Stretches over the parent, keeping the given distances from its edges.</summary>
    public void SetInsets(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
    }

    /// <summary>Anchors the rectangle to one parent edge, <paramref name="inset"/> from it, with the size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Right or RectEdge.Bottom;
        var anchor = end ? 1f : 0f;
        AnchorMin = With(AnchorMin, axis, anchor);
        AnchorMax = With(AnchorMax, axis, anchor);
        SizeDelta = With(SizeDelta, axis, size);
        var pivot = axis == 0 ? Pivot.X : Pivot.Y;
        AnchoredPosition = With(AnchoredPosition, axis, end ? -inset - size * (1f - pivot) : inset + size * pivot);
    }

    /// <summary>Places the rectangle at a spot measured from the parent rectangle's top left, as layout groups do.</summary>
    public void SetRectInParent(float x, float y, float width, float height)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        SizeDelta = new Vector2(width, height);
        AnchoredPosition = new Vector2(x + width * Pivot.X, y + height * Pivot.Y);
    }

    /// <summary>Sets the size along an axis (0 across, 1 down) whatever the anchors' span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = Node.Parent is { } p ? UISpace.LocalRectOf(p) : default;
        var span = axis == 0 ? (AnchorMax.X - AnchorMin.X) * parent.Width : (AnchorMax.Y - AnchorMin.Y) * parent.Height;
        SizeDelta = With(SizeDelta, axis, size - span);
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    /// <summary>The rectangle in the parent's rectangle's coordinates, before this node's scale.</summary>
    public RectF LocalRect => UISpace.LocalRectOf(Node);

    /// <summary>The width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var r = LocalRect;
            return new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>The rectangle in screen pixels, as it is drawn and hit.</summary>
    public RectF ScreenRect => UISpace.ScreenRectOf(Node);

    /// <summary>This rectangle's size from its anchors placed in a parent rectangle.</summary>
    internal RectF Place(RectF parent)
    {
        var ax0 = parent.X + AnchorMin.X * parent.Width;
        var ax1 = parent.X + AnchorMax.X * parent.Width;
        var ay0 = parent.Y + AnchorMin.Y * parent.Height;
        var ay1 = parent.Y + AnchorMax.Y * parent.Height;
        var w = ax1 - ax0 + SizeDelta.X;
        var h = ay1 - ay0 + SizeDelta.Y;
        var px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        var py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new RectF(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }
}

/// <summary>A scale then an offset: how one node's coordinates map to screen pixels (UI nodes do not rotate).</summary>
internal readonly record struct UIMapping(Vector2 Scale, Vector2 Offset)
{
    public static readonly UIMapping Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    public RectF Apply(RectF r) => new(r.X * Scale.X + Offset.X, r.Y * Scale.Y + Offset.Y, r.Width * Scale.X, r.Height * Scale.Y);

    /// <summary>This mapping after a scale around a point of the inner coordinates.</summary>
    public UIMapping ScaledAbout(Vector2 point, Vector2 scale)
    {
        if (scale == Vector2.One)
            return this;
        // inner p -> point + (p - point) * scale -> this
        return new UIMapping(Scale * scale, Apply(point - point * scale));
    }
}
