namespace CardClient.Rules;

// Discarding hand cards: at the end of a turn over the hand limit, from the discard screen, or for a trait.
public partial class CCG
{
    /// <summary>
    /// A list is given, the seat exists, has not surrendered and holds every listed card. There is no turn
    /// condition: a player may discard during the other player's turn.
    /// </summary>
    public bool CanDoDiscard(int playerIndex, int[]? cardIdsToDiscard) =>
        cardIdsToDiscard is not null
        && GetPlayer(playerIndex) is { surrender: false } player
        && cardIdsToDiscard.All(id => player.hand.FindCard(id) is not null);

    /// <summary>Discards the listed hand cards, skipping ids not in the hand; logs nothing and tells no card.</summary>
    public bool DoCardDiscard(int playerIndex, int[]? cardIdsToDiscard)
    {
        if (cardIdsToDiscard is null || GetPlayer(playerIndex) is not { } player)
            return false;
        DiscardFromHand(player, cardIdsToDiscard);
        return true;
    }

    private void DiscardFromHand(Player player, int[]? cardIds)
    {
        foreach (var id in cardIds ?? Array.Empty<int>())
            player.hand.RemoveCard(id)?.Discard(players);
    }
}
