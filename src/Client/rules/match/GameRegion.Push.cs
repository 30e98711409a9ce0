namespace CardClient.Rules;

public partial class GameRegion
{
    /// <summary>
    /// Empties slot <paramref name="d"/> by shifting the stacks between it and the nearest empty slot one
    /// step toward that slot: first in the direction <paramref name="p"/>, else the other way. Stacks move as
    /// wholes with everything they hold; nothing changes for a direction of 0 or a full region.
    /// </summary>
    public void PushEmpty(int d, int p)
    {
        if (p == 0 || GetSlot(d) is null)
            return;
        for (var e = d + p; GetSlot(e) is { } slot; e += p)
        {
            if (!slot.IsEmpty())
                continue;
            for (var s = e; s != d; s -= p)
                slots[s] = slots[s - p];
            slots[d] = slot;
            return;
        }
        for (var c = d - p; GetSlot(c) is { } slot; c -= p)
        {
            if (!slot.IsEmpty())
                continue;
            for (var s = c; s != d; s += p)
                slots[s] = slots[s + p];
            slots[d] = slot;
            return;
        }
    }

    /// <summary>The slots a card may take, in the order they are tried: a Colossar only the Colossar slots, when the region lists any.</summary>
    private IEnumerable<int> SlotsFor(Card card) =>
        card.GetTemplate()?.type == CardType.Colossar && colossarSlots.Length > 0
            ? colossarSlots.Select(s => (int)s)
            : Enumerable.Range(0, slots.Length);

    private static bool IsColossar(Card card) => card.GetTemplate()?.type == CardType.Colossar;
}
