/*
 * Checks that an intercepting card narrows what the other side may attack, and that the match's
 * list of battle effects stays in step with the intercept records on the cards. Attackable asks
 * CanAttack about four fixed targets and returns the answers in their order, so each expectation
 * is a row of four flags. Records come from Give or are written into the fixture's JSON, and the
 * tests then end, deter, reload or rebuild them and look at the list, the flags or both.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Traits.Passives;

/// <summary>
/// Intercept on the combat fixture: player 0's Colossar 11 attacks from the Vanmark row; player 1 has Colossar
/// 21, pilots 24 and 27 and its commander 91. Trait 1310 makes its card intercept (kept by an embarked pilot), 1311 lets its card ignore
/// intercept; both permanent.
/// </summary>
public class InterceptPassiveTests : RulesTest
{
    /// <summary>
    /// The order fixes the meaning of each expected array: the flags stand for Colossar 21, pilot
    /// 24, pilot 27 and commander 91.
    /// </summary>
    private static readonly int[] Targets = { 21, 24, 27, 91 };

    /// <summary>
    /// The targets are looked up on the side opposite the attacker's seat, hence 1 - seat.
    /// </summary>
    private static bool[] Attackable(MatchScript play, int seat = 0, int attacker = 11) =>
        Targets.Select(t => play.Run(m => m.CanAttack(seat, attacker, 1 - seat, t, true))).ToArray();

    /// <summary>
    /// With "24" only the second flag is true, so even the commander is closed to attack. A second
    /// intercepting card opens itself and nothing more. "ignore" gives 1311 to the attacker and
    /// lifts the restriction for all four.
    /// </summary>
    public static TheoryData<string, bool[]> Boards => new()
    {
        // intercepting cards of player 1 and the attacker's own effect; what 11 may then attack of 21, 24, 27, 91
        { "", new[] { true, true, true, true } },
        { "24", new[] { false, true, false, false } },
        { "24 27", new[] { false, true, true, false } },
        { "24 ignore", new[] { true, true, true, true } },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void While_the_other_side_has_an_intercepting_card_only_intercepting_cards_may_be_attacked_unless_the_attacker_ignores_intercept(
        string given, bool[] attackable)
    {
        var play = MatchScript.Load("match-combat.json");
        // Empty entries are removed so that the row with no effects gives no words, and int.Parse
        // never sees an empty one.
        foreach (var word in given.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "ignore")
                play.Give(0, 11, 1311);
            else
                play.Give(1, int.Parse(word), 1310);
        }

        Assert.Equal(attackable, Attackable(play));
    }

    [Fact]
    public void An_intercept_record_joins_the_battle_effects_and_leaves_them_when_it_ends_lifting_the_restriction()
    {
        var play = MatchScript.Load("match-combat.json");

        play.Give(1, 24, 1310);
        Assert.Equal(new[] { "TraitActivation 1310.1 24/1 [24/1]" }, play.TakeLog());
        var record = play.Record(1, 24, 1310)!;
        // The list must hold the very record that sits on the card, not an equal copy, since
        // ending or deterring that record has to show in the list.
        Assert.Same(record, Assert.Single(play.Match.GetBattleEffects()));

        play.Apply(m =>
        {
            record.Deactivate(true);
            return true;
        });

        Assert.Equal(new[] { "TraitDeactivation 1310.1 24/1 [24/1]" }, play.TakeLog());
        // Ending the record has to take it off both the card and the battle effects.
        Assert.Empty(play.Match.GetBattleEffects());
        Assert.Null(play.Record(1, 24, 1310));
        Assert.Equal(new[] { true, true, true, true }, Attackable(play));
    }

    [Fact]
    public void The_side_that_intercepts_attacks_as_before()
    {
        // The turn is handed to player 1, whose Colossar 21 is the attacker here. Its own side's
        // intercept on 24 must not limit it.
        var play = MatchScript.Load("match-combat.json", json => Set(json, "gameState.playerTurn", 1));
        play.Give(1, 24, 1310);

        Assert.True(play.Run(m => m.CanAttack(1, 21, 0, 11, true)));
    }

    [Fact]
    public void A_deterred_intercept_record_stays_among_the_battle_effects_but_restricts_nothing()
    {
        var play = MatchScript.Load("match-combat.json");
        play.Give(1, 24, 1310);

        play.Record(1, 24, 1310)!.detered = true;

        // Deterrence does not remove the record, so code that reads the battle effects has to look
        // at the flag as well as at the list.
        Assert.Single(play.Match.GetBattleEffects());
        Assert.Equal(new[] { true, true, true, true }, Attackable(play));
    }

    [Fact]
    public void A_Colossar_counts_as_intercepting_when_its_embarked_pilot_intercepts()
    {
        var play = MatchScript.Load("match-combat.json", json =>
        {
            // The pilot sits inside 21 and has no slot of its own. Its record names 26 as source
            // and target, yet it is 21 that becomes the one open target.
            var pilot = Unit(26, 200, 1, 3);
            pilot["pilotEmbarked"] = true;
            Card(json, 1, 21)["embarkedPilot"] = pilot;
            var record = JObject.FromObject(new
            {
                durationData = new { type = "Permanent", duration = 0, charges = 0 },
                traitSourceId = 1310,
                traitEffectId = 1,
                dataValue = 0,
                source = new { instanceId = 26, owner = 1 },
                target = new { instanceId = 26, owner = 1 },
                detered = false,
                triggered = false,
            });
            ((JArray)pilot["activeData"]!["activeTraits"]!).Add(record);
        });

        // The record came with the JSON and was never given in play, so it can be in the list only
        // because building the match collected it, embarked pilots included.
        Assert.Single(play.Match.GetBattleEffects());
        Assert.Equal(new[] { true, false, false, false }, Attackable(play));
    }

    [Fact]
    public void A_match_read_back_from_its_JSON_has_each_live_intercept_record_among_its_battle_effects_once()
    {
        var play = MatchScript.Load("match-combat.json");
        play.Give(1, 24, 1310);
        play.Give(1, 27, 1310);

        var copy = new MatchScript(JsonMapper.Read<Game>(JsonMapper.WriteWithTypeNames(play.Game))!, RulesTestFiles.Ruleset());

        var effects = copy.Match.GetBattleEffects();
        // Both sides are put in id order, so the test does not depend on the order in which
        // reading back collects the records.
        Assert.Equal(new[] { 24, 27 }, effects.Select(a => a.GetTraitTarget()!.instanceId).Order());
        // The effects must be the records on the copy's own cards; the restriction then works on
        // the copy as it did on the match it was written from.
        Assert.Equal(new[] { copy.Record(1, 24, 1310), copy.Record(1, 27, 1310) }, effects.OrderBy(a => a.target!.instanceId));
        Assert.Equal(new[] { false, true, true, false }, Attackable(copy));
    }

    [Fact]
    public void A_match_rebuilt_twice_holds_each_intercept_record_once_and_none_after_it_ends()
    {
        var play = MatchScript.Load("match-combat.json");
        play.Give(1, 24, 1310);

        // Init runs again on a game whose match already lists the record. Adding it a second time
        // would fail the Single check below.
        play.Game.Init(RulesTestFiles.Ruleset());

        var record = Assert.Single(play.Match.GetBattleEffects());
        Assert.Same(play.Record(1, 24, 1310), record);
        play.Apply(m =>
        {
            record.Deactivate(true);
            return true;
        });
        // An entry left over from the first build would still be here after the record ended.
        Assert.Empty(play.Match.GetBattleEffects());
    }
}
