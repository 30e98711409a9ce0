namespace CardClient.Rules;

public partial class EntityCard
{
    /// <summary>Dead at 0 health or less.</summary>
    public override bool CanDiscard() => GetCurrentHealth(false) <= 0;

    /// <summary>The card goes to the discard pile, and its secrets after it, the newest first.</summary>
    public override void Discard(Player[]? players)
    {
        base.Discard(players);
        for (var i = (secrets?.Count ?? 0) - 1; i >= 0; i = Math.Min(i, secrets!.Count) - 1)
            secrets![i]?.Discard(players);
    }
}
