using CardClient.Rules;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// XP earned in a fight and the rank-up it leads to. The pilots' table asks 100 XP for rank 2 and the
/// Colossars' 150; the fusion upgrades give pilot 200 at rank 2 one attack and one health, and Colossar 210
/// three health and two armour.
/// </summary>
public class RankUpTests : RulesTest
{
    [Fact]
    public void A_pilot_that_kills_earns_the_XP_that_makes_it_ready_for_rank_2_and_ranks_up_to_its_rank_2_template()
    {
        // 27's stealth would turn the blow aside, and only a kill earns XP.
        var play = MatchScript.Load("match-combat.json", json =>
        {
            Set(json, "gameState.board.regions[0].slots[0].primaryCard.xp", 95);
            Card(json, 1, 27)["activeData"]!["activeTraits"] = new JArray();
        });
        var pilot = play.Card<UnitCard>(0, 12);
        Assert.False(play.Run(m => pilot.IsReadyToRankUp()));

        play.Attack(0, 12, 1, 27);

        Assert.Equal(115, pilot.xp);
        Assert.True(play.Run(m => pilot.IsReadyToRankUp()));
        play.Run(m => { pilot.Upgrade(m.GetCardRule(), 2); return 0; });
        Assert.Equal((2, 3, 4, 4), ((int)pilot.rank, (int)pilot.attack, (int)pilot.GetMaxHealth(), (int)pilot.GetCurrentHealth(false)));
        Assert.True(play.Run(m => pilot.CanRankUp()));
    }

    [Fact]
    public void A_Colossar_ranked_up_takes_the_armour_and_health_of_its_new_rank()
    {
        var play = MatchScript.Load("match-combat.json", json => Card(json, 0, 11)["xp"] = 150);
        var colossar = play.Card<UnitCard>(0, 11);

        Assert.True(play.Run(m => colossar.IsReadyToRankUp()));
        play.Run(m => { colossar.Upgrade(m.GetCardRule(), 2); return 0; });

        Assert.Equal((2, 4, 4, 7), ((int)colossar.rank, (int)colossar.GetCurrentDefense(false), (int)colossar.GetResetDefense(), (int)colossar.GetCurrentHealth(false)));
    }

    [Fact]
    public void An_upgrade_to_a_missing_template_changes_nothing()
    {
        var play = MatchScript.Load("match-combat.json");
        var colossar = play.Card<UnitCard>(0, 11);

        play.Run(m => { colossar.Upgrade((CardTemplate?)null); return 0; });

        Assert.Equal((1, 3, 4), ((int)colossar.rank, (int)colossar.attack, (int)colossar.GetCurrentHealth(false)));
    }
}
