namespace CardClient.Rules;

/// <summary>Heals its amount once per card that a count finds.</summary>
public partial class ApplyHealMultiply : ApplyHeal
{
    public TraitTargeting countInfo = new();
}
