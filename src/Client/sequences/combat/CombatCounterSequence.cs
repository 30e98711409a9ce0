/*
 * Plays the target's clip, then re-tests on each animation event whether animations are still
 * active; once none are, it calls Hit and completes, or keeps waiting if Hit left some active.
 */
using CardClient.Engine;
using CardClient.Events;
using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>The target strikes back; an immobile target does not.</summary>
public sealed class CombatCounterSequence(CombatCCGEvent record) : BaseCombatSequence(record)
{
    public override string PhaseName => "Counter";

    public override void Start()
    {
        base.Start();
        if (IsComplete)
            return;
        if (IsTargetImmobile)
        {
            Complete();
            return;
        }
        SetTargetTrigger(TargetParameters?["Animation"], true);
        AwaitAnimations();
        // With no animation active after the trigger, this call finishes the step at once instead
        // of waiting for an event.
        CheckComplete();
    }

    public override void OnAnimationEvent(BaseEvent e)
    {
        base.OnAnimationEvent(e);
        CheckComplete();
    }

    /// <summary>The counter-striker is the combat's target.</summary>
    protected override bool IsStrikerNode(Node? node) => node is not null && ReferenceEquals(node, Target?.AnimControllerNode);

    protected override void OnAnimationsGivenUp()
    {
        Hit(false);
        Complete();
    }

    private void CheckComplete()
    {
        if (IsComplete || AreActiveAnimations)
            return;
        // If Hit leaves animations active, a later event passes the guard and calls Hit again
        // before Complete.
        Hit();
        if (!AreActiveAnimations)
            Complete();
    }
}
