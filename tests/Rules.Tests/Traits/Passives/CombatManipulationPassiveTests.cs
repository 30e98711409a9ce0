/*
 * Fights out attacks under effects that change how a hit or a strike-back goes, and compares the
 * full log of each fight. A Fight lists the effects to give, the target and one expected log per
 * attack; the theory gives the effects, clears the log and attacks once for each expected log on
 * the same match, so uses spent in one fight are missing in the next. The remaining tests check
 * the refill of a spent use, the answers a single record gives when deterred or spent, and how an
 * aura's records arrive with a deployed unit and end with the state of the aura's card.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Traits.Passives;

/// <summary>
/// Combat manipulations of the passives rule set in fights on the combat fixture: player 0's Colossar 11
/// (attack 3, armour 2, health 4) attacks from the Vanmark row; player 1 has Colossar 21 (3/2/4), pilot 24
/// (attack 2, health 3, here 9) and pilot 27 (attack 1, health 2) whose own stealth record (530) sits on it.
/// Traits: 1300 ignore stealth, 1 use, until the end of its owner's turn; 1301 stealth, 1 use, permanent;
/// 1302 no strike-back, 1 use, permanent; 1304 sniper; 1305 ignore sniper.
/// </summary>
public class CombatManipulationPassiveTests : RulesTest
{
    /// <summary>
    /// Only lines repeated across fights have constants. A target barred from striking back gets a
    /// CombatStart line ending in r0, so the ban's fights spell that line out instead of using
    /// Start24.
    /// </summary>
    private const string Start24 = "CombatStart 11/0>24/1 0+0 r1";
    private const string End24 = "CombatEnd 11/0>24/1 0+0 r0";
    private const string End27 = "CombatEnd 11/0>27/1 0+0 r0";

    /// <summary>Effects given before the fight as (owner, id, trait), and the log of each attack of 11 in turn.</summary>
    private sealed record Fight((int Owner, int Id, int Trait)[] Given, int Target, string[][] Logs)
    {
        public Action<JObject>? Mutate { get; init; }
    }

    /// <summary>
    /// An evaded attack shows as r1 on the CombatAttack line with no CardDamage after it. Damage is
    /// attack less remaining armour: 11 hits 21 for 3 - 2 = 1, and 21 strikes back for 3 - 2 = 1.
    /// Armour wears down between fights: pilot 24's first counter of 2 uses up 11's armour, so its
    /// second costs 2 health, whereas pilot 27's two counters of 1 are both absorbed.
    /// </summary>
    private static readonly Dictionary<string, Fight> Fights = new()
    {
        ["an attack on a stealthy pilot deals it nothing, and the pilot strikes back into the armour"] = new(
            Array.Empty<(int, int, int)>(), 27, new[]
            {
                new[] { "CombatStart 11/0>27/1 0+0 r1", "CombatAttack 11/0>27/1 3+0 r1", "CombatCounter 27/1>11/0 1+0 r0", End27 },
            }),
        ["ignoring stealth with one use hits once: the use is spent, the record ends and the next attack is evaded"] = new(
            new[] { (0, 11, 1300) }, 27, new[]
            {
                new[]
                {
                    "CombatStart 11/0>27/1 0+0 r1", "CombatAttack 11/0>27/1 3+0 r0", "TraitExpendCharge 1300.1 11/0 0",
                    "TraitDeactivation 1300.1 11/0 [11/0]", "CardDamage 3 11/0>27/1", "CombatCounter 27/1>11/0 1+0 r0", End27,
                },
                new[] { "CombatStart 11/0>27/1 0+0 r1", "CombatAttack 11/0>27/1 3+0 r1", "CombatCounter 27/1>11/0 1+0 r0", End27 },
            })
        {
            // Pilot 27 has health 2 and would die from the first hit of 3; with 9 it is still
            // there to evade the second attack.
            Mutate = json => Card(json, 1, 27)["activeData"]!["currentHealth"] = 9,
        },
        ["a deterred stealth answers no: the pilot takes the hit and dies"] = new(
            Array.Empty<(int, int, int)>(), 27, new[]
            {
                new[]
                {
                    "CombatStart 11/0>27/1 0+0 r1", "CombatAttack 11/0>27/1 3+0 r0", "CardDamage 3 11/0>27/1", "CombatCounter 27/1>11/0 1+0 r0",
                    End27, "CardDeath -1 11/0>27/1", "CardXPEarned 11/0 20 Destroy_Pilot", "TraitDeactivation 530.1 27/1 [27/1]",
                },
            })
        {
            // The first record on 27 is its own stealth. Its health stays at 2, so the hit that
            // now lands kills it and the death, experience and record-ending lines follow.
            Mutate = json => Card(json, 1, 27)["activeData"]!["activeTraits"]![0]!["detered"] = true,
        },
        ["a permanent stealth with one use evades one attack and answers no while it has none left"] = new(
            new[] { (1, 24, 1301) }, 24, new[]
            {
                new[] { Start24, "CombatAttack 11/0>24/1 3+0 r1", "TraitExpendCharge 1301.1 24/1 0", "CombatCounter 24/1>11/0 2+0 r0", End24 },
                new[] { Start24, "CombatAttack 11/0>24/1 3+0 r0", "CardDamage 3 11/0>24/1", "CombatCounter 24/1>11/0 2+0 r0", "CardDamage 2 24/1>11/0", End24 },
            })
        {
            // The second attack does land, and at its usual health of 3 the pilot would die from
            // it and add death lines to the log.
            Mutate = json => Card(json, 1, 24)["activeData"]!["currentHealth"] = 9,
        },
        ["a permanent ban on striking back spends its one use in the fight and still forbids the next strike-back"] = new(
            new[] { (1, 24, 1302) }, 24, new[]
            {
                new[] { "CombatStart 11/0>24/1 0+0 r0", "CombatAttack 11/0>24/1 3+0 r0", "CardDamage 3 11/0>24/1", "TraitExpendCharge 1302.1 24/1 0", End24 },
                new[] { "CombatStart 11/0>24/1 0+0 r0", "CombatAttack 11/0>24/1 3+0 r0", "CardDamage 3 11/0>24/1", End24 },
            })
        {
            // Both attacks land here, 6 damage in all, so the pilot needs more than 6 health to be
            // attacked twice without dying.
            Mutate = json => Card(json, 1, 24)["activeData"]!["currentHealth"] = 9,
        },
        ["a sniper takes nothing from the strike-back"] = new(
            new[] { (0, 11, 1304) }, 21, new[]
            {
                new[] { "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 3+0 r0", "CardDamage 1 11/0>21/1", "CombatCounter 21/1>11/0 3+0 r4", "CombatEnd 11/0>21/1 0+0 r0" },
            }),
        ["a sniper is hit by a defender that ignores sniper"] = new(
            new[] { (0, 11, 1304), (1, 21, 1305) }, 21, new[]
            {
                new[]
                {
                    "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 3+0 r0", "CardDamage 1 11/0>21/1", "CombatCounter 21/1>11/0 3+0 r0",
                    "CardDamage 1 21/1>11/0", "CombatEnd 11/0>21/1 0+0 r0",
                },
            }),
    };

    public static TheoryData<string> FightNames => new(Fights.Keys);

    [Theory]
    [MemberData(nameof(FightNames))]
    public void A_combat_manipulation_decides_the_fight_and_writes_its_records(string name)
    {
        var fight = Fights[name];
        var play = MatchScript.Load("match-combat.json", fight.Mutate);
        foreach (var (owner, id, trait) in fight.Given)
            play.Give(owner, id, trait);
        // Giving an effect writes its activation line; these are dropped so the first comparison
        // sees only the fight.
        play.TakeLog();

        foreach (var expected in fight.Logs)
        {
            play.Attack(0, 11, 1, fight.Target);
            Assert.Equal(expected, play.TakeLog());
            // An attack uses up 11's actions, so they are restored before the next expected log is
            // played. The traits' uses are not restored by this, which the fights with one use
            // depend on.
            play.Refresh(0, 11);
        }
    }

    [Fact]
    public void A_spent_permanent_stealth_has_its_use_back_at_the_next_turn_start()
    {
        var play = MatchScript.Load("match-combat.json", json => Card(json, 1, 24)["activeData"]!["currentHealth"] = 9);
        play.Give(1, 24, 1301);
        play.Attack(0, 11, 1, 24);
        var stealth = play.Record(1, 24, 1301)!;
        Assert.True(stealth.IsSpent());
        // The record is still on the card but answers no while it is spent, so having the record
        // is not the same as having the manipulation.
        Assert.False(play.Card<Card>(1, 24).HasCombatManipulation(CombatManipulationPassive.Stealth));

        // The record belongs to player 1's card, and it is refilled when player 0 passes the turn.
        play.PassTurn(0);

        Assert.Equal(1, stealth.durationData!.charges);
        Assert.True(play.Card<Card>(1, 24).HasCombatManipulation(CombatManipulationPassive.Stealth));
    }

    public static TheoryData<sbyte, bool, sbyte, bool, bool> Answers => new()
    {
        // kind, deterred, uses left (the rule-set effect has 1), answer to its own kind, answer to may it strike back
        { CombatManipulationPassive.Dodge, false, 1, true, true },
        { CombatManipulationPassive.Dodge, true, 1, false, true },
        { CombatManipulationPassive.Dodge, false, 0, false, true },
        { CombatManipulationPassive.DisableCounter, false, 1, true, false },
        { CombatManipulationPassive.DisableCounter, false, 0, false, false },
        { CombatManipulationPassive.DisableCounter, true, 1, false, true },
    };

    /// <summary>
    /// A strike-back ban has to hold after its use is gone because the use is spent during the very
    /// fight it decides: with uses at 0 the record no longer answers to its kind, yet
    /// CanCounterAttack still says no. Deterring the record does lift the ban.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void A_record_answers_its_kind_unless_deterred_or_spent_and_a_strike_back_ban_holds_even_when_spent(
        sbyte kind, bool deterred, sbyte usesLeft, bool isKind, bool mayStrikeBack)
    {
        // The effect is built by hand with one use, which lets each row set the kind without
        // needing a trait for it in the rule set.
        var effect = new CombatManipulationPassive { effectType = kind, deterable = true }
            .Of(TraitTest.Aim(TraitTargetScope.Self, TargetableArea.Self), 1, TraitTest.Lasting(TraitDurationType.Permanent, 0, 1));
        var play = MatchScript.Load("match-combat.json");
        var card = play.Card<Card>(1, 24);
        var active = card.Place(effect, card);
        // Uses and deterrence are written straight onto the record, so each state is reached
        // without playing a fight that could change something else.
        active.durationData!.charges = usesLeft;
        active.detered = deterred;
        var stack = play.StackOf(0, 11);

        Assert.Equal(isKind, effect.IsCombatManipulationPassive(kind, active));
        // No row uses Sniper, so this must be false in each state: a record answers only for the
        // kind its effect has.
        Assert.False(effect.IsCombatManipulationPassive(CombatManipulationPassive.Sniper, active));
        Assert.Equal(mayStrikeBack, effect.CanCounterAttack(stack, active));
    }

    /// <summary>Support 40 (template 1303: a permanent dodge aura over player 0's friendly cards of its own regions) in slot 3 of player 0's region.</summary>
    private static MatchScript WithAura() => MatchScript.Load("match-combat.json", json =>
    {
        // The aura's card is put on the board in the JSON, before the match is built, so the aura
        // is already in place when a test deploys a unit.
        var support = Unit(40, 1303, 0, 3);
        support["activeData"]!["traitActivated"] = new JArray(false);
        Place(json, 0, 3, support);
    });

    [Fact]
    public void A_permanent_aura_reaches_a_unit_deployed_later_in_its_range()
    {
        var play = WithAura();

        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 1, 0);

        // The aura's record reaches the deployed unit without a TraitActivation line; only the
        // deployment and its experience are logged.
        Assert.Equal(new[] { "DeployUnit 16/0 Player0:1 dir0 target 0/0", "CardXPEarned 16/0 5 Deploy" }, play.TakeLog());
        var record = play.Record(0, 16, 1303)!;
        Assert.Equal(40, record.GetTraitSource()!.instanceId);
        Assert.True(play.Card<Card>(0, 16).HasCombatManipulation(CombatManipulationPassive.Dodge));
    }

    [Fact]
    public void An_aura_card_deployed_carries_one_record_of_its_own_aura()
    {
        var play = MatchScript.Load("match-combat.json", json =>
        {
            // The first card in the hand is 16. Changing its template turns the card to be
            // deployed into the aura's own card.
            Set(json, "gameState.players[0].hand.cards[0].templateId", 1303);
            Set(json, "gameState.players[0].hand.cards[0].activeData.traitActivated", new[] { false });
        });

        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 1, 0);

        var support = play.Card<Card>(0, 16);
        // The card is itself a friendly card within its aura's range, so it must get the record
        // once and not a second time for having just been deployed.
        Assert.Single(support.activeData!.activeTraits!, a => a.traitSourceId == 1303);
    }

    [Theory]
    [InlineData(ApplyStatus.stun, true)]
    [InlineData(ApplyStatus.deter, true)]
    [InlineData(ApplyStatus.defender, false)]
    public void Stun_or_deterrence_on_the_auras_card_ends_its_records(sbyte status, bool ends)
    {
        var play = WithAura();
        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 1, 0);
        play.TakeLog();
        var support = play.Card<Card>(0, 40);

        play.Apply(m =>
        {
            m.CardGainedStatus(support, null, status);
            return true;
        });

        // The log names 40 as the source and, in brackets, 16 as the card that loses the record.
        // The defender status is the counter-example: nothing is logged and the record stays.
        Assert.Equal(ends ? new[] { "TraitDeactivation 1303.1 40/0 [16/0]" } : Array.Empty<string>(), play.TakeLog());
        Assert.Equal(!ends, play.Record(0, 16, 1303) is not null);
    }

    [Fact]
    public void A_status_on_another_card_leaves_the_aura_alone()
    {
        var play = WithAura();
        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 1, 0);
        play.TakeLog();
        var pilot = play.Card<Card>(0, 16);

        // Card 16 carries the aura's record but is not its source. The same stun that ends the
        // aura on 40 must therefore leave the record on 16 in place.
        play.Apply(m =>
        {
            m.CardGainedStatus(pilot, null, ApplyStatus.stun);
            return true;
        });

        Assert.Empty(play.TakeLog());
        Assert.NotNull(play.Record(0, 16, 1303));
    }
}
