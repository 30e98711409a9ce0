using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Traits.Passives;

/// <summary>
/// Embarking and deploying on the board fixture, player 0 to act: its region [11 Colossar, 12 pilot, -, 13
/// support], the Control row [-, -, 14 pilot, -, -], and in its hand 15 (Colossar) and 16 (a pilot, here of
/// the template a case names). Trait 1340 forbids embarking (pilot template 1340 holds it); pilot template
/// 1350 holds trait 1350, which lets it be deployed into the Control region.
/// </summary>
public class PlacementPassiveTests : RulesTest
{
    private static MatchScript Load(int pilotTemplate = 200) =>
        MatchScript.Load("match-board.json", json =>
        {
            Set(json, "gameState.players[0].hand.cards[1].templateId", pilotTemplate);
            Set(json, "gameState.players[0].hand.cards[1].activeData.traitActivated", pilotTemplate == 200 ? Array.Empty<bool>() : new[] { false });
        });

    private static bool CanDeploy(MatchScript play, int card, TargetableArea area, RegionEnum region, int slot, int push) =>
        play.Run(m => m.CanDeploy(0, card, area, region, slot, push, true));

    public static TheoryData<int, TargetableArea, int, int, bool, string?> PilotDeploys => new()
    {
        // template of pilot 16, area, slot of its own region, push; accepted, and the refusal's warning
        { 200, TargetableArea.UnitStack, 0, 0, true, null },
        { 1340, TargetableArea.UnitStack, 0, 0, false, "UnitCard.CanDeploy false - trait prevents embark 1" },
        { 1340, TargetableArea.UnitStack, 2, 0, true, null },
        { 1340, TargetableArea.CurrentRegion, 2, 0, true, null },
        { 200, TargetableArea.CurrentRegion, 1, 1, true, null },
        { 1340, TargetableArea.CurrentRegion, 1, 1, false, "UnitCard.CanDeploy false - trait prevents deploy 1" },
    };

    [Theory]
    [MemberData(nameof(PilotDeploys))]
    public void A_pilot_holding_the_embark_ban_in_its_own_trait_is_deployed_only_onto_an_empty_slot(
        int template, TargetableArea area, int slot, int push, bool accepted, string? warning)
    {
        var play = Load(template);

        Assert.Equal(accepted, CanDeploy(play, 16, area, RegionEnum.Player0, slot, push));
        if (warning is not null)
            Assert.Contains(warning, Warnings);
    }

    [Fact]
    public void A_Colossar_carrying_an_embark_ban_takes_no_pilot_by_deploy_or_by_move()
    {
        var play = Load();
        Assert.True(CanDeploy(play, 16, TargetableArea.UnitStack, RegionEnum.Player0, 0, 0));

        play.Give(0, 11, 1340);

        Assert.Equal(new[] { "TraitActivation 1340.1 11/0 [11/0]" }, play.TakeLog());
        Assert.False(CanDeploy(play, 16, TargetableArea.UnitStack, RegionEnum.Player0, 0, 0));
        Assert.False(play.Run(m => m.CanMove(0, 12, RegionEnum.Player0, 0, 0, true)));
    }

    [Fact]
    public void A_pilot_carrying_an_embark_ban_boards_no_Colossar_and_no_Colossar_is_deployed_over_it()
    {
        var play = Load();
        Assert.True(CanDeploy(play, 15, TargetableArea.UnitStack, RegionEnum.Player0, 1, 0));

        play.Give(0, 12, 1340);

        Assert.False(play.Run(m => m.CanMove(0, 12, RegionEnum.Player0, 0, 0, true)));
        Assert.False(CanDeploy(play, 15, TargetableArea.UnitStack, RegionEnum.Player0, 1, 0));
    }

    [Fact]
    public void A_pilot_whose_own_trait_allows_it_is_deployed_into_the_Control_region_and_a_plain_pilot_is_not()
    {
        Assert.False(CanDeploy(Load(), 16, TargetableArea.CurrentRegion, RegionEnum.Control, 0, 0));
        var play = Load(1350);

        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Control, 0, 0);

        // Its passive trait acts on the deploy and leaves its record on the pilot.
        Assert.Equal(new[] { "DeployUnit 16/0 Control:0 dir0 target 0/0", "TraitActivation 1350.1 16/0 [16/0]", "CardXPEarned 16/0 5 Deploy" }, play.TakeLog());
        Assert.Equal("16 - 14 - -", BoardText.Of(play.Match, RegionEnum.Control));
    }
}
