namespace CardClient.Rules;

/// <summary>Deals damage at once.</summary>
public partial class ApplyDamage : BaseTraitEffect
{
    /// <summary>-1 stands for the target's current health.</summary>
    public sbyte damage;

    /// <summary>The armour-piercing part; -1 as for damage.</summary>
    public sbyte bypassDefense;
}
