namespace CardClient.Rules;

/// <summary>
/// One seat of a match: its draw deck, support deck, hand, discard pile, resources and commander, and the
/// flags of its turn.
/// </summary>
public partial class Player
{
    public Deck deck = new();
    public SupportDeck supportDeck = new();
    public CardCollection hand = new();
    public CardCollection discard = new();
    public GameResources resources = new();

    /// <summary>Holds the commander card as its primary card.</summary>
    public CardStack? commander;

    /// <summary>Secrets deployed into an empty board slot; secrets deployed onto a card hang on that card.</summary>
    public List<Card>? secrets;

    /// <summary>The player's display name.</summary>
    public string? name;

    /// <summary>The player's account id; also the chat identity of the interaction notice.</summary>
    public int userId;

    public bool initialCardsSwapped;
    public bool surrender;

    /// <summary>The player has run the end-of-turn trait step of the current turn.</summary>
    public bool EndTurnTraitsTriggered;

    public CommanderCard? GetCommanderCard() => commander?.primaryCard as CommanderCard;

    /// <summary>Whether the player may still play moves this turn: no end-of-turn step yet, not surrendered.</summary>
    public bool CanSubmitActions() => !EndTurnTraitsTriggered && !surrender;

    /// <summary>The support card on offer when it has that id, else the hand card, else null.</summary>
    public Card? FindCard(int cardId) =>
        supportDeck.GetCurrent() is { } offered && offered.instanceId == cardId ? offered : hand.FindCard(cardId);

    /// <summary>
    /// The card with that id among the player's own cards: the commander and what hangs on it (owner
    /// compared), then the discard pile, the hand and the deck list (id alone).
    /// </summary>
    public Card? FindTraitActor(int cardId)
    {
        var commanderCard = commander?.primaryCard;
        if (commanderCard is not null && commander!.FindTraitActor(cardId, commanderCard.OwnerIndex) is { } found)
            return found;
        return discard.FindCard(cardId) ?? hand.FindCard(cardId) ?? deck.FindCard(cardId);
    }

    public void AddToDiscard(Card card) => discard.cards.Add(card);

    /// <summary>How many hand cards are over <paramref name="n"/>; never below 0.</summary>
    public int HandSizeGreaterThan(int n) => Math.Max(0, hand.cards.Count - n);

    /// <summary>The ids of the hand cards an end of turn gives up over the hand limit of <paramref name="maxCardsInHand"/>; empty when within it.</summary>
    public int[] AutoDiscardIds(int maxCardsInHand)
    {
        var over = HandSizeGreaterThan(maxCardsInHand);
        if (over == 0)
            return Array.Empty<int>();
        var cards = GetAutoDiscardCards(over);
        var ids = new int[cards.Count];
        for (var i = 0; i < ids.Length; i++)
            ids[i] = cards[i].instanceId;
        return ids;
    }

    /// <summary>The hand cards the discard screen gives up when the player lets its time run out.</summary>
    public List<Card> GetAutoDiscardCards(int n) => hand.GetHighestCostCards(n);
}
