namespace CardClient.Rules;

// A seat's part of the turn flow.
public partial class Player
{
    /// <summary>
    /// The seat's turn starts: the end-of-turn step is open again, command points refill, the support deck
    /// offers a card unless the commander is stunned (an earlier offer then stays), and the turn's cards are drawn.
    /// </summary>
    public void NewTurn(CCG match, int playerIndex, int drawCount)
    {
        EndTurnTraitsTriggered = false;
        if (match.GetGameTemplate() is { } rules)
            resources.NewTurn(rules);
        if (GetCommanderCard()?.HasStatusEffect(ApplyStatus.stun) != true)
            supportDeck.NewTurn(resources.commandAccum);
        DrawFromDeck(match, playerIndex, drawCount, true);
    }

    /// <summary>
    /// Draws cards one at a time. A deck whose count is 0 hurts the commander instead, 1 more each time. On the
    /// client a draw the server did not reveal finds an empty list and takes and logs nothing.
    /// </summary>
    public void DrawFromDeck(CCG match, int playerIndex, int drawCount, bool isNewTurn)
    {
        for (var i = 0; i < drawCount; i++)
        {
            if (deck.count != 0)
            {
                if (hand.DrawFromDeck(deck, match, playerIndex) is not { } card)
                    continue;
                match.AddCCGEventLog(new CardDrawCCGEvent(CCGEventType.DeckDraw, card.instanceId, card.templateId, card.rank, Stat8.Wrap(playerIndex)));
                match.CardDrawn(card, true, isNewTurn);
            }
            else
            {
                var damage = resources.drawDamage;
                resources.drawDamage = Stat8.Add(damage, 1);
                TakeDamage(0, damage, GetCommanderCard());
            }
        }
    }

    public bool CanTriggerEndTurnTraits(GameTemplate? rules) => !EndTurnTraitsTriggered && !surrender;

    /// <summary>Closes the seat's moves for this turn; always succeeds.</summary>
    public bool TriggerEndTurnTraits()
    {
        EndTurnTraitsTriggered = true;
        return true;
    }

    /// <summary>
    /// The turn may end: not surrendered, the end-of-turn step run, and the hand within its limit after the
    /// listed discards (the ids are not looked up: a listed id that is not in the hand is later skipped).
    /// </summary>
    public bool CanEndTurn(GameTemplate? rules, int[]? cardsToDiscard)
    {
        if (rules is null || surrender || !EndTurnTraitsTriggered)
            return false;
        return hand.cards.Count - (cardsToDiscard?.Length ?? 0) <= rules.maxCardsInHand;
    }

    /// <summary>Nothing of the seat changes when its turn ends.</summary>
    public bool EndTurn() => true;
}
