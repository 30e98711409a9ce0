namespace CardClient.Rules;

/// <summary>Lends its source card's statistics, read live with the source's own bonuses, to its card.</summary>
public partial class StatTransfer : BaseTraitEffect
{
    public bool attack;
    public bool bypassDefense;
    public bool defense;
    public bool health;

    /// <summary>The records being read on this thread: a card lending to itself, or two lending to each other, would never end.</summary>
    [ThreadStatic]
    private static HashSet<ActiveTrait>? reading;

    /// <summary>A permanent transfer that reaches beyond one stack reaches a card deployed into its range.</summary>
    public override void CheckCardDeployed(Card deployed, Card source) => Aura.ReachDeployed(this, deployed, source);

    public override sbyte GetAttackBonus(Card? target, ActiveTrait active) => Lend(attack, active, s => s.GetCurrentAttack(target, false));

    public override sbyte GetBypassDefenseBonus(Card? target, ActiveTrait active) =>
        Lend(bypassDefense, active, s => s.GetCurrentBypassDefense(target, false));

    public override sbyte GetDefenseBonus(ActiveTrait active) => Lend(defense, active, s => s.GetCurrentDefense(false));

    public override sbyte GetHealthBonus(ActiveTrait active) => Lend(health, active, s => s.GetCurrentHealth(false));

    /// <summary>
    /// The source's statistic when the flag is set and the record is not suppressed; 0 otherwise, and 0 for
    /// a record asked again while its own value is being read.
    /// </summary>
    private static sbyte Lend(bool lent, ActiveTrait active, Func<Card, sbyte> stat)
    {
        if (!lent || active.IsSuppressed() || active.GetTraitSource() is not { } source)
            return 0;
        reading ??= new HashSet<ActiveTrait>(ReferenceEqualityComparer.Instance);
        if (!reading.Add(active))
            return 0;
        try
        {
            return stat(source);
        }
        finally
        {
            reading.Remove(active);
        }
    }
}
