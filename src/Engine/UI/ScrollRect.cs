using System.Numerics;
using CardClient.Engine.Drawing;
using CardClient.Engine.UI.Events;

namespace CardClient.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content may be dragged anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back when let go.</summary>
    Elastic,

    /// <summary>The content stays within its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: its <see cref="Content"/> (a child of <see cref="Viewport"/>, usually masked) moves with
/// drags and the scroll wheel, keeps moving after a flick and slows down, and is held within the viewport
/// by its movement type. The normalised position is (0, 1) at the top left and (1, 0) at the bottom right.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _lastContent;
    private bool _dragging;

    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovement MovementType = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic pull takes to spring back, roughly.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>The fraction of the speed kept after one second.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units moved per step of the scroll wheel.</summary>
    public float ScrollSensitivity = 20f;

    public readonly UICallback<Vector2> OnValueChanged = new();

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public void StopMovement() => Velocity = Vector2.Zero;

    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Content.Alive())
                return Vector2.Zero;
            var (view, content) = Bounds();
            var x = content.Width > view.Width ? (view.X - content.X) / (content.Width - view.Width) : 0f;
            var y = content.Height > view.Height ? 1f - (view.Y - content.Y) / (content.Height - view.Height) : 1f;
            return new Vector2(x, y);
        }
        set
        {
            if (!Content.Alive())
                return;
            var (view, content) = Bounds();
            var targetX = view.X - value.X * MathF.Max(0f, content.Width - view.Width);
            var targetY = view.Y - (1f - value.Y) * MathF.Max(0f, content.Height - view.Height);
            MoveContent(new Vector2(targetX - content.X, targetY - content.Y));
        }
    }

    private RectTransform? ViewRect => Viewport.Alive() ? Viewport : GetComponent<RectTransform>();

    /// <summary>The viewport's and the content's rectangles in the viewport's coordinates.</summary>
    private (RectF View, RectF Content) Bounds()
    {
        var view = ViewRect is { } v ? UISpace.LocalRectOf(v.Node) : default;
        var content = Content.Alive() ? UISpace.LocalRectOf(Content.Node) : default;
        return (view, content);
    }

    private float Scale => UISpace.Resolve(Node).Map.Scale.X is var s and > 0f ? s : 1f;

    private void MoveContent(Vector2 delta)
    {
        if (delta == Vector2.Zero || !Content.Alive())
            return;
        Content.AnchoredPosition += delta;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Content.Alive())
            return;
        StopMovement();
        _dragging = true;
        // From the press, so the content stays under the finger from the first frame of the drag.
        _pointerStart = e.PressPosition / Scale;
        _contentStart = Content.AnchoredPosition;
        _lastContent = _contentStart;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !Content.Alive())
            return;
        var moved = e.Position / Scale - _pointerStart;
        var target = _contentStart + new Vector2(Horizontal ? moved.X : 0f, Vertical ? moved.Y : 0f);
        var delta = target - Content.AnchoredPosition;
        var over = Overshoot(delta);
        if (MovementType == ScrollMovement.Clamped)
            delta -= over;
        else if (MovementType == ScrollMovement.Elastic && over != Vector2.Zero)
        {
            var (view, _) = Bounds();
            delta -= over;
            delta += new Vector2(Rubber(over.X, view.Width), Rubber(over.Y, view.Height));
        }
        MoveContent(delta);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!Content.Alive())
            return;
        StopMovement();
        var step = e.ScrollDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0f, step) : new Vector2(step, 0f);
        if (MovementType == ScrollMovement.Clamped || MovementType == ScrollMovement.Elastic)
            delta -= Overshoot(delta);
        MoveContent(delta);
    }

    /// <summary>How far the content would stand past its edges after moving by <paramref name="delta"/>.</summary>
    private Vector2 Overshoot(Vector2 delta)
    {
        var (view, content) = Bounds();
        content = content with { X = content.X + delta.X, Y = content.Y + delta.Y };
        return new Vector2(Horizontal ? Axis(view.X, view.Width, content.X, content.Width) : 0f,
            Vertical ? Axis(view.Y, view.Height, content.Y, content.Height) : 0f);
    }

    private static float Axis(float viewStart, float viewSize, float start, float size)
    {
        if (size <= viewSize)
            return start - viewStart;
        if (start > viewStart)
            return start - viewStart;
        var end = start + size;
        var viewEnd = viewStart + viewSize;
        return end < viewEnd ? end - viewEnd : 0f;
    }

    private static float Rubber(float over, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    protected internal override void LateTick()
    {
        if (!Content.Alive())
            return;
        var dt = World!.Runtime.Clock.UnscaledDeltaTime;
        if (dt <= 0f)
            return;
        if (_dragging)
        {
            var now = Content.AnchoredPosition;
            Velocity = Vector2.Lerp(Velocity, (now - _lastContent) / dt, MathF.Min(1f, dt * 10f));
            _lastContent = now;
            return;
        }
        var over = Overshoot(Vector2.Zero);
        var step = Vector2.Zero;
        if (MovementType == ScrollMovement.Elastic && over != Vector2.Zero)
        {
            step -= over * (1f - MathF.Exp(-dt * 3f / MathF.Max(0.0001f, Elasticity)));
            if ((over + step).LengthSquared() < 0.01f)
                step = -over;
            Velocity = Vector2.Zero;
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.LengthSquared() < 1f)
                Velocity = Vector2.Zero;
            step += Velocity * dt;
            if (MovementType == ScrollMovement.Clamped)
            {
                var clamp = Overshoot(step);
                if (clamp != Vector2.Zero)
                {
                    step -= clamp;
                    Velocity = Vector2.Zero;
                }
            }
        }
        else if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }
        MoveContent(step);
    }
}
