using CardClient.Shell;

namespace CardClient.Rules;

// A trait effect summons a new card of a template into an empty slot: a Colossar only into a Colossar
// slot, a support unit from the end of the row.
public partial class CCG
{
    /// <summary>The template exists and the area's region has a free slot for it.</summary>
    public bool CanSummon(int playerIndex, int cardTemplateId, RegionEnum currentRegion, TargetableArea targetableArea) =>
        SummonPlace(playerIndex, cardTemplateId, currentRegion, targetableArea, out _) is not null;

    /// <summary>
    /// A new card of the template, with a new instance id, owned by the player, is deployed into the free
    /// slot and recorded. A summon tells no card of the deploy, sweeps nothing and ends no match.
    /// </summary>
    public bool Summon(int playerIndex, int cardTemplateId, RegionEnum currentRegion, TargetableArea targetableArea, BaseTraitEffect? traitCause)
    {
        if (SummonPlace(playerIndex, cardTemplateId, currentRegion, targetableArea, out var template) is not { } place)
            return false;
        if (template!.GenerateCard(cardRules, this, null) is not { } card)
            return false;
        card.instanceId = GetNextSummonInstanceId();
        card.SetOwner(playerIndex);
        card.bundle = BundleId.PortraitBase;
        card.Setup();
        GameDebug.Warning("**** CCG.Summon - Spanwed New Card * {0}", card.instanceId);
        card.Deploy(place, false, currentRegion, this, null);

        var region = GetTraitActorRegion(playerIndex, card.instanceId);
        var slot = board.GetRegion(region) is { } landed ? Array.FindLastIndex(landed.slots, s => s?.primaryCard == card) : -1;
        AddCCGEventLog(new CardTransitionCCGEvent(CCGEventType.CardSummon, region, card.instanceId, 0, 0,
            traitCause?.traitParentID ?? 0, traitCause?.effectTraitID ?? 0, 0, Stat8.Wrap(playerIndex), 0, Stat8.Wrap(Math.Max(slot, 0)), 1, false));
        return true;
    }

    /// <summary>
    /// The free stack a summon takes: in the current region, the player's own, the next seat's or the
    /// Vanmark row, as the area says; the first free Colossar slot for a Colossar, the last free slot for a
    /// support unit, else the first free slot.
    /// </summary>
    public CardStack? FindCardStackForSummon(int playerIndex, bool colossarOnly, bool reverseSearch, RegionEnum currentRegion, TargetableArea area)
    {
        RegionEnum? region = area switch
        {
            TargetableArea.CurrentRegion when currentRegion < RegionEnum.NumRegions => currentRegion,
            TargetableArea.FriendlyPerimeter => (RegionEnum)playerIndex,
            TargetableArea.EnemyPerimeter => (RegionEnum)GetOpponentPlayerIndex(playerIndex),
            TargetableArea.Vanmark => RegionEnum.Control,
            _ => null,
        };
        return region is { } r && playerIndex >= 0 ? board.GetRegion(r)?.FindEmptyCardStack(colossarOnly, reverseSearch) : null;
    }

    private CardStack? SummonPlace(int playerIndex, int cardTemplateId, RegionEnum currentRegion, TargetableArea area, out CardTemplate? template)
    {
        template = cardRules?.GetCardTemplate(cardTemplateId, 0);
        if (template is null || GetPlayer(playerIndex) is null)
            return null;
        return FindCardStackForSummon(playerIndex, template.type == CardType.Colossar, template.IsSupportUnit(), currentRegion, area);
    }
}
