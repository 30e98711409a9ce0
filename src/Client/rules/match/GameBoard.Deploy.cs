using CardClient.Shell;

namespace CardClient.Rules;

// Which regions a deploy area allows, and the deploy onto the board.
public partial class GameBoard
{
    /// <summary>Whether the card may be deployed on the board with that area, region, slot and push direction.</summary>
    public bool CanDeploy(Card card, TargetableArea area, RegionEnum target, int slotIndex, int pushDir) =>
        FindDeployPlace(card, area, target, slotIndex, pushDir) is not null;

    /// <summary>
    /// The first place that accepts the card, trying the regions the area allows: a wide area (or a target
    /// of any region) tries the requested region first when one is named, then regions 0, 1, 2; the
    /// perimeter and Vanmark areas accept only the region they name.
    /// </summary>
    internal DeployPlace? FindDeployPlace(Card card, TargetableArea area, RegionEnum target, int slotIndex, int pushDir)
    {
        foreach (var r in DeployRegions(card.OwnerIndex, area, target))
        {
            if (GetRegion(r)?.FindDeploySpot(card, area, slotIndex, pushDir) is { } spot)
                return new DeployPlace(r, spot.Slot, spot.Embark);
        }
        return null;
    }

    /// <summary>
    /// Places the card where <see cref="FindDeployPlace"/> found room: on its slot, or for a region as a
    /// whole on no stack at all. False when it could not be placed.
    /// </summary>
    internal bool Deploy(Card card, DeployPlace place, int pushDir, CCG match, CardTransitionCCGEvent record)
    {
        if (GetRegion(place.Region) is not { } region)
            return false;
        if (place.Slot < 0)
            return card.Deploy(null, false, place.Region, match, record);
        return region.Deploy(card, place.Slot, pushDir, place.Embark, match, record) is not null;
    }

    /// <summary>Whether a found place can be taken without the card being lost on the way.</summary>
    internal bool CanPlace(Card card, DeployPlace place, int pushDir) =>
        place.Slot < 0 || (GetRegion(place.Region)?.CanPlace(card, place.Slot, pushDir, place.Embark) ?? false);

    private IEnumerable<RegionEnum> DeployRegions(sbyte owner, TargetableArea area, RegionEnum target)
    {
        var own = (RegionEnum)owner;
        switch (area)
        {
            case TargetableArea.UnitStack or TargetableArea.CurrentRegion:
                return target == RegionEnum.NumRegions ? AllRegions() : new[] { target };
            case TargetableArea.FriendlyPerimeter or TargetableArea.EnemyPerimeter or TargetableArea.Vanmark
                or TargetableArea.FriendlyRegions or TargetableArea.EnemyRegions:
                if (AreaAllows(area, own, target))
                    return new[] { target };
                Refusal.Log("GameBoard.CanDeploy false - invalid region {0} {1}", area, target);
                return Array.Empty<RegionEnum>();
            default:
                return target < RegionEnum.NumRegions
                    ? AllRegions().Where(r => r != target).Prepend(target)
                    : AllRegions();
        }
    }

    private static bool AreaAllows(TargetableArea area, RegionEnum own, RegionEnum target) => area switch
    {
        _ when target >= RegionEnum.NumRegions => false,
        TargetableArea.FriendlyPerimeter => target == own,
        TargetableArea.EnemyPerimeter => target != own && target != RegionEnum.Control,
        TargetableArea.Vanmark => target == RegionEnum.Control,
        TargetableArea.FriendlyRegions => target == own || target == RegionEnum.Control,
        _ => target != own,
    };

    private IEnumerable<RegionEnum> AllRegions() => Enumerable.Range(0, regions.Length).Select(r => (RegionEnum)r);
}
