/*
 * Copies a region for a match copy, each stack passing through the copier into the same slot
 * index.
 */
namespace CardClient.Rules;

public partial class GameRegion
{
    internal GameRegion CopyFor(MatchCopier copier)
    {
        // The colossarSlots array is shared, not cloned; listingHasEmpty starts at -1, so the
        // copy's HasEmpty reads its own slots.
        var copy = new GameRegion
        {
            regionLocation = regionLocation,
            slots = new CardStack[slots.Length],
            colossarSlots = colossarSlots,
            slotIndependent = slotIndependent,
        };
        for (var i = 0; i < slots.Length; i++)
            copy.slots[i] = copier.Stack(slots[i])!;
        return copy;
    }
}
