namespace CardClient.Rules;

// The match sends each rule event to every card on the board and to the commanders through these hooks.
// A card passes the event to its applied effects, the newest first; the cards that carry others (secrets,
// an embarked pilot) then pass it on to them.
public partial class Card
{
    public virtual void CardDeployed(Card deployed)
    {
        foreach (var effect in OwnTraitEffects())
            effect.CheckCardDeployed(deployed, this);
        ForEachActive(a => a.GetTraitInfo()?.CardDeployed(deployed, a));
        PassOn(c => c.CardDeployed(deployed));
    }

    /// <summary>A turn starts. The subclasses decide where what they carry hears it.</summary>
    public virtual void NewTurn(int playerIndex)
    {
        ForEachActive(a => a.NewTurn(this, playerIndex));
        foreach (var effect in OwnTraitEffects())
            effect.OnNewTurnEvent(this, playerIndex);
    }

    /// <summary>The end-of-turn step of a player. The subclasses decide where what they carry hears it.</summary>
    public virtual void EndTurn(int playerIndex) => ForEachActive(a => a.EndTurn(this, playerIndex));

    public virtual void CardMoved(Card card, CardStack target, RegionEnum region, RegionEnum origin)
    {
        ForEachActive(a => a.CardMoved(card, target, region, origin));
        MovedCardTraitsEvent(card, target, region, origin);
        PassOn(c => c.CardMoved(card, target, region, origin));
    }

    public virtual void CardAttacked(Card attacker, Card target)
    {
        ForEachActive(a => a.CardAttacked(attacker, target));
        PassOn(c => c.CardAttacked(attacker, target));
    }

    public virtual void CardCounterAttacked(Card attacker, Card target)
    {
        ForEachActive(a => a.CardCounterAttacked(attacker, target));
        PassOn(c => c.CardCounterAttacked(attacker, target));
    }

    public virtual void CardGainedStatus(Card theCard, Card? source, int statusType)
    {
        ForEachActive(a => a.CardGainedStatus(theCard, source, statusType));
        PassOn(c => c.CardGainedStatus(theCard, source, statusType));
    }

    public virtual void CardDamaged(Card damagedCard, Card? source)
    {
        ForEachActive(a => a.CardDamaged(damagedCard, source));
        PassOn(c => c.CardDamaged(damagedCard, source));
    }

    public virtual void CardDied(Card deadCard, Card? source)
    {
        ForEachActive(a => a.CardDied(deadCard, source));
        PassOn(c => c.CardDied(deadCard, source));
    }

    public virtual void CardDrawn(Card drawnCard, bool regularDraw, bool isNewTurn)
    {
        ForEachActive(a => a.CardDrawn(drawnCard, regularDraw, isNewTurn));
        PassOn(c => c.CardDrawn(drawnCard, regularDraw, isNewTurn));
    }

    public virtual void CardDiscardEffect(int playerIndex, int numberOfCards)
    {
        ForEachActive(a => a.CardDiscardEffect(playerIndex, numberOfCards));
        PassOn(c => c.CardDiscardEffect(playerIndex, numberOfCards));
    }

    public virtual void SecretTriggered(Card secret, Card? source)
    {
        ForEachActive(a => a.SecretTriggered(secret, source));
        PassOn(c => c.SecretTriggered(secret, source));
    }

    public virtual void SecretDestroyed(Card secret, Card? source)
    {
        ForEachActive(a => a.SecretDestroyed(secret, source));
        PassOn(c => c.SecretDestroyed(secret, source));
    }

    public virtual void TraitEffectActivating(BaseTraitEffect effect, Card? source, CardStack? target, RegionEnum region)
    {
        ForEachActive(a => a.TraitEffectActivating(effect, source, target, region));
        PassOn(c => c.TraitEffectActivating(effect, source, target, region));
    }

    /// <summary>Every effect of the card's own traits hears that a card moved.</summary>
    public void MovedCardTraitsEvent(Card moved, CardStack target, RegionEnum region, RegionEnum origin)
    {
        foreach (var effect in OwnTraitEffects())
            effect.OnCardMovedEvent(this, moved, target, region, origin);
    }

    /// <summary>Processes the card's death once it is dead; cards without health never die.</summary>
    public virtual void TestCardDeathState()
    {
    }

    /// <summary>Passes an event on to the cards this one carries, in the order their class gives.</summary>
    protected virtual void PassOn(Action<Card> hook)
    {
    }

    /// <summary>
    /// Calls each applied effect, the newest first. An effect may end itself or others on the way: the walk
    /// goes on below the smaller of where it was and the new length, so none is skipped or visited twice.
    /// </summary>
    protected void ForEachActive(Action<ActiveTrait> call)
    {
        var list = activeData?.activeTraits;
        if (list is null)
            return;
        for (var i = list.Count - 1; i >= 0; i = Math.Min(i, list.Count) - 1)
        {
            if (list[i] is { } active)
                call(active);
        }
    }

    /// <summary>The effects of the card's own traits: traits in order, then each trait's effects in order.</summary>
    protected IEnumerable<BaseTraitEffect> OwnTraitEffects()
    {
        if (cardTraits is null)
            yield break;
        foreach (var trait in cardTraits)
        {
            if (trait?.effects is not { } effects)
                continue;
            foreach (var effect in effects)
            {
                if (effect is not null)
                    yield return effect;
            }
        }
    }

    /// <summary>Each card of the list, the newest first; the list may shrink on the way.</summary>
    protected static void NewestFirst(List<Card>? cards, Action<Card> hook)
    {
        if (cards is null)
            return;
        for (var i = cards.Count - 1; i >= 0; i = Math.Min(i, cards.Count) - 1)
        {
            if (cards[i] is { } card)
                hook(card);
        }
    }
}
