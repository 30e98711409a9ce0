/*
 * Answers the mission screens' questions by walking from a MissionKey through _Regions to the
 * region, the mission and the stage. Slot questions find the stage first and then leave the
 * decision to _ConditionalManager, with candidates taken from _AllCards. A stage keeps card ids
 * rather than cards, so GetSlottedCard resolves them against that same list. Failed lookups give
 * null, false or an empty list instead of throwing, many with a logged warning. TrySlotCard is the
 * checked way to fill a slot, and CanStartMissionStage adds the player's balance to the slot
 * check.
 */
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

// What the mission screens ask: the region, mission and stage tree, the slots and the cards that fit them,
// the possible rewards and the start check.
public sealed partial class PvEClientManager
{
    public bool _Debug_ShowLockedRegions;

    /// <summary>
    /// A null key returns null silently; a region missing from _Regions also logs a warning.
    /// </summary>
    public Region? GetRegion(MissionKey? key)
    {
        if (key is null)
            return null;
        if (_Regions.TryGetValue(key.Region, out var region))
            return region;
        GameDebug.Warning("Unable to locate region. MissionKey={0}", key);
        return null;
    }

    /// <summary>The existing regions in region order.</summary>
    public List<Region> GetRegions()
    {
        var list = new List<Region>();
        // NumRegions is the end mark, not a region. Walking the enum fixes the order whatever
        // order _Regions holds.
        for (var r = eRegion.Velmora; r < eRegion.NumRegions; r++)
        {
            if (_Regions.TryGetValue(r, out var region))
                list.Add(region);
        }
        return list;
    }

    public bool RegionIsNeutral(eRegion region) =>
        region != eRegion.NumRegions && _Regions.TryGetValue(region, out var r) && r.IsNeutral;

    public bool RegionIsValid(eRegion region)
    {
        if (region == eRegion.NumRegions)
            return false;
        // With the debug flag on, a region counts as valid even when _Regions has no entry for it.
        if (_Debug_ShowLockedRegions)
            return true;
        return _Regions.TryGetValue(region, out var r) && r.IsValid;
    }

    /// <summary>
    /// Looks the region up again because RegionIsValid can be true through the debug flag alone; a
    /// region without an entry is still unavailable.
    /// </summary>
    public bool RegionIsAvailable(eRegion region) => RegionIsValid(region) && _Regions.TryGetValue(region, out var r) && r.IsAvailable;

    public bool RegionHasActiveFactionMissions(MissionKey? key) => key is not null && RegionHasActiveFactionMissions(key.Region, key.MyFaction);

    /// <summary>
    /// NumRegions and NumFactions stand for "none" and answer false without a lookup.
    /// </summary>
    public bool RegionHasActiveFactionMissions(eRegion region, Faction faction) =>
        region != eRegion.NumRegions && faction != Faction.NumFactions && _Regions.TryGetValue(region, out var r) && r.HasActiveFactionMissions(faction);

    /// <summary>
    /// The warning covers a null key or an unknown region. When the region exists, its own answer
    /// is returned as it is, null included, with no warning here.
    /// </summary>
    public Mission? GetMission(MissionKey? key)
    {
        if (key is not null && _Regions.TryGetValue(key.Region, out var region))
            return region.GetMission(key);
        GameDebug.Warning("Unable to locate mission. MissionKey={0}", key);
        return null;
    }

    /// <summary>
    /// The result is a list even when the region has none for the key, so callers can loop over it
    /// without a null check.
    /// </summary>
    public List<Mission> GetMissions(MissionKey? key)
    {
        if (key is not null && _Regions.TryGetValue(key.Region, out var region))
            return region.GetMissions(key) ?? new List<Mission>();
        GameDebug.Warning("Unable to locate mission list. MissionKey={0}", key);
        return new List<Mission>();
    }

    /// <summary>
    /// An unknown region leaves two warnings in the log, one from GetMission and one from here.
    /// </summary>
    public MissionStage? GetMissionStage(MissionKey? key)
    {
        if (GetMission(key) is { } mission)
            return mission.GetMissionStage(key);
        GameDebug.Warning("Unable to locate mission stage. MissionKey={0}", key);
        return null;
    }

    /// <summary>
    /// Loops over the fresh list from GetRegions, so regions come in enum order and a callback may
    /// change _Regions without breaking this loop. The data argument is handed through, which lets
    /// a static callback do without a closure.
    /// </summary>
    public void ForAllMissions<T>(Action<MissionStage, T> callback, T data)
    {
        foreach (var region in GetRegions())
            region.ForAllMissions(callback, data);
    }

    public Card? GetCard(CardId? id) => id is null ? null : GetCard(id.Templateid, id.Instanceid);

    public Card? GetCard(int templateId, int instanceId)
    {
        // The pair 0 and 0 means "no card", as opposed to a card that is not owned, and needs no
        // search.
        if (templateId == 0 && instanceId == 0)
            return null;
        foreach (var card in _AllCards)
        {
            // Both ids must match: two copies of one template differ in their instance id alone.
            if (card.templateId == templateId && card.instanceId == instanceId)
                return card;
        }
        return null;
    }

    /// <summary>
    /// Hands out the live list, not a copy, so a caller's change would alter the client's cards.
    /// InitCards puts a new list in its place, so a reference kept across a refresh shows the old
    /// cards.
    /// </summary>
    public List<Card> GetCards() => _AllCards;

    /// <summary>The cards, in order, that may go into the slot.</summary>
    public List<Card> GetCards(MissionKey key, int slot)
    {
        var list = new List<Card>();
        // No stage or no manager gives an empty list, the same answer as when no card fits.
        if (GetMissionStage(key) is not { } stage || _ConditionalManager is not { } conditions)
            return list;
        foreach (var card in _AllCards)
        {
            if (conditions.CanSlotCard(stage, card, slot))
                list.Add(card);
        }
        return list;
    }

    /// <summary>
    /// Stops at the first fitting card, so it answers "is there one" without building the list that
    /// GetCards makes.
    /// </summary>
    public bool HasValidSlotCards(MissionKey key, int slot)
    {
        if (GetMissionStage(key) is not { } stage || _ConditionalManager is not { } conditions)
            return false;
        foreach (var card in _AllCards)
        {
            if (conditions.CanSlotCard(stage, card, slot))
                return true;
        }
        return false;
    }

    public bool CanSlotCard(MissionKey key, int slot, Card? card) =>
        GetMissionStage(key) is { } stage && _ConditionalManager is { } conditions && conditions.CanSlotCard(stage, card, slot);

    /// <summary>
    /// Repeats the full check at the moment of slotting, so an earlier answer from GetCards need
    /// not still hold. On false the stage is left unchanged.
    /// </summary>
    public bool TrySlotCard(MissionKey key, int slot, Card? card)
    {
        if (!CanSlotCard(key, slot, card))
            return false;
        // The null override holds because CanSlotCard has just found this stage under the same
        // key.
        GetMissionStage(key)!.SlotCard(slot, card);
        return true;
    }

    public void UnslotCard(MissionKey key, int slot) => GetMissionStage(key)?.UnslotCard(slot);

    public void UnslotMissionStage(MissionKey key) => GetMissionStage(key)?.ClearSlots();

    /// <summary>
    /// Gives null when the stage or the id is missing, and also when the slotted id is no longer in
    /// _AllCards.
    /// </summary>
    public Card? GetSlottedCard(MissionKey key, int slot) => GetCard(GetMissionStage(key)?.GetCardId(slot));

    public DynamicSlotInfo? GetSlotInfo(MissionKey key, int slot) => GetMissionStage(key)?.GetSlotInfo(slot);

    public bool IsSlotted(MissionKey key, int slot) => GetSlotInfo(key, slot)?.IsSlotted ?? false;

    public List<UISlotRequirement> GetSlotRequirementInfo(MissionKey key, int slot) =>
        _ConditionalManager?.GetSlotRequirementInfo(GetMissionStage(key), slot) ?? new List<UISlotRequirement>();

    /// <summary>
    /// A synergy's condition group is found by its name; a name without a group is refused with a
    /// warning from MeetsCardRequirements.
    /// </summary>
    public bool CheckCardReq(SynergyDefinition? synergy, Card? card) =>
        synergy is not null && card is not null && _ConditionalManager is { } conditions && conditions.MeetsCardRequirements(card, synergy.Name);

    /// <summary>
    /// The rewards a slot of the stage selected on the mission screen may earn: the stage's success set for
    /// the required slot, the slot type's bonus set for a bonus slot. The key is not consulted.
    /// </summary>
    public List<Reward> GetPossibleRewards(MissionKey? key, int slot)
    {
        if (PvELinks.Screen?.SelectedMissionStage is not { } stage)
            return new List<Reward>();
        return PossibleRewards(stage, slot);
    }

    /// <summary>
    /// Slot 0 is the required slot, 1 and 2 are the bonus slots, and other numbers earn nothing.
    /// Takes the stage directly, so it works without an open screen.
    /// </summary>
    public static List<Reward> PossibleRewards(MissionStage stage, int slot) => slot switch
    {
        0 => new RewardSet(stage.Data.SuccessReward).GetRewardList(),
        1 or 2 => new RewardSet(stage.GetSlot(slot)?.SlotTypeData?.BonusSuccessRewardOverride).GetRewardList(),
        _ => new List<Reward>(),
    };

    public int GetCardTemplateId(string? name) => NameMap.TemplateId(name);

    /// <summary>
    /// Ids of 0 and below are treated as "no card" and never reach the rule set.
    /// </summary>
    public static CardTemplate? GetCardTemplate(int templateId) =>
        templateId <= 0 ? null : GameShell.GetCurrentRuleset()?.cardsRuleset?.GetCardTemplate(templateId, 0);

    /// <summary>Card kinds below resources are inventory cards; a resource is one unless it is used up when granted.</summary>
    public static bool IsInventoryCardItem(int templateId)
    {
        if (GetCardTemplate(templateId) is not { } template)
            return false;
        // Relies on the numeric order of CardType: where a kind stands relative to Resource
        // decides whether it is kept.
        if (template.type < CardType.Resource)
            return true;
        return template is ResourceCardTemplate resource && !ShouldAutoConsume(resource);
    }

    /// <summary>
    /// A missing resource or a type outside this list gives false, and IsInventoryCardItem then
    /// counts the resource as a kept card.
    /// </summary>
    public static bool ShouldAutoConsume(ResourceCardTemplate? resource) => resource?.resourceType is
        ResourceCardTemplate.ResourceType.Credit or ResourceCardTemplate.ResourceType.Xp or ResourceCardTemplate.ResourceType.Supply
        or ResourceCardTemplate.ResourceType.Token or ResourceCardTemplate.ResourceType.ReputationHarrowanQuenreth
        or ResourceCardTemplate.ResourceType.ReputationHarrowanKraken or ResourceCardTemplate.ResourceType.ReputationVexarQuenreth
        or ResourceCardTemplate.ResourceType.ReputationVexarKraken;

    /// <summary>
    /// A plain negation, so it is also true for an id that has no template.
    /// </summary>
    public static bool IsAutoConsumeCardItem(int templateId) => !IsInventoryCardItem(templateId);

    /// <summary>Whether the stage can start: the player covers its costs and its required slots are filled.</summary>
    public bool CanStartMissionStage(MissionKey? key)
    {
        if (GetMissionStage(key) is not { } stage)
            return false;
        // A missing profile counts as unable to pay. Equal amounts are enough: 5 supply covers a
        // cost of 5.
        if (AccountManager.profile?.details is not { } details
            || details.Supply < stage.Data.SupplyCost || details.Tokens < stage.Data.TokenCost || details.Credits < stage.Data.CreditCost)
            return false;
        return CanStartWithSlots(stage);
    }

    public static bool CanStartWithSlots(MissionStage stage)
    {
        switch (stage.Data.NumReqSlots)
        {
            case 3:
                return stage.HasCardInSlot(0) && stage.HasCardInSlot(1) && stage.HasCardInSlot(2);
            case 2:
                // Slot 2 is optional here and is not looked at, so the stage can start with it
                // filled or empty.
                return stage.HasCardInSlot(0) && stage.HasCardInSlot(1);
            case 1:
                // Bonus slots must be filled in order: slot 0 alone, 0 and 1, or all three pass,
                // while 0 and 2 without 1 is refused.
                return stage.HasCardInSlot(0) && (stage.HasCardInSlot(1) || !stage.HasCardInSlot(2));
            default:
                // A count outside 1 to 3 is logged and then judged by the rule for one required
                // slot.
                GameDebug.Warning("CanStartMission: Invalid NumReqSlots={0} MissionStage={1}", stage.Data.NumReqSlots, stage);
                return stage.HasCardInSlot(0) && (stage.HasCardInSlot(1) || !stage.HasCardInSlot(2));
        }
    }

    /// <summary>The active-mission list of the key's region and faction, answered at once (empty for a region the campaign lacks).</summary>
    public void GetActiveMissions(MissionKey key, ActiveMissionCallback? callback)
    {
        // Stored before the null check, so passing null clears the previous listener. Otherwise
        // the callback runs before this method returns, and an unknown region still reports
        // success with an empty list.
        ActiveMissionRequestUICb = callback;
        if (callback is null)
            return;
        var missions = _Regions.TryGetValue(key.Region, out var region) ? region.GetActiveMissions(key) : new List<Mission>();
        callback(new MissionResponse(MissionStageStatus.eMessageState.Success, "SUCCESS", key), missions);
    }

    /// <summary>
    /// Unlike GetMissionStage, an unknown region is not logged here and counts as 0. The key itself
    /// must not be null.
    /// </summary>
    public int GetActiveMissionCount(MissionKey key) => _Regions.TryGetValue(key.Region, out var region) ? region.GetActiveMissions(key).Count : 0;
}
