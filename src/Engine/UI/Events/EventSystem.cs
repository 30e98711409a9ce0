using System.Numerics;

namespace CardClient.Engine.UI.Events;

/// <summary>
/// Turns the pointer into UI events once per frame: it casts a ray at the pointer through the canvases
/// (front to back), then sends enter and exit, down, up and click, drag begin, drag and end (after the
/// pointer has moved <see cref="DragThreshold"/> pixels while held) and scroll. A drag that begins
/// cancels the click and releases a pressed node that is not the dragged one. One per world; made with
/// the first canvas.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEventData _data = new();
    private readonly List<Node> _hoverChain = new();
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private bool _pointerDown;
    private bool _eligibleForClick;

    public float DragThreshold = 10f;

    /// <summary>The event system of a world, or null when the world has no canvas yet.</summary>
    public static EventSystem? Of(World world) => UISystem.Of(world).EventSystem is { } es && es.Alive() ? es : null;

    public Node? SelectedNode { get; private set; }
    public Node? HoveredNode => _data.Hovered;

    protected internal override void OnCreate() => UISystem.Of(World!).EventSystem = this;

    protected internal override void OnRemove()
    {
        var system = UISystem.Of(World!);
        if (ReferenceEquals(system.EventSystem, this))
            system.EventSystem = null;
    }

    /// <summary>Every graphic that catches the pointer at the screen point, front to back.</summary>
    public IReadOnlyList<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        UISystem.Of(World!).UpdateLayout();
        return UISystem.Of(World!).RaycastAll(screenPoint);
    }

    /// <summary>Makes the node (a selectable one, or null) the selected one.</summary>
    public void SetSelected(Node? node)
    {
        if (ReferenceEquals(SelectedNode, node))
            return;
        var old = SelectedNode;
        SelectedNode = node;
        if (old.Alive())
            Send<IDeselectHandler>(old, static h => h.OnDeselect());
        if (node.Alive())
            Send<ISelectHandler>(node, static h => h.OnSelect());
    }

    protected internal override void Tick()
    {
        var input = World!.Runtime.Input;
        var position = input.PointerPosition;
        var hits = RaycastAll(position);
        var over = hits.Count > 0 ? hits[0].Node : null;
        _data.Position = position;
        _data.Delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLastPosition = true;
        if (SelectedNode is not null && !SelectedNode.Alive())
            SelectedNode = null;

        UpdateHover(over);
        if (input.PointerPressedThisFrame)
            Press(over, position);
        if (_pointerDown)
            Drag();
        if (input.PointerReleasedThisFrame && _pointerDown)
            Release(over);
        if (input.ScrollDelta != 0f && over is not null)
        {
            _data.ScrollDelta = input.ScrollDelta;
            SendUp<IScrollHandler>(over, static (h, e) => h.OnScroll(e), _data);
            _data.ScrollDelta = 0f;
        }
    }

    private void UpdateHover(Node? over)
    {
        _data.Hovered = over;
        var chain = new List<Node>();
        for (var n = over; n is not null; n = n.Parent)
            chain.Add(n);
        foreach (var old in _hoverChain)
        {
            if (!chain.Contains(old) && old.Alive())
                Send<IPointerExitHandler>(old, h => h.OnPointerExit(_data));
        }
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (!_hoverChain.Contains(chain[i]))
                Send<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(_data));
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(chain);
    }

    private void Press(Node? over, Vector2 position)
    {
        _pointerDown = true;
        _eligibleForClick = true;
        _data.PressPosition = position;
        _data.IsDragging = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        SetSelected(over is null ? null : HandlerNode<ISelectHandler>(over));
        if (over is null)
            return;
        _data.PointerPress = SendUp<IPointerDownHandler>(over, static (h, e) => h.OnPointerDown(e), _data)
                             ?? HandlerNode<IPointerClickHandler>(over);
        _data.PointerDrag = HandlerNode<IDragHandler>(over);
    }

    private void Drag()
    {
        var target = _data.PointerDrag;
        if (!target.Alive())
            return;
        if (!_data.IsDragging)
        {
            if (Vector2.Distance(_data.Position, _data.PressPosition) < DragThreshold)
                return;
            _data.IsDragging = true;
            _eligibleForClick = false;
            Send<IBeginDragHandler>(target, h => h.OnBeginDrag(_data));
            if (_data.PointerPress.Alive() && !ReferenceEquals(_data.PointerPress, target))
            {
                Send<IPointerUpHandler>(_data.PointerPress, h => h.OnPointerUp(_data));
                _data.PointerPress = null;
            }
        }
        if (_data.Delta != Vector2.Zero && target.Alive())
            Send<IDragHandler>(target, h => h.OnDrag(_data));
    }

    private void Release(Node? over)
    {
        _pointerDown = false;
        var press = _data.PointerPress;
        if (press.Alive())
        {
            Send<IPointerUpHandler>(press, h => h.OnPointerUp(_data));
            if (_eligibleForClick && over is not null && ReferenceEquals(HandlerNode<IPointerClickHandler>(over), press))
                Send<IPointerClickHandler>(press, h => h.OnPointerClick(_data));
        }
        if (_data.IsDragging && _data.PointerDrag.Alive())
            Send<IEndDragHandler>(_data.PointerDrag, h => h.OnEndDrag(_data));
        _data.IsDragging = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
    }

    /// <summary>The first node, from <paramref name="node"/> up, with an active component of the handler type.</summary>
    public static Node? HandlerNode<T>(Node node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                    return n;
            }
        }
        return null;
    }

    private static Node? SendUp<T>(Node node, Action<T, PointerEventData> call, PointerEventData data) where T : class
    {
        var target = HandlerNode<T>(node);
        if (target is not null)
            Send<T>(target, h => call(h, data));
        return target;
    }

    /// <summary>Calls every active handler of the type on the node; a failing handler is logged and skipped.</summary>
    private static void Send<T>(Node node, Action<T> call) where T : class
    {
        foreach (var c in node.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
                Lifecycle.Call(c, typeof(T).Name, _ => call(handler));
        }
    }
}
