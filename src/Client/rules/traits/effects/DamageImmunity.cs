namespace CardClient.Rules;

/// <summary>Makes its card ignore normal or armour-piercing damage.</summary>
public partial class DamageImmunity : BaseTraitEffect
{
    public bool normalDamage;
    public bool bypassDamage;
}
