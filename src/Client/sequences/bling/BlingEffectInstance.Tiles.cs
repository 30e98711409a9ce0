using CardClient.Engine;

namespace CardClient.Sequences;

// The unit tiles an entry plays on.
public sealed partial class BlingEffectInstance
{
    private static Node? TileNodeOn(Node node) => null;

    private static bool TileCanAttack(Node tile) => true;

    private static void FireTrigger(Node tile, string trigger)
    {
    }

    private static void RefreshTile(Node tile)
    {
    }
}
