namespace CardClient.Rules;

// A region's part of a trait search.
public partial class GameRegion
{
    /// <summary>
    /// The stacks, slot 0 first, whose primary card (or failing that, ejected card) fits the targeting for
    /// the source. Empty stacks are passed over, and the source's own stack for the scopes that refuse it.
    /// </summary>
    public List<CardStack> FindCards(TraitTargeting targeting, Card source)
    {
        var found = new List<CardStack>();
        foreach (var stack in slots)
        {
            if (Fits(stack, targeting, source))
                found.Add(stack);
        }
        return found;
    }

    internal static bool Fits(CardStack? stack, TraitTargeting targeting, Card source)
    {
        if (stack?.primaryCard is not { } primary)
            return false;
        if (targeting.ExcludesSelf() && primary.EqualsTo(source))
            return false;
        return primary.DoesMatchTargetingInfo(targeting, source) || (stack.GetEjectedCard()?.DoesMatchTargetingInfo(targeting, source) ?? false);
    }
}
