namespace CardClient.Rules;

// The applied effects follow their card's actions, the newest first; an effect may end itself on the way.
public partial class ActiveCardData
{
    /// <summary>The card moved or disembarked to the stack.</summary>
    public void MoveTraits(CardStack location, RegionEnum region, bool embark) =>
        Walk(a => a.GetTraitInfo()?.Move(location, region, embark, a));

    /// <summary>The card attacked the target.</summary>
    public void AttackTraits(Card target) => Walk(a => a.GetTraitInfo()?.Attack(target, a));

    /// <summary>The card used its activate action on the stack.</summary>
    public void ActivateActionTraits(CardStack location, RegionEnum region) =>
        Walk(a => a.GetTraitInfo()?.ActivateAction(location, region, a));

    public void EmbarkTraits() => Walk(a => a.Embark());

    /// <summary>The card left a Colossar; <paramref name="hasDeter"/> keeps suppressed effects suppressed.</summary>
    public void DisembarkTraits(bool hasDeter) => Walk(a => a.Disembark(hasDeter));

    private void Walk(Action<ActiveTrait> call)
    {
        var list = activeTraits;
        if (list is null)
            return;
        for (var i = list.Count - 1; i >= 0; i = Math.Min(i, list.Count) - 1)
        {
            if (list[i] is { } active)
                call(active);
        }
    }
}
