using CardClient.Shell;

namespace CardClient.Rules;

// An entity card stands on a stack of its own; it is deployed or moved only onto an empty one.
public partial class EntityCard
{
    /// <summary>Onto an empty stack only: the card takes every action of its first turn and its deploy traits act.</summary>
    public override bool Deploy(CardStack? stack, bool embark, RegionEnum target, CCG game, CardTransitionCCGEvent? deployEvent)
    {
        if (stack is null)
            return false;
        if (stack.primaryCard is { } occupant)
        {
            if (!embark)
                GameDebug.Trace("DEPLOY FAILED - EntityCard.Deploy target cardstack was not empty ID{0}", occupant.instanceId);
            return false;
        }
        SetActed(ActiveEntityCardData.AnyActionMask);
        stack.primaryCard = this;
        ActivateDeployTraits(this, stack, target, game);
        return true;
    }

    /// <summary>
    /// Onto an empty stack only: the card stands there, has acted, its applied effects follow it and the
    /// match hears of the move. Emptying the stack it left is the caller's part.
    /// </summary>
    public override bool Move(CardStack target, RegionEnum region, RegionEnum origin, bool embark)
    {
        if (target.primaryCard is { } occupant)
        {
            if (!embark)
                GameDebug.Trace("MOVE FAILED - EntityCard.Move - target CardStack not empty. CID-{0}", occupant.instanceId);
            return false;
        }
        target.primaryCard = this;
        SetActed(ActiveEntityCardData.AnyButDeployMask);
        activeData?.MoveTraits(target, region, embark);
        return base.Move(target, region, origin, embark);
    }

    /// <summary>
    /// The card has not activated this turn and still has a one-shot trait, which accepts the region (for a
    /// trait aimed at an area) or the target card.
    /// </summary>
    public override bool CanActivate(Card? target, RegionEnum region)
    {
        if (!MayActivate(out var trait))
            return false;
        if (AimsAtArea(trait))
            return trait.CanActivate(region, OwnerIndex);
        return target is not null && RulesContext.CurrentMatch is { } match && trait.CanActivate(target, this, region, match);
    }

    /// <summary>The card has not activated this turn and has a one-shot trait left: the trait it would use.</summary>
    internal bool MayActivate([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out BaseTrait? trait)
    {
        trait = HasActed(ActiveEntityCardData.Activate) ? null : GetActivationTrait();
        return trait is not null;
    }

    /// <summary>The trait is aimed at an area rather than at a card.</summary>
    internal static bool AimsAtArea(BaseTrait trait) => trait.GetPrimaryTargeting(0)?.targets?.HasAreaTarget() ?? false;

    /// <summary>
    /// Uses the first one-shot trait not yet activated (nothing without one): the card has acted, the trait
    /// is spent for the match, the applied effects hear the action, then the trait acts on the stack.
    /// </summary>
    public void ActivateTrait(CardStack target, RegionEnum region, CCG game)
    {
        for (var i = 0; i < GetNumTraits(); i++)
        {
            if (GetTrait(i) is not { traitType: TraitType.OneShot } trait || IsTraitActivated(i))
                continue;
            SetActed(ActiveEntityCardData.AnyButDeployMask);
            SetTraitActivated(i);
            activeData?.ActivateActionTraits(target, region);
            trait.Activate(this, target, region, game);
            return;
        }
    }

    /// <summary>The card's traits that act on deployment act for <paramref name="actor"/>; their flags stay clear.</summary>
    protected static void ActivateDeployTraits(EntityCard actor, CardStack stack, RegionEnum region, CCG game)
    {
        if (actor.cardTraits is not { } traits)
            return;
        foreach (var trait in traits)
        {
            if (trait is not null && trait.ActivateOnDeploy())
                trait.Activate(actor, stack, region, game);
        }
    }
}
