/*
 * Follows the attack bonus of one aura while cards enter, leave, move, die or are stunned,
 * watching both the log and each card's current attack. Setup deploys the bearer, checks that
 * deploy and empties the log, so that a case sees only the records of its own step. The table
 * cases are also compared on a copy of the match rebuilt from JSON. The remaining tests build
 * longer situations: the end of a stun, a health bonus that is lost, and embarked pilots.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits.Stats;

/// <summary>
/// The aura of banner bearer 1200 (+1 attack to every friendly card of its current region, permanent and
/// deterable) on the board fixture with player 0's region cut to [11 Colossar (attack 3), 12 pilot (2), -, -]
/// and the Control row [-, -, 14 pilot (1), -, -]. Hand card 16 is the bearer (attack 1, health 3), deployed
/// into slot 2 of player 0's region; then both players pass, so that every unit may act. Hand card 15 is a
/// Glimmek pilot (attack 1) for the deploy case.
/// </summary>
public class StatAuraTests : RulesTest
{
    /// <summary>
    /// Attacks is both expectation and query: its ids choose the cards to read, so a card that a
    /// case leaves out, such as the dead bearer, is not looked up.
    /// </summary>
    private sealed record Case(Action<MatchScript> Step, string[] Log, string Attacks);

    private static MatchScript Setup()
    {
        var play = MatchScript.Load("match-board.json", json =>
        {
            Row(json, 0, 11, 12, 0, 0);
            Card(json, 0, 16)["templateId"] = 1200;
            Card(json, 0, 15)["templateId"] = 1203;
        });
        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);
        Assert.Equal(
            new[] { "DeployUnit 16/0 Player0:2 dir0 target 0/0", "TraitActivation 1200.1 16/0 [11/0 12/0 16/0]", "CardXPEarned 16/0 5 Deploy" },
            play.TakeLog());
        play.PassTurn(0).PassTurn(1);
        // Drops the records of the two passes; otherwise they would stand in front of every case's
        // expected log.
        play.TakeLog();
        return play;
    }

    /// <summary>The current attack of each named card, as "id:attack" words.</summary>
    private static string AttacksOf(MatchScript play, string expected) => AttacksIn(play.Match, expected);

    /// <summary>
    /// Only the ids of the expected words are used; the attack after the colon is read anew from
    /// the given match. All cards are looked up on player 0's side, so an enemy card cannot be
    /// named here.
    /// </summary>
    private static string AttacksIn(CCG match, string expected) => string.Join(" ", expected.Split(' ').Select(word =>
    {
        var id = int.Parse(word.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture);
        return $"{id}:{match.FindTraitActor(0, id)!.GetCurrentAttack(null, false)}";
    }));

    /// <summary>The match as a client rebuilds it from the JSON the server sends.</summary>
    private static CCG Reloaded(MatchScript play)
    {
        // Type names are written into the JSON so that effects and cards come back as their
        // derived types. Init has to run inside the rules context of the copy, and the state
        // hashes must agree before any attack is compared, so a difference in the rebuilt match
        // fails here first.
        var copy = JsonMapper.Read<Game>(JsonMapper.WriteWithTypeNames(play.Game))!;
        var ruleset = RulesTestFiles.Ruleset();
        using (RulesContext.EnterGame(copy, ruleset, play.Random, play.Clock))
            copy.Init(ruleset);
        Assert.Equal(MatchStateHash.Of(play.Match), MatchStateHash.Of(copy.gameState!));
        return copy.gameState!;
    }

    /// <summary>
    /// A damage of -1 takes all the health the target has: the bearer with health 3 logs
    /// "CardDamage 3". It aims at enemy units, so the tests let player 1's pilot 24 use it against
    /// player 0's bearer.
    /// </summary>
    private static readonly BaseTraitEffect Kill = new ApplyDamage { damage = -1 }.Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC));

    /// <summary>
    /// Gaining the aura after the deploy writes no record, losing it writes a TraitDeactivation.
    /// The order of these differs: when the bearer itself moves, its own record ends first, then 11
    /// and 12; when it dies or is stunned, its own ends last. After its move to Control, 11 and 12
    /// are back at 3 and 2, while 14 rises from 1 to 2.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["the deploy reached every friendly card of the region, the bearer once"] = new(_ => { },
            Array.Empty<string>(), "11:4 12:3 16:2 14:1"),
        ["a unit deployed into the region gets the bonus"] = new(p => p.Deploy(0, 15, TargetableArea.CurrentRegion, RegionEnum.Player0, 3, 0),
            new[] { "DeployUnit 15/0 Player0:3 dir0 target 0/0", "CardXPEarned 15/0 5 Deploy" }, "11:4 12:3 16:2 15:2"),
        ["a unit moving out of the region keeps nothing"] = new(p => p.Move(0, 12, RegionEnum.Control, 0, 0),
            new[] { "Move 12/0 Control:0 dir0 target 0/0", "TraitDeactivation 1200.1 16/0 [12/0]" }, "11:4 12:2 16:2"),
        ["a unit moving into the region gets the bonus"] = new(p => p.Move(0, 14, RegionEnum.Player0, 3, 0),
            new[] { "Move 14/0 Player0:3 dir0 target 0/0" }, "11:4 12:3 16:2 14:2"),
        ["a move between two slots of the region ends the record and gives none back"] = new(p => p.Move(0, 11, RegionEnum.Player0, 3, 0),
            new[] { "Move 11/0 Player0:3 dir0 target 0/0", "TraitDeactivation 1200.1 16/0 [11/0]" }, "11:3 12:3 16:2"),
        ["the bearer moving away leaves the region without it and brings it to the new one"] = new(p => p.Move(0, 16, RegionEnum.Control, 0, 0),
            new[]
            {
                "Move 16/0 Control:0 dir0 target 0/0", "TraitDeactivation 1200.1 16/0 [16/0]", "TraitDeactivation 1200.1 16/0 [11/0]",
                "TraitDeactivation 1200.1 16/0 [12/0]",
            }, "11:3 12:2 16:2 14:2"),
        ["the bearer's death ends every record before its death record"] = new(p => p.Activate(Kill, p.Card<Card>(1, 24), p.StackOf(0, 16), RegionEnum.Player0),
            new[]
            {
                "TraitActivation 960.1 24/1 [16/0]", "CardDamage 3 24/1>16/0", "TraitDeactivation 1200.1 16/0 [11/0]",
                "TraitDeactivation 1200.1 16/0 [12/0]", "TraitDeactivation 1200.1 16/0 [16/0]", "CardDeath 0 24/1>16/0",
                "CardXPEarned 24/1 20 Destroy_Pilot",
            }, "11:3 12:2"),
        ["a stun of the bearer ends every record at once, its own too"] = new(p => p.Apply(m =>
            {
                // The match is told of the status directly, with no effect placed on the card, so
                // the log holds only what the aura does in answer.
                m.CardGainedStatus(p.Card<Card>(0, 16), null, ApplyStatus.stun);
                return true;
            }),
            new[] { "TraitDeactivation 1200.1 16/0 [11/0]", "TraitDeactivation 1200.1 16/0 [12/0]", "TraitDeactivation 1200.1 16/0 [16/0]" },
            "11:3 12:2 16:1"),
        ["a status other than stun or deter leaves the records"] = new(p => p.Apply(m =>
            {
                m.CardGainedStatus(p.Card<Card>(0, 16), null, ApplyStatus.defender);
                return true;
            }),
            Array.Empty<string>(), "11:4 12:3 16:2"),
        ["a stun of another card leaves the records"] = new(p => p.Apply(m =>
            {
                // Pilot 12 receives the aura but does not bear it, so its stun must not end any
                // record, not even its own.
                m.CardGainedStatus(p.Card<Card>(0, 12), null, ApplyStatus.stun);
                return true;
            }),
            Array.Empty<string>(), "11:4 12:3 16:2"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_aura_keeps_its_records_as_cards_come_go_and_move(string name)
    {
        var c = Cases[name];
        var play = Setup();

        c.Step(play);

        Assert.Equal(c.Log, play.TakeLog());
        Assert.Equal(c.Attacks, AttacksOf(play, c.Attacks));
        // The rebuilt match must give the same attacks, so the bonus has to survive in the
        // serialized state.
        Assert.Equal(c.Attacks, AttacksIn(Reloaded(play), c.Attacks));
    }

    [Fact]
    public void The_bearer_carries_one_record_of_its_own_aura_after_its_deploy()
    {
        var play = Setup();

        var bearer = play.Card<Card>(0, 16);
        // The bearer stands in the region its own aura covers; a second record would raise its
        // attack beyond 1 + 1 = 2.
        Assert.Single(bearer.activeData!.activeTraits!, a => a.traitSourceId == 1200);
    }

    [Fact]
    public void When_the_stun_ends_the_aura_reaches_its_region_again()
    {
        var play = Setup();
        play.Apply(m =>
        {
            m.CardGainedStatus(play.Card<Card>(0, 16), null, ApplyStatus.stun);
            return true;
        });
        play.TakeLog();

        play.Apply(m =>
        {
            play.Card<Card>(0, 16).OnRemovedDeter();
            return true;
        });

        // The aura comes back without any record, so the attacks below are the only sign that it
        // did.
        Assert.Empty(play.TakeLog());
        Assert.Equal("11:4 12:3 16:2", AttacksOf(play, "11:4 12:3 16:2"));
    }

    [Fact]
    public void A_unit_left_behind_whose_health_bonus_ends_with_the_aura_dies_of_it()
    {
        var play = MatchScript.Load("match-board.json", json =>
        {
            Row(json, 0, 11, 12, 0, 0);
            Card(json, 0, 16)["templateId"] = 1200;
        }, patch: r => ((StatModifierPassive)r.cardsRuleset!.effects!["1200"][0]).health = 1);
        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);
        play.TakeLog();
        // With 0 health of its own, pilot 12 lives only on the aura's +1 health, so losing the
        // aura must kill it.
        play.Card<EntityCard>(0, 12).SetCurrentHealth(0);

        play.Activate(Kill, play.Card<Card>(1, 24), play.StackOf(0, 16), RegionEnum.Player0);

        var log = play.TakeLog();
        var ended = log.IndexOf("TraitDeactivation 1200.1 16/0 [12/0]");
        // IndexOf gives -1 for a missing record. Checking that the deactivation exists and that
        // the death comes after it therefore also fails when there is no death; the whole log is
        // shown as the message.
        Assert.True(ended >= 0 && log.IndexOf("CardDeath 0 12/0>12/0") > ended, string.Join(", ", log));
        Assert.True(play.Card<EntityCard>(0, 12).isDead);
    }

    [Fact]
    public void The_bearer_moving_ends_a_record_an_embarked_pilot_kept_before_it_gives_the_aura_again()
    {
        var play = Setup();
        play.Deploy(0, 15, TargetableArea.UnitStack, RegionEnum.Player0, 0, 0);
        play.PassTurn(0).PassTurn(1);
        play.Move(0, 11, RegionEnum.Control, 1, 0);
        play.TakeLog();
        // Colossar 11 has carried pilot 15 out of the bearer's region, yet the pilot still has its
        // record. This leftover must end before the aura is given in Control, or 15 would hold
        // two.
        Assert.Single(play.Card<Card>(0, 15).activeData!.activeTraits!, a => a.traitSourceId == 1200);

        play.Move(0, 16, RegionEnum.Control, 0, 0);

        // Card 11 is absent because its record already ended with its own move; 15 appears because
        // it had kept its record until now.
        Assert.Equal(
            new[]
            {
                "Move 16/0 Control:0 dir0 target 0/0", "TraitDeactivation 1200.1 16/0 [16/0]", "TraitDeactivation 1200.1 16/0 [12/0]",
                "TraitDeactivation 1200.1 16/0 [15/0]",
            },
            play.TakeLog());
        foreach (var id in new[] { 15, 11, 16, 14 })
            Assert.Single(play.Card<Card>(0, id).activeData!.activeTraits!, a => a.traitSourceId == 1200);
        Assert.Equal("11:4 15:2 16:2 14:2 12:2", AttacksOf(play, "11:4 15:2 16:2 14:2 12:2"));
    }

    [Fact]
    public void A_bearer_piloting_a_Colossar_takes_the_aura_along_when_the_Colossar_moves()
    {
        var play = MatchScript.Load("match-board.json", json =>
        {
            Row(json, 0, 11, 12, 0, 0);
            Card(json, 0, 16)["templateId"] = 1200;
        });
        play.Deploy(0, 16, TargetableArea.UnitStack, RegionEnum.Player0, 0, 0);
        play.PassTurn(0).PassTurn(1);
        play.TakeLog();
        Assert.Equal("11:4 12:3", AttacksOf(play, "11:4 12:3"));

        // The bearer is embarked and is never moved by itself; moving the Colossar that carries it
        // must end the old records and bring the aura to Control, where 14 goes from 1 to 2 and 11
        // gets its 3 + 1 again.
        play.Move(0, 11, RegionEnum.Control, 1, 0);

        Assert.Equal(
            new[]
            {
                "Move 11/0 Control:1 dir0 target 0/0", "TraitDeactivation 1200.1 16/0 [11/0]", "TraitDeactivation 1200.1 16/0 [12/0]",
                "TraitDeactivation 1200.1 16/0 [16/0]",
            },
            play.TakeLog());
        Assert.Equal("11:4 12:2 14:2", AttacksOf(play, "11:4 12:2 14:2"));
        Assert.Equal("11:4 12:2 14:2", AttacksIn(Reloaded(play), "11:4 12:2 14:2"));
    }
}
