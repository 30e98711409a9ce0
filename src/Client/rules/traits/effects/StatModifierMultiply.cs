namespace CardClient.Rules;

/// <summary>Adds its bonuses once per card that a count finds.</summary>
public partial class StatModifierMultiply : StatModifierPassive
{
    public TraitTargeting countInfo = new();
}
