/*
 * Plays two cards from the hand and checks their statuses through deployment, the turn change and
 * the legality queries. Load swaps the templates of two hand cards in the fixture's JSON before
 * the match is built; the tests then mix Run, used here only to ask, with Deploy and PassTurn,
 * which move the match on. TakeLog also empties the log, so an expected list covers just the steps
 * since the last call.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.Statuses.StatusTest;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>
/// Rule-set cards that carry statuses, played on the board fixture by player 0 (4 of 5 command points):
/// hand card 16 becomes the defender pilot (1100, a defender by its own trait), hand card 18 the stun burn
/// card (303: stuns one enemy unit until its player's next turn starts).
/// </summary>
public class StatusOnTheBoardTests : RulesTest
{
    private static MatchScript Load() => MatchScript.Load("match-board.json", json =>
    {
        Becomes(json, 0, 16, 1100);
        Becomes(json, 0, 18, 303);
    }).RevealDeck(1, (34, 0)).RevealDeck(0, (61, 200));

    private static void Becomes(JObject json, int owner, int id, int template)
    {
        var card = Card(json, owner, id);
        card["templateId"] = template;
        card["activeData"]!["traitActivated"] = new JArray(false);
    }

    [Fact]
    public void A_defender_by_its_own_trait_is_not_deployed_into_Control_but_into_its_own_region()
    {
        var play = Load();

        // The refusal is only asked for, so 16 is still in hand for the deployment below, which
        // differs in region and slot.
        Assert.False(play.Run(m => m.CanDeploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Control, 0, 0, true)));
        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);

        Assert.Equal(new[] { "DeployUnit 16/0 Player0:2 dir0 target 0/0", "TraitActivation 1100.1 16/0 [16/0]", "CardXPEarned 16/0 5 Deploy" }, play.TakeLog());
        Assert.Equal("3", play.Card<Card>(0, 16).Statuses());
        // One of the 4 command points paid for the deployment.
        Assert.Equal(3, play.P(0).resources.commandUnits);
    }

    [Fact]
    public void The_stun_burn_card_stuns_an_enemy_unit_until_its_players_next_turn_starts()
    {
        var play = Load();

        play.Deploy(0, 18, TargetableArea.UnitStack, RegionEnum.Player1, 1, 0);
        Assert.Equal(new[] { "DeployBurn 18/0 Player1:1 dir0 target 24/1", "TraitActivation 563.1 18/0 [24/1]" }, play.TakeLog());
        Assert.Equal("1", play.Card<Card>(1, 24).Statuses());

        play.PassTurn(0, 19);
        // This turn start is player 1's, while the stun waits for the turn of the player who
        // played it, so it must outlast player 1's turn.
        Assert.DoesNotContain(play.TakeLog(), l => l.StartsWith("TraitDeactivation", StringComparison.Ordinal));
        Assert.False(play.Run(m => m.CanAttack(1, 24, 0, 12, true)));

        play.PassTurn(1);
        Assert.Contains("TraitDeactivation 563.1 18/0 [24/1]", play.TakeLog());
        Assert.Equal("-", play.Card<Card>(1, 24).Statuses());
    }

    [Theory]
    [InlineData(ApplyStatus.cannotTargetBurn, false)]
    [InlineData(ApplyStatus.cannotTargetTrait, true)]
    [InlineData(ApplyStatus.cannotTargetSecret, true)]
    public void A_unit_protected_from_burn_cards_refuses_the_stun_burn_card(sbyte protection, bool allowed)
    {
        var play = Load();
        play.Place(Status(protection), play.Card<Card>(1, 24), play.Card<Card>(0, 12));
        play.TakeLog();

        // Only the protection from burn cards refuses 18. The two other rows show that protection
        // from traits or secrets does not, even though the stun comes from the burn card's trait.
        Assert.Equal(allowed, play.Run(m => m.CanDeploy(0, 18, TargetableArea.UnitStack, RegionEnum.Player1, 1, 0, true)));
        Assert.Empty(play.TakeLog());
    }
}
