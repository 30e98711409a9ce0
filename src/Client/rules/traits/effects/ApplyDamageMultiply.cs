namespace CardClient.Rules;

/// <summary>Deals its damage once per card that a count finds.</summary>
public partial class ApplyDamageMultiply : ApplyDamage
{
    public TraitTargeting countInfo = new();
}
