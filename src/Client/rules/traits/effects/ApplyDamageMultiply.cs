namespace CardClient.Rules;

/// <summary>Deals its damage once per card that a count finds.</summary>
public partial class ApplyDamageMultiply : ApplyDamage
{
    public TraitTargeting countInfo = new();

    /// <summary>Each part times the count (taken when the hit is dealt); the target's health for -1 is not multiplied.</summary>
    protected override sbyte Amount(sbyte amount, sbyte health, ActiveTrait active)
    {
        if (amount == -1)
            return health;
        var count = countInfo?.CalculateCount(active) ?? 0;
        var each = amount > 0 && Override(active) is { } value ? value : amount;
        return Stat8.Wrap(count * each);
    }
}
