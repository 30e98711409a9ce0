namespace CardClient.Rules;

/// <summary>
/// Adds fixed bonuses to its card's statistics. One whose scope reaches beyond one stack is an aura: it keeps
/// its records up to date as cards come, go and move (StatModifierPassive.Upkeep.cs).
/// </summary>
public partial class StatModifierPassive : BaseTraitEffect
{
    /// <summary>The attack bonuses count only against this kind of card.</summary>
    public TraitTargetType targetType = TraitTargetType.AnyType;

    public sbyte attack;
    public sbyte bypassDefense;
    public sbyte defense;
    public sbyte health;
    public sbyte command;

    /// <summary>Only against a target of the right kind; without a target only an effect for any kind counts.</summary>
    public override sbyte GetAttackBonus(Card? target, ActiveTrait active) => Fits(target) ? Bonus(attack, active) : (sbyte)0;

    public override sbyte GetBypassDefenseBonus(Card? target, ActiveTrait active) => Fits(target) ? Bonus(bypassDefense, active) : (sbyte)0;

    public override sbyte GetDefenseBonus(ActiveTrait active) => Bonus(defense, active);

    public override sbyte GetHealthBonus(ActiveTrait active) => Bonus(health, active);

    public override sbyte GetCommandMod(ActiveTrait active) => Bonus(command, active);

    /// <summary>
    /// What one statistic gains from the record: nothing while it is suppressed or for a field of 0; else the
    /// record's override value of either sign when it has one, else the field.
    /// </summary>
    protected virtual sbyte Bonus(sbyte field, ActiveTrait active)
    {
        if (field == 0 || active.IsSuppressed())
            return 0;
        return active.dataValue != 0 ? Stat8.Wrap(active.dataValue) : field;
    }

    private bool Fits(Card? target) => TraitTargeting.DoesMatchType(targetType, TargetTypeMod.NumMods, 0, target);
}
