namespace CardClient.Rules;

/// <summary>
/// One board slot, or a commander's holder. Cards attached to the primary card (secrets, an embarked pilot)
/// hang on that card. A pilot ejected from the Colossar in this slot shares the slot until the Colossar
/// leaves; it does not travel in the JSON.
/// </summary>
public partial class CardStack
{
    public Card? primaryCard;

    private EntityCard? ejectedCard;

    public CardStack()
    {
    }

    public CardStack(Card? primary) => primaryCard = primary;

    public EntityCard? GetEjectedCard() => ejectedCard;

    /// <summary>
    /// Lets an ejected pilot share the slot until the primary card leaves; a pilot ejected from the Colossar
    /// here is no longer inside it.
    /// </summary>
    public void SetEjectedCard(EntityCard? card)
    {
        ejectedCard = card;
        if (card is not UnitCard pilot)
            return;
        pilot.pilotEmbarked = false;
        if (primaryCard is UnitCard colossar && colossar.embarkedPilot == pilot)
            colossar.embarkedPilot = null;
    }

    public bool IsEmpty() => primaryCard is null;

    /// <summary>
    /// Whether the stack holds the card (same instance id and owner): as its primary card, one of the
    /// primary card's secrets, its embarked pilot, the ejected card or one of the ejected card's secrets.
    /// </summary>
    public bool HasCard(Card? card)
    {
        if (card is null)
            return false;
        if (primaryCard is { } primary
            && (primary.EqualsTo(card) || Holds(primary.GetSecrets(), card) || (primary.GetEmbarkedPilot()?.EqualsTo(card) ?? false)))
            return true;
        return ejectedCard is { } ejected && (ejected.EqualsTo(card) || Holds(ejected.GetSecrets(), card));
    }

    /// <summary>The card with that id and owner on this stack, with whatever hangs on it, or null.</summary>
    public Card? FindTraitActor(int cardId, int ownerId) =>
        primaryCard?.FindTraitActor(cardId, ownerId) ?? ejectedCard?.FindTraitActor(cardId, ownerId);

    /// <summary>Passes an event to the primary card, then to the ejected card.</summary>
    internal void Send(in CardEvent e)
    {
        primaryCard?.Hear(in e);
        ejectedCard?.Hear(in e);
    }

    public void NewTurn(int playerIndex) => Send(CardEvent.NewTurn(playerIndex));

    public void EndTurn(int playerIndex) => Send(CardEvent.EndTurn(playerIndex));

    /// <summary>
    /// Discards a dead primary card: the slot empties and an ejected pilot takes it. Answers whether a card
    /// left the slot.
    /// </summary>
    public bool CheckDiscard(Player[] players)
    {
        if (primaryCard is not { } primary || !primary.CanDiscard())
            return false;
        primary.Discard(players);
        primaryCard = ejectedCard;
        ejectedCard = null;
        return true;
    }

    internal void InitCards(CCG match)
    {
        primaryCard = primaryCard?.GenerateAndInit(match.GetCardRule(), match);
    }

    internal void InitActiveData(CCG match) => primaryCard?.InitActiveData(match.GetCardRule(), match);

    private static bool Holds(List<Card>? cards, Card card)
    {
        if (cards is null)
            return false;
        foreach (var held in cards)
        {
            if (held is not null && held.EqualsTo(card))
                return true;
        }
        return false;
    }
}
