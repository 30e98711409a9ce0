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
        switch (area)
        {
            case TargetableArea.UnitStack or TargetableArea.CurrentRegion when target != RegionEnum.NumRegions:
                return DeploySpotIn(target, card, area, slotIndex, pushDir);
            case TargetableArea.UnitStack or TargetableArea.CurrentRegion:
                return FirstDeploySpot(card, area, slotIndex, pushDir, RegionEnum.NumRegions);
            case TargetableArea.FriendlyPerimeter or TargetableArea.EnemyPerimeter or TargetableArea.Vanmark
                or TargetableArea.FriendlyRegions or TargetableArea.EnemyRegions:
                if (AreaAllows(area, (RegionEnum)card.OwnerIndex, target))
                    return DeploySpotIn(target, card, area, slotIndex, pushDir);
                Refusal.Log("GameBoard.CanDeploy false - invalid region {0} {1}", area, target);
                return null;
            default:
                if (target < RegionEnum.NumRegions && DeploySpotIn(target, card, area, slotIndex, pushDir) is { } named)
                    return named;
                return FirstDeploySpot(card, area, slotIndex, pushDir, target);
        }
    }

    /// <summary>The first region from 0 up, but <paramref name="tried"/>, with a spot for the card.</summary>
    private DeployPlace? FirstDeploySpot(Card card, TargetableArea area, int slotIndex, int pushDir, RegionEnum tried)
    {
        for (var r = 0; r < regions.Length; r++)
        {
            if ((RegionEnum)r != tried && DeploySpotIn((RegionEnum)r, card, area, slotIndex, pushDir) is { } place)
                return place;
        }
        return null;
    }

    private DeployPlace? DeploySpotIn(RegionEnum r, Card card, TargetableArea area, int slotIndex, int pushDir) =>
        GetRegion(r)?.FindDeploySpot(card, area, slotIndex, pushDir) is { } spot ? new DeployPlace(r, spot.Slot, spot.Embark) : null;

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

    private static bool AreaAllows(TargetableArea area, RegionEnum own, RegionEnum target) => area switch
    {
        _ when target >= RegionEnum.NumRegions => false,
        TargetableArea.FriendlyPerimeter => target == own,
        TargetableArea.EnemyPerimeter => target != own && target != RegionEnum.Control,
        TargetableArea.Vanmark => target == RegionEnum.Control,
        TargetableArea.FriendlyRegions => target == own || target == RegionEnum.Control,
        _ => target != own,
    };
}
