namespace CardClient.Rules;

/// <summary>Gives command points to the owner of its target at once; leaves no record.</summary>
public partial class CommandModEffect : BaseTraitEffect
{
    public sbyte points;

    /// <summary>The target's owner gains the points (the override when there is one), held within 0 and the cap.</summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (game.GetPlayer(card.OwnerIndex) is { } player && game.GetGameTemplate() is { } rules)
            player.resources.AddCommandPoints(Override(active) ?? points, rules);
    }

    /// <summary>A permanent command effect of the card's own trait gives its points again at each of its owner's turn starts.</summary>
    public override void OnNewTurnEvent(Card owner, int playerIndex) => RefireAtOwnersTurnStart(owner, playerIndex);
}
