namespace CardClient.Rules;

/// <summary>Heals its amount once per card that a count finds.</summary>
public partial class ApplyHealMultiply : ApplyHeal
{
    public TraitTargeting countInfo = new();

    protected override sbyte Amount(ActiveTrait active) => Stat8.Wrap((countInfo?.CalculateCount(active) ?? 0) * base.Amount(active));
}
