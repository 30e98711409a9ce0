/*
 * Turns one template row into typed fields in its constructor and derives slot counts, visibility
 * and display texts from them on demand. ReadSlot fills the three slots through two tables of
 * column names, and a slot whose type column is empty stays without a type and so counts as
 * missing. Enum columns that cannot be read fall back to a marker value such as NumRegions or
 * Invalid. MissionStage builds its slot infos from the counts here and takes its duration and base
 * success chance from these fields.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>One row of "DT_MissionStage": a stage's identity, texts, costs, length, chances and slots.</summary>
public sealed class MissionStageData
{
    /// <summary>
    /// The "Type" column is parsed into these members, so their names have to match the template's
    /// text.
    /// </summary>
    public enum eMissionType
    {
        Invalid = -1,
        Progression = 0,
        Elective = 1,
        Persistent = 2,
        Once = 3,
        Count = 4,
    }

    /// <summary>
    /// The names Uncommon, Rare and VeryRare are also used as column names when XP is looked up, so
    /// they cannot be renamed alone.
    /// </summary>
    public enum eVisibilityRarity
    {
        None = -1,
        Common = 0,
        Uncommon = 1,
        Rare = 2,
        VeryRare = 3,
        Count = 4,
    }

    public const int MISSION_REQ_COUNT = 4;
    public const string MISSION_REQ_PREFIX = "Req";
    public const int MAX_SYNERGIES = 2;
    /// <summary>
    /// This marker is not a real weight; it is tested apart from the thresholds below, each of
    /// which is the lowest weight of its band.
    /// </summary>
    public const float ELECTIVE_WEIGHT_ALWAYS = -1f;
    public const float ELECTIVE_WEIGHT_COMMON = 1.0f;
    public const float ELECTIVE_WEIGHT_UNCOMMON = 0.1f;
    public const float ELECTIVE_WEIGHT_RARE = 0.01f;

    // The slot columns of slots 0, 1 and 2: type, consume, command, rarity and rank limits.
    private static readonly string[] TypeColumns = { "ReqSlot", "Bonus1", "Bonus2" };
    /// <summary>
    /// Each prefix is joined with a suffix such as "MinCmd", so slot 1 reads "B1MinCmd", although
    /// its type comes from "Bonus1".
    /// </summary>
    private static readonly string[] SlotPrefixes = { "Req", "B1", "B2" };

    public string MissionNameID = string.Empty;
    public int MissionID = -1;
    public string ChainID = string.Empty;
    /// <summary>
    /// The elements are null until a row is read, which HasMissionRequirements allows for.
    /// </summary>
    public readonly string[] MissionReqs = new string[MISSION_REQ_COUNT];
    public string MissionReqConjunction = string.Empty;
    public string NotMissionReq = string.Empty;
    public eRegion Region = eRegion.NumRegions;
    public SubRegion? MySubRegion;
    public Faction MyFaction = Faction.Neutral;
    public string Set = string.Empty;
    public eMissionType Type = eMissionType.Invalid;
    public bool IsGuild;
    public string ReputationType = string.Empty;
    public string ReputationPercentile = string.Empty;
    public string Icon = string.Empty;
    public string DescriptionImage = string.Empty;
    public eRegion NextRegion = eRegion.NumRegions;
    public string NameStringID = string.Empty;
    public string NameShortStringID = string.Empty;
    public string DescStringID = string.Empty;
    public string DescShortStringID = string.Empty;
    public string CompletedDescStringID = string.Empty;
    public string SuccessTextStringID = string.Empty;
    public string FailTextStringID = string.Empty;
    public float ElectiveSelectionWeight;
    public int SupplyCost;
    public int CreditCost;
    public int TokenCost;
    /// <summary>
    /// In seconds, as the end time and the countdown use it; 0 means a stage that shows no
    /// progress.
    /// </summary>
    public int Duration;
    public int Cooldown;
    /// <summary>
    /// A fraction, not a percentage: it is added to the card bonuses and the sum is clamped to
    /// 0..1.
    /// </summary>
    public float MissionSuccessChance;
    public string SuccessReward = string.Empty;
    public string FailureReward = string.Empty;
    public int DropshipMax;
    public int NumReqSlots = 1;
    /// <summary>
    /// The three objects are always there; whether a slot exists is told by its type and not by
    /// null.
    /// </summary>
    public readonly MissionSlot[] Slots = { new(), new(), new() };
    public SynergyDefinition? SynergyReq0;
    public SynergyDefinition? SynergyReq1;

    /// <summary>
    /// Leaves the defaults in place, so no slot has a type and a MissionStage built on this data
    /// has no slot infos.
    /// </summary>
    public MissionStageData()
    {
    }

    public MissionStageData(TemplateRow row)
    {
        // The row's name is the stage's identity: Mission sorts and finds stages by it, and
        // StageKey includes it.
        MissionNameID = row.Name ?? string.Empty;
        MissionID = row.Int("MissionID", -1);
        ChainID = row.String("ChainID", string.Empty);
        // The columns count from 1 while the array counts from 0, so "Req1" to "Req4" fill
        // elements 0 to 3.
        for (var i = 0; i < MISSION_REQ_COUNT; i++)
            MissionReqs[i] = row.String(MISSION_REQ_PREFIX + (i + 1), string.Empty);
        MissionReqConjunction = row.String("Conj", string.Empty);
        NotMissionReq = row.String("NotReq", string.Empty);
        // An empty or unknown region becomes NumRegions, which marks it as not set.
        Util.TryParseEnum(row.String("Region", string.Empty), out Region, eRegion.NumRegions);
        var subRegion = row.String("SubRegion", string.Empty);
        MySubRegion = subRegion.Length > 0 ? new SubRegion(subRegion) : null;
        Util.TryConvertToFaction(row.String("Faction", string.Empty), out MyFaction);
        Set = row.String("Set", string.Empty);
        Util.TryParseEnum(row.String("Type", string.Empty), out Type, eMissionType.Invalid);
        IsGuild = row.Bool("Guild", false);
        ReputationType = row.String("RepType", string.Empty);
        ReputationPercentile = row.String("RepPct", string.Empty);
        Icon = row.String("Icon", string.Empty);
        DescriptionImage = row.String("DescImg", string.Empty);
        Util.TryParseEnum(row.String("NextRegion", string.Empty), out NextRegion, eRegion.NumRegions);
        NameStringID = row.String("Name", string.Empty);
        NameShortStringID = row.String("NameShort", string.Empty);
        DescStringID = row.String("Desc", string.Empty);
        DescShortStringID = row.String("DescShort", string.Empty);
        CompletedDescStringID = row.String("CompleteDesc", string.Empty);
        SuccessTextStringID = row.String("SuccessText", string.Empty);
        FailTextStringID = row.String("FailText", string.Empty);
        ElectiveSelectionWeight = row.Float("Weight", 0f);
        SupplyCost = row.Int("Supply", 0);
        CreditCost = row.Int("Credit", 0);
        TokenCost = row.Int("Token", 0);
        Duration = row.Int("Duration", 0);
        Cooldown = row.Int("Cooldown", 0);
        MissionSuccessChance = row.Float("SuccessChance", 0f);
        SuccessReward = row.String("SuccessReward", string.Empty);
        FailureReward = row.String("FailReward", string.Empty);
        DropshipMax = row.Int("DropshipMax", 0);
        NumReqSlots = row.Int("NumReqSlots", 1);
        for (var i = 0; i < Slots.Length; i++)
            ReadSlot(row, i);
        // The columns count from 1 and the fields from 0: "Synergy1" fills SynergyReq0, which
        // belongs to synergy0Effect in the server's status.
        SynergyReq0 = Synergy(row.String("Synergy1", string.Empty));
        SynergyReq1 = Synergy(row.String("Synergy2", string.Empty));
    }

    public bool HasMissionRequirements => Array.Exists(MissionReqs, r => !string.IsNullOrEmpty(r));

    /// <summary>
    /// Counts typed slots wherever they stand, so it equals the highest used index plus 1 only when
    /// there is no gap between them.
    /// </summary>
    public int TotalSlotCount => Slots.Count(s => s.IsValid);

    public int BonusSlotCount => (Slots[1].IsValid ? 1 : 0) + (Slots[2].IsValid ? 1 : 0);

    /// <summary>
    /// Only these two types derive a visibility from their weight; the others report None, which
    /// leaves their XP at the plain base.
    /// </summary>
    public bool IsCalculated => Type is eMissionType.Elective or eMissionType.Once;

    public eVisibilityRarity VisibilityRarity
    {
        get
        {
            if (!IsCalculated)
                return eVisibilityRarity.None;
            var w = ElectiveSelectionWeight;
            // The marker -1 is tested here because it lies below every threshold and would
            // otherwise end as VeryRare. Going down the bands, a weight of 0.5 is Uncommon, 0.05
            // is Rare and 0.005 is VeryRare.
            if (w == ELECTIVE_WEIGHT_ALWAYS || w >= ELECTIVE_WEIGHT_COMMON)
                return eVisibilityRarity.Common;
            if (w >= ELECTIVE_WEIGHT_UNCOMMON)
                return eVisibilityRarity.Uncommon;
            if (w >= ELECTIVE_WEIGHT_RARE)
                return eVisibilityRarity.Rare;
            return eVisibilityRarity.VeryRare;
        }
    }

    /// <summary>
    /// Only string ids are stored; each read looks the text up again, so a caller that needs it
    /// often may want to keep the result.
    /// </summary>
    public string DisplayName => Loc.PvEMissions(NameStringID);
    public string DisplayNameShort => Loc.PvEMissions(NameShortStringID);
    public string DisplayDesc => Loc.PvEMissions(DescStringID);
    public string DisplayDescShort => Loc.PvEMissions(DescShortStringID);
    public string DisplayCompletedDesc => Loc.PvEMissions(CompletedDescStringID);
    public string DisplaySuccessText => Loc.PvEMissions(SuccessTextStringID);
    public string DisplayFailText => Loc.PvEMissions(FailTextStringID);

    /// <summary>
    /// Missing synergies are skipped, so a position in this sequence is not a synergy index: when
    /// only SynergyReq1 is set, it comes first.
    /// </summary>
    public IEnumerable<SynergyDefinition> Synergies
    {
        get
        {
            if (SynergyReq0 is not null)
                yield return SynergyReq0;
            if (SynergyReq1 is not null)
                yield return SynergyReq1;
        }
    }

    private void ReadSlot(TemplateRow row, int index)
    {
        var typeName = row.String(TypeColumns[index], string.Empty);
        var slot = Slots[index];
        // Returning here leaves SlotTypeData null, which makes the slot invalid and keeps it out
        // of the counts.
        if (typeName.Length == 0)
            return;
        var prefix = SlotPrefixes[index];
        slot.SlotTypeName = typeName;
        // The definition is created even when the type has no row of its own; the slot is then
        // still valid, with an empty definition name, and SlotTypeName keeps the written one.
        slot.SlotTypeData = new SlotTypeDefinition(typeName);
        slot.ConsumeCard = row.Bool(prefix + "Consume", false);
        slot.MinCommand = row.Int(prefix + "MinCmd", 0);
        slot.MaxCommand = row.Int(prefix + "MaxCmd", 0);
        // A limit that is empty or unreadable becomes NumRarities, for minimum and maximum alike,
        // so that value and not the lowest rarity marks a limit that was not given.
        Util.TryParseEnum(row.String(prefix + "MinRarity", string.Empty), out slot.MinRarity, CardRarity.NumRarities);
        Util.TryParseEnum(row.String(prefix + "MaxRarity", string.Empty), out slot.MaxRarity, CardRarity.NumRarities);
        // The template calls the minimum rank "MaxRank".
        slot.MinRank = row.Int(prefix + "MaxRank", 0);
    }

    /// <summary>
    /// An empty column gives null and not an empty definition, which is what lets Synergies skip
    /// it.
    /// </summary>
    private static SynergyDefinition? Synergy(string name) => name.Length > 0 ? new SynergyDefinition(name) : null;
}
