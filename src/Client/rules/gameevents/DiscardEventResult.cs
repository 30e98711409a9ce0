namespace CardClient.Rules;

/// <summary>The hand cards a discard removed.</summary>
public class DiscardEventResult : GameEventResult
{
    public int[]? CardIdsRemovedFromHand;

    /// <summary>
    /// What each removed card is (id, template, rank), as the discard pile shows it to everyone: a copy that
    /// holds one of them as a placeholder of a hidden hand learns it before the discard is replayed.
    /// </summary>
    public MulliganDrawCCGEventCardData[]? CardsRemovedFromHand;

    public override GameEventResult? GetResultData() => this;

    /// <summary>The deciding side's result, made before the discard: the listed cards of the hand and what they are (ids not in the hand are left out of the latter).</summary>
    internal static DiscardEventResult Before(CCG match, int playerIndex, int[]? cardIds)
    {
        var hand = match.GetPlayer(playerIndex)?.hand;
        var cards = new List<MulliganDrawCCGEventCardData>();
        foreach (var id in cardIds ?? Array.Empty<int>())
        {
            if (hand?.FindCard(id) is { } card)
                cards.Add(new MulliganDrawCCGEventCardData(id, card.templateId, card.rank));
        }
        return new DiscardEventResult { CardIdsRemovedFromHand = cardIds, CardsRemovedFromHand = cards.ToArray() };
    }

    /// <summary>On another player's copy, the placeholders of that player's hand that the discard removes become the cards they are.</summary>
    internal void RevealIn(CCG match, int playerIndex)
    {
        if (playerIndex != match.localPlayer && CardsRemovedFromHand is not null)
            GameStateLogUpdater.RevealHandCards(match, playerIndex, CardsRemovedFromHand, placeholdersOnly: true);
    }
}
