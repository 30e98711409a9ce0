using CardClient.Shell;

namespace CardClient.Rules;

// Moving a unit on the board, and a pilot leaving its Colossar. A move runs neither the discard sweep nor
// the end-of-match check.
public partial class CCG
{
    /// <summary>The seat may act, the push direction is -1, 0 or 1, and the board accepts the move.</summary>
    public bool CanMove(int playerIndex, int cardId, RegionEnum target, int slotIndex, int pushDir, bool remote)
    {
        if (CanAct(playerIndex, remote) && pushDir is >= -1 and <= 1)
            return board.CanMove(cardId, playerIndex, target, slotIndex, pushDir);
        return Refusal.Log("CCG.CanMove false - player cannot move now");
    }

    /// <summary>
    /// Moves the unit on the stack holding the card to the place the check finds (a named region and slot
    /// as they are), records it, and names the partner when the move boarded one. False, with nothing
    /// changed, when the card or a place it can take is missing.
    /// </summary>
    public bool Move(int playerIndex, int cardId, RegionEnum target, int slotIndex, int pushDir, BaseTraitEffect? traitCause)
    {
        if (board.FindCard(cardId, playerIndex) is not { primaryCard: { } mover } stack)
        {
            GameDebug.Warning("MOVE FAILED - GameBoard.Move could not find Card ID-{0}", cardId);
            return false;
        }
        var source = board.GetSourceRegion();
        if (pushDir is < -1 or > 1 || board.FindMovePlace(stack, source, target, slotIndex, pushDir, checkRegion: false) is not { } place)
        {
            GameDebug.Warning("MOVE FAILED - GameBoard.Move found no place for Card ID-{0}", cardId);
            return false;
        }
        var boarding = pushDir == 0 && board.GetRegion(place.Region)?.GetSlot(place.Slot)?.primaryCard is not null;
        var record = new CardTransitionCCGEvent(CCGEventType.Move, place.Region, mover.instanceId, 0, 0,
            traitCause?.traitParentID ?? 0, traitCause?.effectTraitID ?? 0, 0, Stat8.Wrap(playerIndex), 0,
            Stat8.Wrap(place.Slot), Stat8.Wrap(pushDir), false);
        AddCCGEventLog(record);
        if (!board.Move(place, pushDir, this))
            return false;
        if (boarding && FindFirstStack(mover)?.primaryCard is { } holder && holder.HasPilot()
            && (holder == mover ? holder.GetEmbarkedPilot() : holder) is { } partner)
        {
            record.embark = true;
            record.targetId = partner.instanceId;
            record.targetOwner = partner.OwnerIndex;
        }
        return true;
    }

    /// <summary>The seat may act and the board lets the pilot of the stack holding the card leave its Colossar.</summary>
    public bool CanDisembark(int playerIndex, int cardId, bool remote) =>
        CanAct(playerIndex, remote) && board.CanDisembark(cardId, playerIndex);

    /// <summary>
    /// The pilot of the Colossar on the stack holding the card leaves it: its embark trait ends, then it is
    /// placed in the region (or, ejected, stays in the Colossar's slot). A pilot that would find no slot
    /// stays embarked, with its embark trait, and nothing changes.
    /// </summary>
    public bool Disembark(int playerIndex, int cardId, bool eject, BaseTraitEffect? traitCause)
    {
        if (board.FindTraitActor(cardId, playerIndex) is not { } card)
            return false;
        var source = board.GetSourceRegion();
        if (FindFirstStack(card)?.primaryCard is not UnitCard colossar
            || colossar.GetEmbarkedPilot() is not UnitCard pilot || pilot.GetTemplate()?.type != CardType.Pilot
            || board.GetRegion(source) is not { } region)
            return false;
        var isVanmark = source == RegionEnum.Control;
        if (!eject && !region.CanDisembark(isVanmark))
            return false;
        // The embark trait ends on both cards of the pair: a trait aimed at the pilot itself would
        // otherwise stay on it and add up again at every embark.
        pilotEmbarkTrait?.Deactivate(colossar, pilot);
        pilotEmbarkTrait?.Deactivate(pilot, pilot);
        return region.Disembark(colossar.instanceId, colossar.OwnerIndex, isVanmark, eject, traitCause, this);
    }
}
