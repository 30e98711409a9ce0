namespace CardClient.Rules;

/// <summary>Deals damage at once and leaves no record; a secret it hits is destroyed instead.</summary>
public partial class ApplyDamage : BaseTraitEffect
{
    /// <summary>-1 stands for the target's current health.</summary>
    public sbyte damage;

    /// <summary>The armour-piercing part; -1 as for damage.</summary>
    public sbyte bypassDefense;

    public override bool IsDamageHeal(bool damage) => damage;

    /// <summary>
    /// An embarked pilot takes nothing; a secret is destroyed; any other card with health left takes the
    /// normal and the armour-piercing part, its death processed at once.
    /// </summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (card.GetTemplate()?.type == CardType.Pilot && CardUtility.IsEmbarked(card, true))
            return;
        if (card.GetTemplate()?.type == CardType.Secret)
        {
            SecretDestruction.Destroy(card, source, game);
            return;
        }
        var health = card.GetCurrentHealth(false);
        if (health <= 0)
            return;
        card.TakeDamage(Amount(damage, health, active), Amount(bypassDefense, health, active), source, true);
    }

    /// <summary>One part of the hit: -1 is the target's health, a positive number gives way to an override.</summary>
    protected virtual sbyte Amount(sbyte amount, sbyte health, ActiveTrait active) =>
        amount == -1 ? health : amount > 0 && Override(active) is { } value ? value : amount;

    /// <summary>A permanent damage effect of the card's own trait hits again at each of its owner's turn starts.</summary>
    public override void OnNewTurnEvent(Card owner, int playerIndex) => RefireAtOwnersTurnStart(owner, playerIndex);
}
