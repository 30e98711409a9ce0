using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>Puts its target card on the board for its owner; leaves no record on the target.</summary>
public partial class DeployCardEffect : BaseTraitEffect
{
    /// <summary>The Vanmark row or the acting player's own region.</summary>
    public TargetableArea deployLocation = TargetableArea.AnyAreas;

    /// <summary>
    /// The card sheds its secrets and its pilot, is reset, and is deployed free into the first free slot of
    /// the region the location names (pushing to the right). With no free slot it stays where it was, reset.
    /// </summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (CardFlowPlaces.KeepsCommander(card, this))
            return;
        if (CardFlowPlaces.RegionOf(deployLocation, source.OwnerIndex, game, enemyAllowed: false) is not { } region
            || game.board.GetRegion(region) is not { } row)
        {
            GameDebug.Warning("Trait {0}.{1} names no region to deploy into ({2})", traitParentID, effectTraitID, deployLocation);
            return;
        }
        DiscardCarried(card, game);
        var slot = CardFlowPlaces.FreeSlot(row, card);
        card.ResetCard();
        if (slot >= 0)
            game.Deploy(card.OwnerIndex, card.instanceId, 0, 0, TargetableArea.CurrentRegion, region, slot, 1, this);
    }

    /// <summary>The card's secrets go to the discard pile and its list empties; an embarked pilot leaves and is discarded.</summary>
    private static void DiscardCarried(Card card, CCG game)
    {
        if (card.GetSecrets() is { } secrets)
        {
            foreach (var secret in secrets.ToList())
                secret?.Discard(game.players);
            secrets.Clear();
        }
        if (card is UnitCard { embarkedPilot: { } pilot } colossar)
        {
            colossar.embarkedPilot = null;
            pilot.pilotEmbarked = false;
            pilot.Discard(game.players);
        }
    }
}
