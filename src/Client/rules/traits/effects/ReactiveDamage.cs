namespace CardClient.Rules;

/// <summary>Strikes back at a card that attacks its bearer.</summary>
public partial class ReactiveDamage : BaseTraitEffect
{
    public sbyte damage;

    /// <summary>-1 stands for the attacker's current health.</summary>
    public sbyte bypass;

    public TraitTargetType attackerType = TraitTargetType.AnyType;

    /// <summary>
    /// Its bearer is attacked: unless the application is deterred or out of uses, an attacker of the right
    /// kind takes the damage from the bearer, its death processed at once, and a use is spent.
    /// </summary>
    public override void CardAttacked(Card attacker, Card target, ActiveTrait active)
    {
        if (active.GetTraitTarget() is not { } bearer || !target.EqualsTo(bearer) || active.detered || active.IsSpent())
            return;
        if (!TraitTargeting.DoesMatchType(attackerType, TargetTypeMod.NumMods, 0, attacker))
            return;
        var health = attacker.GetCurrentHealth(false);
        attacker.TakeDamage(Amount(damage, health, active), Amount(bypass, health, active), bearer, true);
        if (active.HasCharges())
            active.ExpendCharge();
    }

    private static sbyte Amount(sbyte amount, sbyte health, ActiveTrait active) =>
        amount == -1 ? health : amount > 0 && Override(active) is { } value ? value : amount;
}
