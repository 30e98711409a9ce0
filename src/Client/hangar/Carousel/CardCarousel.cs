using System.Numerics;
using CardClient.Input;
using CardClient.Pieces;
using CardClient.Engine;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// A horizontal 3D carousel of card objects (collection stacks, editor items) in one or two rows: dragged
/// and flicked with inertia, snapping to columns, the items near the centre nearer and the ones toward the
/// sides tilted, filtered by its view mode and its filter source and sorted by cost or name; in edit mode a
/// card can be pulled down out of it. In its own frame column k sits at x = −spacing × k, depth is local y
/// and the rows are local z (partial: <c>.Input</c> the pointer, <c>.Filtering</c> filters, sorts and focus).
/// </summary>
public sealed partial class CardCarousel : Component
{
    public enum ViewMode
    {
        Collection = 0,
        Resources = 1,
        DropshipDeck = 2,
        CommandDeck = 3,
    }

    public delegate void DragOutHandler(TokenView token);
    public delegate void CardEvent(Node item);

    public const float DRAG_VELOCITY_MULTIPLIER = CarouselLayout.DRAG_VELOCITY_MULTIPLIER;

    public bool Interactable = true;
    public float TargetPosition;

    /// <summary>The node of the filter source (a component that is an <see cref="ICarouselFilter"/>).</summary>
    public Node? FiltersSource;

    public float DragOutTolerance = 150f;
    public bool EditMode;
    public ViewMode CardView = ViewMode.Collection;
    public float HorizontalSpacing;
    public float DepthAtCenter;
    public float DepthAtSides;
    public float VerticalPositionUpper;
    public float VerticalPositionLower;
    public float RotationAtSides;
    public float FocusRadius = 1f;
    public bool TwoRows;
    public float SnapThreshold = 0.1f;

    /// <summary>When set and not empty, only these card templates (and commanders) pass the filter.</summary>
    public int[]? CommanderCards;

    /// <summary>The filter source; found on <see cref="FiltersSource"/> when none is set.</summary>
    public ICarouselFilter? Filters { get; set; }

    private readonly List<Node> _items = new();
    private InputController? _input;
    private float _velocity;
    private float _maxPosition = 0.1f;
    private float _currentPosition;
    private float _lastPosition = float.NaN;
    private bool _dirty;
    private bool _subscribed;

    public event DragOutHandler? OnBeginDragOut;
    public event DragOutHandler? OnCancelDragOut;
    public event DragOutHandler? OnCompleteDragOut;
    public event CardEvent? OnCardSelected;

    public IReadOnlyList<Node> CardStacks => _items;

    public float CurrentPosition => _currentPosition;

    public float MaximumPosition => _maxPosition;

    public float Velocity => _velocity;

    public bool IsDirty => _dirty;

    /// <summary>Within 0.01 of its target.</summary>
    public bool AtTargetPosition() => MathF.Abs(_currentPosition - TargetPosition) <= 0.01f;

    protected override void OnBegin()
    {
        Filters ??= FindFilterSource();
        _input = Node.GetComponentInParent<InputController>();
        Subscribe();
        _currentPosition = HorizontalSpacing;
        TargetPosition = HorizontalSpacing;
    }

    protected override void OnRemove()
    {
        if (_input is not null && _subscribed)
        {
            _input.OnBeginDragHandler -= OnBeginDrag;
            _input.OnDragHandler -= OnDrag;
            _input.OnEndDragHandler -= OnEndDrag;
            _input.OnPointerClickHandler -= OnPointerClick;
        }
        if (Filters is not null)
        {
            Filters.OnFiltersChanged -= FilterCards;
            Filters.OnSortChanged -= SortCards;
        }
    }

    private ICarouselFilter? FindFilterSource() => FiltersSource?.GetComponent<ICarouselFilter>();

    private void Subscribe()
    {
        if (_input is not null)
        {
            _input.OnBeginDragHandler += OnBeginDrag;
            _input.OnDragHandler += OnDrag;
            _input.OnEndDragHandler += OnEndDrag;
            _input.OnPointerClickHandler += OnPointerClick;
            _subscribed = true;
        }
        if (Filters is not null)
        {
            Filters.OnFiltersChanged += FilterCards;
            Filters.OnSortChanged += SortCards;
        }
    }

    /// <summary>Appends an object: it keeps its local placement under the carousel and takes the carousel's render layer.</summary>
    public void AddCard(Node item)
    {
        _items.Add(item);
        item.SetParent(Node);
        item.SetLayer(Node.Layer);
        SetDirty();
    }

    /// <summary>Takes an object out; its container is made visible again.</summary>
    public Node RemoveCard(Node item)
    {
        if (_items.Remove(item))
            item.GetComponent<CardContainerAbstract>()?.SetVisibility(true);
        else
            GameDebug.Warning("Card could not be removed because it was not found: {0}", item.Name);
        SetDirty();
        return item;
    }

    /// <summary>Takes out the first object; none when the carousel is empty.</summary>
    public Node? RemoveCard() => _items.Count == 0 ? null : RemoveCard(_items[0]);

    public void SetDirty() => _dirty = true;

    public void ApplyVelocity(float velocity) => _velocity = velocity;

    public void StopVelocity() => _velocity = 0f;

    /// <summary>The target moves to the nearest column.</summary>
    public void SnapPosition() => TargetPosition = CarouselLayout.Snap(TargetPosition, HorizontalSpacing);

    /// <summary>The target moves to the column of the carousel's child holding the node; that child, none when it lies outside.</summary>
    public Node? SnapPosition(Node? node)
    {
        var item = ItemHolding(node);
        if (item is null)
            return null;
        TargetPosition = CarouselLayout.Snap(-item.Transform.LocalPosition.X, HorizontalSpacing);
        return item;
    }

    /// <summary>The carousel's direct child that is or holds the node.</summary>
    public Node? ItemHolding(Node? node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n.Parent, Node))
                return n;
        }
        return null;
    }

    /// <summary>Places the shown items in their columns and rows and sets the scroll range.</summary>
    public void ArrangeCards()
    {
        _maxPosition = 0f;
        var a = 0;
        foreach (var item in _items)
        {
            if (!item.ActiveSelf)
                continue;
            var column = CarouselLayout.Column(a, TwoRows);
            var row = CarouselLayout.IsLowerRow(a, TwoRows) ? VerticalPositionLower : VerticalPositionUpper;
            item.Transform.LocalPosition = new Vector3(-HorizontalSpacing * column, DepthAtSides, row);
            _maxPosition = MathF.Max(_maxPosition, HorizontalSpacing * column);
            a++;
        }
        TargetPosition = Math.Clamp(TargetPosition, CarouselLayout.MinimumPosition(a, HorizontalSpacing, TwoRows), MathF.Max(_maxPosition, 0f));
    }

    protected override void Tick()
    {
        if (_items.Count == 0)
            return;
        var frameTime = World!.Runtime.Clock.DeltaTime;
        ReadWheel();
        if (MathF.Abs(_velocity) > SnapThreshold)
        {
            _velocity *= CarouselLayout.Decay(frameTime);
            TargetPosition += _velocity * -CarouselLayout.FrameUnit;
        }
        else if (_velocity != 0f)
        {
            SnapPosition();
            _velocity = 0f;
        }
        TargetPosition = Math.Clamp(TargetPosition, 0f, MathF.Max(_maxPosition, 0f));
        _currentPosition = Spring(_currentPosition, TargetPosition, frameTime);
        if (_dirty)
        {
            ArrangeCards();
            _dirty = false;
        }
        else if (_currentPosition == _lastPosition)
        {
            return;
        }
        else
        {
            _lastPosition = _currentPosition;
        }
        Apply();
    }

    /// <summary>The carousel's offset and the shape of every shown item by the focus window.</summary>
    private void Apply()
    {
        var local = Transform.LocalPosition;
        Transform.LocalPosition = local with { X = _currentPosition };
        var (center, half) = CarouselLayout.FocusWindow(_currentPosition, HorizontalSpacing, FocusRadius, TwoRows);
        var number = 0;
        foreach (var item in _items)
        {
            if (!item.ActiveSelf)
                continue;
            number++;
            var container = item.GetComponent<CardContainerAbstract>();
            if (number < center - half || number > center + half)
            {
                container?.SetVisibility(false);
                continue;
            }
            container?.SetVisibility(true);
            var at = item.Transform.LocalPosition;
            var (depth, tilt) = CarouselLayout.Shape(at.X, _currentPosition, HorizontalSpacing, FocusRadius, DepthAtCenter, DepthAtSides, RotationAtSides);
            item.Transform.LocalPosition = at with { Y = depth };
            var angles = item.Transform.LocalEulerAngles;
            item.Transform.LocalEulerAngles = angles with { Z = tilt };
        }
    }

    /// <summary>One step of the shell's spring, snapping onto the target once close.</summary>
    private static float Spring(float current, float target, float frameTime)
    {
        var next = Ease.SpringTo(current, target, frameTime);
        return (next - target) * (next - target) <= Ease.SPRING_COMPLETE ? target : next;
    }
}
