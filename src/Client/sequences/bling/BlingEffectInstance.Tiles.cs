using CardClient.Engine;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Sequences;

// The unit tiles an entry plays on.
public sealed partial class BlingEffectInstance
{
    /// <summary>The first unit tile on the node or below it.</summary>
    private static TileView? TileOn(Node node) => node.GetComponentInChildren<TileView>(includeInactive: true);

    private static bool TileCanAttack(TileView tile)
    {
        using var scope = CurrentMatch.Enter();
        return CardUtility.CanAttack(tile.GetCard());
    }

    private static void FireTrigger(TileView tile, string trigger)
    {
        if (tile.AnimController is { } controller)
            controller.SetTrigger(trigger);
    }

    /// <summary>The tile's stats as they stand now, without change effects.</summary>
    private static void RefreshTile(TileView tile) => tile.RefreshUI(false);
}
