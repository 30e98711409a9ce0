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
            if (InRange(targeting, region, source, r) && regions[r] is { } searched)
                found.AddRange(searched.FindCards(targeting, source));
        }
        return found;
    }

    /// <summary>As <see cref="FindCards"/>, each stack handed to the visitor; true as soon as it asks to stop.</summary>
    internal bool VisitTargets<T>(TraitTargeting targeting, RegionEnum region, Card source, ref T visitor) where T : struct, ITargetVisitor
    {
        for (var r = 0; r < regions.Length; r++)
        {
            if (!InRange(targeting, region, source, r) || regions[r] is not { } searched)
                continue;
            foreach (var stack in searched.slots)
            {
                if (GameRegion.Fits(stack, targeting, source) && visitor.Visit(stack, stack.primaryCard!))
                    return true;
            }
        }
        return false;
    }

    private static bool InRange(TraitTargeting targeting, RegionEnum region, Card source, int r) =>
        region != RegionEnum.NumRegions && targeting.area == TargetableArea.CurrentRegion
            ? (RegionEnum)r == region
            : targeting.CheckRegion((RegionEnum)r, source.OwnerIndex);
}
