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
    /// The one dispatch of a match event: the step of its kind hears it, for the application
    /// <paramref name="active"/> of this effect. The cards and the applications decide who is told.
    /// </summary>
    internal void Hear(in CardEvent e, ActiveTrait active)
    {
        switch (e.Kind)
        {
            case CardEventKind.Deployed:
                CardDeployed(e.Card!, active);
                break;
            case CardEventKind.NewTurn:
                NewTurn(active, e.Number);
                break;
            case CardEventKind.EndTurn:
                EndTurn(active, e.Number);
                break;
            case CardEventKind.Moved:
                CardMoved(e.Card!, e.Stack!, e.Region, e.Origin, active);
                break;
            case CardEventKind.Attacked:
                CardAttacked(e.Card!, e.Other!, active);
                break;
            case CardEventKind.CounterAttacked:
                CardCounterAttacked(e.Card!, e.Other!, active);
                break;
            case CardEventKind.GainedStatus:
                CardGainedStatus(e.Card!, e.Other, e.Number, active);
                break;
            case CardEventKind.Damaged:
                CardDamaged(e.Card!, e.Other, active);
                break;
            case CardEventKind.Died:
                CardDied(e.Card!, e.Other, active);
                break;
            case CardEventKind.Drawn:
                CardDrawn(e.Card!, e.Flag, e.Flag2, active);
                break;
            case CardEventKind.DiscardEffect:
                CardDiscardEffect(e.Number, e.Count, active);
                break;
            case CardEventKind.SecretTriggered:
                SecretTriggered(e.Card!, e.Other, active);
                break;
            case CardEventKind.SecretDestroyed:
                SecretDestroyed(e.Card!, e.Other, active);
                break;
            case CardEventKind.TraitEffectActivating:
                TraitEffectActivating(e.Effect!, e.Card, e.Stack, e.Region, active);
                break;
        }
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
