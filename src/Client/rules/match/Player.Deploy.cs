namespace CardClient.Rules;

// Where a deployed card comes from: the player's support offer or hand, paid for; or, for a trait effect,
// the place the effect's area names, free.
public partial class Player
{
    /// <summary>Takes the support card on offer (when it has that id) or the hand card, and pays its current cost.</summary>
    public Card? DeployCard(int cardId)
    {
        var card = supportDeck.DeployCard(cardId) ?? hand.RemoveCard(cardId);
        if (card is not null)
            resources.Deploy(card.GetCurrentCost());
        return card;
    }

    /// <summary>The card a trait effect would deploy, left where it is (see <see cref="RemoveCardForTrait"/>).</summary>
    public Card? FindCardForTrait(int cardId, int playerIndex, BaseTraitEffect effect, CCG match) =>
        effect.targets.area switch
        {
            TargetableArea.FriendlyHand or TargetableArea.EnemyHand => FindCard(cardId),
            TargetableArea.FriendlyDiscard or TargetableArea.EnemyDiscard => discard.FindCard(cardId),
            _ => BoardStackOf(cardId, playerIndex, match)?.primaryCard,
        };

    /// <summary>
    /// Takes the card a trait effect deploys, without cost: from the support offer or the hand, from the
    /// discard pile, or off the board, where the stack holding it gives up its primary card and that card's
    /// secrets and embarked pilot are discarded.
    /// </summary>
    public Card? RemoveCardForTrait(int cardId, int playerIndex, BaseTraitEffect effect, CCG match)
    {
        switch (effect.targets.area)
        {
            case TargetableArea.FriendlyHand or TargetableArea.EnemyHand:
                return supportDeck.DeployCard(cardId) ?? hand.RemoveCard(cardId);
            case TargetableArea.FriendlyDiscard or TargetableArea.EnemyDiscard:
                return discard.RemoveCard(cardId);
        }
        if (BoardStackOf(cardId, playerIndex, match) is not { primaryCard: { } card } stack)
            return null;
        stack.primaryCard = null;
        if (card.GetSecrets() is { } secrets)
        {
            foreach (var secret in secrets.ToList())
                secret?.Discard(match.players);
            secrets.Clear();
        }
        if (card is UnitCard { embarkedPilot: { } pilot } colossar)
        {
            colossar.embarkedPilot = null;
            pilot.pilotEmbarked = false;
            pilot.Discard(match.players);
        }
        return card;
    }

    private static CardStack? BoardStackOf(int cardId, int playerIndex, CCG match) =>
        match.FindTraitActor(playerIndex, cardId) is { } card ? match.FindFirstStack(card) : null;
}
