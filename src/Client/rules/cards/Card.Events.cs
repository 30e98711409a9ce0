namespace CardClient.Rules;

// The match sends each rule event to every card on the board and to the commanders through these hooks.
// A card passes the event to its applied effects, the newest first; the cards that carry others (secrets,
// an embarked pilot) then pass it on to them. The event travels as one value (CardEvent) by reference, so
// telling every card of it makes no closure; the effect that hears it picks its step (BaseTraitEffect.Hear).
public partial class Card
{
    /// <summary>First every effect of the card's own traits checks the deployed card, then the applied effects hear it.</summary>
    public void CardDeployed(Card deployed) => Deliver(CardEvent.Deployed(deployed));

    /// <summary>A turn starts. The subclasses decide where what they carry hears it.</summary>
    public virtual void NewTurn(int playerIndex)
    {
        var e = CardEvent.NewTurn(playerIndex);
        HearApplied(in e);
        OwnEffectsHear(EffectHooks.OnNewTurnEvent, in e);
    }

    /// <summary>The end-of-turn step of a player. The subclasses decide where what they carry hears it.</summary>
    public virtual void EndTurn(int playerIndex)
    {
        var e = CardEvent.EndTurn(playerIndex);
        HearApplied(in e);
    }

    /// <summary>The applied effects hear the move, then every effect of the card's own traits.</summary>
    public void CardMoved(Card card, CardStack target, RegionEnum region, RegionEnum origin) => Deliver(CardEvent.Moved(card, target, region, origin));

    public void CardAttacked(Card attacker, Card target) => Deliver(CardEvent.Attacked(attacker, target));

    public void CardCounterAttacked(Card attacker, Card target) => Deliver(CardEvent.CounterAttacked(attacker, target));

    public void CardGainedStatus(Card theCard, Card? source, int statusType) => Deliver(CardEvent.GainedStatus(theCard, source, statusType));

    public void CardDamaged(Card damagedCard, Card? source) => Deliver(CardEvent.Damaged(damagedCard, source));

    public void CardDied(Card deadCard, Card? source) => Deliver(CardEvent.Died(deadCard, source));

    public void CardDrawn(Card drawnCard, bool regularDraw, bool isNewTurn) => Deliver(CardEvent.Drawn(drawnCard, regularDraw, isNewTurn));

    public void CardDiscardEffect(int playerIndex, int numberOfCards) => Deliver(CardEvent.DiscardEffect(playerIndex, numberOfCards));

    public void SecretTriggered(Card secret, Card? source) => Deliver(CardEvent.SecretTriggered(secret, source));

    public void SecretDestroyed(Card secret, Card? source) => Deliver(CardEvent.SecretDestroyed(secret, source));

    public void TraitEffectActivating(BaseTraitEffect effect, Card? source, CardStack? target, RegionEnum region) =>
        Deliver(CardEvent.TraitEffectActivating(effect, source, target, region));

    /// <summary>Every effect of the card's own traits hears that a card moved.</summary>
    public void MovedCardTraitsEvent(Card moved, CardStack target, RegionEnum region, RegionEnum origin) =>
        OwnEffectsHear(EffectHooks.OnCardMovedEvent, CardEvent.Moved(moved, target, region, origin));

    /// <summary>Processes the card's death once it is dead; cards without health never die.</summary>
    public virtual void TestCardDeathState()
    {
    }

    /// <summary>The card hears the event from the board's walk: a turn event through its class's turn step, any other only when something of the card hears it.</summary>
    internal void Hear(in CardEvent e)
    {
        switch (e.Kind)
        {
            case CardEventKind.NewTurn:
                NewTurn(e.Number);
                return;
            case CardEventKind.EndTurn:
                EndTurn(e.Number);
                return;
        }
        if (Listens(e.Kind))
            Deliver(in e);
    }

    /// <summary>
    /// An event other than the turn's: the own traits check a deployed card first, the applied effects hear
    /// it, the own traits hear a move, and what the card carries hears it last.
    /// </summary>
    private void Deliver(in CardEvent e)
    {
        if (e.Kind == CardEventKind.Deployed)
            OwnEffectsHear(EffectHooks.CheckCardDeployed, in e);
        HearApplied(in e);
        if (e.Kind == CardEventKind.Moved)
            OwnEffectsHear(EffectHooks.OnCardMovedEvent, in e);
        PassOn(in e);
    }

    /// <summary>
    /// Every effect of the card's own traits (traits in order, then effects in order) whose class has the
    /// step hears the event through it: a deployed card checked, a move, a turn start.
    /// </summary>
    private void OwnEffectsHear(EffectHooks step, in CardEvent e)
    {
        if (!AnyOwnEffectAnswers(step))
            return;
        foreach (var trait in cardTraits!)
        {
            if (trait?.effects is not { } effects)
                continue;
            for (var i = 0; i < effects.Count; i++)
            {
                if (effects[i] is not { } effect || !effect.Answers(step))
                    continue;
                if (step == EffectHooks.CheckCardDeployed)
                    effect.CheckCardDeployed(e.Card!, this);
                else if (step == EffectHooks.OnCardMovedEvent)
                    effect.OnCardMovedEvent(this, e.Card!, e.Stack!, e.Region, e.Origin);
                else
                    effect.OnNewTurnEvent(this, e.Number);
            }
        }
    }

    /// <summary>
    /// Whether anything of the card hears an event of the kind (never asked of the turn events, which reach
    /// every card): an applied effect whose class has a step for it, for deploys and moves an effect of its
    /// own traits with one, or a carried card that hears it.
    /// </summary>
    private bool Listens(CardEventKind kind)
    {
        var hook = BaseTraitEffect.EventHook(kind);
        return ((AppliedHooks() | OwnEventHooks()) & hook) != 0 || CarriedListens(kind);
    }

    /// <summary>Whether a card this one carries (a secret, an embarked pilot) hears an event of the kind.</summary>
    private protected virtual bool CarriedListens(CardEventKind kind) => false;

    /// <summary>Whether the carried card hears an event of the kind.</summary>
    private protected static bool Hears(Card carried, CardEventKind kind) => carried.Listens(kind);

    /// <summary>Whether a card of the list hears an event of the kind.</summary>
    private protected static bool AnyListens(List<Card>? cards, CardEventKind kind)
    {
        if (cards is not { Count: > 0 })
            return false;
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is { } card && card.Listens(kind))
                return true;
        }
        return false;
    }

    /// <summary>The hooks of the applied effects together (none without per-match data).</summary>
    private protected EffectHooks AppliedHooks() => activeData?.AppliedHooks() ?? EffectHooks.None;

    // The hooks of the card's own trait effects together, read once for the trait array they came from:
    // every event asks it of every card on the board. The event bits stand for the two events the own
    // effects hear outside the turn (a deploy checked, a move).
    private BaseTrait[]? ownHooksOf;
    private EffectHooks ownHooks;
    private EffectHooks ownEventHooks;

    /// <summary>Whether an effect of the card's own traits answers the hook itself.</summary>
    internal bool AnyOwnEffectAnswers(EffectHooks hook) => (OwnHooks() & hook) != 0;

    private EffectHooks OwnEventHooks()
    {
        if (ownHooks == EffectHooks.None || !ReferenceEquals(cardTraits, ownHooksOf))
            ReadOwnHooks();
        return ownEventHooks;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private EffectHooks OwnHooks() =>
        ownHooks != EffectHooks.None && ReferenceEquals(cardTraits, ownHooksOf) ? ownHooks : ReadOwnHooks();

    private EffectHooks ReadOwnHooks()
    {
        var traits = cardTraits;
        if (traits is null)
        {
            ownEventHooks = EffectHooks.None;
            return EffectHooks.None;
        }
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
        ownEventHooks = ((found & EffectHooks.CheckCardDeployed) != 0 ? BaseTraitEffect.EventHook(CardEventKind.Deployed) : EffectHooks.None)
            | ((found & EffectHooks.OnCardMovedEvent) != 0 ? BaseTraitEffect.EventHook(CardEventKind.Moved) : EffectHooks.None);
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
}
