using CardClient.Shell;

namespace CardClient.Rules;

// Moving a unit already on the board. A unit may be pushed into another slot of the Vanmark row but not of
// its own region, and may always board a partner (no push) where it stands.
public partial class GameBoard
{
    /// <summary>Whether the card may move to that region (any: NumRegions), slot (any: -1) and push direction.</summary>
    public bool CanMove(int cardId, int ownerId, RegionEnum target, int slotIndex, int pushDir)
    {
        if (FindCard(cardId, ownerId) is not { primaryCard: { } mover } stack)
        {
            return Refusal.Log("GameBoard.CanMove false - cannot find card {0}", cardId);
        }
        if (!IsOwn(mover, ownerId))
            return Refusal.Log("GameBoard.CanMove false - card {0} is on another player's stack", cardId);
        var source = sourceRegion;
        if (mover.HasActed(ActiveEntityCardData.Move))
        {
            return Refusal.Log("GameBoard.CanMove false - card Move flag is set");
        }
        if (target != RegionEnum.NumRegions && source != RegionEnum.Control && pushDir != 0 && target == source)
        {
            return Refusal.Log("GameBoard.CanMove false - trying to move in the same region");
        }
        return FindMovePlace(stack, source, target, slotIndex, pushDir, checkRegion: true) is not null;
    }

    /// <summary>
    /// Where the move of the card on the stack lands. A named region and slot are taken as they are; a
    /// wide target is searched as the check searches it (regions 0, 1, 2, leaving out the mover's own
    /// region for a push outside the Vanmark row; slots in the check's order).
    /// </summary>
    internal MovePlace? FindMovePlace(CardStack stack, RegionEnum source, RegionEnum target, int slotIndex, int pushDir, bool checkRegion)
    {
        var mover = stack.primaryCard!;
        if (target != RegionEnum.NumRegions)
        {
            if (GetRegion(target) is not { } region || (checkRegion && !mover.CanMove(target)))
                return null;
            var slot = checkRegion || slotIndex < 0 ? region.FindMoveSlot(stack, slotIndex, pushDir) : slotIndex;
            return slot >= 0 ? new MovePlace(stack, source, target, slot) : null;
        }
        for (var r = 0; r < regions.Length; r++)
        {
            var candidate = (RegionEnum)r;
            if (candidate == source && pushDir != 0 && source != RegionEnum.Control)
                continue;
            if (mover.CanMove(candidate) && regions[r]?.FindMoveSlot(stack, slotIndex, pushDir) is >= 0 and var slot)
                return new MovePlace(stack, source, candidate, slot);
        }
        return null;
    }

    /// <summary>
    /// Takes the mover off its stack and moves it onto the place; a place the mover could not take is
    /// refused first, so the card is never lost between the two stacks.
    /// </summary>
    internal bool Move(MovePlace place, int pushDir, CCG match)
    {
        if (place.Source.primaryCard is not { } mover)
        {
            GameDebug.Warning("MOVE FAILED - GameBoard.Move could not find Card ID-{0}", 0);
            return false;
        }
        if (GetRegion(place.Region) is not { } region || !region.CanPlaceMoved(mover, place.Source, place.Slot, pushDir))
        {
            GameDebug.Warning("MOVE FAILED - GameBoard.Move target slot cannot take Card ID-{0}", mover.instanceId);
            return false;
        }
        var origin = match.GetTraitActorRegion(mover.OwnerIndex, mover.instanceId);
        place.Source.RemoveCard(mover);
        return region.Move(mover, place.Slot, pushDir, origin, pushDir == 0);
    }

    /// <summary>Takes the card out of the first stack holding it (regions 0, 1, 2); null when none does.</summary>
    public Card? RemoveCard(Card card) => FindCardStack(card)?.RemoveCard(card);
}
