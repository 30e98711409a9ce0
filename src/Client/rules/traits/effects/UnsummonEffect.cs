namespace CardClient.Rules;

/// <summary>Returns its target card to its owner's hand; leaves no record on the target.</summary>
public partial class UnsummonEffect : BaseTraitEffect
{
    /// <summary>
    /// The card leaves its owner's discard pile (for an effect aimed at the piles) or its first stack; on
    /// the board its secrets are destroyed and a pilot it carries goes back first. Each returning card is
    /// reset, appended to its owner's hand and recorded. A card found in neither place stays as it is.
    /// </summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (targets is null || CardFlowPlaces.KeepsCommander(card, this))
            return;
        if (targets.area is TargetableArea.FriendlyDiscard or TargetableArea.EnemyDiscard)
        {
            if (game.GetPlayer(card.OwnerIndex)?.discard.RemoveCard(card.instanceId) is null)
                return;
        }
        else
        {
            if (game.FindFirstStack(card)?.RemoveCard(card.instanceId, card.OwnerIndex) is null)
                return;
            DestroySecrets(card, source, game);
            if (card is UnitCard { embarkedPilot: { } pilot } colossar)
            {
                colossar.embarkedPilot = null;
                pilot.pilotEmbarked = false;
                DestroySecrets(pilot, source, game);
                ReturnToHand(pilot, game);
            }
        }
        ReturnToHand(card, game);
    }

    /// <summary>The card's secrets, the newest first, go to the discard pile and every card hears each one destroyed.</summary>
    private static void DestroySecrets(Card holder, Card source, CCG game)
    {
        if (holder.GetSecrets() is not { } secrets)
            return;
        var newestFirst = secrets.Where(s => s is not null).Reverse().ToList();
        secrets.Clear();
        foreach (var secret in newestFirst)
        {
            secret.Discard(game.players);
            game.SecretDestroyed(secret, source);
        }
    }

    /// <summary>The placeholder of a card returned to a hand this copy does not see; it keeps the XP the board showed.</summary>
    private static Card Hidden(Card card)
    {
        var placeholder = Card.PlaceholderOf(card);
        placeholder.xp = card.xp;
        return placeholder;
    }

    /// <summary>
    /// The card is reset and joins its owner's hand; a client's copy of a hand it does not see gets a
    /// placeholder of the card, as the server's copy for that client holds.
    /// </summary>
    private void ReturnToHand(Card card, CCG game)
    {
        card.ResetCard();
        game.GetPlayer(card.OwnerIndex)?.hand.cards.Add(game.HidesHandOf(card.OwnerIndex) ? Hidden(card) : card);
        game.AddCCGEventLog(new CardTransitionCCGEvent(CCGEventType.CardUnsummon, RegionEnum.NumRegions, card.instanceId, 0, card.templateId,
            traitParentID, effectTraitID, card.rank, card.OwnerIndex, 0, 0, 0, false));
    }
}
