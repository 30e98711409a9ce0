namespace CardClient.Rules;

/// <summary>Adds fixed bonuses to its card's statistics.</summary>
public partial class StatModifierPassive : BaseTraitEffect
{
    /// <summary>The attack bonuses count only against this kind of card.</summary>
    public TraitTargetType targetType = TraitTargetType.AnyType;

    public sbyte attack;
    public sbyte bypassDefense;
    public sbyte defense;
    public sbyte health;
    public sbyte command;
}
