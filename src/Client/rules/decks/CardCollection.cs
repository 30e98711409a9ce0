namespace CardClient.Rules;

/// <summary>A hand or a discard pile: cards in order of arrival, new ones appended.</summary>
public class CardCollection
{
    public List<Card> cards = new();

    /// <summary>A hand of <paramref name="drawCount"/> cards drawn from the deck for the seat.</summary>
    public static CardCollection Create(int drawCount, Deck deck, CCG match, int index)
    {
        var collection = new CardCollection();
        for (var i = 0; i < drawCount; i++)
            collection.DrawFromDeck(deck, match, index);
        return collection;
    }

    /// <summary>Replaces each card read from JSON by a loaded card of its template's class.</summary>
    public void Init(CCG match)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is { } card)
                cards[i] = card.GenerateAndInit(match.GetCardRule(), match);
        }
    }

    public void InitActiveData(CCG match)
    {
        foreach (var card in cards)
            card?.InitActiveData(match.GetCardRule(), match);
    }

    /// <summary>Draws the deck's top card into this collection for the seat, with no XP; null when none came.</summary>
    public Card? DrawFromDeck(Deck deck, CCG match, int index)
    {
        var card = deck.DrawCard(match);
        if (card is null)
            return null;
        cards.Add(card);
        card.SetOwner(index);
        card.xp = 0;
        return card;
    }

    internal CardCollection CopyFor(MatchCopier copier) => new() { cards = copier.Cards(cards)! };

    /// <summary>The first card with that instance id (owners are not compared), or null.</summary>
    public Card? FindCard(int cardId)
    {
        var index = IndexOf(cardId);
        return index < 0 ? null : cards[index];
    }

    /// <summary>Takes the first card with that instance id out of the collection; null when absent.</summary>
    public Card? RemoveCard(int cardId)
    {
        var index = IndexOf(cardId);
        if (index < 0)
            return null;
        var card = cards[index];
        cards.RemoveAt(index);
        return card;
    }

    private int IndexOf(int cardId)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is { } card && card.instanceId == cardId)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// The <paramref name="n"/> cards of highest current cost, highest first (equal costs keep their order);
    /// all the collection's own cards when it holds fewer.
    /// </summary>
    public List<Card> GetHighestCostCards(int n)
    {
        if (cards.Count < n)
            return cards;
        return cards.Where(c => c is not null)
            .OrderByDescending(c => c.GetCurrentCost())
            .Take(n)
            .ToList();
    }
}
