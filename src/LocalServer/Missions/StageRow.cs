/*
 * Turns one row of the "DT_MissionStage" page into typed, read-only values. MissionTemplate makes
 * a StageRow for each row while its own constructor is still running; the StageRow reads cells
 * through that class's static helpers, maps region and faction texts through MissionRegions, and
 * joins each slot to its row in "DT_Slots". Missing or unreadable cells become fallbacks or null
 * instead of exceptions, so callers test for values such as region 10, mission id -1 or an empty
 * type.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.LocalServer.Missions;

/// <summary>The regions by their numbers on the wire; 10 stands for none (and for a faction-wide value).</summary>
public static class MissionRegions
{
    /// <summary>
    /// A name's position is its number: "Velmora" is 0 and "TEST" is 9. Inserting a name shifts the
    /// later numbers, and an eleventh would take the number of None.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[] { "Velmora", "Swampland", "DeepSpace", "Quenreth", "Kraken", "Coliseum", "Badlands", "Epic", "Ops", "TEST" };

    public const int None = 10;

    /// <summary>
    /// The match is exact, case included; null, empty or unknown text gives None (10).
    /// </summary>
    public static int Of(string? name)
    {
        for (var i = 0; i < Names.Count; i++)
        {
            if (Names[i] == name)
                return i;
        }
        return None;
    }

    /// <summary>
    /// Any number outside 0 to 9 gives "NumRegions", which is not in Names, so Of turns it back
    /// into 10.
    /// </summary>
    public static string NameOf(int region) => region >= 0 && region < Names.Count ? Names[region] : "NumRegions";

    /// <summary>The template's faction codes; none for any other text.</summary>
    public static Faction? FactionOf(string? code) => code switch
    {
        "Vexar" => Faction.Vexar,
        "Harrowan" => Faction.Harrowan,
        "NEU" => Faction.Neutral,
        _ => null,
    };
}

/// <summary>One slot of a stage row: its type row and its limits.</summary>
public sealed record SlotRow(string Type, JObject? TypeRow, bool Consume, int MinCommand, int MaxCommand, CardRarity? MinRarity, CardRarity? MaxRarity, int MinRank)
{
    public bool Exists => Type.Length > 0;

    /// <summary>The type's override of the column, when it has one that is not -1.</summary>
    public float? Override(string column)
    {
        // -1 is also the fallback, so an absent column, unreadable text and a written -1 all end
        // as null, while 0 counts as an override.
        var value = MissionTemplate.Float(TypeRow, column, -1f);
        return TypeRow is null || value == -1f ? null : value;
    }
}

/// <summary>What the service reads of one "DT_MissionStage" row.</summary>
public sealed class StageRow
{
    private static readonly string[] TypeColumns = { "ReqSlot", "Bonus1", "Bonus2" };
    private static readonly string[] Prefixes = { "Req", "B1", "B2" };

    /// <summary>
    /// Runs before the template's Stages and Conditions are set, so only its pages may be used
    /// here.
    /// </summary>
    public StageRow(MissionTemplate template, JObject row)
    {
        // Read without a check because the template keeps only rows whose "ID:S" is a string.
        Name = (string)row["ID:S"]!;
        MissionId = MissionTemplate.Int(row, "MissionID", -1);
        Region = MissionRegions.Of(MissionTemplate.Cell(row, "Region"));
        Faction = MissionRegions.FactionOf(MissionTemplate.Cell(row, "Faction"));
        Type = MissionTemplate.CellText(row, "Type");
        // Already divided by the time scale when the template was read with one.
        Duration = MissionTemplate.Int(row, "Duration", 0);
        SuccessChance = MissionTemplate.Float(row, "SuccessChance", 0f);
        SuccessReward = MissionTemplate.CellText(row, "SuccessReward");
        Supply = MissionTemplate.Int(row, "Supply", 0);
        Credits = MissionTemplate.Int(row, "Credit", 0);
        Tokens = MissionTemplate.Int(row, "Token", 0);
        NumReqSlots = MissionTemplate.Int(row, "NumReqSlots", 1);
        Weight = MissionTemplate.Float(row, "Weight", 0f);
        RepType = MissionTemplate.CellText(row, "RepType");
        RepAmount = MissionTemplate.Int(row, "RepPct", 0);
        // Empty cells are dropped, so positions do not follow column numbers: with only Req1 and
        // Req3 filled, Req3 is at index 1. Synergies keeps its empty entries, so index 1 is always
        // Synergy2.
        Requirements = Enumerable.Range(1, 4).Select(i => MissionTemplate.CellText(row, "Req" + i)).Where(r => r.Length > 0).ToArray();
        Synergies = new[] { MissionTemplate.CellText(row, "Synergy1"), MissionTemplate.CellText(row, "Synergy2") };
        var slots = new SlotRow[3];
        for (var i = 0; i < 3; i++)
        {
            var type = MissionTemplate.CellText(row, TypeColumns[i]);
            var p = Prefixes[i];
            // All three slots are made; an empty type finds no type row and leaves Exists false.
            slots[i] = new SlotRow(type, template.Row("DT_Slots", type), MissionTemplate.Bool(row, p + "Consume"),
                MissionTemplate.Int(row, p + "MinCmd", 0), MissionTemplate.Int(row, p + "MaxCmd", 0),
                Rarity(MissionTemplate.Cell(row, p + "MinRarity")), Rarity(MissionTemplate.Cell(row, p + "MaxRarity")),
                MissionTemplate.Int(row, p + "MaxRank", 0));
        }
        Slots = slots;
    }

    public string Name { get; }
    public int MissionId { get; }
    public int Region { get; }
    public Faction? Faction { get; }
    public string Type { get; }
    public int Duration { get; }
    public float SuccessChance { get; }
    public string SuccessReward { get; }
    public int Supply { get; }
    public int Credits { get; }
    public int Tokens { get; }
    public int NumReqSlots { get; }
    public float Weight { get; }
    public string RepType { get; }
    public int RepAmount { get; }
    public IReadOnlyList<string> Requirements { get; }
    public IReadOnlyList<string> Synergies { get; }
    public IReadOnlyList<SlotRow> Slots { get; }

    /// <summary>A stage the client keeps in its tree: a known region, a mission id and a faction code.</summary>
    public bool IsCampaignStage => Region != MissionRegions.None && MissionId != -1 && Faction is not null;

    public bool IsElective => Type is "Elective" or "Once";

    /// <summary>
    /// Null, empty or unknown text, and NumRarities itself, mean no limit (null).
    /// </summary>
    private static CardRarity? Rarity(string? name) =>
        Enum.TryParse(name, ignoreCase: false, out CardRarity r) && r != CardRarity.NumRarities ? r : null;
}
