namespace CardClient.Rules;

/// <summary>Heals at once and leaves no record; the log names the health actually gained.</summary>
public partial class ApplyHeal : BaseTraitEffect
{
    public sbyte heal;

    public override bool IsDamageHeal(bool damage) => !damage;

    /// <summary>A card with health left is healed; what it gained, when anything, is recorded.</summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (card.GetCurrentHealth(false) <= 0)
            return;
        var healed = card.HealDamage(null, Amount(active));
        if (healed > 0)
            game.AddCCGEventLog(EntityCard.Trauma(CCGEventType.CardHeal, healed, source, card));
    }

    /// <summary>The override when the application carries one, else the effect's own amount.</summary>
    protected virtual sbyte Amount(ActiveTrait active) => Override(active) ?? heal;

    /// <summary>A permanent heal of the card's own trait heals again at each of its owner's turn starts.</summary>
    public override void OnNewTurnEvent(Card owner, int playerIndex) => RefireAtOwnersTurnStart(owner, playerIndex);
}
