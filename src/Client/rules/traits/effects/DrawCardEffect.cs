namespace CardClient.Rules;

/// <summary>Draws cards for the owner of the acting card, whoever the target is; leaves no record.</summary>
public partial class DrawCardEffect : BaseTraitEffect
{
    public sbyte numberOfCards = 1;

    /// <summary>A deck draw; otherwise one support draw.</summary>
    public bool regularDraw = true;

    /// <summary>
    /// A deck draw takes the number of cards (the override when there is one) from the source owner's deck,
    /// an empty deck hurting its commander; a support draw offers one support card whatever the number.
    /// The hand view hears of it either way.
    /// </summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (game.GetPlayer(source.OwnerIndex) is not { } player)
            return;
        if (regularDraw)
        {
            var count = numberOfCards > 0 && Override(active) is { } value ? value : numberOfCards;
            DrawFromDeck(player, source.OwnerIndex, count, game);
            return;
        }
        player.supportDeck.DrawCard(player.resources.commandAccum, false);
        RulesContext.CurrentGame?.TriggerUIEvent(GameUIEvent.DrawSupportCard, null);
    }

    /// <summary>Deck draws outside the turn start, then the hand view's event.</summary>
    protected static void DrawFromDeck(Player player, int playerIndex, int count, CCG game)
    {
        player.DrawFromDeck(game, playerIndex, count, false);
        RulesContext.CurrentGame?.TriggerUIEvent(GameUIEvent.DrawHandCard, null);
    }
}
