namespace CardClient.Rules;

// Statistics as the rules read them: the card's own value plus the bonuses of its applied effects.
public partial class Card
{
    /// <summary>Health with the bonuses of the applied effects; cards without health have 0.</summary>
    public virtual sbyte GetCurrentHealth(bool combatLog) => 0;

    /// <summary>
    /// A base value plus the bonus each applied effect gives to the statistic of <paramref name="buffType"/>
    /// (against <paramref name="target"/> for attack and armour piercing), in list order, wrapped at 8 bits.
    /// With <paramref name="combatLog"/> the effects that gave a bonus are recorded in the current match's log.
    /// </summary>
    private protected sbyte WithBonuses(int baseValue, CCGEventType buffType, Card? target, bool combatLog, int targetId, sbyte targetOwner)
    {
        var total = baseValue;
        var list = activeData?.activeTraits;
        if (list is null)
            return Stat8.Wrap(total);
        List<EventLogTraitCardInfo>? contributions = null;
        var hook = buffType switch
        {
            CCGEventType.CombatBuffsHealth => EffectHooks.GetHealthBonus,
            CCGEventType.CombatBuffsArmor => EffectHooks.GetDefenseBonus,
            CCGEventType.CombatBuffsAttack => EffectHooks.GetAttackBonus,
            _ => EffectHooks.GetBypassDefenseBonus,
        };
        for (var i = 0; i < list.Count; i++)
        {
            // An effect whose class adds nothing to the statistic answers 0.
            if (list[i] is not { } active || !active.Answers(hook) || active.GetTraitInfo() is not { } effect)
                continue;
            var value = buffType switch
            {
                CCGEventType.CombatBuffsHealth => effect.GetHealthBonus(active),
                CCGEventType.CombatBuffsArmor => effect.GetDefenseBonus(active),
                CCGEventType.CombatBuffsAttack => effect.GetAttackBonus(target, active),
                _ => effect.GetBypassDefenseBonus(target, active),
            };
            total += value;
            if (combatLog && value != 0)
            {
                contributions ??= new List<EventLogTraitCardInfo>();
                contributions.Add(new EventLogTraitCardInfo(
                    active.source?.instanceId ?? 0, active.source?.owner ?? 0, effect.effectTraitID, effect.traitParentID, value));
            }
        }
        if (contributions is not null)
        {
            RulesContext.CurrentMatch?.AddCCGEventLog(new CombatBuffsCCGEvent(
                buffType, instanceId, OwnerIndex, targetId, targetOwner, contributions.ToArray()));
        }
        return Stat8.Wrap(total);
    }
}
