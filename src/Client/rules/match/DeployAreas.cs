namespace CardClient.Rules;

/// <summary>How the deploy rules read a <see cref="TargetableArea"/>.</summary>
internal static class DeployAreas
{
    /// <summary>Areas at which a burn card or a secret is played on a region as a whole rather than on a slot.</summary>
    public static bool IsRegionLevel(TargetableArea area) => area is TargetableArea.AnyRegion
        or (>= TargetableArea.FriendlyPerimeter and <= TargetableArea.EnemyRegions)
        or (>= TargetableArea.BattleField and <= TargetableArea.AnyAreas);

    /// <summary>Areas that a burn card or a secret reaches off the board: a commander, a hand card or a discard-pile card.</summary>
    public static bool IsSpecial(TargetableArea area) => area is >= TargetableArea.FriendlyCommander and <= TargetableArea.EnemyDiscard;

    /// <summary>Areas that aim at a card of a hand or a discard pile.</summary>
    public static bool IsPile(TargetableArea area) => area is >= TargetableArea.FriendlyHand and <= TargetableArea.EnemyDiscard;

    /// <summary>The area that names exactly that region as a whole for the seat: its own perimeter, the Vanmark row, or the enemy perimeter.</summary>
    public static TargetableArea ForRegion(int seat, RegionEnum region) =>
        region == RegionEnum.Control ? TargetableArea.Vanmark
        : (int)region == seat ? TargetableArea.FriendlyPerimeter
        : TargetableArea.EnemyPerimeter;
}

/// <summary>Where a deploy lands in a region: a slot (with or without boarding), or the region as a whole (slot -1).</summary>
internal readonly record struct DeploySpot(int Slot, bool Embark);

/// <summary>Where a deploy lands on the board.</summary>
internal readonly record struct DeployPlace(RegionEnum Region, int Slot, bool Embark);

/// <summary>Where a move lands: the mover's stack and region, and the target region and slot.</summary>
internal readonly record struct MovePlace(CardStack Source, RegionEnum Origin, RegionEnum Region, int Slot);
