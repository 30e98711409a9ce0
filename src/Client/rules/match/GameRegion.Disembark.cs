namespace CardClient.Rules;

// A pilot leaving its Colossar. In a player's region the Colossar and its neighbours make room and the
// pilot takes the Colossar's old slot; in the Vanmark row it takes the first free slot that takes a
// Colossar; an ejected pilot stays in the Colossar's slot.
public partial class GameRegion
{
    /// <summary>Whether a pilot leaving a Colossar here finds a slot (checked before anything changes).</summary>
    public bool CanDisembark(bool isVanmark) => isVanmark ? GetEmptyCardStackIndex(true, false) >= 0 : HasEmpty();

    /// <summary>
    /// The pilot of the Colossar on the stack holding the card leaves it: it is placed, the move is recorded
    /// in the match's log, both units' effects hear it and the pilot takes its action. False when there is
    /// no such pilot or no place for it.
    /// </summary>
    public bool Disembark(int cardId, int ownerId, bool isVanmark, bool eject, BaseTraitEffect? traitCause, CCG match)
    {
        var index = GetCardStackIdx(cardId, ownerId);
        if (GetSlot(index) is not { primaryCard: UnitCard colossar } stack || colossar.embarkedPilot is not { } pilot)
            return false;

        int slot;
        sbyte dir = 0;
        if (eject)
        {
            stack.SetEjectedCard(pilot);
            slot = index;
        }
        else
        {
            if (!isVanmark)
            {
                PushEmpty(index, 1);
                dir = 1;
            }
            slot = !isVanmark && slots[index].IsEmpty() ? index : GetEmptyCardStackIndex(true, false);
            if (GetSlot(slot) is not { } free)
                return false;
            free.primaryCard = pilot;
        }

        match.AddCCGEventLog(new CardTransitionCCGEvent(CCGEventType.Disembark, regionLocation, pilot.instanceId, colossar.instanceId, 0,
            traitCause?.traitParentID ?? 0, traitCause?.effectTraitID ?? 0, 0, pilot.OwnerIndex, colossar.OwnerIndex, Stat8.Wrap(slot), dir, eject));
        colossar.DisembarkTraits();
        pilot.DisembarkTraits();
        colossar.embarkedPilot = null;
        pilot.Disembark(slots[slot], regionLocation);
        return true;
    }
}
