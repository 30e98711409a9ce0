namespace CardClient.Rules;

// The opening swap: before the first turn each player may put back up to the template's number of hand
// cards for new ones. The last player's swap starts the match.
public partial class CCG
{
    /// <summary>
    /// The swap may be played: a list is given, the seat exists, has neither surrendered nor swapped, and
    /// every listed card is in its hand; an empty list keeps the hand.
    /// </summary>
    public bool CanDoInitialSwap(int playerIndex, int[]? cardIdsToSwap)
    {
        if (cardIdsToSwap is null || GetPlayer(playerIndex) is not { } player || gameRules is null)
            return false;
        if (player.surrender || player.initialCardsSwapped)
            return false;
        if (cardIdsToSwap.Length > player.hand.cards.Count || cardIdsToSwap.Length > gameRules.mulliganDiscard)
            return false;
        return cardIdsToSwap.All(id => player.hand.FindCard(id) is not null);
    }

    /// <summary>
    /// Swaps the listed hand cards: each is replaced by a card drawn from the deck, and goes back into the
    /// deck. The deciding side (<paramref name="isServer"/>) draws each return position and writes it into
    /// <paramref name="newDeckIndices"/>; the client, whose deck holds only revealed cards, counts them back in.
    /// A card listed twice is swapped once.
    /// </summary>
    public bool DoInitialSwap(int playerIndex, int[]? cardIdsToSwap, int[]? newDeckIndices, bool isServer)
    {
        if (GetPlayer(playerIndex) is not { } player)
            return false;
        var removed = new List<Card>();
        foreach (var id in cardIdsToSwap ?? Array.Empty<int>())
        {
            if (player.hand.RemoveCard(id) is { } card)
                removed.Add(card);
        }

        if (removed.Count > 0)
        {
            var record = new MulliganDrawCCGEvent(Stat8.Wrap(playerIndex));
            foreach (var _ in removed)
                record.AddDrawnCard(player.hand.DrawFromDeck(player.deck, this, playerIndex));
            AddCCGEventLog(record);
        }

        ReturnToDeck(player.deck, removed, newDeckIndices, isServer);
        player.initialCardsSwapped = true;

        var now = RulesContext.Clock;
        if (players.All(p => p.initialCardsSwapped))
            StartFirstTurn(now);
        else
            beginGameTime = now.UtcNow;
        return true;
    }

    private static void ReturnToDeck(Deck deck, List<Card> removed, int[]? newDeckIndices, bool isServer)
    {
        if (!isServer)
        {
            deck.count = Stat8.Add(deck.count, removed.Count);
            return;
        }
        var n = deck.cards.Count;
        for (var i = 0; i < removed.Count; i++)
        {
            var index = RulesContext.RandomSource.RandomValue(0, n + i);
            if (newDeckIndices is not null && i < newDeckIndices.Length)
                newDeckIndices[i] = index;
            deck.InsertCardAtIndex(removed[i], index);
        }
    }

    /// <summary>
    /// Seat 0's first turn. Unlike every later turn start it writes no NewTurn record, the commanders hear
    /// nothing, the round stays 0, and neither the discard sweep nor the end-of-match check runs.
    /// </summary>
    private void StartFirstTurn(RulesClock clock)
    {
        playerTurn = 0;
        players[0].NewTurn(this, 0, GetDrawCount());
        board.NewTurn(0);
        playerTurnStart = clock.UtcMilliseconds;
        beginGameTime = clock.UtcNow;
    }
}
