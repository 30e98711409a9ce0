namespace CardClient.Rules;

/// <summary>
/// A rank table: entry r - 1 holds rank r, with the XP needed for that rank on top of the lower ranks and
/// the price of a promotion to it.
/// </summary>
public class CardXPRanks
{
    public const int maxRanks = 8;

    public List<CardXPEntry?> XPRanks = new(maxRanks);

    public int TotalRanks => XPRanks.Count;

    /// <summary>Inserts the entry at the list position of its rank, or at the nearer end when that lies outside.</summary>
    public void AddRank(CardXPEntry entry) => XPRanks.Insert(Math.Clamp(entry.Rank, 0, XPRanks.Count), entry);

    public void SetRanks(List<CardXPEntry?> ranks) => XPRanks = ranks;

    /// <summary>An entry holding the sums of XP and fusion cost over every rank up to <paramref name="rank"/>.</summary>
    public CardXPEntry GetAccumulatedXP(int rank)
    {
        var total = new CardXPEntry { Rank = rank };
        foreach (var entry in XPRanks)
        {
            if (entry is null || entry.Rank > rank)
                continue;
            total.XPRequired += entry.XPRequired;
            total.FusionCost += entry.FusionCost;
        }
        return total;
    }

    /// <summary>The entry of that rank among the first <paramref name="rank"/> entries; null for rank 0 or less.</summary>
    public CardXPEntry? GetRank(int rank)
    {
        var count = Math.Min(XPRanks.Count, rank);
        for (var i = 0; i < count; i++)
        {
            if (XPRanks[i] is { } entry && entry.Rank == rank)
                return entry;
        }
        return null;
    }
}
