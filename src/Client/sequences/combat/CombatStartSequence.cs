using System.Numerics;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>
/// The opening of a combat: both tiles rise and turn to face (the target only when it can move, and it
/// turns only when it will strike back), and the start goes out on the bus.
/// </summary>
public sealed class CombatStartSequence(CombatCCGEvent record) : BaseCombatSequence(record)
{
    /// <summary>How far a tile rises.</summary>
    public Vector3 Offset = new(0f, 1f, 0f);

    private bool isAttackerComplete;
    private bool isTargetComplete;
    private Quaternion facingRotation = Quaternion.Identity;

    public override string PhaseName => "Start";

    public override void Start()
    {
        base.Start();
        if (IsComplete)
            return;
        Attacker?.Tile?.OnAttack.Invoke();
        facingRotation = AttackerPosition switch
        {
            RelativePosition.Bottom => FromTo(Vector3.UnitZ, AttackDirection),
            RelativePosition.Top => FromTo(-Vector3.UnitZ, AttackDirection),
            _ => Quaternion.Identity,
        };
        AnimateAttacker();
        AnimateTarget();
        EventManager.Instance.Post(new CombatEvent(CombatEvent.Phase.Start, Attacker?.Token, Target?.Token));
        AwaitAnimations();
        CheckComplete();
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        CheckComplete();
    }

    protected override void OnAnimationsGivenUp()
    {
        isAttackerComplete = true;
        isTargetComplete = true;
        CheckComplete();
    }

    private void AnimateAttacker()
    {
        Rise(Attacker);
        RotateToFace(Attacker);
    }

    private void AnimateTarget()
    {
        if (IsTargetImmobile)
        {
            isTargetComplete = true;
            return;
        }
        Rise(Target);
        SetTargetTrigger(TargetParameters?["Animation"], true);
        if (CanCounterAttack)
            RotateToFace(Target);
    }

    /// <summary>The tile rises by <see cref="Offset"/> over the attacker's phase length.</summary>
    private void Rise(SequenceTarget? target)
    {
        if (target?.TileNode is not { } tile)
        {
            OnAnimationComplete(null, target);
            return;
        }
        var length = AttackerParameters?.AsFloat("Length") ?? 0f;
        var goal = tile.Transform.Position + Offset;
        if (length <= 0f)
        {
            tile.Transform.Position = goal;
            OnAnimationComplete(tile, target);
            return;
        }
        var tween = ProceduralAnimation.Translate(tile, goal, length);
        tween.SetOnEnd(OnAnimationComplete, target);
        AddProceduralAnimation(tween);
    }

    /// <summary>The tile turns to face; with a counter to come the target's clip drives the turn of both.</summary>
    private void RotateToFace(SequenceTarget? target)
    {
        if (target?.TileNode is not { } tile)
            return;
        var length = AttackerParameters?.AsFloat("Length") ?? 0f;
        var driver = CanCounterAttack ? Target?.InterpNode : null;
        // The turn is about the board's up axis, from the way the tile lies at rest.
        var facing = facingRotation * tile.Transform.Rotation;
        if (CanCounterAttack ? driver is null : length <= 0f)
        {
            tile.Transform.Rotation = facing;
            return;
        }
        var tween = ProceduralAnimation.Rotate(tile, facing, length);
        if (driver is not null)
            tween.SetInterpolationNode(driver, ProceduralAnimator.InterpolationField.TRANSLATE_Y);
        AddProceduralAnimation(tween);
    }

    private void OnAnimationComplete(Node? node, object? data)
    {
        if (ReferenceEquals(data, Attacker))
            isAttackerComplete = true;
        if (ReferenceEquals(data, Target))
            isTargetComplete = true;
        CheckComplete();
    }

    private void CheckComplete()
    {
        if (!IsComplete && isAttackerComplete && isTargetComplete && !AreActiveAnimations)
            Complete();
    }

    /// <summary>The shortest turn carrying one unit direction onto another; none when either is zero.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-10f)
            return Quaternion.Identity;
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
