namespace CardClient.Rules;

/// <summary>
/// A player's draw deck. The top of the deck is the end of <see cref="cards"/>. On the client the list
/// holds only the cards the server revealed for the action being replayed, and <see cref="count"/> is
/// the deck's real size.
/// </summary>
public class Deck
{
    public List<Card> cards = new();

    /// <summary>The number of cards in the deck; authoritative on the client, whose list is mostly empty.</summary>
    public sbyte count;

    /// <summary>
    /// The deciding side's shuffle, exactly as the server runs it: nothing for a skip or for 2 cards or fewer;
    /// otherwise for i from the last index down to 2, the card at i swaps with one drawn from below it.
    /// </summary>
    public virtual void Shuffle(bool skip)
    {
        var n = cards.Count;
        if (skip || n <= 2)
            return;
        var random = RulesContext.RandomSource;
        for (var i = n - 1; i >= 2; i--)
        {
            var j = random.RandomValue(0, i);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }

    /// <summary>
    /// Takes the top card, which becomes a loaded card of its template with fresh per-match state (a
    /// placeholder stays one). An empty list gives null and leaves the count alone.
    /// </summary>
    public Card? DrawCard(CCG? match)
    {
        if (cards.Count == 0)
            return null;
        var last = cards.Count - 1;
        var card = cards[last];
        cards.RemoveAt(last);
        count = Stat8.Add(count, -1);
        if (card is null)
            return null;
        var rules = match?.GetCardRule();
        card = card.GenerateAndInit(rules, match);
        card.Setup();
        card.InitActiveData(rules, match);
        return card;
    }

    /// <summary>Puts a card back at the index, held within the list so it never lands after the last card.</summary>
    public void InsertCardAtIndex(Card card, int index)
    {
        var at = Math.Clamp(index, 0, Math.Max(0, cards.Count - 1));
        cards.Insert(at, card);
        count = Stat8.Add(count, 1);
    }

    /// <summary>A copy for a copy of the match, its cards copied through <paramref name="copier"/>.</summary>
    internal virtual Deck CopyFor(MatchCopier copier) => new() { cards = copier.Cards(cards)!, count = count };

    /// <summary>The first card with that instance id (owners are not compared), or null.</summary>
    public Card? FindCard(int cardId)
    {
        foreach (var card in cards)
        {
            if (card is not null && card.instanceId == cardId)
                return card;
        }
        return null;
    }
}
