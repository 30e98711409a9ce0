/*
 * Copies the board region by region through one copier.
 */
namespace CardClient.Rules;

public partial class GameBoard
{
    internal GameBoard CopyFor(MatchCopier copier)
    {
        var copy = new GameBoard { regions = new GameRegion[regions.Length], sourceRegion = sourceRegion };
        // Null regions stay null at their index.
        for (var r = 0; r < regions.Length; r++)
            copy.regions[r] = regions[r]?.CopyFor(copier)!;
        return copy;
    }
}
