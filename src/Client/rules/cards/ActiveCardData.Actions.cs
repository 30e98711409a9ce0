namespace CardClient.Rules;

// The applied effects follow their card's actions, the newest first; an effect may end itself (or others)
// on the way: each walk goes on below the smaller of where it was and the new length.
public partial class ActiveCardData
{
    /// <summary>The card moved or disembarked to the stack.</summary>
    public void MoveTraits(CardStack location, RegionEnum region, bool embark)
    {
        for (var i = Last(); i >= 0; i = Next(i))
        {
            if (activeTraits![i] is { } active)
                active.GetTraitInfo()?.Move(location, region, embark, active);
        }
    }

    /// <summary>The card attacked the target.</summary>
    public void AttackTraits(Card target)
    {
        for (var i = Last(); i >= 0; i = Next(i))
        {
            if (activeTraits![i] is { } active)
                active.GetTraitInfo()?.Attack(target, active);
        }
    }

    /// <summary>The card used its activate action on the stack.</summary>
    public void ActivateActionTraits(CardStack location, RegionEnum region)
    {
        for (var i = Last(); i >= 0; i = Next(i))
        {
            if (activeTraits![i] is { } active)
                active.GetTraitInfo()?.ActivateAction(location, region, active);
        }
    }

    public void EmbarkTraits()
    {
        for (var i = Last(); i >= 0; i = Next(i))
            activeTraits![i]?.Embark();
    }

    /// <summary>The card left a Colossar; <paramref name="hasDeter"/> keeps suppressed effects suppressed.</summary>
    public void DisembarkTraits(bool hasDeter)
    {
        for (var i = Last(); i >= 0; i = Next(i))
            activeTraits![i]?.Disembark(hasDeter);
    }

    private int Last() => (activeTraits?.Count ?? 0) - 1;

    private int Next(int i) => Math.Min(i, activeTraits?.Count ?? 0) - 1;
}
