using CardClient.Shell;

namespace CardClient.Rules;

// A trigger firing: the other effects of its trait run for the bearer, stage by stage, or a further trigger
// of the trait is armed; then the record spends a use.
public partial class TraitTrigger
{
    /// <summary>
    /// How deep firings may nest. A firing may cause events that fire triggers again (even the same record)
    /// before it returns; a trait that keeps answering itself would otherwise end the process.
    /// </summary>
    public const int MaxNestedFirings = 32;

    [ThreadStatic]
    private static int _nestedFirings;

    /// <summary>
    /// Fires the armed record <paramref name="active"/>: <paramref name="source"/> is the card that caused the
    /// event and <paramref name="target"/> the card it aimed at (either may be missing). A record out of uses
    /// does nothing. A secret is revealed, may be negated and is discarded. Then the trait's stages run for
    /// the bearer, the record spends a use (an instant one without uses ends), and the match's temporary
    /// effects end.
    /// </summary>
    public void RunTriggerActivation(Card? source, Card? target, RegionEnum destination, ActiveTrait active)
    {
        if (RulesContext.CurrentMatch is not { } game)
            return;
        if (TraitUtility.Find(traitParentID) is not { } parent)
        {
            GameDebug.Error("Trigger Activation Error: no trait #{0} for the armed trigger {1}", traitParentID, effectTraitID);
            active.Deactivate(true);
            return;
        }
        if (active.IsSpent())
            return;
        if (_nestedFirings >= MaxNestedFirings)
        {
            GameDebug.Error("Trigger Activation Error: trait #{0} fired {1} times within one firing; it does not fire again", traitParentID, MaxNestedFirings);
            return;
        }
        _nestedFirings++;
        try
        {
            Fire(parent, source, target, destination, active, game);
        }
        finally
        {
            _nestedFirings--;
        }
    }

    /// <summary>
    /// Runs one effect of the trigger's trait for the bearer, or arms a chained trigger. An effect aimed at
    /// the cause or the target of the event acts on that card's stack (the target's region standing for the
    /// bearer's); when the event gave no such card, a warning is logged and the bearer's stack is used.
    /// Triggers and targeting-only effects are passed over.
    /// </summary>
    public void ActivateParentEffect(BaseTrait parent, BaseTraitEffect trait, Card? source, Card? target, RegionEnum destination,
        ActiveTrait active, bool secondaryTrigger)
    {
        if (RulesContext.CurrentMatch is not { } game || active.GetTraitTarget() is not { } bearer)
            return;
        var scope = trait.targets?.scope;
        if (secondaryTrigger)
        {
            var from = scope switch
            {
                TraitTargetScope.TriggerTarget => target,
                TraitTargetScope.TriggeringUnit => source,
                _ => bearer,
            };
            var stack = from is null ? null : FirstStack(game, from);
            trait.ActivateTrigger(bearer, stack, game, parent.GetPrimaryTargeting(trait.priority)?.targets);
            return;
        }
        if (trait.IsTrigger() || trait.TargetTrait())
            return;

        var region = game.GetTraitActorRegion(bearer.OwnerIndex, bearer.instanceId);
        var on = FirstStack(game, bearer);
        if (scope == TraitTargetScope.TriggeringUnit)
        {
            if (source is null)
                GameDebug.Warning("Trigger Activation Error: Trigging Unit is NULL");
            else
                on = FirstStack(game, source);
        }
        else if (scope == TraitTargetScope.TriggerTarget)
        {
            if (target is null)
                GameDebug.Warning("Trigger Activation Error: Trigger Target is NULL");
            else
            {
                on = FirstStack(game, target);
                region = destination;
            }
        }
        trait.Activate(bearer, on, region, game);
    }

    private void Fire(BaseTrait parent, Card? source, Card? target, RegionEnum destination, ActiveTrait active, CCG game)
    {
        active.triggered = false;
        if (active.GetTraitSource() is { } secret && secret.GetTemplate()?.type == CardType.Secret)
        {
            if (IsDiscarded(secret, game))
            {
                // The secret is gone, and so is what it armed: it neither fires nor leaves play a second time.
                active.Deactivate(true);
                return;
            }
            if (RevealSecret(secret, source, active, game))
                return;
        }

        // Rule-set authors: a firing stops one stage short of the trait's highest priority, so an effect at the
        // top priority of a trigger trait never runs (a trait activated without its trigger would run it). The
        // server's rules do the same, and matches must play out alike on both sides: give a trigger trait's
        // effects priorities below its highest one, or put them all at priority 0.
        foreach (var stage in parent.FiringStages(priority))
            ActivateParentEffect(parent, stage.Effect, source, target, destination, active, stage.ChainedTrigger);

        // The effects may have ended the record already (its bearer's traits removed, say); it ends once.
        if (IsOnBearer(active))
        {
            if (active.HasCharges())
                active.ExpendCharge();
            else if (durationData?.type == TraitDurationType.Instant)
                active.Deactivate(true);
        }
        game.PurgeTemporaryEffects();
    }

    private static CardStack? FirstStack(CCG game, Card card) => game.FindFirstStack(card);

    private static bool IsOnBearer(ActiveTrait active) =>
        active.GetTraitTarget()?.activeData?.activeTraits?.Contains(active) ?? false;
}
