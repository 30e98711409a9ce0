namespace CardClient.Rules;

// The match's events as an application hears them, its turn countdown and its end.
public partial class ActiveTrait
{
    /// <summary>
    /// A turn starts: the effect hears it first (when its class has a step for it); a permanent effect with
    /// charges gets them back; a start-of-turn duration counts down and the application ends at 0. "My"
    /// turns are those of the source card's owner. An application that the effect's own step ended (a
    /// trigger's last use) stops there.
    /// </summary>
    public void NewTurn(Card owner, int playerIndex) => TurnStarts(owner, playerIndex, heardFromItsList: false);

    /// <summary>The end-of-turn step: the effect hears it first (when its class has a step for it), then end-of-turn durations count down unless it ended the application.</summary>
    public void EndTurn(Card owner, int playerIndex) => TurnEnds(owner, playerIndex, heardFromItsList: false);

    /// <remarks>
    /// <paramref name="heardFromItsList"/>: the card's walk over its list has just read the application
    /// there; when that card is the one it applies to and nothing has run since, it has not left it.
    /// </remarks>
    private void TurnStarts(Card owner, int playerIndex, bool heardFromItsList)
    {
        if (!TurnStep(owner, playerIndex, CardEventKind.NewTurn, heardFromItsList))
            return;
        var ruleDuration = trait?.durationData;
        if (durationData is not null && ruleDuration is { type: TraitDurationType.Permanent, charges: > 0 })
            durationData.charges = ruleDuration.charges;
        CountDown(playerIndex, TraitDurationType.StartOfTurn, TraitDurationType.StartOfMyTurn, TraitDurationType.StartOfEnemyTurn);
    }

    private void TurnEnds(Card owner, int playerIndex, bool heardFromItsList)
    {
        if (TurnStep(owner, playerIndex, CardEventKind.EndTurn, heardFromItsList))
            CountDown(playerIndex, TraitDurationType.EndOfTurn, TraitDurationType.EndOfMyTurn, TraitDurationType.EndOfEnemyTurn);
    }

    /// <summary>The effect's own step of the turn event, when its class has one; false when the application has left its card.</summary>
    private bool TurnStep(Card owner, int playerIndex, CardEventKind kind, bool heardFromItsList)
    {
        var ran = Answers(BaseTraitEffect.EventHook(kind));
        if (ran)
        {
            if (kind == CardEventKind.NewTurn)
                trait?.NewTurn(this, playerIndex);
            else
                trait?.EndTurn(this, playerIndex);
        }
        return !(ran || !heardFromItsList || !ReferenceEquals(owner, traitTarget)) || !HasLeftItsCard();
    }

    public void CardMoved(Card card, CardStack target, RegionEnum region, RegionEnum origin) =>
        trait?.CardMoved(card, target, region, origin, this);

    public void CardAttacked(Card attacker, Card target) => trait?.CardAttacked(attacker, target, this);

    public void CardCounterAttacked(Card attacker, Card target) => trait?.CardCounterAttacked(attacker, target, this);

    public void CardGainedStatus(Card theCard, Card? source, int statusType) => trait?.CardGainedStatus(theCard, source, statusType, this);

    public void CardDamaged(Card damagedCard, Card? source) => trait?.CardDamaged(damagedCard, source, this);

    public void CardDied(Card deadCard, Card? source) => trait?.CardDied(deadCard, source, this);

    public void CardDrawn(Card drawnCard, bool regularDraw, bool isNewTurn) => trait?.CardDrawn(drawnCard, regularDraw, isNewTurn, this);

    public void CardDiscardEffect(int playerIndex, int numberOfCards) => trait?.CardDiscardEffect(playerIndex, numberOfCards, this);

    public void SecretTriggered(Card secret, Card? source) => trait?.SecretTriggered(secret, source, this);

    public void SecretDestroyed(Card secret, Card? source) => trait?.SecretDestroyed(secret, source, this);

    public void TraitEffectActivating(BaseTraitEffect effect, Card? source, CardStack? target, RegionEnum region) =>
        trait?.TraitEffectActivating(effect, source, target, region, this);

    /// <summary>
    /// The application hears a match event on its card (<paramref name="owner"/>). The turn events also
    /// count it down; any other reaches only an effect with a step for it, through the effect's one dispatch.
    /// </summary>
    internal void Hear(in CardEvent e, Card owner)
    {
        switch (e.Kind)
        {
            case CardEventKind.NewTurn:
                TurnStarts(owner, e.Number, heardFromItsList: true);
                break;
            case CardEventKind.EndTurn:
                TurnEnds(owner, e.Number, heardFromItsList: true);
                break;
            default:
                if (Answers(BaseTraitEffect.EventHook(e.Kind)))
                    trait?.Hear(in e, this);
                break;
        }
    }

    /// <summary>
    /// Ends the application: the effect cleans up (and records it), the application leaves its card, and
    /// with <paramref name="validCheck"/> the card's death is tested, since a lost health bonus can kill.
    /// </summary>
    public void Deactivate(bool validCheck)
    {
        (trait ?? MissingEffect()).Deactivate(this);
        traitTarget?.activeData?.RemoveApplied(this);
        if (validCheck)
            traitTarget?.TestCardDeathState();
    }

    /// <summary>Whether the application has ended and left its card's list, so that it must not end a second time.</summary>
    private bool HasLeftItsCard()
    {
        if (traitTarget?.activeData?.activeTraits is not { } list)
            return false;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], this))
                return false;
        }
        return true;
    }

    private void CountDown(int playerIndex, TraitDurationType any, TraitDurationType mine, TraitDurationType enemy)
    {
        if (durationData is not { duration: > 0 } d)
            return;
        var sourceOwner = source?.owner;
        var counts = d.type == any
            || (d.type == mine && playerIndex == sourceOwner)
            || (d.type == enemy && playerIndex != sourceOwner);
        if (!counts)
            return;
        d.duration = Stat8.Add(d.duration, -1);
        if (d.duration == 0)
            Deactivate(true);
    }
}
