using CardClient.Engine;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>
/// The strike: the attacker's clip drives its tile up to the target and back, and the strike lands when
/// the attacker's clip says so (or when the step ends without it saying so). A dodged strike lets the
/// target's dodge play when the attacker's clip calls for it.
/// </summary>
public sealed class CombatAttackSequence(CombatCCGEvent record) : BaseCombatSequence(record)
{
    public override string PhaseName => WasDodged ? "AttackDodge" : "Attack";

    public override void Start()
    {
        base.Start();
        if (IsComplete)
            return;
        SetAttackerTrigger(AttackerParameters?["Animation"], true);
        Approach();
        AwaitAnimations();
        CheckComplete();
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        if (IsComplete)
            return;
        if (e is AnimationEventEvent { EventName: AnimationEventEvent.CombatDodge } dodge
            && ReferenceEquals(dodge.Target, Attacker?.AnimControllerNode) && !IsTargetImmobile)
        {
            SetTargetTrigger(TargetParameters?["Animation"], true);
        }
        CheckComplete();
    }

    protected override bool IsStrikerNode(Node? node) => node is not null && ReferenceEquals(node, Attacker?.AnimControllerNode);

    protected override void OnAnimationsGivenUp()
    {
        Hit(false);
        Complete();
    }

    /// <summary>Up to the target, stopping short of it by the attacker piece's collide distance; driven by the attacker's clip.</summary>
    private void Approach()
    {
        if (Attacker is not { TileNode: { } tile, Token: { } piece, InterpNode: { } driver } || Target?.TileNode is not { } target)
            return;
        var distance = Target.IsCommander ? piece.commanderCollideDistance : piece.collideDistance;
        var tween = ProceduralAnimation.Translate(tile, target.Transform.Position + AttackDirection * distance, 0f);
        tween.SetInterpolationNode(driver, ProceduralAnimator.InterpolationField.TRANSLATE_X);
        AddProceduralAnimation(tween);
    }

    /// <summary>Once no clip is awaited the strike lands if it has not yet; its reaction is then awaited in turn.</summary>
    private void CheckComplete()
    {
        if (IsComplete || AreActiveAnimations)
            return;
        Hit();
        if (!AreActiveAnimations)
            Complete();
    }
}
