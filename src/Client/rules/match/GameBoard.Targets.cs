namespace CardClient.Rules;

// The board's part of a trait search.
public partial class GameBoard
{
    /// <summary>
    /// The fitting stacks of the regions the targeting reaches, regions in order and slots in order: only the
    /// given region for the area CurrentRegion, else every region the area holds as seen from the source's owner.
    /// </summary>
    public List<CardStack> FindCards(TraitTargeting targeting, RegionEnum region, Card source)
    {
        var found = new List<CardStack>();
        for (var r = 0; r < regions.Length; r++)
        {
            var inRange = region != RegionEnum.NumRegions && targeting.area == TargetableArea.CurrentRegion
                ? (RegionEnum)r == region
                : targeting.CheckRegion((RegionEnum)r, source.OwnerIndex);
            if (inRange && regions[r] is { } searched)
                found.AddRange(searched.FindCards(targeting, source));
        }
        return found;
    }
}
