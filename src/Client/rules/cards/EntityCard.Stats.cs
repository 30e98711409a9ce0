namespace CardClient.Rules;

public partial class EntityCard
{
    /// <summary>Raw health plus the health bonuses of the applied effects.</summary>
    public override sbyte GetCurrentHealth(bool combatLog)
    {
        var raw = (activeData as ActiveEntityCardData)?.currentHealth ?? 0;
        return combatLog ? WithBonuses(raw, CCGEventType.CombatBuffsHealth, null, true, 0, 0) : WithHealthBonuses(raw);
    }

    /// <summary>As <see cref="Card.WithBonuses"/> for health when nothing is recorded: asked of every card after every action.</summary>
    private sbyte WithHealthBonuses(int raw)
    {
        var total = raw;
        if (activeData?.activeTraits is { } list && (activeData.AppliedHooks() & EffectHooks.GetHealthBonus) != 0)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is { } active && active.Answers(EffectHooks.GetHealthBonus) && active.GetTraitInfo() is { } effect)
                    total += effect.GetHealthBonus(active);
            }
        }
        return Stat8.Wrap(total);
    }
}
