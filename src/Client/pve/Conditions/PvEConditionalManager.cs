using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// The slot rules: the condition groups of "DT_Conditionals" by name (a slot type's or a synergy's), and
/// the rules around them that decide whether an owned card may go into a slot of a stage. A check reads
/// only the card, the stage and the template, and allocates nothing.
/// </summary>
public sealed class PvEConditionalManager
{
    public const string CardReq = "CardReq";

    private static readonly RunScoped<PvEConditionalManager?> standalone = new(() => null);

    public readonly Dictionary<string, CardConditionalGroup> CardConditionals = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Builds every group from "DT_Conditionals" of the parsed template at once.</summary>
    public PvEConditionalManager() => InitTemplate();

    /// <summary>The mission client's manager, else one installed for tests and tools.</summary>
    public static PvEConditionalManager? Current => PvEClientManager.Me?.ConditionalManager ?? standalone.Value;

    public static void Install(PvEConditionalManager? manager) => standalone.Value = manager;

    public void InitTemplate() =>
        PvEMissionsTemplateParser.Page(PvEMissionsTemplateParser.Page_Conditionals)?.ForEachRow<PvEConditionalManager>(static (row, m) => m.ForEachConditional(row), this);

    public void ForEachConditional(TemplateRow row)
    {
        var data = new ConditionalData(row);
        if (!string.Equals(data.ReferenceXref, CardReq, StringComparison.Ordinal))
        {
            GameDebug.Warning("Unrecognized conditional when parsing conditional template. Row={0} RefId:XREF={1}", row.Name, data.ReferenceXref);
            return;
        }
        HandleCardReq(data);
    }

    public void HandleCardReq(ConditionalData data)
    {
        if (!CardConditionals.TryGetValue(data.NameXref, out var group))
        {
            group = new CardConditionalGroup(data.NameXref);
            CardConditionals[data.NameXref] = group;
        }
        group.AddConditionalData(data);
    }

    public bool MeetsCardRequirements(Card card, string? groupName)
    {
        if (groupName is null || !CardConditionals.TryGetValue(groupName, out var group))
        {
            GameDebug.Warning("Was unable to find conditional group={0}", groupName);
            return false;
        }
        return group.Resolve(card);
    }

    public bool RequiresCasualty(MissionStage? stage, int slotId) =>
        SlotGroup(stage, slotId) is { } group && group.RequiresCasualty();

    /// <summary>Whether the card may go into the slot; the first rule that refuses decides.</summary>
    public bool CanSlotCard(MissionStage? stage, Card? card, int slotId)
    {
        if (stage is null || card is null)
            return false;
        if (card.availability is { } availability)
        {
            if (availability.PvEIsInDropship() || availability.PvEIsOnMission())
                return false;
            if (availability.PvEIsCasualty() && !RequiresCasualty(stage, slotId))
                return false;
        }
        if (stage.GetSlot(slotId) is not { IsValid: true } slot || card.GetTemplate() is not { } template)
            return false;
        if (slot.MinCommand != 0 && template.cost < slot.MinCommand)
            return false;
        if (slot.MaxCommand != 0 && template.cost > slot.MaxCommand)
            return false;
        if (slot.MinRarity != CardRarity.NumRarities && template.rarity < slot.MinRarity)
            return false;
        if (slot.MaxRarity != CardRarity.NumRarities && template.rarity > slot.MaxRarity)
            return false;
        if (slot.MinRank != 0 && card.rank < slot.MinRank)
            return false;
        var stageFaction = stage.Data.MyFaction;
        if (stageFaction != Faction.Neutral && template.faction != Faction.Neutral && stageFaction != template.faction)
            return false;
        if (stage.IsSlottedInAnotherSlot(slotId, card))
            return false;
        return GroupOf(slot) is { } group && group.Resolve(card);
    }

    private CardConditionalGroup? GroupOf(MissionSlot slot)
    {
        if (!ReferenceEquals(slot.GroupOwner, this))
        {
            slot.Group = CardConditionals.GetValueOrDefault(slot.SlotTypeData?.Name ?? string.Empty);
            slot.GroupOwner = this;
        }
        return slot.Group;
    }

    /// <summary>The display alternatives of the slot's group, each with the slot's own limits; empty for a slot without a group.</summary>
    public List<UISlotRequirement> GetSlotRequirementInfo(MissionStage? stage, int slotId)
    {
        var slot = stage?.GetSlot(slotId);
        var name = slot?.SlotTypeData?.Name;
        if (string.IsNullOrEmpty(name))
            return new List<UISlotRequirement>();
        if (!CardConditionals.TryGetValue(name, out var group))
        {
            GameDebug.Warning("Was unable to find conditional group={0}", name);
            return new List<UISlotRequirement>();
        }
        var list = group.GetSlotRequirementInfo();
        foreach (var requirement in list)
            requirement.AddBaseUIReqs(GenerateBaseUIReqs(slot));
        return list;
    }

    public static BaseUISlotRequirements GenerateBaseUIReqs(MissionSlot? slot) =>
        slot is null
            ? new BaseUISlotRequirements()
            : new BaseUISlotRequirements
            {
                MinCommand = slot.MinCommand,
                // A slot's 0 means no maximum, which the display's default says.
                MaxCommand = slot.MaxCommand == 0 ? BaseUISlotRequirements.DEFAULT_MAX_CMD : slot.MaxCommand,
                MinRarity = slot.MinRarity,
                MaxRarity = slot.MaxRarity,
                MinRank = slot.MinRank,
            };

    private CardConditionalGroup? SlotGroup(MissionStage? stage, int slotId) =>
        stage?.GetSlot(slotId) is { IsValid: true } slot ? GroupOf(slot) : null;
}
