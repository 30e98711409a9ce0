using System.Globalization;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// A unit moving to another slot, row or the Vanmark row, or a pilot boarding a Colossar: the destination
/// makes room, the piece follows its tile's move clip there (the clip drives the tween through the tile's
/// interpolation node), lands in its slot, and the field it left closes up.
/// </summary>
public class MoveSequence : BaseMovementSequence
{
    public const string TRIGGER_EMBARK_PILOT = "enterColossar";
    public const string TRIGGER_DISEMBARK_PILOT = "exitColossar";
    public const string TRIGGER_MOVE = "move";

    /// <summary>Seconds the move waits for its clip's end before the piece is put into its slot anyway.</summary>
    public const float CLIP_TIMEOUT = 3f;

    private readonly ProceduralAnimator.AnimationEndDelegate onSlideEnd;
    private readonly WaitBound clipTimeout = new();
    private bool animationDone;

    public MoveSequence(CardTransitionCCGEvent record)
        : base(record) => onSlideEnd = OnSlideEnd;

    /// <summary>The running move tween; 0 when none.</summary>
    protected uint proAnimId;

    /// <summary>The arrangement that makes room at the destination runs.</summary>
    protected bool IsTargetArrangement { get; set; }

    public override Type SequenceType => Type.Move;

    public override void Start()
    {
        base.Start();
        if (Target?.Token is null)
        {
            GameDebug.Error("Cannot find Target {0} for {1}", SequenceUtility.DebugName(Target), this);
            IsComplete = true;
            return;
        }
        EventManager.Instance.Post(new MoveEvent(Target.Token, MoveEvent.Phase.Start));
        IsTargetArrangement = true;
        ArrangeField(Destination, PlaceholderIndex, PushDirection);
    }

    public override void ArrangeFieldComplete()
    {
        base.ArrangeFieldComplete();
        if (IsComplete)
            return;
        if (IsTargetArrangement)
        {
            IsTargetArrangement = false;
            Animate();
            return;
        }
        MoveComplete();
    }

    /// <summary>
    /// The piece follows its tile's clip to the slot. A trigger that cannot play (no controller, a hidden
    /// tile, no interpolation node) slides the piece there instead, so that the move still ends.
    /// </summary>
    public virtual void Animate()
    {
        if (Target?.Token is not { } piece || piece.IsRetired)
        {
            AnimationComplete();
            return;
        }
        var trigger = TRIGGER_MOVE;
        if (IsEmbark)
        {
            if (EmbarkPilot?.TokenNode is { } pilot)
                BlingManager.Instance.StopAllBling(pilot);
            trigger = TRIGGER_EMBARK_PILOT;
        }
        else if (IsDisembark)
        {
            trigger = TRIGGER_DISEMBARK_PILOT;
        }
        var tween = ProceduralAnimation.Create(piece.Node, SlotPosition, piece.slideSpeed).AnimatePosition(false);
        if (Target.InterpNode is { } driver && Target.SetTrigger(trigger))
        {
            tween.SetInterpolationNode(driver, ProceduralAnimator.InterpolationField.TRANSLATE_X);
            proAnimId = ProceduralAnimator.Instance.AddAnimation(tween);
            clipTimeout.StartOnTimers(this, "the end of the clip \"" + trigger + "\"", CLIP_TIMEOUT, OnClipTimeout);
            return;
        }
        GameDebug.Warning(LogGroup.Sequence, "{0}: the trigger {1} cannot play; the piece slides to its slot", this, trigger);
        tween.SetOnEnd(onSlideEnd, null);
        proAnimId = ProceduralAnimator.Instance.AddAnimation(tween);
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        if (e is not AnimationEventEvent { EventName: AnimationEventEvent.ClipComplete } clip
            || !clipTimeout.IsWaiting || clip.Target is null || !ReferenceEquals(clip.Target, Target?.AnimControllerNode))
        {
            return;
        }
        clipTimeout.End();
        RemoveTween();
        AnimationComplete();
    }

    public override void Cleanup()
    {
        base.Cleanup();
        clipTimeout.End();
        EventManager.Instance.Post(new MoveEvent(Target?.Token, MoveEvent.Phase.End));
        if (IsEmbark)
            EventManager.Instance.Post(NewEmbarkEvent());
        else if (IsDisembark)
            EventManager.Instance.Post(new DisembarkEvent(EmbarkColossar?.Token, EmbarkPilot?.Token, false));
        RemoveTween();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "MoveSequence - Target {0} - Slot {1}{2}{3}",
        SequenceUtility.DebugName(Target), SlotIndex, ToVanmark ? ", To Vanmark" : string.Empty, IsEmbark ? ", Embark" : string.Empty);

    /// <summary>The piece has reached its slot: it takes its place there, and the field it left closes up (not after a disembark).</summary>
    protected void AnimationComplete()
    {
        if (animationDone)
            return;
        animationDone = true;
        GameDebug.Trace(LogGroup.Sequence, "Deploy Animation Complete");
        if (Target?.Token is { } piece && !piece.IsRetired)
        {
            // The clip's last frame may come before the tween has read it: the piece stands on its slot.
            piece.SetPosition(SlotPosition);
            Field?.RemoveToken(piece);
        }
        AddTargetToField();
        if (IsDisembark)
        {
            MoveComplete();
            return;
        }
        ArrangeField(DepartingField, -1, 0);
    }

    private void MoveComplete()
    {
        IsComplete = true;
        UI?.RefreshGameDisplayInfo(true);
    }

    private void OnClipTimeout()
    {
        RemoveTween();
        AnimationComplete();
    }

    private void OnSlideEnd(Engine.Node? target, object? data)
    {
        proAnimId = 0;
        AnimationComplete();
    }

    private void RemoveTween()
    {
        if (proAnimId == 0)
            return;
        ProceduralAnimator.Instance.RemoveAnimation(proAnimId);
        proAnimId = 0;
    }
}
