using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;
using CardClient.Engine.UI.Events;

namespace CardClient.Shell;

public partial class ScrollWindow : IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float HalfPi = 1.5707964f;

    private Canvas? _canvas;
    private Vector2 _dragVelocity;
    private ScrollWindowView? _draggedView;
    private int _draggedPage;
    private Vector2 _dragPointerOffset;
    private Vector2 _endPosition;
    private Vector2 _animStartPos;
    private Vector2 _animDistance;
    private Vector2 _animGoalPos;
    private float _animStartTime;
    private bool _animateToSelected;

    public bool IsDragging { get; private set; }

    /// <summary>True while the content eases onto its goal.</summary>
    public bool IsSnapping => _animateToSelected;

    /// <summary>The pointer movement gathered during the drag (screen pixels), decaying each frame.</summary>
    public Vector2 DragVelocity => _dragVelocity;

    /// <summary>The content's far bound: the last page's position.</summary>
    public Vector2 EndPosition => _endPosition;

    private float Now => World?.Runtime.Clock.Time ?? 0f;

    /// <summary>The lowest content position along the axis: the last page.</summary>
    private float FarBound => -_viewSize * Math.Max(0, _viewCount - 1);

    /// <summary>Eases the content onto the selected page over <see cref="SnapTime"/>.</summary>
    public void SnapToSelected()
    {
        if (!Content.Alive())
            return;
        var page = SelectedPage;
        // No page to show (none selected, or the selected view is hidden): the content stays.
        var goal = page < 0 ? Along(Content.AnchoredPosition) : -_viewSize * page;
        SnapTo(goal);
    }

    private void SnapTo(float goal)
    {
        _animStartPos = Content!.AnchoredPosition;
        _animGoalPos = WithAlong(_animStartPos, goal);
        _animDistance = _animGoalPos - _animStartPos;
        _animStartTime = Now;
        _animateToSelected = true;
    }

    protected override void Tick()
    {
        UpdateDrag();
        UpdateSnap();
    }

    /// <summary>The drag velocity decays by a fixed amount per frame (not per second), each part towards 0.</summary>
    public void UpdateDrag()
    {
        if (DragSnapVelocity <= 0f || _dragVelocity.LengthSquared() < 1e-10f)
            return;
        _dragVelocity = new Vector2(Decay(_dragVelocity.X), Decay(_dragVelocity.Y));
    }

    private float Decay(float v) => v > 0f ? MathF.Max(0f, v - DragDecelerationRate) : MathF.Min(0f, v + DragDecelerationRate);

    public void UpdateSnap()
    {
        if (!_animateToSelected || !Content.Alive())
            return;
        var p = SnapTime > 0f ? (Now - _animStartTime) / SnapTime : 1f;
        if (p < 1f)
        {
            Content.AnchoredPosition = _animStartPos + _animDistance * MathF.Sin(p * HalfPi);
            return;
        }
        Content.AnchoredPosition = _animGoalPos;
        _animateToSelected = false;
        SendSnapCallback();
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        IsDragging = true;
        InitDrag(e.Position);
        SendBeginDragCallback();
        MoveToPointerPosition(e.Position);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        IsDragging = true;
        MoveToPointerPosition(e.Position);
        _dragVelocity += e.Delta;
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        IsDragging = false;
        MoveToPointerPosition(e.Position);
        if (FreeScrolling)
        {
            SnapBackIntoRange();
            return;
        }
        if (DragSnapVelocity > 0f && SelectedPage == _draggedPage && ReferenceEquals(_selectedView, _draggedView) &&
            _dragVelocity.LengthSquared() >= 1e-10f)
        {
            var v = Along(_dragVelocity);
            // Moving the finger towards the start (left, or up) brings the next page in.
            if (MathF.Abs(v) > DragSnapVelocity)
            {
                if (v < 0f)
                    IncrementValue();
                else
                    DecrementValue();
            }
        }
        SnapToSelected();
    }

    /// <summary>A wheel notch turns one page, or in a free window moves the content one page size.</summary>
    public virtual void OnScroll(PointerEventData e)
    {
        if (e.ScrollDelta == 0f || !Content.Alive())
            return;
        if (!FreeScrolling)
        {
            if (e.ScrollDelta > 0f)
                DecrementValue();
            else
                IncrementValue();
            return;
        }
        CheckOverrides();
        _animateToSelected = false;
        var q = Math.Clamp(Along(Content.AnchoredPosition) + e.ScrollDelta * _viewSize, FarBound, 0f);
        Content.AnchoredPosition = WithAlong(Content.AnchoredPosition, q);
        UpdateSelection();
    }

    public void InitDrag(Vector2 screenPoint)
    {
        CheckOverrides();
        _draggedView = _selectedView;
        _draggedPage = SelectedPage;
        _endPosition = new Vector2(FarBound, FarBound);
        _dragVelocity = Vector2.Zero;
        if (Content.Alive())
            _dragPointerOffset = ToViewportSpace(screenPoint) - Content.AnchoredPosition;
    }

    public void MoveToPointerPosition(Vector2 screenPoint)
    {
        if (!Content.Alive())
            return;
        var p = Along(ToViewportSpace(screenPoint)) - Along(_dragPointerOffset);
        Content.AnchoredPosition = WithAlong(Content.AnchoredPosition, Bounded(p));
        UpdateSelection();
    }

    /// <summary>
    /// Where the content stands for an unbounded position <paramref name="p"/>: inside the pages' range as it
    /// is; past an end it goes outwards ever more stiffly, at most one page size beyond the end with the
    /// default fall-off, and never back inwards.
    /// </summary>
    public float Bounded(float p)
    {
        var k = _clampFalloff;
        if (k <= 0f)
            return p;
        var near = 0f;
        var far = FarBound;
        if (p <= near && p >= far)
            return p;
        var outwards = p > near ? 1f : -1f;
        var bound = p > near ? near : far;
        var over = MathF.Abs(p - bound);
        var reach = k * _viewSize;
        if (k == 1f || reach <= 0f || !float.IsFinite(reach))
            return bound;
        var o = MathF.Min(over, reach);
        var pull = o - _viewSize * MathF.Pow(o / reach, k);
        return bound + outwards * MathF.Max(0f, pull);
    }

    /// <summary>Selects the page nearest the content as it moves, without a snap.</summary>
    public void UpdateSelection()
    {
        var count = SelectablePageCount;
        if (count == 0)
            return;
        var n = GetNearestIndex();
        if (n < 0 || n >= count)
        {
            PlatformLog.Warning("Found an invalid nearest index, this shouldn't happen!", "UI");
            return;
        }
        if (n == SelectedPage)
            return;
        ShowPage(n);
        UpdateToggleBar();
        SelectionChanged();
    }

    /// <summary>The page nearest the content's position; a remainder of exactly half a page gives the lower index.</summary>
    public int GetNearestIndex()
    {
        if (!Content.Alive())
            return 0;
        var q = Along(Content.AnchoredPosition);
        // Without a page size every page lies at the start.
        if (q >= 0f || _viewSize <= 0f)
            return 0;
        if (q <= FarBound)
            return _viewCount - 1;
        var index = (int)(q / -_viewSize);
        var remainder = MathF.Abs(q) % _viewSize;
        return remainder > _viewSize * 0.5f ? index + 1 : index;
    }

    /// <summary>After a free drag, eases the content back inside the pages' range when it was left past an end.</summary>
    private void SnapBackIntoRange()
    {
        var q = Along(Content!.AnchoredPosition);
        var inside = Math.Clamp(q, FarBound, 0f);
        if (inside != q)
            SnapTo(inside);
    }

    /// <summary>A screen point in the viewport's units (the units of anchored positions).</summary>
    private Vector2 ToViewportSpace(Vector2 screenPoint)
    {
        var rect = Viewport.Alive() ? Viewport : GetComponent<RectTransform>();
        if (rect is null)
            return screenPoint;
        var screen = rect.ScreenRect;
        var size = rect.Size;
        var scale = size.X > 0f && screen.Width > 0f ? screen.Width / size.X
            : _canvas.Alive() ? _canvas.CurrentScale : 1f;
        return (screenPoint - new Vector2(screen.X, screen.Y)) / (scale > 0f ? scale : 1f);
    }
}
