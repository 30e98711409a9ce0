/*
 * Installs the shipped mission template and cross-checks its pages against each other, the
 * condition groups, the texts and the shipped rule set. The first test collects each broken
 * reference as a line in one list and asserts only at the end, so a single run reports the broken
 * references together. The second test looks for particular kinds of stage that must exist in the
 * data. Both depend on Install running first, since the page lookups and the current condition
 * manager are static.
 */
using CardClient.PvE;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;
using static CardClient.Tests.PvE.PvEFixture;

namespace CardClient.Tests.PvE;

/// <summary>The shipped mission template reads whole and holds what its readers look up.</summary>
public sealed class ShippedMissionTemplateTests : ClientTest
{
    /// <summary>
    /// A missing page makes this throw on the null page instead of adding a fault.
    /// </summary>
    private static string[] Names(string page) => PvEMissionsTemplateParser.Page(page)!.Rows.Select(r => r.Name!).ToArray();

    [Fact]
    public void Every_page_reads_without_a_warning_and_every_name_a_row_gives_has_its_row()
    {
        Install(ShippedTemplateText);
        var faults = new List<string>();
        // The log is read before the stages are built below, so it covers loading the template;
        // lines logged by the later lookups are not examined. The comparison relies on the numeric
        // order of LogLevel.
        foreach (var line in Logs.Lines.Where(l => l.Level <= LogLevel.Warning))
            faults.Add("log: " + line.Message);

        var slots = Names(PvEMissionsTemplateParser.Page_Slots);
        // Group names are compared without regard to case, while the slot names above are an
        // ordinary array: a slot type must match its DT_Slots row letter for letter but may differ
        // in case from its condition group.
        var groups = PvEConditionalManager.Current!.CardConditionals.Keys.ToHashSet(StringComparer.OrdinalIgnoreCase);
        var stages = PvEMissionsTemplateParser.Page(PvEMissionsTemplateParser.Page_Missions)!.Rows.Select(r => new MissionStage(r)).ToList();
        foreach (var stage in stages)
        {
            var d = stage.Data;
            foreach (var slot in d.Slots.Where(s => s.IsValid))
            {
                if (!slots.Contains(slot.SlotTypeName))
                    faults.Add($"{d.MissionNameID}: slot type {slot.SlotTypeName} has no DT_Slots row");
                if (!groups.Contains(slot.SlotTypeName))
                    faults.Add($"{d.MissionNameID}: slot type {slot.SlotTypeName} has no condition group");
            }
            foreach (var synergy in d.Synergies)
            {
                // A synergy with an empty name counts as one whose row was not found.
                if (synergy.Name.Length == 0 || !groups.Contains(synergy.Name))
                    faults.Add($"{d.MissionNameID}: a synergy without its row or condition group");
            }
            // NumRegions and a negative id are the values that count as not set here. The faction
            // is tested on the raw text of the row, because the converted value in the stage data
            // would not show whether the conversion succeeded.
            if (d.Region == eRegion.NumRegions || d.MissionID < 0 || !Util.TryConvertToFaction(PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_Missions, d.MissionNameID)!.String("Faction", ""), out _))
                faults.Add($"{d.MissionNameID}: no region, mission id or faction code");
            if (new RewardSet(d.SuccessReward).Name.Length == 0 || PvEMissionsTemplateParser.Row(PvEMissionsTemplateParser.Page_RewardSets, d.SuccessReward) is null)
                faults.Add($"{d.MissionNameID}: success reward set {d.SuccessReward} is missing");
            // Empty requirements are unused places and are skipped; any other must name a stage of
            // this same page exactly.
            foreach (var req in d.MissionReqs.Where(r => r.Length > 0))
            {
                if (!stages.Any(s => s.Data.MissionNameID == req))
                    faults.Add($"{d.MissionNameID}: required stage {req} is missing");
            }
            foreach (var key in new[] { d.NameStringID, d.NameShortStringID, d.DescStringID, d.DescShortStringID, d.CompletedDescStringID, d.SuccessTextStringID, d.FailTextStringID })
            {
                if (!LocalizationPackage.Instance.HasTerm(Loc.PAGE_PVE_MISSIONS + "/" + key))
                    faults.Add($"{d.MissionNameID}: text {key} is missing");
            }
        }
        var ruleset = ShippedRuleset().cardsRuleset!;
        foreach (var row in PvEMissionsTemplateParser.Page(PvEMissionsTemplateParser.Page_NameMap)!.Rows)
        {
            // The name map turns reward and condition names into template ids. A row without a
            // TemplateId reads as 0 and is looked up as card 0.
            if (ruleset.GetCardTemplate(row.Int("TemplateId", 0), 0) is null)
                faults.Add($"name {row.Name} stands for a card the rule set lacks");
        }
        foreach (var set in PvEMissionsTemplateParser.Page(PvEMissionsTemplateParser.Page_RewardSets)!.Rows)
        {
            // Reward1 to Reward5 may have gaps: an empty column is passed over and the later ones
            // are still checked.
            foreach (var name in Enumerable.Range(1, 5).Select(i => set.String("Reward" + i, "")).Where(n => n.Length > 0))
            {
                if (!Reward.Create(name).IsValid)
                    faults.Add($"set {set.Name}: reward {name} is missing or invalid");
            }
        }
        foreach (var row in PvEMissionsTemplateParser.Page(PvEMissionsTemplateParser.Page_Slots)!.Rows)
        {
            foreach (var column in new[] { "ReqCasualtyOverride", "BonusCasualtyOverride", "BonusSuccessOverride" })
            {
                // Asks whether the cell was stored at all. Reading it with a default would hide a
                // column that the row leaves out.
                if (!row._FloatData.ContainsKey(column))
                    faults.Add($"slot type {row.Name}: {column} is not written out");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_template_holds_the_tutorial_missions_chains_an_elective_bonus_slots_with_synergies_and_a_slot_for_casualties()
    {
        Install(ShippedTemplateText);
        var stages = PvEMissionsTemplateParser.Page(PvEMissionsTemplateParser.Page_Missions)!.Rows.Select(r => new MissionStage(r)).ToList();
        var rules = PvEConditionalManager.Current!;

        Assert.Contains(stages, s => s.Data.MissionNameID == "Velmora-Harrowan-1-A" && s.Data.Type == MissionStageData.eMissionType.Progression);
        Assert.Contains(stages, s => s.Data.MissionNameID == "DeepSpace-Harrowan-2-A");
        // Stages that share region, faction and mission id form one chain, and at least one chain
        // must have three or more of them.
        Assert.Contains(stages.GroupBy(s => (s.Data.Region, s.Data.MyFaction, s.Data.MissionID)), g => g.Count() >= 3);
        Assert.Contains(stages, s => s.Data.Type == MissionStageData.eMissionType.Elective);
        Assert.Contains(stages, s => s.BonusSlotCount == 2 && s.Data.SynergyReq0 is not null && s.Data.SynergyReq1 is not null);
        Assert.Contains(stages, s => rules.RequiresCasualty(s, 0));
        // Single throws when the stage is absent or present twice, so the name must be unique as
        // well as the card accepted.
        Assert.True(rules.CanSlotCard(stages.Single(s => s.Data.MissionNameID == "Velmora-Harrowan-1-A"), Card(203), 0));
    }
}
