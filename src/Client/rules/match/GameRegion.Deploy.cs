namespace CardClient.Rules;

// Deploying into one region. An occupied slot is taken by pushing its occupant along while the region
// has room in the push direction (or the other way); with no push the card boards its partner.
public partial class GameRegion
{
    /// <summary>Whether the card may be deployed here with that area, slot (-1: any) and push direction.</summary>
    public bool CanDeploy(Card card, TargetableArea area, int slotIndex, int pushDir) =>
        FindDeploySpot(card, area, slotIndex, pushDir) is not null;

    /// <summary>
    /// Where the card lands, found as the check finds it: the region as a whole for a burn card or a secret
    /// it accepts there; else the requested slot, or for slot -1 the first slot that accepts the card (a
    /// Colossar only a Colossar slot). An occupant counts as movable only when a push is asked and the
    /// region has room.
    /// </summary>
    /// <remarks><paramref name="known"/>: what the caller knows already of the card in this region.</remarks>
    internal DeploySpot? FindDeploySpot(Card card, TargetableArea area, int slotIndex, int pushDir, RegionFacts? known = null)
    {
        var emptyAvailable = pushDir != 0 && slotIndependent && HasEmpty();
        bool embark;
        if (DeployAreas.IsRegionLevel(area))
        {
            if (card.CanDeploy(regionLocation, area))
                return new DeploySpot(-1, false);
            if (area != TargetableArea.AnyAreas)
                return null;
            embark = false;
        }
        else
        {
            embark = pushDir == 0 && area == TargetableArea.UnitStack;
        }

        if (slotIndex == -1)
        {
            var mayBoard = area == TargetableArea.AnyAreas && !embark && card.GetTemplate()?.type is CardType.Pilot or CardType.Colossar;
            for (var k = 0; k < SlotCountFor(card); k++)
            {
                var i = SlotFor(card, k);
                if (GetSlot(i) is not { } slot)
                    continue;
                if (card.CanDeploy(slot, regionLocation, emptyAvailable, embark))
                    return new DeploySpot(i, embark);
                if (mayBoard && card.CanDeploy(slot, regionLocation, emptyAvailable, true))
                    return new DeploySpot(i, true);
            }
            return null;
        }
        if (GetSlot(slotIndex) is not { } target || !TakesColossarAt(card, slotIndex))
            return null;
        return card.CanDeploy(target, regionLocation, emptyAvailable, embark, known) ? new DeploySpot(slotIndex, embark) : null;
    }

    /// <summary>
    /// Whether the deploy below can take place at all: what a card without health needs is only the slot;
    /// an entity card needs an empty slot, a partner to board, or a push into room the region has.
    /// </summary>
    internal bool CanPlace(Card card, int slotIndex, int pushDir, bool embark)
    {
        if (GetSlot(slotIndex) is not { } slot)
            return false;
        if (card is not EntityCard || slot.primaryCard is not { } occupant)
            return true;
        if (embark && UnitCard.IsEmbarkPair(card, occupant))
            return true;
        return pushDir is -1 or 1 && HasEmpty();
    }

    /// <summary>
    /// Deploys the card onto the slot; when the slot is taken and no boarding applies, the row is pushed
    /// and the card tried once more. Answers the stack it stands on, or null.
    /// </summary>
    public CardStack? Deploy(Card card, int slotIndex, int pushDir, bool embark, CCG match, CardTransitionCCGEvent? record)
    {
        if (GetSlot(slotIndex) is null)
            return null;
        if (card.Deploy(slots[slotIndex], embark, regionLocation, match, record))
            return slots[slotIndex];
        PushEmpty(slotIndex, pushDir);
        return card.Deploy(slots[slotIndex], embark, regionLocation, match, record) ? slots[slotIndex] : null;
    }
}
