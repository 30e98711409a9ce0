using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>Where the card-flow effects put a card: the region their location names and the free slot in it.</summary>
internal static class CardFlowPlaces
{
    /// <summary>
    /// The region a deploy or move location names for the acting player: the own region, the Vanmark row,
    /// or (when <paramref name="enemyAllowed"/>) the region of the next seat. Null for any other location.
    /// </summary>
    public static RegionEnum? RegionOf(TargetableArea location, int sourceOwner, CCG match, bool enemyAllowed) => location switch
    {
        TargetableArea.FriendlyPerimeter => (RegionEnum)sourceOwner,
        TargetableArea.Vanmark => RegionEnum.Control,
        TargetableArea.EnemyPerimeter when enemyAllowed => (RegionEnum)match.GetOpponentPlayerIndex(sourceOwner),
        _ => null,
    };

    /// <summary>
    /// The first free slot of the region for the card: a Colossar slot for a Colossar, from the last slot for
    /// a support unit; -1 when none is free.
    /// </summary>
    public static int FreeSlot(GameRegion region, Card card)
    {
        var template = card.GetTemplate();
        return region.GetEmptyCardStackIndex(template?.type == CardType.Colossar, template?.IsSupportUnit() ?? false);
    }

    /// <summary>
    /// A commander never leaves its commander stack, which would lose the player's card; an effect aimed at
    /// one is logged and passes it over.
    /// </summary>
    public static bool KeepsCommander(Card card, BaseTraitEffect effect)
    {
        if (card is not CommanderCard && card.GetTemplate()?.type != CardType.Commander)
            return false;
        GameDebug.Warning("Trait {0}.{1} leaves commander {2} in its place", effect.traitParentID, effect.effectTraitID, card.instanceId);
        return true;
    }
}
