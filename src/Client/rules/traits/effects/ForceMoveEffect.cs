using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>Moves its target into another region; leaves no record.</summary>
public partial class ForceMoveEffect : BaseTraitEffect
{
    /// <summary>The acting player's own region, the Vanmark row or the region of the next seat.</summary>
    public TargetableArea moveLocation = TargetableArea.AnyAreas;

    /// <summary>The base test, and only a card standing on a stack is moved (not a pilot inside a Colossar, a secret or an ejected card).</summary>
    public override bool DoesApply(Card card, Card source, CCG game, bool checkRange, bool onDeploy) =>
        base.DoesApply(card, source, game, checkRange, onDeploy)
        && game.FindFirstStack(card) is { primaryCard: { } primary } && primary.EqualsTo(card);

    /// <summary>
    /// The card moves for its owner into the first free slot of the region the location names, seen from
    /// the acting player, whoever owns the card; without a free slot nothing happens.
    /// </summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (CardFlowPlaces.RegionOf(moveLocation, source.OwnerIndex, game, enemyAllowed: true) is not { } region
            || game.board.GetRegion(region) is not { } row)
        {
            GameDebug.Warning("Trait {0}.{1} names no region to move into ({2})", traitParentID, effectTraitID, moveLocation);
            return;
        }
        var slot = CardFlowPlaces.FreeSlot(row, card);
        if (slot >= 0)
            game.Move(card.OwnerIndex, card.instanceId, region, slot, 1, this);
    }
}
