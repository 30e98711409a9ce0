using System.Numerics;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The close of a combat: both tiles return to rest (driven by their own clips), the numbers follow the
/// match, and the end goes out on the bus. It runs also when one combatant has no piece.
/// </summary>
public sealed class CombatEndSequence(CombatCCGEvent record) : BaseCombatSequence(record)
{
    public override string PhaseName => "End";

    public override bool EndsCombat => true;

    public override Type SequenceType => Type.Combat;

    protected override bool CompletesWithoutCombatant => false;

    public override void Start()
    {
        base.Start();
        if (IsComplete)
            return;
        if (Attacker is { HasToken: true } attacker)
        {
            SetAttackerTrigger(AttackerParameters?["Animation"], true);
            ReturnToRest(attacker);
        }
        if (Target is { HasToken: true } target && !IsTargetImmobile)
        {
            SetTargetTrigger(TargetParameters?["Animation"], false);
            ReturnToRest(target);
        }
        AwaitAnimations();
        CheckComplete();
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        CheckComplete();
    }

    protected override void OnAnimationsGivenUp() => CheckComplete();

    /// <summary>From where the tile stands back to its rest, as the card's own clip drives it.</summary>
    private void ReturnToRest(SequenceTarget target)
    {
        if (target is not { TileNode: { } tile, InterpNode: { } driver })
            return;
        var translate = ProceduralAnimation.Create(tile, tile.Transform.LocalPosition, 0f).AnimatePosition(true);
        translate.StartPosition = Vector3.Zero;
        translate.SetInterpolationNode(driver, ProceduralAnimator.InterpolationField.TRANSLATE_X);
        AddProceduralAnimation(translate);
        var rotate = ProceduralAnimation.Create(tile, tile.Transform.LocalRotation, 0f).AnimateRotation(true);
        rotate.StartRotation = Quaternion.Identity;
        rotate.SetInterpolationNode(driver, ProceduralAnimator.InterpolationField.TRANSLATE_Y);
        AddProceduralAnimation(rotate);
    }

    /// <summary>Once no clip is awaited: the numbers refreshed, both tiles put back at rest, the end on the bus.</summary>
    private void CheckComplete()
    {
        if (IsComplete || AreActiveAnimations)
            return;
        UIManager.TriggerUIEvent(UIEvent.RefreshPlayerValues, null);
        RemoveProceduralAnimations();
        foreach (var combatant in Targets)
        {
            if (combatant is not { HasToken: true })
                continue;
            combatant.RefreshUI(SequenceTarget.UI.All, false);
            if (combatant is { TileNode: { } tile, Tile: { } view })
            {
                // The clips that drive the return may be missing: the tile rests where the board keeps it.
                tile.Transform.LocalRotation = Quaternion.Identity;
                tile.Transform.LocalPosition = view.GetActiveOffset();
            }
        }
        Complete();
        EventManager.Instance.Post(new CombatEvent(CombatEvent.Phase.End, Attacker?.Token, Target?.Token));
    }
}
