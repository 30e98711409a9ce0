namespace CardClient.Rules;

// Moving into one region. A move with a push may take an occupied slot while the region has room; a move
// without one takes an empty slot or boards the partner standing there.
public partial class GameRegion
{
    /// <summary>Whether the card on the stack may move here, to that slot (-1: any) with that push direction.</summary>
    public bool CanMove(CardStack source, int slotIndex, int pushDir) => FindMoveSlot(source, slotIndex, pushDir) >= 0;

    /// <summary>
    /// The slot the move lands on, found as the check finds it: the requested slot, or for slot -1 the first
    /// slot that accepts the mover (a Colossar only a Colossar slot); never the mover's own stack. -1 when none.
    /// </summary>
    internal int FindMoveSlot(CardStack source, int slotIndex, int pushDir)
    {
        if (source.primaryCard is not { } mover || slotIndex < -1)
            return -1;
        var emptyAvailable = pushDir != 0 && slotIndependent && HasEmpty();
        var embark = pushDir == 0;
        if (slotIndex >= 0)
        {
            if (GetSlot(slotIndex) is not { } target || (IsColossar(mover) && !IsColossarSlotIndex(slotIndex)) || target == source)
                return -1;
            return mover.CanMove(source, target, emptyAvailable, embark) ? slotIndex : -1;
        }
        for (var k = 0; k < SlotCountFor(mover); k++)
        {
            var i = SlotFor(mover, k);
            if (GetSlot(i) is { } target && target != source && mover.CanMove(source, target, emptyAvailable, embark))
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Whether the mover can land on the slot at all once it has left its stack: an empty slot, a partner to
    /// board without a push, or a push into room (the mover's own slot counts once it has left).
    /// </summary>
    internal bool CanPlaceMoved(Card mover, CardStack source, int slotIndex, int pushDir)
    {
        if (GetSlot(slotIndex) is not { } target || target == source)
            return false;
        if (target.primaryCard is not { } occupant)
            return true;
        if (pushDir == 0)
            return UnitCard.IsEmbarkPair(mover, occupant);
        return pushDir is -1 or 1 && (HasEmpty() || Array.IndexOf(slots, source) >= 0);
    }

    /// <summary>Moves the card (already off its old stack) onto the slot; a taken slot is pushed free and tried once more.</summary>
    public bool Move(Card card, int slotIndex, int pushDir, RegionEnum origin, bool embark)
    {
        if (GetSlot(slotIndex) is null)
            return false;
        if (card.Move(slots[slotIndex], regionLocation, origin, embark))
            return true;
        PushEmpty(slotIndex, pushDir);
        return card.Move(slots[slotIndex], regionLocation, origin, embark);
    }
}
