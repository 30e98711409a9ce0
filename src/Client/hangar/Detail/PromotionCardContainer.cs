/*
 * Steps one promoted card through a small state machine driven from two sides, animation events
 * and the per-frame Tick. Init borrows the piece, starts the open clip and subscribes;
 * ClipCompleted, reached from the event or from the timeout in Tick, moves Opening to Closing and
 * Closing to Finishing. Tick also springs the container towards the current target and reports
 * completion on arrival. Init stores the names, layer and home position that the later steps
 * restore, so it has to run first, and Remove is left to the caller.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Events;
using CardClient.Pieces;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// Carries a card piece through its promotion: the piece, renamed to the names the clips drive, goes under
/// the animated node; the container moves to <see cref="Reposition"/>; the open clip's end says "opened"
/// (the card takes its new rank), the close clip's end sends the container back, and its arrival says
/// "complete". Without a clip end within <see cref="ClipTimeout"/> seconds the next step is taken anyway.
/// </summary>
public sealed class PromotionCardContainer : Component
{
    public enum State
    {
        Opening = 0,
        Closing = 1,
        Finishing = 2,
        Complete = 3,
    }

    public const string OpenTrigger = "Open";
    public const string CloseTrigger = "Close";
    public const string ClipCompleteEvent = "ClipComplete";
    public const float ArriveDistanceSquared = 0.00001f;

    public Vector3 Reposition;
    public AnimController? PromotionAnimation;
    public float ClipTimeout = 4f;

    private TokenView? _piece;
    private string _savedName = string.Empty;
    private string _savedTileName = string.Empty;
    private Node? _tile;
    private int _savedLayer;
    /// <summary>
    /// Local position that Tick springs towards: Reposition while the clips run, _savedPosition
    /// once they have ended.
    /// </summary>
    private Vector3 _target;
    private Vector3 _savedPosition;
    private Action? _onOpened;
    private Action? _onComplete;
    private EventManager.EventListenerDelegate? _listener;
    private float _waited;

    /// <summary>
    /// Starts as Complete so that Tick does nothing until Init has run.
    /// </summary>
    public State CurrentState { get; private set; } = State.Complete;

    public void Init(TokenView piece, CardStackCarousel carousel, Action? onOpened, Action? onComplete)
    {
        _piece = piece;
        _onOpened = onOpened;
        _onComplete = onComplete;
        _savedName = piece.Node.Name;
        piece.Node.Name = "BaseTokenPrefab";
        _tile = piece.GetTileView()?.Node;
        if (_tile is not null)
        {
            _savedTileName = _tile.Name;
            _tile.Name = "Tile";
        }
        _savedLayer = piece.Node.Layer;
        piece.Node.SetLayer(Node.Layer);
        // The container takes the piece's place before either is reparented, so the home position
        // saved below is where the card stood.
        Node.Transform.Position = piece.Node.Transform.Position;
        SetParentKeepingWorld(Node, carousel.Node);
        SetParentKeepingWorld(piece.Node, PromotionAnimation?.Node ?? Node);
        // Read after the reparenting because Tick works with local positions under the carousel's
        // node; read earlier, it would belong to the old parent's space.
        _savedPosition = Node.Transform.LocalPosition;
        if (PromotionAnimation is not null)
        {
            PromotionAnimation.Enabled = true;
            PromotionAnimation.Rebind();
            PromotionAnimation.SetTrigger(OpenTrigger);
        }
        CurrentState = State.Opening;
        _target = Reposition;
        _waited = 0f;
        _listener = OnBoardEvent;
        EventManager.Instance?.AddListener(BaseEvent.Type.AnimationEvent, _listener);
    }

    private static void SetParentKeepingWorld(Node node, Node parent)
    {
        // World position and rotation are read before SetParent and written back after it, so the
        // node stays in place while its local values change.
        var (position, rotation) = (node.Transform.Position, node.Transform.Rotation);
        node.SetParent(parent);
        node.Transform.Position = position;
        node.Transform.Rotation = rotation;
    }

    private void OnBoardEvent(BaseEvent e)
    {
        // Another animator can raise the same event name, so a clip counts only if it ran on this
        // container's own animated node.
        if (e is AnimationEventEvent { EventName: ClipCompleteEvent } clip && PromotionAnimation is not null && ReferenceEquals(clip.Target, PromotionAnimation.Node))
            ClipCompleted();
    }

    /// <summary>The running clip has ended: open leads to close, close sends the container home.</summary>
    public void ClipCompleted()
    {
        // Each clip gets its own allowance: at 4 seconds, two silent clips take a little over 8
        // seconds in all.
        _waited = 0f;
        if (CurrentState == State.Opening)
        {
            PromotionAnimation?.ResetTrigger(OpenTrigger);
            PromotionAnimation?.SetTrigger(CloseTrigger);
            CurrentState = State.Closing;
            _onOpened?.Invoke();
            return;
        }
        StopListening();
        _target = _savedPosition;
        CurrentState = State.Finishing;
    }

    private void StopListening()
    {
        if (_listener is not null)
            EventManager.Instance?.RemoveListener(BaseEvent.Type.AnimationEvent, _listener);
        _listener = null;
    }

    protected override void Tick()
    {
        if (CurrentState == State.Complete)
            return;
        if (CurrentState is State.Opening or State.Closing)
        {
            // The wait counts unscaled time while the spring below uses scaled time, so slowing
            // the game does not lengthen the timeout.
            _waited += World!.Runtime.Clock.UnscaledDeltaTime;
            if (_waited > ClipTimeout)
            {
                GameDebug.Warning("The promotion clip sent no end within {0} s", ClipTimeout);
                ClipCompleted();
            }
        }
        var position = Node.Transform.LocalPosition;
        var next = position + (_target - position) * Ease.SpringSpeedFor(World!.Runtime.Clock.DeltaTime);
        // Snapping within about 0.003 units (the square root of 0.00001) gives the exact match
        // that Finishing tests for.
        if (Vector3.DistanceSquared(next, _target) <= ArriveDistanceSquared)
            next = _target;
        Node.Transform.LocalPosition = next;
        if (CurrentState == State.Finishing && next == _target)
        {
            // The state changes before the callback, so the next Tick returns at once instead of
            // reporting again.
            CurrentState = State.Complete;
            _onComplete?.Invoke();
        }
    }

    /// <summary>The piece goes back under the container's parent with its name and layer; the container goes.</summary>
    public void Remove()
    {
        StopListening();
        // The piece has to leave before the container's node is destroyed, because it still hangs
        // beneath that node.
        if (_piece is { } piece && Node.Parent is { } parent)
        {
            SetParentKeepingWorld(piece.Node, parent);
            piece.Node.Name = _savedName;
            piece.Node.SetLayer(_savedLayer);
        }
        if (_tile is not null)
            _tile.Name = _savedTileName;
        World?.Destroy(Node);
    }
}
