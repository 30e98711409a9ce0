namespace CardClient.Rules;

// Permanent effects of a card's own traits that act again at each of its owner's turn starts.
public partial class BaseTraitEffect
{
    /// <summary>
    /// The turn-start refire that damage, healing, command points and status removal share: a permanent
    /// effect of <paramref name="owner"/>'s own trait acts again, as a new activation from the card's first
    /// stack, at the start of each of the card's owner's turns, unless the card is stunned or deterred.
    /// Effect classes call it from <see cref="OnNewTurnEvent"/>.
    /// </summary>
    protected void RefireAtOwnersTurnStart(Card owner, int playerIndex)
    {
        if (durationData?.type != TraitDurationType.Permanent || playerIndex != owner.OwnerIndex || owner.IsCardTraitsDetered())
            return;
        if (RulesContext.CurrentMatch is not { } match)
            return;
        var region = targets?.area == TargetableArea.CurrentRegion
            ? match.GetTraitActorRegion(owner.OwnerIndex, owner.instanceId)
            : RegionEnum.NumRegions;
        Activate(owner, match.FindFirstStack(owner), region, match);
    }

    /// <summary>
    /// The override value an application carries for an effect's own positive number: the application's
    /// value when above 0, else none.
    /// </summary>
    protected static sbyte? Override(ActiveTrait active) => active.dataValue > 0 ? Stat8.Wrap(active.dataValue) : null;
}
