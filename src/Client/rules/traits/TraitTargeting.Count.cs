namespace CardClient.Rules;

// How many cards a targeting finds, for the effects that multiply their numbers by it.
public partial class TraitTargeting
{
    /// <summary>
    /// The cards of the current match that fit, as seen from the application's source: every stack's
    /// primary card, each of its secrets and its embarked pilot count once each; ejected cards do not.
    /// </summary>
    public int CalculateCount(ActiveTrait active)
    {
        if (RulesContext.CurrentMatch is not { } match)
            return 0;
        var region = area == TargetableArea.CurrentRegion ? RegionOf(match, active.GetTraitTarget()) : RegionEnum.NumRegions;
        var count = 0;
        foreach (var stack in match.FindCards(this, region, active.GetTraitSource()))
        {
            if (stack.primaryCard is not { } primary)
                continue;
            if (DoesMatchType(type, mod, targetID, primary))
                count++;
            foreach (var secret in primary.GetSecrets() ?? Enumerable.Empty<Card>())
            {
                if (secret is not null && DoesMatchType(type, mod, targetID, secret))
                    count++;
            }
            if (primary.GetEmbarkedPilot() is { } pilot && DoesMatchType(type, mod, targetID, pilot))
                count++;
        }
        return count;
    }
}
