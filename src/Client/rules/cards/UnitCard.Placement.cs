using CardClient.Shell;

namespace CardClient.Rules;

// A unit is placed as an entity card, and a pilot and a Colossar of one owner may also board each other:
// the Colossar keeps (or takes) the stack and holds the pilot, which then stands on no stack.
public partial class UnitCard
{
    /// <summary>
    /// The template accepts the stack; a boarding deploy needs a partner of the same owner that may embark
    /// and no own trait that forbids it, any other deploy a region the template or an override allows; no
    /// own trait may forbid the deploy.
    /// </summary>
    internal override bool CanDeploy(CardStack target, RegionEnum region, bool emptyAvailable, bool embark, RegionFacts? known)
    {
        if (!(template?.CanDeploy(target, emptyAvailable, embark) ?? false))
            return Refusal.Log("UnitCard.CanDeploy false - Template check failed");
        if (embark && target.primaryCard is { } occupant)
        {
            if (occupant.OwnerIndex != OwnerIndex)
                return Refusal.Log("UnitCard.CanDeploy false - invalid ebark owner");
            if (!CanEmbark() || !occupant.CanEmbark())
                return Refusal.Log("UnitCard.CanDeploy false - ineligable ebark unit");
            if (AnyOwnEffectAnswers(EffectHooks.CanEmbark))
            {
                foreach (var blocker in OwnTraitEffects())
                {
                    if (blocker.Answers(EffectHooks.CanEmbark) && !blocker.CanEmbark())
                        return Refusal.Log("UnitCard.CanDeploy false - trait prevents embark {0}", blocker.effectTraitID);
                }
            }
        }
        else if (!(known?.MayDeployInto ?? MayDeployInto(region)))
            return Refusal.Log("UnitCard.CanDeploy false - Template check failed");
        if (!AnyOwnEffectAnswers(EffectHooks.CanDeploy))
            return true;
        foreach (var veto in OwnTraitEffects())
        {
            if (veto.Answers(EffectHooks.CanDeploy) && !veto.CanDeploy(target, region))
                return Refusal.Log("UnitCard.CanDeploy false - trait prevents deploy {0}", veto.effectTraitID);
        }
        return true;
    }

    /// <summary>
    /// Onto an empty stack as an entity card; with <paramref name="embark"/>, a pilot into the Colossar on
    /// the stack or a Colossar over the pilot on it. The embark traits act, the Colossar's only when the unit
    /// already standing there still had an action left. Every deploy earns the unit its deploy XP.
    /// </summary>
    public override bool Deploy(CardStack? stack, bool embark, RegionEnum target, CCG game, CardTransitionCCGEvent? deployEvent)
    {
        if (base.Deploy(stack, embark, target, game, deployEvent))
        {
            CheckAndUpdateXP("Deploy");
            return true;
        }
        if (!embark || stack?.primaryCard is not { } occupant)
            return false;
        var occupantHadActions = occupant.HasAnyActionsAvailable();
        if (PairWith(occupant) is not { } pair)
        {
            GameDebug.Warning("DEPLOY FAILED - UnitCard.Deploy - invalid embark combo");
            return false;
        }
        var (pilot, colossar) = pair;
        SetActed(ActiveEntityCardData.AnyActionMask);
        if (colossar == this)
            stack.primaryCard = this;
        colossar.embarkedPilot = pilot;
        pilot.pilotEmbarked = true;
        if (deployEvent is not null)
        {
            deployEvent.embark = true;
            deployEvent.targetId = occupant.instanceId;
            deployEvent.targetOwner = occupant.OwnerIndex;
        }
        ActivateDeployTraits(this, stack, target, game);
        game.GetPilotEmbarkTrait()?.Activate(pilot, stack, target, game);
        if (occupantHadActions)
            game.GetColossarPilotEmbarkTrait()?.Activate(colossar, stack, target, game);
        CheckAndUpdateXP("Deploy");
        return true;
    }

    /// <summary>
    /// As an entity card; a boarding move onto an occupied stack puts the pilot into the Colossar instead,
    /// with the embark traits, and tells the match of no move.
    /// </summary>
    public override bool Move(CardStack target, RegionEnum region, RegionEnum origin, bool embark)
    {
        if (base.Move(target, region, origin, embark))
            return true;
        if (!embark || target.primaryCard is not { } occupant)
            return false;
        var occupantHadActions = occupant.HasAnyActionsAvailable();
        if (PairWith(occupant) is not { } pair)
        {
            GameDebug.Warning("MOVE FAILED - UnitCard.Move - invalid embark combo");
            return false;
        }
        var (pilot, colossar) = pair;
        var stationary = colossar == this ? pilot : colossar;
        SetActed(ActiveEntityCardData.AnyButDeployMask);
        if (colossar == this)
            target.primaryCard = this;
        colossar.embarkedPilot = pilot;
        pilot.pilotEmbarked = true;
        EmbarkTraits();
        stationary.EmbarkTraits();
        if (RulesContext.CurrentMatch is { } match)
        {
            match.GetPilotEmbarkTrait()?.Activate(pilot, target, region, match);
            if (occupantHadActions)
                match.GetColossarPilotEmbarkTrait()?.Activate(colossar, target, region, match);
        }
        return true;
    }

    /// <summary>A unit that carries no pilot, is not inside a Colossar and has no applied effect that forbids it.</summary>
    public override bool CanEmbark()
    {
        if (embarkedPilot is not null || pilotEmbarked)
            return false;
        if ((AppliedHooks() & EffectHooks.CanEmbark) == 0)
            return true;
        foreach (var active in ActiveTraits())
        {
            if (active.Answers(EffectHooks.CanEmbark) && active.GetTraitInfo() is { } effect && !effect.CanEmbark())
                return false;
        }
        return true;
    }

    /// <summary>The pilot has left its Colossar for the stack: it has acted and its applied effects follow it.</summary>
    public override bool Disembark(CardStack location, RegionEnum region)
    {
        SetActed(ActiveEntityCardData.AnyButDeployMask);
        embarkedPilot = null;
        pilotEmbarked = false;
        activeData?.MoveTraits(location, region, false);
        return true;
    }

    /// <summary>The unit's applied effects, then those of each secret (the newest first), hear that it embarked.</summary>
    public void EmbarkTraits()
    {
        activeData?.EmbarkTraits();
        for (var i = (secrets?.Count ?? 0) - 1; i >= 0; i = Math.Min(i, secrets!.Count) - 1)
            secrets![i]?.activeData?.EmbarkTraits();
    }

    /// <summary>As <see cref="EmbarkTraits"/> for leaving; a deterred or stunned unit keeps its effects suppressed.</summary>
    public void DisembarkTraits()
    {
        var hasDeter = IsCardTraitsDetered();
        activeData?.DisembarkTraits(hasDeter);
        for (var i = (secrets?.Count ?? 0) - 1; i >= 0; i = Math.Min(i, secrets!.Count) - 1)
            secrets![i]?.activeData?.DisembarkTraits(hasDeter);
    }

    /// <summary>
    /// Whether the two cards can board each other: a pilot and a Colossar of one owner, the Colossar
    /// carrying no pilot and the pilot inside none.
    /// </summary>
    internal static bool IsEmbarkPair(Card mover, Card stationary) =>
        mover is UnitCard unit && stationary.OwnerIndex == unit.OwnerIndex && unit.PairWith(stationary) is { } pair
        && pair.Colossar.embarkedPilot is null && !pair.Pilot.pilotEmbarked;

    /// <summary>This unit and the occupant as (pilot, Colossar) when they are a pilot and a Colossar; null otherwise.</summary>
    private (UnitCard Pilot, UnitCard Colossar)? PairWith(Card occupant)
    {
        if (occupant is not UnitCard other)
            return null;
        var mine = template?.type;
        var theirs = other.GetTemplate()?.type;
        if (mine == CardType.Pilot && theirs == CardType.Colossar)
            return (this, other);
        if (mine == CardType.Colossar && theirs == CardType.Pilot)
            return (other, this);
        return null;
    }
}
