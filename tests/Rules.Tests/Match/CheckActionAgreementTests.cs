using CardClient.Rules;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// Requests whose check used to accept what the action then did elsewhere or not at all, on the board
/// fixture (player 0 on turn: 11, 12, 13 in its region, 14 in the Vanmark row, 15 to 19 in hand, 25 in
/// its discard pile; player 1's 21 and 24 in its region, 31 to 33 hidden in its hand). A one-shot trait
/// acts on the stack its check looked at, a deploy aimed at a hand or a pile needs the card it names, and a
/// player acts only with cards of its own seat.
/// </summary>
public class CheckActionAgreementTests : RulesTest
{
    private readonly ProbeTrait _oneShot = new(580, TraitType.OneShot);

    /// <summary>Pilot 12 carries the probe one-shot 580, aimed at a card (or with <paramref name="areaTrait"/> at an area); hand card 17 is the self-aimed burn 331.</summary>
    private MatchScript Load(bool areaTrait = false) => MatchScript.Load("match-board.json",
        json =>
        {
            var pilot = Card(json, 0, 12);
            pilot["templateId"] = 203;
            pilot["activeData"]!["traitActivated"] = new JArray(false);
            ((JArray)json.SelectToken("gameState.players[0].hand.cards")!).First(c => (int)c["instanceId"]! == 17)["templateId"] = 331;
        },
        patch: r =>
        {
            ProbeTrait.Install(r, _oneShot);
            if (areaTrait)
            {
                RulesetPatch.SetEffects(r, 580, new BaseTraitEffect
                {
                    targetPrimary = true,
                    targets = new TraitTargeting { scope = TraitTargetScope.AllFriendly, area = TargetableArea.FriendlyRegions },
                });
            }
        });

    public static TheoryData<string, int, int, TargetableArea, RegionEnum, bool, bool> Activations => new()
    {
        { "a card, in its region", 1, 24, TargetableArea.UnitStack, RegionEnum.Player1, false, true },
        { "a card, in another region than its own", 1, 24, TargetableArea.UnitStack, RegionEnum.Player0, false, false },
        { "a commander, in no region", 1, 91, TargetableArea.UnitStack, RegionEnum.NumRegions, false, true },
        { "a commander, in a region", 1, 91, TargetableArea.UnitStack, RegionEnum.Player1, false, false },
        { "a card, without its stack", 1, 24, TargetableArea.CurrentRegion, RegionEnum.Player1, false, false },
        { "a card of the other player's hand", 1, 31, TargetableArea.UnitStack, RegionEnum.NumRegions, false, false },
        { "an area, from the card's own stack", 0, 0, TargetableArea.CurrentRegion, RegionEnum.Player0, true, true },
        { "an area, on a card of the board in its region", 1, 24, TargetableArea.UnitStack, RegionEnum.Player1, true, true },
        { "an area, on a card of the board outside its region", 1, 24, TargetableArea.UnitStack, RegionEnum.Player0, true, false },
    };

    [Theory]
    [MemberData(nameof(Activations))]
    public void A_one_shot_trait_is_accepted_only_where_its_activation_acts(string what, int owner, int target, TargetableArea area,
        RegionEnum region, bool areaTrait, bool accepted)
    {
        var play = Load(areaTrait);

        Assert.True(accepted == play.Run(m => m.CanActivate(0, 12, owner, target, area, region, true)), what);
        if (accepted)
        {
            play.Activate(0, 12, owner, target, area, region);
            var (_, on, at) = Assert.Single(_oneShot.Activations);
            Assert.Equal(area == TargetableArea.UnitStack ? target : 12, on);
            Assert.Equal(region, at);
        }
    }

    public static TheoryData<string> OthersCards => new() { "move", "attack", "disembark", "activate" };

    /// <summary>Player 0's secret 23 hangs on player 1's Colossar 21, which carries pilot 22: its id finds that stack.</summary>
    [Theory]
    [MemberData(nameof(OthersCards))]
    public void A_player_acts_only_with_its_own_cards_not_with_another_players_named_through_its_secret_on_it(string action)
    {
        var play = MatchScript.Load("match-board.json", json => Card(json, 1, 23)["activeData"]!["owner"] = 0);

        var accepted = play.Run(m => action switch
        {
            "move" => m.CanMove(0, 23, RegionEnum.Player1, 2, 0, true),
            "attack" => m.CanAttack(0, 23, 0, 11, true),
            "disembark" => m.CanDisembark(0, 23, true),
            _ => m.CanActivate(0, 23, 0, 11, TargetableArea.UnitStack, RegionEnum.Player0, true),
        });

        Assert.False(accepted);
        if (action != "disembark")
            Assert.Contains(Warnings, w => w.Contains("is on another player's stack"));
    }

    public static TheoryData<string, TargetableArea, int, int, bool> PileDeploys => new()
    {
        { "a card of the own hand", TargetableArea.FriendlyHand, 0, 15, true },
        { "the burn card itself", TargetableArea.FriendlyHand, 0, 17, false },
        { "no card of the own hand", TargetableArea.FriendlyHand, 0, 99, false },
        { "a hidden card of the other player's hand", TargetableArea.EnemyHand, 1, 31, true },
        { "the other player's card as one of the own hand", TargetableArea.FriendlyHand, 1, 31, false },
        { "a card of the own discard pile", TargetableArea.FriendlyDiscard, 0, 25, true },
        { "no card of the own discard pile", TargetableArea.FriendlyDiscard, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(PileDeploys))]
    public void A_deploy_aimed_at_a_hand_or_a_discard_pile_needs_the_card_it_names_there(string what, TargetableArea area, int owner, int target, bool accepted)
    {
        var play = Load();

        Assert.True(accepted == play.Run(m => m.CanDeploy(0, 17, owner, target, area, RegionEnum.NumRegions, -1, 0, true)), what);
        Assert.True(play.Run(m => m.CanDeploy(0, 17, area, RegionEnum.NumRegions, -1, 0, true)), what + ": the area itself takes the card");
        if (accepted)
            Assert.True(play.Apply(m => m.Deploy(0, 17, owner, target, area, RegionEnum.NumRegions, -1, 0, null)), what);
    }
}
