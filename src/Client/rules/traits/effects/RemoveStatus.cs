namespace CardClient.Rules;

/// <summary>Removes a status from its target at once and leaves no record.</summary>
public partial class RemoveStatus : BaseTraitEffect
{
    /// <summary>A status constant of ApplyStatus.</summary>
    public sbyte statusType;

    /// <summary>Every application giving the status ends, a suppressed one too.</summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game) => card.RemoveStatusEffect(statusType);

    /// <summary>A permanent removal of the card's own trait acts again at each of its owner's turn starts.</summary>
    public override void OnNewTurnEvent(Card owner, int playerIndex) => RefireAtOwnersTurnStart(owner, playerIndex);
}
