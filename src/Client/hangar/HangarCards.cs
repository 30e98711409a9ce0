using CardClient.Net;
using CardClient.Rules;

namespace CardClient.Hangar;

/// <summary>
/// The client's cache of the collection: the cards of a range of inventory positions in chunks of at most
/// <see cref="chunkSize"/> (a position whose item is no card stays empty), never more than
/// <see cref="maxChunks"/> chunks, and the number of XP-boost cards among them.
/// </summary>
public sealed class HangarCards
{
    public const int chunkSize = 256;
    public const int initialChunks = 3;
    public const int maxChunks = 5;

    /// <summary>The chunks in inventory order.</summary>
    public readonly LinkedList<Card?[]> cardInstances = new();

    /// <summary>The inventory position of the first cached card.</summary>
    public int startIndex;

    /// <summary>The inventory position of the last cached card; -1 when the cache is empty.</summary>
    public int endIndex = -1;

    public int xpBoostCount;

    public bool HaveCards() => endIndex >= 0;

    public int GetXPBoostCount() => xpBoostCount;

    public void AddXPBoost() => xpBoostCount++;

    public void RemoveXPBoost() => xpBoostCount = Math.Max(0, xpBoostCount - 1);

    /// <summary>The chunk <paramref name="position"/> links after the first; none past the end.</summary>
    public Card?[]? GetCards(int position)
    {
        if (position < 0)
            return null;
        for (var chunk = cardInstances.First; chunk is not null; chunk = chunk.Next)
        {
            if (position-- == 0)
                return chunk.Value;
        }
        return null;
    }

    /// <summary>
    /// Adds the reply's items, the first at inventory position <paramref name="first"/>, as full cards of
    /// the rule set. Room is made first: chunks are dropped from the far end of the cache until at most
    /// <see cref="maxChunks"/> remain. A chunk is appended only after the cached range; a range before or
    /// overlapping it is left out (the hangar fills the cache once per visit, from position 0).
    /// </summary>
    public void Add(InventoryList reply, int first, CardsRuleset rules)
    {
        var items = reply.items;
        var count = items?.Count ?? 0;
        if (count == 0)
            return;
        var newChunks = (count + chunkSize - 1) / chunkSize;
        if (HaveCards())
            MakeRoom(newChunks, first);
        var position = first;
        for (var start = 0; start < count; start += chunkSize)
        {
            var chunk = new Card?[Math.Min(chunkSize, count - start)];
            for (var i = 0; i < chunk.Length; i++)
                chunk[i] = Prepare(items![start + i], rules);
            Place(chunk, position);
            position += chunk.Length;
        }
    }

    private Card? Prepare(Item? item, CardsRuleset rules)
    {
        var card = InventoryCards.Prepare(item, rules);
        if (card is ResourceCard { resourceType: ResourceCardTemplate.ResourceType.Xp })
            xpBoostCount++;
        return card;
    }

    private void MakeRoom(int newChunks, int first)
    {
        var excess = newChunks + cardInstances.Count - maxChunks;
        while (excess-- > 0 && cardInstances.Count > 0)
        {
            if (first < startIndex)
            {
                endIndex -= cardInstances.Last!.Value.Length;
                cardInstances.RemoveLast();
            }
            else
            {
                startIndex += cardInstances.First!.Value.Length;
                cardInstances.RemoveFirst();
            }
        }
        if (endIndex < startIndex)
        {
            endIndex = -1;
            cardInstances.Clear();
        }
    }

    private void Place(Card?[] chunk, int position)
    {
        if (!HaveCards())
        {
            cardInstances.Clear();
            cardInstances.AddLast(chunk);
            startIndex = 0;
            endIndex = chunk.Length - 1;
        }
        else if (endIndex < position)
        {
            cardInstances.AddLast(chunk);
            endIndex += chunk.Length;
        }
    }
}
