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

    /// <summary>
    /// How many slots a card may take (<see cref="SlotFor"/> names them in the order they are tried): a
    /// Colossar only the Colossar slots, when the region lists any.
    /// </summary>
    private int SlotCountFor(Card card) => OnlyColossarSlots(card) ? colossarSlots.Length : slots.Length;

    private int SlotFor(Card card, int k) => OnlyColossarSlots(card) ? colossarSlots[k] : k;

    private bool OnlyColossarSlots(Card card) => colossarSlots.Length > 0 && IsColossar(card);

    private static bool IsColossar(Card card) => card.GetTemplate()?.type == CardType.Colossar;

    /// <summary>Whether the slot may take the card as far as Colossar slots go: a Colossar only a Colossar slot.</summary>
    internal bool TakesColossarAt(Card card, int slotIndex) => !IsColossar(card) || IsColossarSlotIndex(slotIndex);
}
