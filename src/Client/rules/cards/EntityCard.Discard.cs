namespace CardClient.Rules;

public partial class EntityCard
{
    /// <summary>Raw health plus the health bonuses of the applied effects.</summary>
    public override sbyte GetCurrentHealth(bool combatLog)
    {
        var raw = (activeData as ActiveEntityCardData)?.currentHealth ?? 0;
        return WithBonuses(raw, (e, a) => e.GetHealthBonus(a), combatLog, CCGEventType.CombatBuffsHealth, 0, 0);
    }

    /// <summary>Dead at 0 health or less.</summary>
    public override bool CanDiscard() => GetCurrentHealth(false) <= 0;

    /// <summary>The card goes to the discard pile, and its secrets after it, the newest first.</summary>
    public override void Discard(Player[]? players)
    {
        base.Discard(players);
        NewestFirst(secrets, c => c.Discard(players));
    }
}
