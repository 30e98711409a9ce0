using System.Numerics;
using CardClient.Input;
using CardClient.Pieces;
using CardClient.Engine;
using CardClient.Engine.UI.Events;
using CardClient.Fx;

namespace CardClient.Hangar;

// The pointer on the carousel: drags scroll it (and in edit mode pull a card down out of it), a release
// flicks it on, a click picks the item under the pointer, the wheel moves it a column a notch.
public sealed partial class CardCarousel
{
    private TokenView? _dragCandidate;
    private bool _draggingOut;
    private Vector2 _dragStart;

    public bool IsDraggingOut => _draggingOut;

    public TokenView? DragCandidate => _dragCandidate;

    private bool TakesInput => Interactable && Node.ActiveInHierarchy;

    public void OnBeginDrag(PointerInfo pointer)
    {
        if (!TakesInput)
            return;
        _velocity = 0f;
        TargetPosition = _currentPosition;
        _dragCandidate = null;
        if (EditMode && pointer.hitObject is { } hit)
        {
            _dragCandidate = hit.GetComponentInParent<TokenView>();
            _dragStart = pointer.screenPos;
        }
    }

    public void OnDrag(PointerInfo pointer)
    {
        if (!TakesInput)
            return;
        if (!_draggingOut)
            TargetPosition += pointer.delta.X * -DRAG_VELOCITY_MULTIPLIER * CarouselLayout.FrameUnit;
        if (!EditMode || _dragCandidate is not { } candidate)
            return;
        var pull = CarouselLayout.Pull(_dragStart.X, _dragStart.Y, pointer.screenPos.X, pointer.screenPos.Y);
        if (_draggingOut && pull < 0f)
        {
            _draggingOut = false;
            OnCancelDragOut?.Invoke(candidate);
        }
        else if (!_draggingOut && pull >= DragOutTolerance)
        {
            _draggingOut = true;
            SnapPosition(candidate.Node);
            OnBeginDragOut?.Invoke(candidate);
        }
    }

    public void OnEndDrag(PointerInfo pointer)
    {
        if (!TakesInput)
            return;
        _velocity = pointer.delta.X;
        if (MathF.Abs(pointer.delta.X) <= SnapThreshold)
        {
            SnapPosition();
            _velocity = 0f;
        }
        if (_draggingOut && _dragCandidate is { } candidate)
        {
            _draggingOut = false;
            OnCompleteDragOut?.Invoke(candidate);
        }
        _dragCandidate = null;
    }

    public void OnPointerClick(PointerInfo pointer)
    {
        if (!TakesInput)
            return;
        var item = SnapPosition(pointer.hitObject);
        if (item is null || OnCardSelected is null)
            return;
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        OnCardSelected(item);
    }

    /// <summary>Each notch of the wheel moves a column, unless the pointer lies on a panel of the screen.</summary>
    private void ReadWheel()
    {
        var scroll = World!.Runtime.Input.ScrollDelta;
        if (scroll == 0f || !TakesInput || (_input is not null && !_input.EnableInputEvents))
            return;
        if (EventSystem.Of(World)?.HoveredNode is not null)
            return;
        _velocity = 0f;
        TargetPosition = CarouselLayout.Snap(TargetPosition - scroll * HorizontalSpacing, HorizontalSpacing);
    }
}
