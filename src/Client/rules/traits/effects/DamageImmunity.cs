namespace CardClient.Rules;

/// <summary>Makes its card ignore normal or armour-piercing damage.</summary>
public partial class DamageImmunity : BaseTraitEffect
{
    public bool normalDamage;
    public bool bypassDamage;

    /// <summary>Which part of a hit the card ignores; nothing while the application is deterred.</summary>
    public override bool IsDamageImmunity(bool bypass, ActiveTrait active) => !active.detered && (bypass ? bypassDamage : normalDamage);
}
