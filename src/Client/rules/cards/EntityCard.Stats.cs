namespace CardClient.Rules;

public partial class EntityCard
{
    /// <summary>Raw health plus the health bonuses of the applied effects.</summary>
    public override sbyte GetCurrentHealth(bool combatLog)
    {
        var raw = (activeData as ActiveEntityCardData)?.currentHealth ?? 0;
        return WithBonuses(raw, CCGEventType.CombatBuffsHealth, null, combatLog, 0, 0);
    }
}
