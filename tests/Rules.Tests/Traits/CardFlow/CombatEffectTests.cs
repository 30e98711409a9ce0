/*
 * Checks combat that an effect sets off and the rescue of a pilot from a dying Colossar. The
 * attack cases load the board with adjusted health and armour, activate a forced attack or a
 * challenge from card 11, and compare the log and the remaining values. The ejection cases place a
 * record on some card, kill Colossar 21 with damage, have the board clear away the dead, and then
 * look at who stands where. Separate tests cover a source that stands on no stack, a duel without
 * damage and a record whose charge is already spent.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits.CardFlow;

/// <summary>
/// Forced attacks and the ejection of a pilot from a dying Colossar, on the board fixture: player 0's
/// Colossar 11 (attack 3, armour 2, health 4) and support 13 (no attack); player 1's Colossar 21 (armour 2,
/// health 4) carrying pilot 22 (and, unless a case removes it, secret 23) and pilot 24 (attack 2, health 3).
/// Killing a pilot earns 20 XP, a Colossar 30.
/// </summary>
public class CombatEffectTests : RulesTest
{
    private static readonly TraitTargeting AtEnemy = Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC);

    /// <summary>
    /// Returns the edit instead of making it, so a caller applies it with a second pair of
    /// parentheses inside its own fixture change.
    /// </summary>
    private static Action<JObject> Stats(int owner, int id, int health, int defense) => json =>
    {
        Card(json, owner, id)["activeData"]!["currentHealth"] = health;
        Card(json, owner, id)["activeData"]!["currentDefense"] = defense;
    };

    /// <summary>
    /// The log of one challenge round between 11 and 24, with the armour of both at 0. The line for
    /// 2 damage to 11 is missing from the forced attack cases, where its 2 armour absorbs the
    /// strike-back. Must stay above AttackCases, whose initialiser concatenates it and would throw
    /// on null.
    /// </summary>
    private static readonly string[] Round =
    {
        "CombatStart 11/0>24/1 0+0 r1", "CombatAttack 11/0>24/1 3+0 r0", "CardDamage 3 11/0>24/1",
        "CombatCounter 24/1>11/0 2+0 r0", "CardDamage 2 24/1>11/0", "CombatEnd 11/0>24/1 0+0 r0",
    };

    /// <summary>A forced attack ("combat") or a challenge on pilot 24 given that much health.</summary>
    private sealed record AttackCase(string Kind, int Health, string[] Log, string State);

    /// <summary>
    /// In the two-round challenge, 24 goes from 5 to 2 to -1 and 11 from 4 to 2 to 0, so both fall
    /// in the second round. Health is not cut off at 0, and a target still strikes back in the
    /// round that fells it: with 2 health, 24 ends at -1 and 11 still drops to 2.
    /// </summary>
    private static readonly Dictionary<string, AttackCase> AttackCases = new()
    {
        ["a forced attack kills the target, whose strike-back the armour takes"] = new("combat", 3,
            new[]
            {
                "TraitActivation 960.1 11/0 [24/1]", "CombatStart 11/0>24/1 0+0 r1", "CombatAttack 11/0>24/1 3+0 r0", "CardDamage 3 11/0>24/1",
                "CombatCounter 24/1>11/0 2+0 r0", "CombatEnd 11/0>24/1 0+0 r0", "CardDeath 0 11/0>24/1", "CardXPEarned 11/0 20 Destroy_Pilot",
            },
            "11: hp 4 armour 0 | 24: hp 0 armour 0"),
        ["a forced attack is one attack, whoever is left standing"] = new("combat", 5,
            new[]
            {
                "TraitActivation 960.1 11/0 [24/1]", "CombatStart 11/0>24/1 0+0 r1", "CombatAttack 11/0>24/1 3+0 r0", "CardDamage 3 11/0>24/1",
                "CombatCounter 24/1>11/0 2+0 r0", "CombatEnd 11/0>24/1 0+0 r0",
            },
            "11: hp 4 armour 0 | 24: hp 2 armour 0"),
        ["a challenge between 3 attack with 4 health and 2 attack with 5 health repeats until both have fallen"] = new("challenge", 5,
            new[] { "TraitActivation 960.1 11/0 [24/1]" }.Concat(Round).Concat(Round).Concat(new[]
            {
                "CardDeath 0 24/1>11/0", "CardXPEarned 24/1 30 Destroy_Colossar", "CardDeath -1 11/0>24/1", "CardXPEarned 11/0 20 Destroy_Pilot",
            }).ToArray(),
            "11: hp 0 armour 0 | 24: hp -1 armour 0"),
        ["a challenge stops as soon as the target has fallen"] = new("challenge", 2,
            new[] { "TraitActivation 960.1 11/0 [24/1]" }.Concat(Round).Concat(new[] { "CardDeath -1 11/0>24/1", "CardXPEarned 11/0 20 Destroy_Pilot" }).ToArray(),
            "11: hp 2 armour 0 | 24: hp -1 armour 0"),
    };

    public static TheoryData<string> AttackCaseNames => new(AttackCases.Keys);

    [Theory]
    [MemberData(nameof(AttackCaseNames))]
    public void A_forced_attack_is_the_full_attack_of_the_source_on_the_target(string name)
    {
        var c = AttackCases[name];
        // A challenge takes the Colossar's armour away so that both cards wear down at the numbers the case names.
        var play = MatchScript.Load("match-board.json", json =>
        {
            Stats(1, 24, c.Health, 0)(json);
            // Only the challenge changes card 11; a forced attack keeps the fixture's armour of 2,
            // which the expected "armour 0" shows being used up.
            if (c.Kind == "challenge")
                Stats(0, 11, 4, 0)(json);
        });
        BaseTraitEffect effect = c.Kind == "challenge" ? new ChallengeEffect().Of(AtEnemy) : new ForceCombatEffect().Of(AtEnemy);

        play.Activate(effect, play.Card<Card>(0, 11), play.StackOf(1, 24), RegionEnum.Player0);

        Assert.Equal(c.Log, play.TakeFlowLog());
        Assert.Equal(c.State, FlowText.State(play, c.State));
    }

    /// <summary>
    /// Card 16 is in player 0's hand, so it has no stack to attack from. The activation is logged
    /// all the same, but no combat record follows and 24 keeps its 3 health.
    /// </summary>
    [Theory]
    [InlineData("force")]
    [InlineData("challenge")]
    public void A_source_on_no_stack_attacks_nothing(string kind)
    {
        var play = MatchScript.Load("match-board.json");
        BaseTraitEffect effect = kind == "challenge" ? new ChallengeEffect().Of(AtEnemy) : new ForceCombatEffect().Of(AtEnemy);

        play.Activate(effect, play.Card<Card>(0, 16), play.StackOf(1, 24), RegionEnum.Player0);

        Assert.Equal(new[] { "TraitActivation 960.1 16/0 [24/1]" }, play.TakeFlowLog());
        Assert.Equal("24: hp 3 armour 0", FlowText.State(play, "24: hp"));
    }

    /// <summary>
    /// Support 13 has no attack, so no round changes either card's health and no death can end the
    /// duel. The limit on stalled rounds is what stops it, with a warning that names both cards.
    /// </summary>
    [Fact]
    public void A_challenge_between_cards_that_cannot_wear_each_other_down_stops_after_the_stalled_rounds()
    {
        var play = MatchScript.Load("match-board.json");

        play.Activate(new ChallengeEffect().Of(AtEnemy), play.Card<Card>(0, 13), play.StackOf(1, 24), RegionEnum.Player0);

        var log = play.TakeFlowLog();
        // A round without damage has neither a strike-back nor a damage line.
        var round = new[] { "CombatStart 13/0>24/1 0+0 r0", "CombatAttack 13/0>24/1 0+0 r0", "CombatEnd 13/0>24/1 0+0 r0" };
        // The number of rounds is taken from the constant, so the expected log follows when the
        // limit is changed.
        Assert.Equal(new[] { "TraitActivation 960.1 13/0 [24/1]" }.Concat(Enumerable.Repeat(round, ChallengeEffect.MaxStalledRounds).SelectMany(r => r)), log);
        Assert.Equal("13: hp 2 armour 0 | 24: hp 3 armour 0", FlowText.State(play, "13: hp | 24: hp"));
        Assert.Contains("Trait 960.1: 13 and 24 cannot wear each other down; the duel stops", Warnings);
    }

    /// <summary>
    /// BearerOwner and Bearer name the card that carries the ejection record, which need not be the
    /// Colossar. Pilot set to false removes 22 from the fixture.
    /// </summary>
    private sealed record EjectCase(int BearerOwner, int Bearer, sbyte Charges, bool Pilot, string[] Log, string State);

    /// <summary>
    /// The start shared by the ejection cases: 4 damage that passes the armour, exactly the
    /// Colossar's health. Must stay above EjectCases, which builds on it during static
    /// initialisation.
    /// </summary>
    private static readonly string[] KillsColossar = { "TraitActivation 960.1 12/0 [21/1]", "CardDamage 4 12/0>21/1" };

    /// <summary>
    /// The ejection comes before the death record, and the pilot takes slot 0, the Colossar's own
    /// place, which gives "22 24 - -" with 21 in the discard pile. A charge is spent between the
    /// two. A record on 24 does not answer for 21, so pilot 22 follows its Colossar into the
    /// discard pile.
    /// </summary>
    private static readonly Dictionary<string, EjectCase> EjectCases = new()
    {
        ["a record on the Colossar ejects its pilot, which outlives it"] = new(1, 21, 0, true,
            KillsColossar.Concat(new[]
            {
                "TraitEvent 545.1 21/1 17", "Disembark 22/1 Player1:0 dir0 embark target 21/1 by 545.1",
                "CardDeath 0 12/0>21/1", "CardXPEarned 12/0 30 Destroy_Colossar",
            }).ToArray(),
            "Player1: 22 24 - - | p1 discard 21 | 22: hp 3 armour 0"),
        ["a record on the pilot ejects it likewise"] = new(1, 22, 0, true,
            KillsColossar.Concat(new[]
            {
                "TraitEvent 545.1 22/1 17", "Disembark 22/1 Player1:0 dir0 embark target 21/1 by 545.1",
                "CardDeath 0 12/0>21/1", "CardXPEarned 12/0 30 Destroy_Colossar",
            }).ToArray(),
            "Player1: 22 24 - - | p1 discard 21"),
        ["a record with a charge spends it on the ejection"] = new(1, 21, 1, true,
            KillsColossar.Concat(new[]
            {
                "TraitEvent 545.1 21/1 17", "Disembark 22/1 Player1:0 dir0 embark target 21/1 by 545.1", "TraitExpendCharge 545.1 21/1 0",
                "CardDeath 0 12/0>21/1", "CardXPEarned 12/0 30 Destroy_Colossar",
            }).ToArray(),
            "Player1: 22 24 - - | p1 discard 21"),
        ["a record on another card lets the pilot die with its Colossar"] = new(1, 24, 0, true,
            KillsColossar.Concat(new[]
            {
                "CardDeath 0 12/0>21/1", "CardXPEarned 12/0 30 Destroy_Colossar", "CardDeath 0 12/0>22/1", "CardXPEarned 12/0 20 Destroy_Pilot",
            }).ToArray(),
            "Player1: - 24 - - | p1 discard 21 22"),
        ["a Colossar without a pilot dies without an ejection"] = new(1, 21, 0, false,
            KillsColossar.Concat(new[] { "CardDeath 0 12/0>21/1", "CardXPEarned 12/0 30 Destroy_Colossar" }).ToArray(),
            "Player1: - 24 - - | p1 discard 21"),
    };

    public static TheoryData<string> EjectCaseNames => new(EjectCases.Keys);

    [Theory]
    [MemberData(nameof(EjectCaseNames))]
    public void An_ejection_record_pulls_the_pilot_out_of_its_dying_Colossar(string name)
    {
        var c = EjectCases[name];
        var play = MatchScript.Load("match-board.json", json =>
        {
            var colossar = Card(json, 1, 21);
            // Secrets and existing records are cleared so that nothing but the placed ejection
            // record can add lines to the log.
            colossar["secrets"] = new JArray();
            colossar["activeData"]!["activeTraits"] = new JArray();
            if (!c.Pilot)
                colossar.Remove("embarkedPilot");
        });
        var eject = new EjectEffect().Of(Aim(TraitTargetScope.Self, TargetableArea.Self), 1, Lasting(TraitDurationType.Permanent, 0, c.Charges));
        // Set before the record is placed, so that the log tells the ejection (545.1) from the
        // damage effect (960.1).
        eject.traitParentID = 545;
        var bearer = play.Card<Card>(c.BearerOwner, c.Bearer);
        var record = bearer.Place(eject, bearer);

        // The 4 points go past the armour of 2 straight to the health of 4, which leaves exactly
        // 0.
        play.Activate(new ApplyDamage { bypassDefense = 4 }.Of(AtEnemy), play.Card<Card>(0, 12), play.StackOf(1, 21), RegionEnum.Player0);
        // The expected states look for the dead in the discard pile, so the board has to clear
        // them away before the log and state are read. The attack cases look only at health and
        // armour and do without this step.
        play.Run(m =>
        {
            m.board.CheckDiscards(m.players);
            return true;
        });

        Assert.Equal(c.Log, play.TakeFlowLog());
        Assert.Equal(c.State, FlowText.State(play, c.State));
        // With 0 charges there is nothing to spend, so only the case with a charge checks that the
        // ejection used it up.
        if (c.Charges > 0)
            Assert.True(record.IsSpent());
    }

    [Fact]
    public void A_spent_ejection_record_does_not_eject()
    {
        var play = MatchScript.Load("match-board.json", json =>
        {
            Card(json, 1, 21)["secrets"] = new JArray();
            Card(json, 1, 21)["activeData"]!["activeTraits"] = new JArray();
        });
        var eject = new EjectEffect().Of(Aim(TraitTargetScope.Self, TargetableArea.Self), 1, Lasting(TraitDurationType.Permanent, 0, 1));
        eject.traitParentID = 545;
        var colossar = play.Card<Card>(1, 21);
        var record = colossar.Place(eject, colossar);
        // Uses up the only charge before the Colossar is hit, so the record is still on the card
        // but spent when the damage arrives.
        play.Run(m =>
        {
            record.ExpendCharge();
            return true;
        });

        play.Activate(new ApplyDamage { bypassDefense = 4 }.Of(AtEnemy), play.Card<Card>(0, 12), play.StackOf(1, 21), RegionEnum.Player0);

        // Looks only for the two kinds of line an ejection would write; the log also holds the
        // charge spent by hand and the damage, which are left out of the comparison.
        Assert.DoesNotContain(play.TakeFlowLog(), line => line.StartsWith("TraitEvent", StringComparison.Ordinal) || line.StartsWith("Disembark", StringComparison.Ordinal));
        // The stack is looked up through card 21 after its death, so this test does not call
        // CheckDiscards first.
        Assert.Null(play.StackOf(1, 21).GetEjectedCard());
    }
}
