using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Shell;

namespace CardClient.Pieces;

// The piece's own tween machine: one tween at a time on a cubic ease-out, one completion callback, and the
// wait for a requested tile animation state. A tween always ends, whatever parts of the piece are missing,
// and a wait for a tile state gives up after a bound, so that no piece keeps the board busy for ever.
public sealed partial class TokenView
{
    public enum TokenAnimType
    {
        None = 0,
        ChildReset = 1,
        ChildDisplay = 2,
        MoveToken = 3,
        RotateTo = 4,
        MoveAndRotate = 5,
        PositionSlave = 6,
        Death = 7,
        NumAnimTypes = 8,
    }

    /// <summary>How long a piece waits for its tile to enter a requested state before it stops waiting.</summary>
    public const float RequestedAnimTimeout = 2f;

    private Vector3 startPosition;
    private Vector3 targetPosition;
    private Quaternion startRotation = Quaternion.Identity;
    private Quaternion targetRotation = Quaternion.Identity;
    private float currentAnimTime;
    private float totalAnimTime;
    private TokenAnimType displayState;
    private string? tileAnimTrigger;
    private string? requestedAnim;
    private readonly WaitBound requestedAnimWait = new();
    private TokenView? targetAnimSlave;
    private TokenView? targetAnimMaster;
    private OnAnimComplete? onAnimCompleteCallback;

    /// <summary>A tween, an outside animation or a wait for a tile state is under way.</summary>
    public bool IsAnimating =>
        IsAnimated || currentAnimTime > 0f || displayState != TokenAnimType.None || targetAnimSlave is not null
        || targetAnimMaster is not null || !string.IsNullOrEmpty(tileAnimTrigger) || !string.IsNullOrEmpty(requestedAnim);

    public bool Sliding => currentAnimTime > 0f;

    public void SlideTokenToPosition(Vector3 position, string? animRequest, bool postAnim, OnAnimComplete? callback)
    {
        var start = Transform.Position;
        if (Vector3.DistanceSquared(start, position) < 1e-10f)
        {
            if (!string.IsNullOrEmpty(animRequest))
                FireTileTrigger(animRequest);
            tileAnimTrigger = null;
            startPosition = Vector3.Zero;
            targetPosition = Vector3.Zero;
            return;
        }
        StartTween(TokenAnimType.MoveToken, slideSpeed, callback, 1);
        startPosition = start;
        targetPosition = position;
        RequestAfter(animRequest, postAnim);
    }

    public void MoveAndRotateTo(Vector3 position, Quaternion rotation, string? animRequest, bool postAnim, OnAnimComplete? callback)
    {
        StartTween(TokenAnimType.MoveAndRotate, slideSpeed, callback, 5);
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        targetPosition = position;
        targetRotation = rotation;
        RequestAfter(animRequest, postAnim);
    }

    public void AnimateRotateTo(Quaternion rotation, string? animEvent, OnAnimComplete? callback)
    {
        StartTween(TokenAnimType.RotateTo, slideSpeed, callback, 6);
        startRotation = Transform.Rotation;
        targetRotation = rotation;
        if (!string.IsNullOrEmpty(animEvent))
            FireTileTrigger(animEvent);
    }

    /// <summary>Lifts the card face (and the tile with it) to a world position: the display pose of a touched hand card.</summary>
    public void SetChildDisplayPosition(Vector3 position, bool animate, OnAnimComplete? callback)
    {
        if (cardView is null)
            return;
        cardView.Transform.Rotation = Quaternion.Identity;
        if (tileView is not null)
            tileView.Transform.Rotation = Quaternion.Identity;
        if (!animate)
        {
            cardView.Transform.Position = position;
            if (tileView is not null)
                tileView.Transform.Position = position + tileView.GetActiveOffset();
            return;
        }
        StartTween(TokenAnimType.ChildDisplay, displaySpeed, callback, 2);
        startPosition = cardView.Transform.Position;
        targetPosition = position;
    }

    /// <summary>Brings the card face and the tile back to their rest pose inside the piece.</summary>
    public void ResetChildPosition(bool animate, OnAnimComplete? callback)
    {
        if (!animate)
        {
            RestChildren();
            return;
        }
        if (cardView is null)
            return;
        StartTween(TokenAnimType.ChildReset, returnToHandSpeed, callback, 3);
        startPosition = cardView.Transform.LocalPosition;
        targetPosition = Vector3.Zero;
    }

    /// <summary>Stops the tween and puts the piece at rest at a world position (a pending callback and a stored trigger stay).</summary>
    public void ResetTokenToPosition(Vector3 position)
    {
        RestChildren();
        Transform.Position = position;
        Transform.Rotation = Quaternion.Identity;
        currentAnimTime = 0f;
        displayState = TokenAnimType.None;
    }

    public void ResetTokenToCardPosition() => ResetTokenToPosition(cardView?.Transform.Position ?? Transform.Position);

    /// <summary>Fires the trigger on the tile's controller and waits (within a bound) for the tile to enter the state of that name.</summary>
    public void StartAnimRequest(string anim)
    {
        tileAnimTrigger = null;
        if (!FireTileTrigger(anim))
            return;
        requestedAnim = anim;
        requestedAnimWait.Start("its tile's state " + anim, RequestedAnimTimeout);
    }

    /// <summary>Keeps the piece on the master's position while the requested tile animation plays.</summary>
    public void AnimSlaveRequest(string anim, TokenView master)
    {
        targetAnimMaster = master;
        displayState = TokenAnimType.PositionSlave;
        StartAnimRequest(anim);
    }

    public void SetAnimationMaster(TokenView? master)
    {
        targetAnimMaster = master;
        targetAnimSlave = null;
    }

    public void ClearAnimationSequence()
    {
        targetAnimMaster = null;
        targetAnimSlave = null;
    }

    /// <summary>The piece counts as animating for that long (0 or less: the length of the tile state now playing).</summary>
    public void SetActiveAnimLength(float length)
    {
        if (length <= 0f)
            length = tileView?.AnimController?.GetCurrentStateInfo(0) is { IsValid: true } state ? state.Length : 0f;
        currentAnimTime = length;
        totalAnimTime = length;
    }

    // Hooks that the tile clips' receiver forwards; the piece has nothing to do for them.
    public void AnimationSequenceStart()
    {
    }

    public void AnimationSequenceEnd()
    {
    }

    public void RotateToTarget(float time)
    {
    }

    public void ResetRotation(float time)
    {
    }

    public void MoveToTargetPosition(float time)
    {
    }

    public void MoveToHomePosition(float time)
    {
    }

    protected override void Tick()
    {
        var dt = World?.Runtime.Clock.DeltaTime ?? 0f;
        if (currentAnimTime > 0f)
            currentAnimTime -= dt;
        var waitingSlave = displayState == TokenAnimType.PositionSlave && !string.IsNullOrEmpty(requestedAnim);
        if (currentAnimTime > 0f && displayState is > TokenAnimType.None and < TokenAnimType.Death)
            StepTween();
        else if (waitingSlave)
            FollowMaster();
        else if (currentAnimTime <= 0f)
            EndTween();
        WatchRequestedState(dt);
    }

    private void StepTween()
    {
        var p = totalAnimTime > 0f ? (totalAnimTime - currentAnimTime) / totalAnimTime : 1f;
        var e = 1f - (1f - p) * (1f - p) * (1f - p);
        var a = Math.Clamp(e, 0f, 1f);
        switch (displayState)
        {
            case TokenAnimType.ChildReset when cardView is not null:
                cardView.Transform.LocalPosition = Vector3.Lerp(startPosition, targetPosition, a);
                if (tileView is not null)
                    tileView.Transform.LocalPosition = cardView.Transform.LocalPosition + tileView.GetActiveOffset();
                break;
            case TokenAnimType.ChildDisplay when cardView is not null:
                cardView.Transform.Position = Vector3.Lerp(startPosition, targetPosition, a);
                if (tileView is not null)
                    tileView.Transform.Position = cardView.Transform.Position + tileView.GetActiveOffset();
                break;
            case TokenAnimType.MoveToken:
                Transform.Position = Vector3.Lerp(startPosition, targetPosition, a);
                break;
            case TokenAnimType.MoveAndRotate:
                Transform.Position = Vector3.Lerp(startPosition, targetPosition, a);
                Transform.Rotation = Quaternion.Lerp(startRotation, targetRotation, Math.Clamp(e, 0f, 1f));
                break;
            case TokenAnimType.RotateTo:
                Transform.Rotation = Quaternion.Lerp(startRotation, targetRotation, Math.Clamp(e, 0f, 1f));
                break;
            case TokenAnimType.PositionSlave:
                FollowMaster();
                break;
        }
    }

    private void FollowMaster()
    {
        if (targetAnimMaster.Alive())
            Transform.Position = targetAnimMaster!.Transform.Position;
    }

    /// <summary>The end pose of the tween (the parts that exist), then the stored trigger, then the callback.</summary>
    private void EndTween()
    {
        switch (displayState)
        {
            case TokenAnimType.ChildReset:
                RestChildren();
                break;
            case TokenAnimType.ChildDisplay when cardView is not null:
                cardView.Transform.Position = targetPosition;
                if (tileView is not null)
                    tileView.Transform.Position = cardView.Transform.Position + tileView.GetActiveOffset();
                break;
            case TokenAnimType.MoveToken:
                Transform.Position = targetPosition;
                break;
            case TokenAnimType.MoveAndRotate:
                Transform.Position = targetPosition;
                Transform.Rotation = targetRotation;
                break;
            case TokenAnimType.RotateTo:
                Transform.Rotation = targetRotation;
                break;
            case TokenAnimType.PositionSlave:
                targetAnimMaster = null;
                break;
        }
        displayState = TokenAnimType.None;
        currentAnimTime = 0f;
        startPosition = Vector3.Zero;
        targetPosition = Vector3.Zero;
        startRotation = Quaternion.Identity;
        targetRotation = Quaternion.Identity;
        if (!string.IsNullOrEmpty(tileAnimTrigger))
            StartAnimRequest(tileAnimTrigger);
        // The slot is emptied first, so that a callback may start the next tween with a callback of its own.
        if (onAnimCompleteCallback is { } callback)
        {
            onAnimCompleteCallback = null;
            callback(Node);
        }
    }

    /// <summary>Once the tile is in the requested state, the piece counts as animating for that state's length.</summary>
    private void WatchRequestedState(float dt)
    {
        if (string.IsNullOrEmpty(requestedAnim))
            return;
        var controller = tileView?.AnimController;
        if (controller?.GetCurrentStateInfo(0) is { IsValid: true } state && state.IsName(requestedAnim))
        {
            currentAnimTime = state.Length;
            totalAnimTime = state.Length;
            requestedAnim = null;
            requestedAnimWait.End();
            return;
        }
        if (!requestedAnimWait.RunsOut(dt))
            return;
        GameDebug.Warning("{0} stopped waiting for its tile to play {1} after {2} s", Node.Name, requestedAnim, RequestedAnimTimeout);
        requestedAnim = null;
    }

    private void StartTween(TokenAnimType kind, float length, OnAnimComplete? callback, int starter)
    {
        displayState = kind;
        currentAnimTime = length;
        totalAnimTime = length;
        if (onAnimCompleteCallback is not null)
            PlatformLog.Warning($"Overwriting callback {starter}", "Battle");
        onAnimCompleteCallback = callback;
    }

    private void RequestAfter(string? animRequest, bool postAnim)
    {
        if (string.IsNullOrEmpty(animRequest))
            return;
        if (postAnim)
            tileAnimTrigger = animRequest;
        else
            FireTileTrigger(animRequest);
    }

    /// <summary>Sets the trigger on the tile's controller; false (nothing to wait for) without a tile or a controller.</summary>
    private bool FireTileTrigger(string trigger)
    {
        if (tileView?.AnimController is not { } controller)
            return false;
        controller.SetTrigger(trigger);
        return true;
    }

    private void RestChildren()
    {
        if (cardView is not null)
        {
            cardView.Transform.LocalPosition = Vector3.Zero;
            cardView.Transform.LocalRotation = Quaternion.Identity;
        }
        if (tileView is not null)
        {
            tileView.Transform.LocalPosition = tileView.GetActiveOffset();
            tileView.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    private void ClearTween()
    {
        currentAnimTime = 0f;
        totalAnimTime = 0f;
        displayState = TokenAnimType.None;
        startPosition = Vector3.Zero;
        targetPosition = Vector3.Zero;
        startRotation = Quaternion.Identity;
        targetRotation = Quaternion.Identity;
        tileAnimTrigger = null;
        requestedAnim = null;
        requestedAnimWait.End();
        targetAnimMaster = null;
        targetAnimSlave = null;
        onAnimCompleteCallback = null;
    }
}
