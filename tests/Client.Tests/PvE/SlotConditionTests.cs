/*
 * Checks how condition rows become groups, how a group judges a card, and which rules of a slot
 * come on top of its group. The verdict tests install a template holding the shared condition
 * rows, then ask the current PvEConditionalManager about cards of the shipped rule set. Other
 * tests install their own few rows to look at ordering and at the alternative ways to satisfy a
 * group. The remaining ones need no template and check the text shown for a requirement.
 */
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Tests.Support;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.PvE.PvEFixture;

namespace CardClient.Tests.PvE;

public sealed class SlotConditionTests : ClientTest
{
    // Cards of the shipped rule set: 200 pilot (Vexar, Common, Light, cost 1), 201 pilot (Vexar, Rare,
    // Light, trait 530, cost 2), 202 pilot (Vexar, UltraRare, Medium), 203 pilot (Harrowan, Uncommon),
    // 210 Colossar (Vexar, Rare, Heavy, hard, cost 3), 212 Colossar (Harrowan), 220 support (Neutral, cost 2).
    private static JObject Cond(string name, string group, string priority, string attribute, string op, string operand, string conjunction = "AND") =>
        Row(name, ("RefId:S", "CardReq"), ("NameId:X", group), ("GroupPriority:F", priority), ("Attribute:S", attribute),
            ("Operator:S", op), ("Comparison:S", operand), ("Conjunction:S", conjunction));

    /// <summary>
    /// The whole part of GroupPriority picks the statement and the fraction orders the conditions
    /// inside it, so 1.0 and 1.1 share statement 1 while 2.0 opens statement 2. The last row
    /// carries another RefId and must not become part of AnyPilot.
    /// </summary>
    private static readonly JObject[] Conditions =
    {
        // A pilot of template rank 3 and up.
        Cond("c1", "RankedPilot", "1.0", "IsType", "=", "Pilot"), Cond("c2", "RankedPilot", "1.1", "Rank", ">=", "3"),
        // A light or a medium unit.
        Cond("c3", "LightOrMedium", "1.0", "IsUnitType", "=", "Light", "OR"), Cond("c4", "LightOrMedium", "1.1", "IsUnitType", "=", "Medium", "OR"),
        // (a Colossar) AND (trait 12), joined by the first statement's OR: a Colossar, or a card with trait 530.
        Cond("c5", "ColossarOrStealth", "1.0", "IsType", "=", "Colossar", "OR"), Cond("c6", "ColossarOrStealth", "2.0", "HasTrait", "=", "530"),
        // Any pilot, and in a second statement a casualty.
        Cond("c7", "WoundedPilot", "1.0", "IsType", "=", "Pilot"), Cond("c8", "WoundedPilot", "2.0", "HasFlag", "=", "Casualty"),
        Cond("c9", "AnyPilot", "1.5", "IsType", "=", "Pilot"),
        Cond("c10", "Costly", "1.0", "Command", ">", "1"), Cond("c11", "Costly", "1.2", "IsRarity", "<=", "Rare"),
        Cond("c12", "Named", "1.0", "IsName", "=", "Stealthy"), Cond("c13", "Hard", "1.0", "HasFlag", "=", "Hard"),
        Cond("c14", "Soft", "1.0", "HasFlag", "=", "Soft"),
        Row("skipped", ("RefId:S", "Other"), ("NameId:X", "AnyPilot")),
    };

    /// <summary>
    /// Only slot 0 has the changeable type Slot; both bonus slots take AnyPilot. Extra limit cells
    /// are appended to the same stage row, and the name map lets the condition operand Stealthy
    /// stand for template 201.
    /// </summary>
    private static string SlotTemplate(string faction = "Vexar", params (string Key, string Value)[] limits)
    {
        var cells = new List<(string, string)> { ("MissionID:I", "1"), ("Region:S", "Velmora"), ("Faction:S", faction), ("ReqSlot:S", "Slot"), ("Bonus1:S", "AnyPilot"), ("Bonus2:S", "AnyPilot") };
        cells.AddRange(limits);
        return Template(
            ("DT_MissionStage", new[] { Row("Velmora-Vexar-1-A", cells.ToArray()) }),
            ("DT_Conditionals", Conditions),
            ("DT_Slots", new[] { "Slot", "AnyPilot", "WoundedPilot" }.Select(n => Row(n)).ToArray()),
            ("DT_NameMap", new[] { Row("Stealthy", ("TemplateId:I", "201")) }));
    }

    /// <summary>
    /// Costly shows both halves of an AND: 201 costs 2 and is Rare, so it passes; 200 costs 1 and
    /// fails the first half; 202 is UltraRare and fails the second. A group name without conditions
    /// refuses the card.
    /// </summary>
    public static TheoryData<string, int, int, bool> Groups => new()
    {
        // group, template id, template rank, verdict
        { "RankedPilot", 200, 3, true },
        { "RankedPilot", 200, 2, false },
        { "RankedPilot", 210, 1, false },
        { "LightOrMedium", 202, 1, true },
        { "LightOrMedium", 210, 1, false },
        { "ColossarOrStealth", 210, 1, true },
        { "ColossarOrStealth", 201, 1, true },
        { "ColossarOrStealth", 200, 1, false },
        { "Costly", 201, 1, true },
        { "Costly", 200, 1, false },
        { "Costly", 202, 1, false },
        { "Named", 201, 1, true },
        { "Named", 200, 1, false },
        { "Hard", 210, 1, true },
        { "Hard", 200, 1, false },
        { "Soft", 200, 1, true },
        { "Soft", 210, 1, false },
        { "Missing", 200, 1, false },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_group_reads_its_chain_from_left_to_right_statement_by_statement(string group, int templateId, int rank, bool verdict)
    {
        Install(SlotTemplate());
        var card = Card(templateId);
        // The rank is set on a copy made through JSON and given to this card alone, so the
        // template object the card returned keeps its own rank.
        var template = JsonMapper.Read<CardTemplate>(JsonMapper.WriteWithTypeNames(card.GetTemplate()))!;
        template.rank = (byte)rank;
        card.SetTemplate(template);

        Assert.Equal(verdict, PvEConditionalManager.Current!.MeetsCardRequirements(card, group));
    }

    [Fact]
    public void Conditions_of_one_statement_are_ordered_by_priority_and_other_kinds_of_row_are_passed_over()
    {
        // The rows are out of order on purpose: late (1.5) comes before early (1.2), and twin
        // repeats the priority of early within the same statement.
        Install(Template(("DT_Conditionals", new[]
        {
            Cond("late", "G", "1.5", "IsType", "=", "Pilot"), Cond("early", "G", "1.2", "Rank", ">=", "1"), Cond("next", "G", "2.0", "IsType", "=", "Pilot"),
            Cond("twin", "G", "1.2", "IsType", "=", "Colossar"), Row("skipped", ("RefId:S", "Other"), ("NameId:X", "G")),
        })));
        var statements = PvEConditionalManager.Current!.CardConditionals["G"].Statements;

        Assert.Equal(new[] { 1, 2 }, statements.Select(s => s.Group));
        // Sorting puts 1.2 before 1.5. Twin is refused with a logged failure because its priority
        // is taken, so the row that came first keeps the place.
        Assert.Equal(new[] { "early", "late" }, statements[0].Conditionals.Select(c => c.Name));
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("Failed to add conditional data.", StringComparison.Ordinal));
        Assert.Contains(Logs.Lines, l => l.Message == "Unrecognized conditional when parsing conditional template. Row=skipped RefId:XREF=Other");
    }

    /// <summary>
    /// The stage belongs to Vexar, which is why the Harrowan pilot 203 is refused although it is a
    /// pilot. A casualty is refused unless the group asks for one, as WoundedPilot does. A
    /// ReqMaxCmd of 0 sets no upper limit: 201 with cost 2 passes there, but fails under a maximum
    /// of 1.
    /// </summary>
    public static TheoryData<string, int, ePvECardState?, int, (string, string)[], bool> Slots => new()
    {
        // slot group (slot 0's type "Slot" is this group), template id, PvE state, slot, stage limits, verdict
        { "AnyPilot", 200, null, 0, Array.Empty<(string, string)>(), true },
        { "AnyPilot", 200, ePvECardState.OnMission, 0, Array.Empty<(string, string)>(), false },
        { "AnyPilot", 200, ePvECardState.InDropship, 0, Array.Empty<(string, string)>(), false },
        { "AnyPilot", 200, ePvECardState.Casualty, 0, Array.Empty<(string, string)>(), false },
        { "WoundedPilot", 200, ePvECardState.Casualty, 0, Array.Empty<(string, string)>(), true },
        { "WoundedPilot", 200, null, 0, Array.Empty<(string, string)>(), false },
        { "AnyPilot", 200, null, 0, new[] { ("ReqMinCmd:I", "3") }, false },
        { "AnyPilot", 201, null, 0, new[] { ("ReqMinCmd:I", "2"), ("ReqMaxCmd:I", "0") }, true },
        { "AnyPilot", 201, null, 0, new[] { ("ReqMaxCmd:I", "1") }, false },
        { "AnyPilot", 200, null, 0, new[] { ("ReqMinRarity:S", "Uncommon") }, false },
        { "AnyPilot", 202, null, 0, new[] { ("ReqMaxRarity:S", "Rare") }, false },
        { "AnyPilot", 200, null, 0, new[] { ("ReqMaxRank:I", "2") }, false },
        { "AnyPilot", 203, null, 0, Array.Empty<(string, string)>(), false },
        { "AnyPilot", 999, null, 0, Array.Empty<(string, string)>(), false },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_card_fits_a_slot_when_no_rule_before_its_group_refuses_it(string group, int templateId, ePvECardState? state, int slot, (string, string)[] limits, bool verdict)
    {
        // The replacement must match the JSON text exactly, including the space after the colon.
        // If it matched nothing, slot 0 would keep the type Slot, for which there are no
        // conditions, and the rows that expect true would fail.
        var text = SlotTemplate(limits: limits).Replace("\"ReqSlot:S\": \"Slot\"", $"\"ReqSlot:S\": \"{group}\"", StringComparison.Ordinal);
        Install(text);
        var stage = Stage("Velmora-Vexar-1-A");
        // Template 999 is built directly as a bare card, to show that a card the rule set does not
        // know is refused.
        var card = templateId == 999 ? new Card { templateId = 999, instanceId = 1 } : Card(templateId, 1, state: state);

        Assert.Equal(verdict, PvEConditionalManager.Current!.CanSlotCard(stage, card, slot));
    }

    [Fact]
    public void A_neutral_stage_takes_every_faction_and_a_card_in_one_slot_is_refused_for_the_others()
    {
        // Only the Faction cell changes; the row is still named Velmora-Vexar-1-A. That a Harrowan
        // card is accepted below shows that the faction is taken from the cell and not from the
        // name.
        Install(SlotTemplate("NEU").Replace("\"ReqSlot:S\": \"Slot\"", "\"ReqSlot:S\": \"AnyPilot\"", StringComparison.Ordinal));
        var stage = Stage("Velmora-Vexar-1-A");
        var rules = PvEConditionalManager.Current!;
        var harrowan = Card(203, 4);
        stage.SlotCard(1, harrowan);

        Assert.True(rules.CanSlotCard(stage, Card(200, 5), 0));
        Assert.False(rules.CanSlotCard(stage, harrowan, 0));
        Assert.False(rules.CanSlotCard(stage, harrowan, 2));
        // The slot the card already occupies still accepts it. The two refusals above therefore
        // come from its place in slot 1 and not from its faction or type.
        Assert.True(rules.CanSlotCard(stage, harrowan, 1));
    }

    /// <summary>
    /// A strict comparison is shown as the inclusive one a step further: above 2 becomes 3+, below
    /// 4 becomes 3-, and above Rare becomes Ultra Rare+. Type, unit type and flag lines show the
    /// operand without the attribute. The two spaces in the line for "not 4" are part of the
    /// expected text.
    /// </summary>
    public static TheoryData<string, string, string, string> Lines => new()
    {
        { "Rank", ">", "2", "Rank 3+" },
        { "Rank", "=", "2", "Rank 2" },
        { "Command", "<=", "4", "Command 4-" },
        { "Command", "<", "4", "Command 3-" },
        { "Command", "!=", "4", "Command Not  4" },
        { "IsRarity", ">", "Rare", "Ultra Rare+" },
        { "IsRarity", "<", "Rare", "Uncommon-" },
        { "IsType", "!=", "Pilot", "Not Pilot" },
        { "IsUnitType", "=", "Heavy", "Heavy" },
        { "HasFlag", "=", "Casualty", "Casualty" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_requirement_line_names_the_attribute_with_its_number_and_symbol(string attribute, string op, string operand, string line)
    {
        var data = new ConditionalData(new TemplateRow(Cond("x", "G", "1", attribute, op, operand)));

        Assert.Equal(line, RequirementTexts.DisplayText(data));
    }

    [Fact]
    public void A_slots_own_limits_show_only_where_they_differ_from_the_defaults()
    {
        // A maximum of 10 and a maximum of 0 both count as no command limit, and NumRarities
        // counts as no rarity limit, so neither of the first two slots yields a line.
        var defaults = PvEConditionalManager.GenerateBaseUIReqs(new MissionSlot { MaxCommand = 10, MinRarity = CardRarity.NumRarities, MaxRarity = CardRarity.NumRarities });
        var none = PvEConditionalManager.GenerateBaseUIReqs(new MissionSlot { MaxCommand = 0, MinRarity = CardRarity.NumRarities, MaxRarity = CardRarity.NumRarities });
        var some = PvEConditionalManager.GenerateBaseUIReqs(new MissionSlot { MinCommand = 2, MaxCommand = 5, MinRarity = CardRarity.Rare, MaxRarity = CardRarity.NumRarities, MinRank = 3 });

        Assert.Empty(UISlotRequirement.GenerateBaseReqsDisplayList(defaults));
        Assert.Empty(UISlotRequirement.GenerateBaseReqsDisplayList(none));
        // The order matters as well as the text: command minimum, command maximum, rarity, then
        // rank.
        Assert.Equal(new[] { "Command 2+", "Command 5-", "Rarity Rare+", "Rank 3+" }, UISlotRequirement.GenerateBaseReqsDisplayList(some));
    }

    [Fact]
    public void The_ways_of_satisfying_a_group_follow_its_grouping()
    {
        Install(Template(("DT_Conditionals", new[]
        {
            // [A OR, B OR] joined by OR to [C AND]: three ways, A, B and C.
            Cond("A", "Three", "1.0", "IsType", "=", "Pilot", "OR"), Cond("B", "Three", "1.1", "IsType", "=", "Colossar", "OR"),
            Cond("C", "Three", "2.0", "IsType", "=", "Support"),
            // D AND (E OR F): two ways, D with E and D with F.
            Cond("D", "Split", "1.0", "IsType", "=", "Pilot"), Cond("E", "Split", "2.0", "Rank", ">", "1", "OR"), Cond("F", "Split", "2.1", "IsRarity", "=", "Rare"),
        })));
        var groups = PvEConditionalManager.Current!.CardConditionals;

        // Every alternative is one list of conditions that satisfy the group together. The OR on A
        // and B splits statement 1 into two ways, and the same OR joins statement 2 as a third.
        Assert.Equal(new[] { "A", "B", "C" }, groups["Three"].GetSlotRequirementInfo().Select(r => string.Join("+", r.dataList.Select(d => d.Name))));
        // D joins the statements with AND, so it is repeated in front of each alternative of the
        // second one.
        Assert.Equal(new[] { "D+E", "D+F" }, groups["Split"].GetSlotRequirementInfo().Select(r => string.Join("+", r.dataList.Select(d => d.Name))));
        // The type of a way comes from its IsType condition, here D, since E only concerns the
        // rank.
        Assert.Equal(CardType.Pilot, groups["Split"].GetSlotRequirementInfo()[0].type);
    }
}
