namespace CardClient.Rules;

// The match sends each rule event to every card on the board and to the commanders through these hooks.
// A card passes the event to its applied effects, the newest first; the cards that carry others (secrets,
// an embarked pilot) then pass it on to them. The event travels as one value (CardEvent) by reference, so
// telling every card of it makes no closure.
public partial class Card
{
    public virtual void CardDeployed(Card deployed)
    {
        if (cardTraits is not null)
        {
            foreach (var trait in cardTraits)
            {
                if (trait?.effects is not { } effects)
                    continue;
                for (var i = 0; i < effects.Count; i++)
                {
                    if (effects[i] is { } effect && effect.Answers(EffectHooks.CheckCardDeployed))
                        effect.CheckCardDeployed(deployed, this);
                }
            }
        }
        var e = CardEvent.Deployed(deployed);
        HearApplied(in e);
        PassOn(in e);
    }

    /// <summary>A turn starts. The subclasses decide where what they carry hears it.</summary>
    public virtual void NewTurn(int playerIndex)
    {
        var e = CardEvent.NewTurn(playerIndex);
        HearApplied(in e);
        if (cardTraits is null)
            return;
        foreach (var trait in cardTraits)
        {
            if (trait?.effects is not { } effects)
                continue;
            for (var i = 0; i < effects.Count; i++)
            {
                if (effects[i] is { } effect && effect.Answers(EffectHooks.OnNewTurnEvent))
                    effect.OnNewTurnEvent(this, playerIndex);
            }
        }
    }

    /// <summary>The end-of-turn step of a player. The subclasses decide where what they carry hears it.</summary>
    public virtual void EndTurn(int playerIndex)
    {
        var e = CardEvent.EndTurn(playerIndex);
        HearApplied(in e);
    }

    public virtual void CardMoved(Card card, CardStack target, RegionEnum region, RegionEnum origin)
    {
        var e = CardEvent.Moved(card, target, region, origin);
        HearApplied(in e);
        MovedCardTraitsEvent(card, target, region, origin);
        PassOn(in e);
    }

    public virtual void CardAttacked(Card attacker, Card target) => HearAndPassOn(CardEvent.Attacked(attacker, target));

    public virtual void CardCounterAttacked(Card attacker, Card target) => HearAndPassOn(CardEvent.CounterAttacked(attacker, target));

    public virtual void CardGainedStatus(Card theCard, Card? source, int statusType) => HearAndPassOn(CardEvent.GainedStatus(theCard, source, statusType));

    public virtual void CardDamaged(Card damagedCard, Card? source) => HearAndPassOn(CardEvent.Damaged(damagedCard, source));

    public virtual void CardDied(Card deadCard, Card? source) => HearAndPassOn(CardEvent.Died(deadCard, source));

    public virtual void CardDrawn(Card drawnCard, bool regularDraw, bool isNewTurn) => HearAndPassOn(CardEvent.Drawn(drawnCard, regularDraw, isNewTurn));

    public virtual void CardDiscardEffect(int playerIndex, int numberOfCards) => HearAndPassOn(CardEvent.DiscardEffect(playerIndex, numberOfCards));

    public virtual void SecretTriggered(Card secret, Card? source) => HearAndPassOn(CardEvent.SecretTriggered(secret, source));

    public virtual void SecretDestroyed(Card secret, Card? source) => HearAndPassOn(CardEvent.SecretDestroyed(secret, source));

    public virtual void TraitEffectActivating(BaseTraitEffect effect, Card? source, CardStack? target, RegionEnum region) =>
        HearAndPassOn(CardEvent.TraitEffectActivating(effect, source, target, region));

    /// <summary>Every effect of the card's own traits hears that a card moved.</summary>
    public void MovedCardTraitsEvent(Card moved, CardStack target, RegionEnum region, RegionEnum origin)
    {
        if (cardTraits is null)
            return;
        foreach (var trait in cardTraits)
        {
            if (trait?.effects is not { } effects)
                continue;
            for (var i = 0; i < effects.Count; i++)
            {
                if (effects[i] is { } effect && effect.Answers(EffectHooks.OnCardMovedEvent))
                    effect.OnCardMovedEvent(this, moved, target, region, origin);
            }
        }
    }

    /// <summary>Processes the card's death once it is dead; cards without health never die.</summary>
    public virtual void TestCardDeathState()
    {
    }

    /// <summary>The card hears the event through the hook of its kind, and passes it on as that hook does.</summary>
    internal void Hear(in CardEvent e)
    {
        if (!Listens(e.Kind))
            return;
        switch (e.Kind)
        {
            case CardEventKind.Deployed:
                CardDeployed(e.Card!);
                break;
            case CardEventKind.NewTurn:
                NewTurn(e.Number);
                break;
            case CardEventKind.EndTurn:
                EndTurn(e.Number);
                break;
            case CardEventKind.Moved:
                CardMoved(e.Card!, e.Stack!, e.Region, e.Origin);
                break;
            case CardEventKind.Attacked:
                CardAttacked(e.Card!, e.Other!);
                break;
            case CardEventKind.CounterAttacked:
                CardCounterAttacked(e.Card!, e.Other!);
                break;
            case CardEventKind.GainedStatus:
                CardGainedStatus(e.Card!, e.Other, e.Number);
                break;
            case CardEventKind.Damaged:
                CardDamaged(e.Card!, e.Other);
                break;
            case CardEventKind.Died:
                CardDied(e.Card!, e.Other);
                break;
            case CardEventKind.Drawn:
                CardDrawn(e.Card!, e.Flag, e.Flag2);
                break;
            case CardEventKind.DiscardEffect:
                CardDiscardEffect(e.Number, e.Count);
                break;
            case CardEventKind.SecretTriggered:
                SecretTriggered(e.Card!, e.Other);
                break;
            case CardEventKind.SecretDestroyed:
                SecretDestroyed(e.Card!, e.Other);
                break;
            case CardEventKind.TraitEffectActivating:
                TraitEffectActivating(e.Effect!, e.Card, e.Stack, e.Region);
                break;
        }
    }

    /// <summary>
    /// Whether anything of the card hears an event of the kind: the turn events always reach it (its classes
    /// refresh their actions and armour then), every other one only an applied effect whose class has a step
    /// for it, a carried card that hears it, or for deploys and moves an effect of its own traits with one.
    /// </summary>
    private bool Listens(CardEventKind kind)
    {
        if (kind is CardEventKind.NewTurn or CardEventKind.EndTurn)
            return true;
        if (activeData?.activeTraits is { Count: > 0 } applied)
        {
            var hook = BaseTraitEffect.EventHook(kind);
            for (var i = 0; i < applied.Count; i++)
            {
                if (applied[i] is { } active && active.Answers(hook))
                    return true;
            }
        }
        if (GetSecrets() is { Count: > 0 } secrets)
        {
            for (var i = 0; i < secrets.Count; i++)
            {
                if (secrets[i] is { } secret && secret.Listens(kind))
                    return true;
            }
        }
        if (GetEmbarkedPilot() is { } pilot && pilot.Listens(kind))
            return true;
        var own = kind switch
        {
            CardEventKind.Deployed => EffectHooks.CheckCardDeployed,
            CardEventKind.Moved => EffectHooks.OnCardMovedEvent,
            _ => EffectHooks.None,
        };
        return own != EffectHooks.None && AnyOwnEffectAnswers(own);
    }

    // The hooks of the card's own trait effects together, read once for the trait array they came from:
    // every event asks it of every card on the board.
    private BaseTrait[]? ownHooksOf;
    private EffectHooks ownHooks;

    /// <summary>Whether an effect of the card's own traits answers the hook itself.</summary>
    internal bool AnyOwnEffectAnswers(EffectHooks hook) => (OwnHooks() & hook) != 0;

    private EffectHooks OwnHooks()
    {
        var traits = cardTraits;
        if (traits is null)
            return EffectHooks.None;
        if (ownHooks != EffectHooks.None && ReferenceEquals(traits, ownHooksOf))
            return ownHooks;
        var found = EffectHooks.Known;
        foreach (var trait in traits)
        {
            if (trait?.effects is not { } effects)
                continue;
            for (var i = 0; i < effects.Count; i++)
            {
                if (effects[i] is { } effect)
                    found |= effect.Hooks;
            }
        }
        ownHooksOf = traits;
        ownHooks = found;
        return found;
    }

    /// <summary>Passes an event on to the cards this one carries, in the order their class gives.</summary>
    private protected virtual void PassOn(in CardEvent e)
    {
    }

    /// <summary>
    /// Each applied effect hears the event, the newest first. An effect may end itself or others on the way:
    /// the walk goes on below the smaller of where it was and the new length, so none is skipped or visited twice.
    /// </summary>
    private protected void HearApplied(in CardEvent e)
    {
        var list = activeData?.activeTraits;
        if (list is null)
            return;
        for (var i = list.Count - 1; i >= 0; i = Math.Min(i, list.Count) - 1)
            list[i]?.Hear(in e, this);
    }

    /// <summary>Each card of the list hears the event, the newest first; the list may shrink on the way.</summary>
    private protected static void NewestFirst(List<Card>? cards, in CardEvent e)
    {
        if (cards is null)
            return;
        for (var i = cards.Count - 1; i >= 0; i = Math.Min(i, cards.Count) - 1)
            cards[i]?.Hear(in e);
    }

    private void HearAndPassOn(CardEvent e)
    {
        HearApplied(in e);
        PassOn(in e);
    }
}
