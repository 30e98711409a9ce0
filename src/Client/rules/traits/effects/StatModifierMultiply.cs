namespace CardClient.Rules;

/// <summary>Adds its bonuses once per card that a count finds; the count is taken at every look, so the bonus follows the board.</summary>
public partial class StatModifierMultiply : StatModifierPassive
{
    public TraitTargeting countInfo = new();

    /// <summary>The bonus of one card times the count, wrapped at 8 bits.</summary>
    protected override sbyte Bonus(sbyte field, ActiveTrait active)
    {
        var each = base.Bonus(field, active);
        if (each == 0)
            return 0;
        var count = countInfo?.CalculateCount(active) ?? 0;
        return Stat8.Wrap(count * each);
    }
}
