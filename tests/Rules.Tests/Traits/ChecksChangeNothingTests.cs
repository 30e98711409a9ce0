/*
 * Proves that asking whether a move is allowed has no side effects, by writing the whole game to
 * JSON before and after the checks and comparing the two texts. One test repeats a single refused
 * check, another runs the checks over a wide grid of moves. The remaining test is the counterpart:
 * in a real attack the same kind of negation does lose its charge.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Traits;

/// <summary>
/// A check never changes the match, however often the battle screen asks it: where a check meets a
/// negation that would cancel a card's effect, it previews the negation and the negation's charge is spent
/// only when the effect really acts. On the board fixture, player 1's pilot 24 carries a damage negation with
/// one charge; player 0's burn card 17 deals 2 damage to an enemy unit.
/// </summary>
public class ChecksChangeNothingTests : RulesTest
{
    private static MatchScript Load(Action<JObject>? mutate = null) => MatchScript.Load("match-board.json", mutate);

    [Fact]
    public void A_burn_card_whose_damage_a_negation_would_cancel_is_refused_and_the_negation_keeps_its_charge()
    {
        var play = Load();
        var negation = NegatesDamage.On(play, play.Card<Card>(1, 24), 1);
        // Taken after the negation is placed, so that only changes made by the checks can show up
        // as a difference.
        var before = JsonMapper.WriteWithTypeNames(play.Game);

        // Asks repeatedly because the negation has one charge: if a check spent it, a later check
        // would no longer find the damage cancelled.
        for (var pass = 0; pass < 3; pass++)
            Assert.False(play.Run(m => m.CanDeploy(0, 17, TargetableArea.UnitStack, RegionEnum.Player1, 1, 0, true)));

        Assert.Contains("Card.CanDeploy false - Trait activation has no active targets", Warnings);
        Assert.Equal(1, negation.durationData!.charges);
        Assert.Single(play.Match.GetBattleEffects());
        Assert.Empty(play.Match.GetCCGEventLog());
        Assert.Equal(before, JsonMapper.WriteWithTypeNames(play.Game));
    }

    [Fact]
    public void The_negation_spends_its_charge_when_an_effect_it_cancels_acts_in_an_action()
    {
        var play = Load(json =>
        {
            var colossar = FixtureJson.Card(json, 0, 11);
            colossar["templateId"] = 211;
            colossar["activeData"]!["traitActivated"] = new JArray(false);
        });
        NegatesDamage.On(play, play.Card<Card>(1, 24), 1);

        play.Attack(0, 11, 1, 24);

        // The cancelled effect is logged without targets, then the charge drops to 0 and the
        // negation ends. The attack's own 2 damage comes after that and still reaches pilot 24.
        Assert.Equal(new[]
        {
            "CombatStart 11/0>24/1 0+0 r1", "TraitActivation 540.1 11/0", "TraitExpendCharge 961.1 24/1 0", "TraitDeactivation 961.1 24/1 [24/1]",
            "CombatAttack 11/0>24/1 2+0 r0", "CardDamage 2 11/0>24/1", "CombatCounter 24/1>11/0 2+0 r0", "CombatEnd 11/0>24/1 0+0 r0",
        }, play.TakeLog());
        Assert.Empty(play.Match.GetBattleEffects());
    }

    [Fact]
    public void Every_check_of_every_move_on_a_board_with_live_effects_leaves_the_match_as_it_was()
    {
        var play = Load(json =>
        {
            var pilot = FixtureJson.Card(json, 0, 12);
            pilot["templateId"] = 203;
            pilot["activeData"]!["traitActivated"] = new JArray(false);
        });
        NegatesDamage.On(play, play.Card<Card>(1, 24), 1);
        var before = JsonMapper.WriteWithTypeNames(play.Game);
        var ids = new[] { 11, 12, 13, 14, 15, 16, 17, 18, 19, 41 };

        // The answers are thrown away, since only side effects matter here; the 0 is returned just
        // to give Run a value.
        play.Run(m =>
        {
            foreach (var id in ids)
            {
                // Includes impossible combinations on purpose: NumRegions is no region, slot -1 is
                // no slot, and slot 4 exists only in the five-slot Vanmark row.
                foreach (var area in Enum.GetValues<TargetableArea>())
                    for (var region = RegionEnum.Player0; region <= RegionEnum.NumRegions; region++)
                        for (var slot = -1; slot < 5; slot++)
                        {
                            m.CanDeploy(0, id, area, region, slot, 1, false);
                            m.CanMove(0, id, region, slot, 0, false);
                        }
                // Covers a Colossar, the pilot inside it, a pilot on a slot, the enemy commander
                // and a card of the acting player's own side.
                foreach (var (owner, target) in new[] { (1, 21), (1, 22), (1, 24), (1, 91), (0, 11) })
                {
                    m.CanAttack(0, id, owner, target, false);
                    m.CanActivate(0, id, owner, target, TargetableArea.UnitStack, RegionEnum.Player1, false);
                }
            }
            return 0;
        });

        Assert.Empty(play.Match.GetCCGEventLog());
        Assert.Equal(before, JsonMapper.WriteWithTypeNames(play.Game));
    }
}
