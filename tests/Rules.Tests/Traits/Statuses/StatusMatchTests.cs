using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.Statuses.StatusTest;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>
/// A few turns of the board fixture with rule-set status and negation cards: player 0's hand card 16 becomes
/// the heal negation support (1104), 18 the stun burn card (303). After every step the match is written and
/// read back, and the copy must hold the same state and the same battle effects.
/// </summary>
public class StatusMatchTests : RulesTest
{
    [Fact]
    public void Statuses_and_negations_played_over_turns_survive_the_match_json_after_every_step()
    {
        var play = MatchScript.Load("match-board.json", json =>
        {
            foreach (var (id, template) in new[] { (16, 1104), (18, 303) })
            {
                var card = Card(json, 0, id);
                card["templateId"] = template;
                card["activeData"]!["traitActivated"] = new JArray(false);
            }
        }).RevealDeck(1, (34, 0)).RevealDeck(0, (61, 200));

        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);
        Assert.Equal(new[] { "DeployUnit 16/0 Player0:2 dir0 target 0/0", "TraitActivation 1104.1 16/0 [16/0]", "CardXPEarned 16/0 5 Deploy" }, play.TakeLog());
        AssertSurvivesJson(play, "1104.1 on 16/0");

        play.Deploy(0, 18, TargetableArea.UnitStack, RegionEnum.Player1, 1, 0);
        Assert.Equal(new[] { "DeployBurn 18/0 Player1:1 dir0 target 24/1", "TraitActivation 563.1 18/0 [24/1]" }, play.TakeLog());
        AssertSurvivesJson(play, "1104.1 on 16/0");

        // Player 1's pilot stuns the support with the same burn card trait: the negation stays among the battle
        // effects, suppressed, until that stun ends at player 1's turn start.
        var stun = play.Match.GetCardRule()!.GetTraitEffectsList(563)![0];
        play.Place(stun, play.Card<Card>(0, 16), play.Card<Card>(1, 24));
        Assert.Equal("1104.1 detered, 563.1", play.Card<Card>(0, 16).Records());
        AssertSurvivesJson(play, "1104.1 on 16/0");

        play.PassTurn(0, 19);
        Assert.Contains("TraitDeactivation 563.1 24/1 [16/0]", play.TakeLog());
        Assert.Equal("1104.1", play.Card<Card>(0, 16).Records());
        Assert.Equal("1", play.Card<Card>(1, 24).Statuses());
        AssertSurvivesJson(play, "1104.1 on 16/0");

        play.PassTurn(1);
        Assert.Contains("TraitDeactivation 563.1 18/0 [24/1]", play.TakeLog());
        Assert.Equal("-", play.Card<Card>(1, 24).Statuses());
        AssertSurvivesJson(play, "1104.1 on 16/0");
        Assert.Empty(Errors);
    }

    private static void AssertSurvivesJson(MatchScript play, params string[] battleEffects)
    {
        Assert.Equal(battleEffects, Battle(play.Match));
        var copy = new MatchScript(JsonMapper.Read<Game>(JsonMapper.WriteWithTypeNames(play.Game))!, RulesTestFiles.Ruleset());
        Assert.Equal(MatchStateHash.Of(play.Match), MatchStateHash.Of(copy.Match));
        Assert.Equal(battleEffects, Battle(copy.Match));
    }

    private static IEnumerable<string> Battle(CCG match) =>
        match.GetBattleEffects().Select(a => $"{a.traitSourceId}.{a.traitEffectId} on {a.target?.instanceId}/{a.target?.owner}");
}
