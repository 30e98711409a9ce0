namespace CardClient.Rules;

/// <summary>Lends its source card's statistics, read live with the source's own bonuses, to its card.</summary>
public partial class StatTransfer : BaseTraitEffect
{
    public bool attack;
    public bool bypassDefense;
    public bool defense;
    public bool health;

    /// <summary>A permanent transfer that reaches beyond one stack reaches a card deployed into its range.</summary>
    public override void CheckCardDeployed(Card deployed, Card source) => Aura.ReachDeployed(this, deployed, source);

    public override sbyte GetAttackBonus(Card? target, ActiveTrait active) => Lend(attack, active, CCGEventType.CombatBuffsAttack, target);

    public override sbyte GetBypassDefenseBonus(Card? target, ActiveTrait active) => Lend(bypassDefense, active, CCGEventType.CombatBuffsBypass, target);

    public override sbyte GetDefenseBonus(ActiveTrait active) => Lend(defense, active, CCGEventType.CombatBuffsArmor, null);

    public override sbyte GetHealthBonus(ActiveTrait active) => Lend(health, active, CCGEventType.CombatBuffsHealth, null);

    /// <summary>
    /// The source's statistic when the flag is set and the record is not suppressed; 0 otherwise, and 0 for
    /// a record asked again while its own value is being read: a card lending to itself, or two lending to
    /// each other, would never end.
    /// </summary>
    private static sbyte Lend(bool lent, ActiveTrait active, CCGEventType stat, Card? target)
    {
        if (!lent || active.IsSuppressed() || active.GetTraitSource() is not { } source || active.BeingRead)
            return 0;
        active.BeingRead = true;
        try
        {
            return stat switch
            {
                CCGEventType.CombatBuffsAttack => source.GetCurrentAttack(target, false),
                CCGEventType.CombatBuffsBypass => source.GetCurrentBypassDefense(target, false),
                CCGEventType.CombatBuffsArmor => source.GetCurrentDefense(false),
                _ => source.GetCurrentHealth(false),
            };
        }
        finally
        {
            active.BeingRead = false;
        }
    }
}
