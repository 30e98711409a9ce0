namespace CardClient.Rules;

// How an effect hears the match's events. The cards pass every rule event to their applied effects (and a
// few to the effects of their own traits); the base hears nothing, and each effect class reacts to the
// events it cares about.
public partial class BaseTraitEffect
{
    /// <summary>A card was deployed; asked of every effect of the traits of each card on the board.</summary>
    public virtual void CheckCardDeployed(Card deployed, Card source)
    {
    }

    /// <summary>A turn starts; asked of every effect of the traits of each card on the board.</summary>
    public virtual void OnNewTurnEvent(Card owner, int playerIndex)
    {
    }

    /// <summary>A card moved; asked of every effect of the traits of each card on the board.</summary>
    public virtual void OnCardMovedEvent(Card parent, Card movedCard, CardStack location, RegionEnum region, RegionEnum origin)
    {
    }

    /// <summary>A turn starts, for an applied effect, before its countdown.</summary>
    public virtual void NewTurn(ActiveTrait active, int playerIndex)
    {
    }

    /// <summary>A turn's end-of-turn step, for an applied effect, before its countdown.</summary>
    public virtual void EndTurn(ActiveTrait active, int playerIndex)
    {
    }

    public virtual void CardDeployed(Card deployed, ActiveTrait active)
    {
    }

    public virtual void CardMoved(Card theCard, CardStack target, RegionEnum destination, RegionEnum origin, ActiveTrait active)
    {
    }

    public virtual void CardAttacked(Card attacker, Card target, ActiveTrait active)
    {
    }

    public virtual void CardCounterAttacked(Card attacker, Card target, ActiveTrait active)
    {
    }

    public virtual void CardGainedStatus(Card theCard, Card? source, int statusType, ActiveTrait active)
    {
    }

    public virtual void CardDamaged(Card damagedCard, Card? source, ActiveTrait active)
    {
    }

    public virtual void CardDied(Card deadCard, Card? source, ActiveTrait active)
    {
    }

    public virtual void SecretTriggered(Card secret, Card? source, ActiveTrait active)
    {
    }

    public virtual void SecretDestroyed(Card secret, Card? source, ActiveTrait active)
    {
    }

    public virtual void CardDrawn(Card drawnCard, bool regularDraw, bool isNewTurn, ActiveTrait active)
    {
    }

    public virtual void CardDiscardEffect(int playerIndex, int numberOfCards, ActiveTrait active)
    {
    }

    public virtual void TraitEffectActivating(BaseTraitEffect effect, Card? source, CardStack? target, RegionEnum region, ActiveTrait active)
    {
    }

    /// <summary>
    /// The application ends. Classes add their clean-up and then run this, which records the deactivation
    /// in the current match's log.
    /// </summary>
    public virtual void Deactivate(ActiveTrait active)
    {
        var source = active.GetTraitSource();
        var target = active.GetTraitTarget();
        var targets = target is null ? null : new[] { ActiveTraitCardInfo.Of(target) };
        RulesContext.CurrentMatch?.AddCCGEventLog(new TraitActivateCCGEvent(
            traitParentID, effectTraitID, source?.instanceId ?? 0, source?.OwnerIndex ?? 0, true, RegionEnum.NumRegions, targets));
    }

    /// <summary>The health this application adds to its card.</summary>
    public virtual sbyte GetHealthBonus(ActiveTrait active) => 0;
}
