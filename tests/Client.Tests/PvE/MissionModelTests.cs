/*
 * Checks the mission model without a server: chances, XP, slot layout, progress, stage keys and
 * list order. Most tests install a small template made by `StageTemplate`, take a stage from it
 * and compare one computed value. Success chances and XP also depend on cards, so
 * `ClientWithCards` puts a `PvEClientManager` that holds them into the active scene. The template
 * must be installed before a stage is read from it.
 */
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Tests.Support;
using static CardClient.Tests.PvE.PvEFixture;

namespace CardClient.Tests.PvE;

public sealed class MissionModelTests : ClientTest
{
    // Slot types: "Plain" without overrides written out (its columns default to 0), "NoOverride" with every
    // override -1, "ZeroBonus" with a bonus success of exactly 0.
    private static string StageTemplate(string chance = "0.6", string bonus1 = "NoOverride", string bonus2 = "NoOverride", string type = "Progression", string weight = "0") => Template(
        ("DT_MissionStage", new[]
        {
            Row("Velmora-Vexar-12-A", ("MissionID:I", "12"), ("Region:S", "Velmora"), ("Faction:S", "Vexar"), ("Type:S", type), ("Weight:F", weight),
                ("Duration:I", "600"), ("SuccessChance:F", chance), ("ReqSlot:S", "NoOverride"), ("Bonus1:S", bonus1), ("Bonus2:S", bonus2)),
            Row("Velmora-Vexar-12-B", ("MissionID:I", "12"), ("Region:S", "Velmora"), ("Faction:S", "Vexar"), ("ReqSlot:S", "Plain"), ("Bonus2:S", "Plain")),
        }),
        ("DT_Slots", new[]
        {
            Row("Plain"),
            Row("NoOverride", ("ReqCasualtyOverride:F", "-1"), ("BonusCasualtyOverride:F", "-1"), ("BonusSuccessOverride:F", "-1")),
            Row("ZeroBonus", ("ReqCasualtyOverride:F", "-1"), ("BonusCasualtyOverride:F", "-1"), ("BonusSuccessOverride:F", "0")),
        }),
        ("DT_SlotXP", new[] { Row("Required", ("Base:F", "10"), ("Rare:F", "1.25")), Row("Bonus", ("Base:F", "4")) }));

    /// <summary>
    /// With an override of -1 a bonus slot falls back to a base of its own, so the empty third slot
    /// gives 0.35. An override of exactly 0 is a real value: the same slot then has only 0.01,
    /// which comes from its card. Rank 1 on template 201 adds nothing to 0.6, while 0.95 at rank 6
    /// would pass the limit and is held at 1.
    /// </summary>
    public static TheoryData<string, string, int, int[], int[], float> SuccessCases => new()
    {
        // required chance, bonus-2 type, slot asked, template ids in slots 0..2 (0: empty), their ranks, chance
        { "0.6", "NoOverride", 0, new[] { 201, 0, 202 }, new[] { 3, 1, 1 }, 0.73f },
        { "0.95", "NoOverride", 0, new[] { 201, 0, 0 }, new[] { 6, 1, 1 }, 1f },
        { "0.6", "NoOverride", 0, new[] { 201, 0, 0 }, new[] { 1, 1, 1 }, 0.6f },
        { "0.6", "ZeroBonus", 2, new[] { 201, 0, 200 }, new[] { 1, 1, 1 }, 0.01f },
        { "0.6", "NoOverride", 2, new[] { 201, 0, 0 }, new[] { 1, 1, 1 }, 0.35f },
        { "0.6", "NoOverride", 1, new[] { 201, 203, 0 }, new[] { 1, 2, 1 }, 0.57f },
    };

    [Theory]
    [MemberData(nameof(SuccessCases))]
    public void A_slots_success_chance_is_its_base_and_the_rank_and_rarity_bonuses_within_0_and_1(string chance, string bonus2, int slot, int[] templates, int[] ranks, float expected)
    {
        Install(StageTemplate(chance, bonus2: bonus2));
        var stage = WithCards(Stage("Velmora-Vexar-12-A"), templates, ranks);

        Assert.Equal(expected, stage.GetSuccessChance(slot), 3);
    }

    /// <summary>
    /// Stage A uses "NoOverride", whose -1 selects the defaults: 0.1 for the required slot, 0.15
    /// and 0.2 for the bonus slots. Stage B uses "Plain", whose missing columns read as 0, and 0
    /// counts as an override, so its chance is 0 and not the default.
    /// </summary>
    [Theory]
    [InlineData("Velmora-Vexar-12-A", 0, 0.1f)]
    [InlineData("Velmora-Vexar-12-A", 1, 0.15f)]
    [InlineData("Velmora-Vexar-12-A", 2, 0.2f)]
    [InlineData("Velmora-Vexar-12-B", 0, 0f)]
    [InlineData("Velmora-Vexar-12-B", 2, 0f)]
    public void A_slots_casualty_chance_is_its_types_override_unless_it_is_minus_one(string stageName, int slot, float expected)
    {
        Install(StageTemplate());

        Assert.Equal(expected, Stage(stageName).GetCasualtyChance(slot), 3);
    }

    /// <summary>
    /// The elective case multiplies the required base 10 by the Rare factor 1.25, and 12.5 rounds
    /// up to 13. With the same weight a progression stage stays at 10. The bonus slot starts from
    /// its own base of 4. A failed slot earns 0, and so does a successful card of template 220.
    /// </summary>
    [Theory]
    [InlineData("Elective", "0.05", 0, eMissionSlotState.Success, 200, 13)]
    [InlineData("Progression", "0.05", 0, eMissionSlotState.Success, 200, 10)]
    [InlineData("Progression", "0", 1, eMissionSlotState.Success, 210, 4)]
    [InlineData("Progression", "0", 0, eMissionSlotState.Fail, 200, 0)]
    [InlineData("Progression", "0", 0, eMissionSlotState.Success, 220, 0)]
    public void A_successful_pilot_or_Colossar_earns_the_slots_XP_times_the_stages_rarity_rounded_up(string type, string weight, int slot, eMissionSlotState outcome, int templateId, int xp)
    {
        Install(StageTemplate(type: type, weight: weight));
        var stage = Stage("Velmora-Vexar-12-A");
        using var client = ClientWithCards(Card(templateId, 7));
        // The ids match the card held by the client, since the slot info finds its card there.
        stage.SlotInfo[slot]!.Set(templateId, 7, outcome, ePvECardState.None);

        Assert.Equal(xp, stage.AwardedXP(slot));
    }

    /// <summary>
    /// Row B names a second bonus type but no first one. The stage then has one required and one
    /// bonus slot, at indices 0 and 1, and index 2 stays null. The status still carries a card for
    /// that missing slot, so applying it must skip the card without failing, while the state and
    /// start time are taken over. The start time loses its .250 fraction.
    /// </summary>
    [Fact]
    public void A_stage_with_its_first_bonus_slot_empty_has_two_slots_and_ignores_a_status_for_the_third()
    {
        Install(StageTemplate());
        var stage = Stage("Velmora-Vexar-12-B");
        var status = new MissionStageStatus
        {
            currentstate = (int)eMissionStageState.InProgress,
            missionstagestart = "2090-05-01 10:00:00.250",
            card2templateid = 200,
            card2instanceid = 5,
            card2success = 2,
        };

        stage.ApplyStatus(status);

        Assert.Equal((2, 1), (stage.TotalSlotCount, stage.BonusSlotCount));
        Assert.NotNull(stage.SlotInfo[1]);
        Assert.Null(stage.SlotInfo[2]);
        Assert.Equal(eMissionStageState.InProgress, stage.State);
        Assert.Equal(new DateTime(2090, 5, 1, 10, 0, 0), stage.StartTime);
    }

    /// <summary>
    /// With 150 of 600 seconds left, 450 are done, which is 0.75. Time left below zero is held at
    /// 1, and a duration of 0 gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(600, 150, 0.75f)]
    [InlineData(600, -30, 1f)]
    [InlineData(0, 10, 0f)]
    public void The_part_done_of_a_running_stage_follows_its_time_left(int duration, int secondsLeft, float percent)
    {
        var stage = new MissionStage(new MissionStageData { Duration = duration }) { LocalTimeRemaining = TimeSpan.FromSeconds(secondsLeft) };

        Assert.Equal(percent, stage.PercentComplete, 3);
    }

    /// <summary>
    /// Two keys that both carry a stage name compare by name, otherwise the index decides. Equality
    /// is therefore not transitive: `both` equals `byIndex` and `byName`, yet those two differ. The
    /// hash must agree across all three, so it can rest only on parts they share; adding the index
    /// or the name to it would break lookups.
    /// </summary>
    [Fact]
    public void A_key_made_from_a_stage_name_holds_its_parts_and_keys_compare_by_index_or_by_stage_name()
    {
        const string S = "Velmora-Vexar-12-B";
        var parsed = MissionKey.FromStageName(S);
        var byIndex = new MissionKey(eRegion.Velmora, Faction.Vexar, 12, 1);
        var byName = new MissionKey(eRegion.Velmora, Faction.Vexar, 12, S);
        var both = new MissionKey(eRegion.Velmora, Faction.Vexar, 12, 1) { MissionStageID = S };

        Assert.Equal((eRegion.Velmora, Faction.Vexar, 12, 1, S), (parsed.Region, parsed.MyFaction, parsed.MissionID, parsed.MissionStageIndex, parsed.MissionStageID));
        Assert.NotEqual(byIndex, byName);
        Assert.Equal(byName, both);
        Assert.Equal(byName.GetHashCode(), both.GetHashCode());
        Assert.True(byIndex == both && byIndex.GetHashCode() == both.GetHashCode());
        Assert.False(byIndex == null);
        Assert.Equal("{\"Region\":\"Velmora\",\"MyFaction\":\"Vexar\",\"MissionID\":12,\"MissionStageIndex\":1,\"MissionStageID\":\"\"}", JsonMapper.Write(byIndex));
    }

    /// <summary>
    /// Each part falls back alone. An unknown region becomes Velmora, an unknown faction Neutral,
    /// and a number that does not parse 0. The letter gives the index from A = 0 to J = 9, while K
    /// and a missing letter give 0. A name with only two parts is not read at all and leaves the
    /// defaults, but the full name is kept in every case.
    /// </summary>
    [Theory]
    [InlineData("Quenreth-NEU-3", eRegion.Quenreth, Faction.Neutral, 3, 0)]
    [InlineData("Nowhere-Vexar-x-K", eRegion.Velmora, Faction.Vexar, 0, 0)]
    [InlineData("DeepSpace-Other-7-J", eRegion.DeepSpace, Faction.Neutral, 7, 9)]
    [InlineData("Velmora-Vexar", (eRegion)0, (Faction)0, 0, 0)]
    public void Stage_names_that_do_not_fit_fall_back_part_by_part(string name, eRegion region, Faction faction, int mission, int index)
    {
        var key = MissionKey.FromStageName(name);

        Assert.Equal((region, faction, mission, index, name), (key.Region, key.MyFaction, key.MissionID, key.MissionStageIndex, key.MissionStageID));
    }

    /// <summary>
    /// Mission 6 is finalized and comes first, then 5, which is running. Of the available ones, 3
    /// is a progression mission and 4 has two stages, so both precede the single electives.
    /// Missions 1 and 2 tie and must keep their input order, which needs a stable sort.
    /// </summary>
    [Fact]
    public void The_mission_list_puts_finished_before_running_before_available_then_progression_then_chains_and_keeps_ties()
    {
        Install(Template(("DT_MissionStage", new[]
        {
            Row("R-1-A", ("MissionID:I", "1"), ("Type:S", "Elective")),
            Row("R-2-A", ("MissionID:I", "2"), ("Type:S", "Elective")),
            Row("R-3-A", ("MissionID:I", "3"), ("Type:S", "Progression")),
            Row("R-4-A", ("MissionID:I", "4"), ("Type:S", "Elective")), Row("R-4-B", ("MissionID:I", "4"), ("Type:S", "Elective")),
            Row("R-5-A", ("MissionID:I", "5"), ("Type:S", "Elective")),
            Row("R-6-A", ("MissionID:I", "6"), ("Type:S", "Elective")),
        })));
        var missions = new Dictionary<int, Mission>();
        // Rows that share a MissionID are gathered into one mission, so mission 4 becomes a chain
        // of two stages.
        foreach (var row in PvEMissionsTemplateParser.Page(PvEMissionsTemplateParser.Page_Missions)!.Rows)
        {
            var id = row.Int("MissionID", 0);
            if (!missions.TryGetValue(id, out var mission))
                missions[id] = mission = new Mission();
            mission.AddMissionStage(row);
        }
        void State(int id, eMissionStageState s) => missions[id].ActiveMissionStage!.State = s;
        foreach (var id in missions.Keys)
            State(id, eMissionStageState.Available);
        State(5, eMissionStageState.InProgress);
        State(6, eMissionStageState.Finalized);
        var list = new[] { 1, 2, 3, 4, 5, 6 }.Select(i => missions[i]).ToList();

        Util.OrganizeMissions(ref list);

        Assert.Equal(new[] { 6, 5, 3, 4, 1, 2 }, list.Select(m => m.MissionID));
    }

    /// <summary>
    /// Slots a card for each nonzero template id and then sets its rank. Instance ids are 10 plus
    /// the slot, so a card can be found again even if two slots use the same template.
    /// </summary>
    private static MissionStage WithCards(MissionStage stage, int[] templates, int[] ranks)
    {
        var cards = new List<Card>();
        for (var slot = 0; slot < 3; slot++)
        {
            if (templates[slot] == 0)
                continue;
            var card = Card(templates[slot], 10 + slot);
            card.SetTemplate(GameShellRuleset().cardsRuleset!.GetCardTemplate(templates[slot], 1));
            cards.Add(card);
            stage.SlotCard(slot, card);
        }
        // A template's rank is what the chances read: give each card a template of its own at that rank.
        for (var slot = 0; slot < 3; slot++)
        {
            if (templates[slot] == 0)
                continue;
            var card = cards.Single(c => c.instanceId == 10 + slot);
            // The JSON round trip makes a separate object, so the new rank is not written onto the
            // template taken from the ruleset.
            var template = JsonMapper.Read<CardTemplate>(JsonMapper.WriteWithTypeNames(card.GetTemplate()))!;
            template.rank = (byte)ranks[slot];
            card.SetTemplate(template);
        }
        ClientWithCards(cards.ToArray());
        return stage;
    }

    private static Ruleset GameShellRuleset() => CardClient.Shell.GameShell.GetCurrentRuleset()!;

    /// <summary>A running mission client that holds the cards (it owns what slot infos show).</summary>
    private static ClientCards ClientWithCards(params Card[] cards)
    {
        // The manager is built directly on a node and given its cards by hand, so no boot and no
        // request is needed.
        var node = new CardClient.Engine.Node("PvEClientManager");
        CardClient.Engine.EngineRuntime.Current.World.ActiveScene.AddRoot(node);
        var client = node.AddComponent<PvEClientManager>();
        client._AllCards = cards.ToList();
        return new ClientCards(node);
    }

    /// <summary>
    /// Disposing destroys the node and the manager on it, which keeps its cards from reaching later
    /// tests. A node no longer in a scene is left alone.
    /// </summary>
    private sealed class ClientCards(CardClient.Engine.Node node) : IDisposable
    {
        public void Dispose() => node.Scene?.World.Destroy(node);
    }
}
