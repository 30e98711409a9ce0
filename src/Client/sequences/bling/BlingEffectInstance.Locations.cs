using System.Numerics;
using CardClient.Engine;
using CardClient.Pieces;
using CardClient.Shell;

namespace CardClient.Sequences;

// Where an entry plays: the bling locations as board nodes and world positions.
public sealed partial class BlingEffectInstance
{
    public const string HEALTH_LOCATOR = "tileTransform/locator_health";
    public const string ATTACK_LOCATOR = "tileTransform/locator_attack";
    public const string ARMOR_LOCATOR = "tileTransform/locator_armor";
    public const string PLAYER_PERIMETER_LOCATOR = "Collision_playerPlayfield";
    public const string OPPONENT_PERIMETER_LOCATOR = "Collision_opponentPlayfield";
    public const string VANMARK_LOCATOR = "Collision_centerHardPoint";
    public const string PLAYER_COMMAND_LOCATOR = "TargetPlayerCommand";
    // Spelled so in the board scene.
    public const string OPPONENT_COMMAND_LOCATOR = "TargetopponentCommand";
    public const string BOARD_CENTER_LOCATOR = "TargetCenterBoard";

    /// <summary>The board node of a location; none (logged unless the location is silently empty) when it has none.</summary>
    public Node? GetLocation(BlingData.Location location) => GetLocation(location, out _);

    public Node? GetLocation(BlingData.Location location, out bool silent)
    {
        var node = LocationNode(location, out silent);
        if (node is null && !silent)
            GameDebug.Error("Unable for find Location {0} for Bling Effect {1}", location, this);
        return node;
    }

    /// <summary>The world position of a location plus the offset; the point of contact is halfway between origin and target.</summary>
    public bool GetPosition(BlingData.Location location, Vector3 offset, out Vector3 position) => GetPosition(location, offset, out position, out _);

    public bool GetPosition(BlingData.Location location, Vector3 offset, out Vector3 position, out bool silent)
    {
        position = default;
        if (location == BlingData.Location.PointOfContact)
        {
            var from = GetLocation(BlingData.Location.Originator, out silent);
            var to = from is null ? null : GetLocation(BlingData.Location.Targets, out silent);
            if (from is null || to is null)
                return false;
            position = (from.Transform.Position + to.Transform.Position) * 0.5f + offset;
            return true;
        }
        if (GetLocation(location, out silent) is not { } node)
            return false;
        position = node.Transform.Position + offset;
        return true;
    }

    /// <summary>The unit tile a location names: the origin's for the originator locations, the target's for the target ones.</summary>
    public TileView? FindTile(BlingData.Location location)
    {
        Node? on;
        switch (location)
        {
            case BlingData.Location.Originator:
            case BlingData.Location.OriginatorHealth:
            case BlingData.Location.OriginatorAttack:
            case BlingData.Location.OriginatorArmor:
                on = Origin;
                break;
            case BlingData.Location.Targets:
            case BlingData.Location.TargetsHealth:
            case BlingData.Location.TargetsAttack:
            case BlingData.Location.TargetsArmor:
                on = Target;
                break;
            default:
                return null;
        }
        if (!on.Alive())
            return null;
        if (TileOn(on) is { } tile)
            return tile;
        GameDebug.Error("Unable for find Tile for Location {0} for Bling Effect {1}", location, this);
        return null;
    }

    /// <summary>
    /// A locator below a unit node: without a path the node of its tile (else the node itself); with one, the
    /// child at that path below the node, else below its tile. The attack locator of a card that cannot
    /// attack is silently none.
    /// </summary>
    public Node? FindLocator(Node? node, string? path, out bool silent)
    {
        silent = false;
        if (!node.Alive())
            return null;
        if (string.IsNullOrEmpty(path))
            return TileOn(node)?.Node ?? node;
        var found = node.FindChild(path);
        if (found is null && TileOn(node) is { } tile)
        {
            if (path == ATTACK_LOCATOR && !TileCanAttack(tile))
            {
                silent = true;
                return null;
            }
            found = tile.Node.FindChild(path);
        }
        if (found is null)
            GameDebug.Warning("Could not find Locator {0} on Node {1}", path, node.Name);
        return found;
    }

    private Node? LocationNode(BlingData.Location location, out bool silent)
    {
        silent = false;
        switch (location)
        {
            case BlingData.Location.Originator:
                return FindLocator(Origin, null, out silent);
            case BlingData.Location.Targets:
                return FindLocator(Target, null, out silent);
            case BlingData.Location.PointOfContact:
                return Origin.Alive() ? Origin : null;
            case BlingData.Location.Vanmark:
                return SceneNode(VANMARK_LOCATOR);
            case BlingData.Location.PlayerPerimeter:
                return SceneNode(IsLocal ? PLAYER_PERIMETER_LOCATOR : OPPONENT_PERIMETER_LOCATOR);
            case BlingData.Location.EnemyPerimeter:
                return SceneNode(IsLocal ? OPPONENT_PERIMETER_LOCATOR : PLAYER_PERIMETER_LOCATOR);
            case BlingData.Location.OriginatorHealth:
                return FindLocator(Origin, HEALTH_LOCATOR, out silent);
            case BlingData.Location.TargetsHealth:
                return FindLocator(Target, HEALTH_LOCATOR, out silent);
            case BlingData.Location.OriginatorAttack:
                return FindLocator(Origin, ATTACK_LOCATOR, out silent);
            case BlingData.Location.TargetsAttack:
                return FindLocator(Target, ATTACK_LOCATOR, out silent);
            case BlingData.Location.OriginatorArmor:
                return FindLocator(Origin, ARMOR_LOCATOR, out silent);
            case BlingData.Location.TargetsArmor:
                return FindLocator(Target, ARMOR_LOCATOR, out silent);
            case BlingData.Location.PlayerCommand:
                return SceneNode(IsLocal ? PLAYER_COMMAND_LOCATOR : OPPONENT_COMMAND_LOCATOR);
            case BlingData.Location.OpponentCommand:
                return SceneNode(IsLocal ? OPPONENT_COMMAND_LOCATOR : PLAYER_COMMAND_LOCATOR);
            case BlingData.Location.BoardCenter:
                return SceneNode(BOARD_CENTER_LOCATOR);
            case BlingData.Location.TargetRegion:
                var name = Region switch
                {
                    BlingData.Location.EnemyPerimeter => OPPONENT_PERIMETER_LOCATOR,
                    BlingData.Location.PlayerPerimeter => PLAYER_PERIMETER_LOCATOR,
                    BlingData.Location.Vanmark => VANMARK_LOCATOR,
                    _ => null,
                };
                silent = name is null;
                return name is null ? null : SceneNode(name);
            default:
                return null;
        }
    }

    /// <summary>An active node of that name in the loaded scenes, searched at each use.</summary>
    private static Node? SceneNode(string name) =>
        EngineRuntime.HasCurrent ? EngineRuntime.Current.World.Find(name) : null;
}
