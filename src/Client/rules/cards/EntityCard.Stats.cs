namespace CardClient.Rules;

public partial class EntityCard
{
    /// <summary>Raw health plus the health bonuses of the applied effects.</summary>
    public override sbyte GetCurrentHealth(bool combatLog)
    {
        var raw = (activeData as ActiveEntityCardData)?.currentHealth ?? 0;
        return WithBonuses(raw, (e, a) => e.GetHealthBonus(a), combatLog, CCGEventType.CombatBuffsHealth, 0, 0);
    }
}
