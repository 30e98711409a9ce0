/*
 * Plays attacks, damage and healing on a match loaded from JSON and checks the event log, the
 * stats and the board that result. Whole fights are rows of a table: a row may edit the fixture,
 * patch the rule set and give effects to live cards, then one theory plays its attack and compares
 * the log line by line. The remaining tests look at what a log can't show, such as worn armour,
 * used actions, discard piles, XP and the reasons for a refusal. Some of them call the damage and
 * healing methods directly, without a fight. Refusal texts are read from the warnings the base
 * class collects.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// Fights on the combat fixture, player 0 to act: its pilot 12 (attack 2, health 3) in its own region and
/// its Colossar 11 (attack 3, armour 2, health 4) in slot 1 of the Vanmark row; player 1's Colossar 21
/// (3/2/4), pilot 24 (attack 2, health 3) and stealthy pilot 27 (attack 1, health 2) in slots 0 to 2, its
/// commander 91, health 10, a ranked match. Killing a pilot earns 20 XP, a Colossar 30, a commander 100.
/// The test effects carry trait id 950 and an effect id of their own.
/// </summary>
public class CombatTests : RulesTest
{
    /// <summary>
    /// Builds a fresh match for each call, so a test may change cards and rules without touching
    /// another test. The mutation edits the fixture's JSON, while the patch edits the rule set the
    /// match is loaded with.
    /// </summary>
    private static MatchScript Load(Action<JObject>? mutate = null, Action<Ruleset>? patch = null) =>
        MatchScript.Load("match-combat.json", mutate, patch: r =>
        {
            // 27's stealth record binds to an effect that answers as stealth.
            RulesetPatch.SetEffects(r, 530, new CombatKind(CombatManipulationPassive.Stealth) { traitParentID = 530, effectTraitID = 1 });
            // Runs after the stealth binding, so a test's own patch sees the bound effect 530 and
            // can still replace it.
            patch?.Invoke(r);
        });

    /// <summary>
    /// One row of the fight table. Mutate edits the JSON, Setup acts on the loaded match, and the
    /// four numbers go to the attack as they stand. In Log, the number of a CardDamage line is the
    /// health lost after armour, not the attack value: attack 3 on armour 2 gives CardDamage 1. For
    /// a unit that was hit, the number of CardDeath is the health it is left with, which may be
    /// negative: pilot 27 with health 2 hit for 3 gives CardDeath -1.
    /// </summary>
    private sealed record Fight(Action<JObject>? Mutate, Action<MatchScript>? Setup, int Seat, int Attacker, int TargetOwner, int Target, string[] Log)
    {
        /// <summary>
        /// Stays out of the positional parameters because a row seldom needs it; such a row sets it
        /// in an object initializer.
        /// </summary>
        public Action<Ruleset>? Patch { get; init; }
    }

    /// <summary>
    /// Returns an action rather than acting at once, since the cards exist only after the load.
    /// Effects are applied in the order given, and that order is part of several cases: with Dodge
    /// then Block, the attack on the holder is evaded by Block (r6), but a strike-back against the
    /// holder by Dodge (r3). Applied effects appear in the log as card/owner, trait.effect and
    /// amount, so an attack bonus of 2 with effect id 21 on card 11 reads [11/0 950.21 2].
    /// </summary>
    private static Action<MatchScript> Give(int owner, int id, params BaseTraitEffect[] effects) => play =>
    {
        foreach (var effect in effects)
            play.Card<Card>(owner, id).Apply(effect);
    };

    /// <summary>
    /// Closing line shared by the rows in which 11 attacks 21. It carries 0+0 because the damage
    /// was already written by the attack and strike-back lines before it.
    /// </summary>
    private const string End11On21 = "CombatEnd 11/0>21/1 0+0 r0";

    /// <summary>
    /// Keys serve as test names and as lookup keys. A combat line reads attacker id/owner &gt;
    /// target id/owner, normal+armour-piercing damage, then r and a result. On CombatStart, r1
    /// stands in just those rows where a CombatCounter follows. On CombatAttack and CombatCounter,
    /// r0 lets the hit through, while another value means no damage to the card aimed at: 1 for
    /// stealth, 3 for dodge, 4 for sniper, 6 for block. Deaths and XP come after CombatEnd for
    /// units, but before it when a commander falls.
    /// </summary>
    private static readonly Dictionary<string, Fight> Fights = new()
    {
        ["attack 3 on armour 2 and health 4: 2 absorbed, 1 to health, and the target strikes back"] = new(null, null, 0, 11, 1, 21, new[]
        {
            "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 3+0 r0", "CardDamage 1 11/0>21/1",
            "CombatCounter 21/1>11/0 3+0 r0", "CardDamage 1 21/1>11/0", End11On21,
        }),
        ["a pilot killed by the attack still strikes back and dies at the end, its killer earning the XP"] = new(null, null, 0, 11, 1, 24, new[]
        {
            "CombatStart 11/0>24/1 0+0 r1", "CombatAttack 11/0>24/1 3+0 r0", "CardDamage 3 11/0>24/1",
            "CombatCounter 24/1>11/0 2+0 r0", "CombatEnd 11/0>24/1 0+0 r0", "CardDeath 0 11/0>24/1", "CardXPEarned 11/0 20 Destroy_Pilot",
        }),
        ["a commander is attacked from the Vanmark row and does not strike back"] = new(null, null, 0, 11, 1, 91, new[]
        {
            "CombatStart 11/0>91/1 0+0 r0", "CombatAttack 11/0>91/1 3+0 r0", "CardDamage 3 11/0>91/1", "CombatEnd 11/0>91/1 0+0 r0",
        }),
        ["a stealthy target takes no damage but still strikes back"] = new(null, null, 0, 11, 1, 27, new[]
        {
            "CombatStart 11/0>27/1 0+0 r1", "CombatAttack 11/0>27/1 3+0 r1", "CombatCounter 27/1>11/0 1+0 r0", "CombatEnd 11/0>27/1 0+0 r0",
        }),
        ["an attacker that ignores stealth spends its one charge and hits"] = new(null,
            Give(0, 11, new CombatKind(CombatManipulationPassive.IgnoreStealth, 1, TraitDurationType.Instant)), 0, 11, 1, 27, new[]
        {
            "CombatStart 11/0>27/1 0+0 r1", "CombatAttack 11/0>27/1 3+0 r0", "TraitExpendCharge 950.2 11/0 0", "TraitDeactivation 950.2 11/0 [11/0]",
            "CardDamage 3 11/0>27/1", "CombatCounter 27/1>11/0 1+0 r0", "CombatEnd 11/0>27/1 0+0 r0", "CardDeath -1 11/0>27/1",
            "CardXPEarned 11/0 20 Destroy_Pilot", "TraitDeactivation 530.1 27/1 [27/1]",
        }),
        ["an armour-piercing point goes past the armour: health 4 - 1 - 1"] = new(null, Give(0, 11, new Bonus(20, bypass: 1)), 0, 11, 1, 21, new[]
        {
            "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 3+1 r0", "CombatBuffsBypass 11/0>21/1 [11/0 950.20 1]",
            "CardDamage 2 11/0>21/1", "CombatCounter 21/1>11/0 3+0 r0", "CardDamage 1 21/1>11/0", End11On21,
        }),
        ["an attack bonus is recorded for the attack and an armour bonus of the target for the armour"] = new(null,
            p => { Give(0, 11, new Bonus(21, attack: 2))(p); Give(1, 21, new Bonus(22, defense: 1))(p); }, 0, 11, 1, 21, new[]
        {
            "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 5+0 r0", "CombatBuffsAttack 11/0>21/1 [11/0 950.21 2]",
            "CombatBuffsArmor 21/1>0/0 [21/1 950.22 1]", "CardDamage 2 11/0>21/1", "CombatCounter 21/1>11/0 3+0 r0", "CardDamage 1 21/1>11/0", End11On21,
        }),
        ["a conversion to armour-piercing damage makes the whole attack go past the armour"] = new(null,
            Give(0, 11, new CombatKind(CombatManipulationPassive.DamageConvertAP)), 0, 11, 1, 21, new[]
        {
            "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 0+3 r0", "CombatBuffsConversion 11/0>21/1 [11/0 950.8 1]",
            "CardDamage 3 11/0>21/1", "CombatCounter 21/1>11/0 3+0 r0", "CardDamage 1 21/1>11/0", End11On21,
        }),
        ["of two conversions the one earlier in the list decides, armour-piercing here"] = new(null,
            Give(0, 11, new CombatKind(CombatManipulationPassive.DamageConvertAP), new CombatKind(CombatManipulationPassive.DamageConvertNormal)), 0, 11, 1, 21, new[]
        {
            "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 0+3 r0", "CombatBuffsConversion 11/0>21/1 [11/0 950.9 0 11/0 950.8 1]",
            "CardDamage 3 11/0>21/1", "CombatCounter 21/1>11/0 3+0 r0", "CardDamage 1 21/1>11/0", End11On21,
        }),
        ["of two conversions the one earlier in the list decides, normal here"] = new(null,
            Give(0, 11, new CombatKind(CombatManipulationPassive.DamageConvertNormal), new CombatKind(CombatManipulationPassive.DamageConvertAP)), 0, 11, 1, 21, new[]
        {
            "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 3+0 r0", "CombatBuffsConversion 11/0>21/1 [11/0 950.8 1 11/0 950.9 0]",
            "CardDamage 1 11/0>21/1", "CombatCounter 21/1>11/0 3+0 r0", "CardDamage 1 21/1>11/0", End11On21,
        }),
        ["a target with dodge and then block evades an attack by its later one, block"] = new(null,
            Give(1, 21, new CombatKind(CombatManipulationPassive.Dodge), new CombatKind(CombatManipulationPassive.Block)), 0, 11, 1, 21, new[]
        {
            "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 3+0 r6", "CombatCounter 21/1>11/0 3+0 r0", "CardDamage 1 21/1>11/0", End11On21,
        }),
        ["an attacker with dodge and then block evades the strike-back by its earlier one, dodge"] = new(json => Set(json, "gameState.playerTurn", 1),
            Give(1, 21, new CombatKind(CombatManipulationPassive.Dodge), new CombatKind(CombatManipulationPassive.Block)), 1, 21, 0, 11, new[]
        {
            "CombatStart 21/1>11/0 0+0 r1", "CombatAttack 21/1>11/0 3+0 r0", "CardDamage 1 21/1>11/0", "CombatCounter 11/0>21/1 3+0 r3",
            "CombatEnd 21/1>11/0 0+0 r0",
        }),
        ["a sniper takes no damage from the strike-back"] = new(null, Give(0, 11, new CombatKind(CombatManipulationPassive.Sniper)), 0, 11, 1, 21, new[]
        {
            "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 3+0 r0", "CardDamage 1 11/0>21/1", "CombatCounter 21/1>11/0 3+0 r4", End11On21,
        }),
        ["a sniper is hit by a strike-back that ignores sniper"] = new(null,
            p => { Give(0, 11, new CombatKind(CombatManipulationPassive.Sniper))(p); Give(1, 21, new CombatKind(CombatManipulationPassive.IgnoreSniper))(p); },
            0, 11, 1, 21, new[]
        {
            "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 3+0 r0", "CardDamage 1 11/0>21/1", "CombatCounter 21/1>11/0 3+0 r0",
            "CardDamage 1 21/1>11/0", End11On21,
        }),
        ["a target that may not strike back spends its charge only in the fight, not in the preview"] = new(null,
            Give(1, 21, new CombatKind(CombatManipulationPassive.DisableCounter, 1, TraitDurationType.Instant)), 0, 11, 1, 21, new[]
        {
            "CombatStart 11/0>21/1 0+0 r0", "CombatAttack 11/0>21/1 3+0 r0", "CardDamage 1 11/0>21/1", "TraitExpendCharge 950.7 21/1 0",
            "TraitDeactivation 950.7 21/1 [21/1]", End11On21,
        }),
        ["an assault trait that kills the target ends the fight before the hit, without a death test"] = new(
            json =>
            {
                // Swaps 11 to a template that the rule set ties to trait 540, the probe installed
                // by this row's Patch.
                var colossar = Card(json, 0, 11);
                colossar["templateId"] = 211;
                // One flag for the template's one trait, set to false so that the trait has yet to
                // activate and can fire in this fight.
                colossar["activeData"]!["traitActivated"] = new JArray(false);
            },
            null, 0, 11, 1, 24, new[]
        {
            "CombatStart 11/0>24/1 0+0 r0", "TraitActivation 540.0 11/0", "CardDamage 5 11/0>24/1", "CombatEnd 11/0>24/1 0+0 r0",
        })
        {
            // Deals 5 normal damage to the card in the targeted stack. Pilot 24 has health 3 and
            // no armour, yet the log says CardDamage 5: the amount isn't capped at the health that
            // was left.
            Patch = r => ProbeTrait.Install(r, new ProbeTrait(540, TraitType.Assault, (card, stack, _) => stack?.primaryCard?.TakeDamage(5, 0, card, false))),
        },
        ["a piloted Colossar killed by a piloted Colossar dies with its pilot, and the killer and its pilot earn both kills"] = new(
            json =>
            {
                // Pilot 26 lives inside Colossar 11 and not in a slot, so the JSON needs both the
                // embarked flag on the pilot and the reference from the Colossar.
                var pilot = Unit(26, 200, 0, 3);
                pilot["pilotEmbarked"] = true;
                Card(json, 0, 11)["embarkedPilot"] = pilot;
                var enemy = Unit(28, 200, 1, 3);
                enemy["pilotEmbarked"] = true;
                var colossar = Card(json, 1, 21);
                colossar["embarkedPilot"] = enemy;
                // With health 1 the ordinary attack is just enough: 3 - 2 armour = 1, and 1 - 1 =
                // 0. The strike-back takes 11 from 4 to 3, so the killer survives to earn both
                // awards.
                colossar["activeData"]!["currentHealth"] = 1;
            },
            null, 0, 11, 1, 21, new[]
        {
            "CombatStart 11/0>21/1 0+0 r1", "CombatAttack 11/0>21/1 3+0 r0", "CardDamage 1 11/0>21/1", "CombatCounter 21/1>11/0 3+0 r0",
            "CardDamage 1 21/1>11/0", End11On21, "CardDeath 0 11/0>21/1", "CardXPEarned 11/0 30 Destroy_Colossar", "CardXPEarned 26/0 30 Destroy_Colossar",
            "CardDeath 0 11/0>28/1", "CardXPEarned 11/0 20 Destroy_Pilot", "CardXPEarned 26/0 20 Destroy_Pilot",
        }),
        ["a support unit's death earns no XP, the rule set having no award for it"] = new(
            json => Place(json, 1, 3, Unit(29, 400, 1, 2)), null, 0, 11, 1, 29, new[]
        {
            "CombatStart 11/0>29/1 0+0 r0", "CombatAttack 11/0>29/1 3+0 r0", "CardDamage 3 11/0>29/1", "CombatEnd 11/0>29/1 0+0 r0",
            "CardDeath -1 11/0>29/1",
        }),
        ["a killing blow on a commander ends a ranked match: the commander's death, the XP, then the end of the fight"] = new(
            json => Set(json, "gameState.players[1].resources.health", 2), null, 0, 11, 1, 91, new[]
        {
            "CombatStart 11/0>91/1 0+0 r0", "CombatAttack 11/0>91/1 3+0 r0", "CardDamage 3 11/0>91/1", "CardDeath -1 11/0>91/1",
            "CardXPEarned 11/0 100 Destroy_Commander", "CombatEnd 11/0>91/1 0+0 r0",
        }),
    };

    /// <summary>
    /// Passes names instead of rows because a row holds delegates, which xUnit can't serialize;
    /// with plain strings each fight is listed and can be run as a case of its own.
    /// </summary>
    public static TheoryData<string> FightNames => new(Fights.Keys);

    /// <summary>
    /// Compares the complete log, so a missing, extra or misplaced line fails the case as surely as
    /// a wrong number does.
    /// </summary>
    [Theory]
    [MemberData(nameof(FightNames))]
    public void A_fight_writes_its_records_in_order(string name)
    {
        var c = Fights[name];
        var play = Load(c.Mutate, c.Patch);
        // Has to come after the load, because it gives effects to cards of the live match, and
        // before the attack that is meant to feel them.
        c.Setup?.Invoke(play);

        play.Attack(c.Seat, c.Attacker, c.TargetOwner, c.Target);

        Assert.Equal(c.Log, play.TakeLog());
    }

    /// <summary>
    /// Both Colossars have armour 2 and health 4 and hit for 3, so each loses its armour and 1
    /// health. The asymmetry lies in the actions: attacking uses them up, striking back doesn't.
    /// </summary>
    [Fact]
    public void After_a_fight_armour_is_worn_down_health_lost_and_the_attackers_actions_used()
    {
        var play = Load();

        play.Attack(0, 11, 1, 21);

        Assert.Equal((0, 3), Stats(play.Card<UnitCard>(1, 21)));
        Assert.Equal((0, 3), Stats(play.Card<UnitCard>(0, 11)));
        // The deploy bit stays out of the mask, since 11 was on the board from the start and
        // wasn't deployed this turn.
        Assert.Equal(ActiveEntityCardData.AnyButDeployMask, play.Acted(0, 11));
        Assert.Equal(0, play.Acted(1, 21));
    }

    [Fact]
    public void A_unit_killed_in_a_fight_is_swept_into_its_owners_discard_pile()
    {
        var play = Load();

        play.Attack(0, 11, 1, 24);

        // The killed pilot leaves a gap in slot 1; its neighbours keep their slots and don't close
        // up.
        Assert.Equal("21 - 27 -", BoardText.Of(play.Match, RegionEnum.Player1));
        Assert.Equal(new[] { 24 }, play.P(1).discard.cards.Select(c => c.instanceId));
        Assert.Equal(20, play.Card<UnitCard>(0, 11).xp);
    }

    [Fact]
    public void A_killed_Colossar_leaves_with_its_pilot()
    {
        // Borrows the JSON edit from the fight table by its full key, so renaming that row without
        // changing the text here fails with a missing key.
        var play = Load(Fights["a piloted Colossar killed by a piloted Colossar dies with its pilot, and the killer and its pilot earn both kills"].Mutate);

        play.Attack(0, 11, 1, 21);

        Assert.Equal("- 24 27 -", BoardText.Of(play.Match, RegionEnum.Player1));
        Assert.Equal(new[] { 21, 28 }, play.P(1).discard.cards.Select(c => c.instanceId));
        // Killer and embarked pilot get the full award each, not a share: 30 for the Colossar + 20
        // for its pilot = 50.
        Assert.Equal((50, 50), (play.Card<UnitCard>(0, 11).xp, play.Card<UnitCard>(0, 26).xp));
    }

    [Fact]
    public void A_killing_blow_on_a_commander_names_the_winner_and_gives_the_rewards()
    {
        // Health 2 is below the attack of 3, and the commander has no armour here, so the player
        // ends at 2 - 3 = -1, as the snapshot shows.
        var play = Load(json => Set(json, "gameState.players[1].resources.health", 2));

        play.Attack(0, 11, 1, 91);

        Assert.Equal("turn -1 over round 2 | cmd 5/5 5/0 | hand 1 1 | deck 8 8 | hp 10 -1 | winner 0 | rewards W50/100 L20/25", MatchSnapshot.Of(play.Match));
    }

    /// <summary>
    /// Pilot 12 stands in its own region, so the status is what makes the difference between the
    /// refusal and the hit: 10 - 2 = 8.
    /// </summary>
    [Fact]
    public void A_commander_is_attacked_only_from_the_Vanmark_row_or_by_an_operative()
    {
        var play = Load();

        Assert.False(play.Run(m => m.CanAttack(0, 12, 1, 91, true)));
        play.Card<Card>(0, 12).Apply(new Status(ApplyStatus.operative));
        play.Attack(0, 12, 1, 91);

        Assert.Equal(8, play.P(1).resources.health);
    }

    [Fact]
    public void While_the_other_side_intercepts_only_its_intercepting_cards_may_be_attacked_unless_the_attacker_ignores_intercept()
    {
        var play = Load(json => Place(json, 1, 3, Unit(29, 221, 1, 4, 2)));
        // The effect is applied to card 29 and what Apply returns is also entered in the match's
        // list of battle effects; the test does both before it expects the interception to hold.
        play.Match.GetBattleEffects().Add(play.Card<Card>(1, 29).Apply(new Intercepting()));

        Assert.False(play.Run(m => m.CanAttack(0, 11, 1, 21, true)));
        Assert.Contains("EntityCard.CanAttack false - target card is not intercept", Warnings);
        // Shows that the intercepting card itself stays a legal target: 3 - 2 armour = 1 damage,
        // and with a base attack of 0 it doesn't strike back.
        play.Attack(0, 11, 1, 29);
        Assert.Equal(new[] { "CombatStart 11/0>29/1 0+0 r0", "CombatAttack 11/0>29/1 3+0 r0", "CardDamage 1 11/0>29/1", "CombatEnd 11/0>29/1 0+0 r0" }, play.TakeLog());

        play.Card<Card>(0, 12).Apply(new IgnoresIntercept());
        // Asks with pilot 12 and not with 11, whose actions went into the attack above and would
        // be a reason for refusal on their own.
        Assert.True(play.Run(m => m.CanAttack(0, 12, 1, 24, true)));
    }

    /// <summary>
    /// Each row breaks one condition: a target on the attacker's own side, an unknown target, an
    /// unknown attacker, and a player whose turn it isn't. Id 99 belongs to no card of the fixture.
    /// </summary>
    public static TheoryData<int, int, int, int, string?> AttackRefusals => new()
    {
        { 0, 12, 0, 11, "UnitCard.CanAttack false - target owner is same as attacker" },
        { 0, 12, 1, 99, "GameBoard.CanAttack false - cannot find target card - 99" },
        { 0, 99, 1, 21, "GameBoard.CanAttack false - cannot find card - 99" },
        { 1, 21, 0, 11, "CCG.CanAttack false - player cannot attack now" },
    };

    [Theory]
    [MemberData(nameof(AttackRefusals))]
    public void An_attack_is_refused(int seat, int attacker, int targetOwner, int target, string? warning)
    {
        var play = Load();

        Assert.False(play.Run(m => m.CanAttack(seat, attacker, targetOwner, target, true)));
        Assert.Contains(warning!, Warnings);
    }

    [Fact]
    public void A_unit_without_base_attack_or_with_an_effect_that_forbids_attacks_may_not_attack()
    {
        // Template 221 has no base attack, so unit 29 is refused for its template, while pilot 12
        // with base attack 2 is refused for the effect.
        var play = Load(json => Place(json, 0, 1, Unit(29, 221, 0, 4, 2)));
        // The id 73 is repeated at the end of the expected warning, which proves that this effect
        // caused the refusal.
        play.Card<Card>(0, 12).Apply(new Forbids(73) { Attacks = true });

        Assert.False(play.Run(m => m.CanAttack(0, 29, 1, 24, true)));
        Assert.Contains("UnitCard.CanAttack false - card base attack is 0", Warnings);
        Assert.False(play.Run(m => m.CanAttack(0, 12, 1, 24, true)));
        Assert.Contains("UnitCard.CanAttack false - trait prevetns attack 73", Warnings);
    }

    [Fact]
    public void The_any_target_check_answers_whether_some_card_on_the_board_may_be_attacked()
    {
        var play = Load();

        Assert.True(play.Run(m => m.CanAttack(0, 12)));
        // Attack 2 leaves 24 with 1 health, and its strike-back of 2 leaves 12 with 1 as well.
        // Both survive, so the second answer is false because 12 has used its action, not because
        // it is dead.
        play.Attack(0, 12, 1, 24);
        Assert.False(play.Run(m => m.CanAttack(0, 12)));
    }

    [Fact]
    public void Damage_that_immunities_bring_to_0_writes_nothing_hears_nothing_and_records_no_killer()
    {
        var heard = new List<string>();
        var play = Load();
        var target = play.Card<UnitCard>(1, 24);
        target.Apply(new Immunity(bypass: false));
        target.Apply(new HookProbe(heard));

        // The full 3 would have killed this pilot of health 3, so the untouched stats and the
        // empty killer field show that the immunity is taken into account before anything is
        // recorded. The lambda returns true because Apply expects a result.
        play.Apply(m => { target.TakeDamage(3, 0, play.Card<Card>(0, 11), true); return true; });

        Assert.Equal((0, 3), Stats(target));
        Assert.Empty(play.TakeLog());
        Assert.Empty(heard);
        Assert.Null(target.myDeathCard);
    }

    [Fact]
    public void An_immunity_to_armour_piercing_damage_leaves_the_normal_part_to_the_armour()
    {
        var play = Load();
        var colossar = play.Card<UnitCard>(1, 21);
        colossar.Apply(new Immunity(bypass: true));

        // Of 3 normal + 2 armour-piercing the immunity removes the 2. Armour 2 then absorbs 2 of
        // the 3, and 1 reaches health: 4 - 1 = 3.
        play.Apply(m => { colossar.TakeDamage(3, 2, play.Card<Card>(0, 11), false); return true; });

        Assert.Equal((0, 3), Stats(colossar));
        Assert.Equal(new[] { "CardDamage 1 11/0>21/1" }, play.TakeLog());
    }

    [Fact]
    public void A_commanders_armour_absorbs_the_normal_damage_and_the_player_loses_the_rest()
    {
        var play = Load();
        var commander = play.Card<CommanderCard>(1, 91);
        // Set on the live card because the damage must meet armour first: 3 - 2 = 1 normal, + 1
        // armour-piercing = 2 lost, and 10 - 2 = 8. The armour belongs to the card, the health to
        // the player.
        commander.defense = 2;

        play.Apply(m => { commander.TakeDamage(3, 1, play.Card<Card>(0, 11), false); return true; });

        Assert.Equal((0, 8), ((int)commander.defense, (int)play.P(1).resources.health));
        Assert.Equal(new[] { "CardDamage 2 11/0>91/1" }, play.TakeLog());
    }

    /// <summary>
    /// The template's health is 4. Healing 3 by 3 stops at 4 and answers 1; healing 1 by 2 stays
    /// below the limit and answers 2; healing by 0 at full health answers 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4, 1)]
    [InlineData(1, 2, 3, 2)]
    [InlineData(4, 0, 4, 0)]
    public void Healing_raises_health_up_to_the_templates_and_answers_what_was_gained(int health, int heal, int after, int gained)
    {
        var play = Load();
        var colossar = play.Card<UnitCard>(1, 21);
        colossar.SetCurrentHealth((sbyte)health);

        Assert.Equal(gained, play.Run(m => colossar.HealDamage(null, (sbyte)heal)));
        Assert.Equal(after, colossar.GetCurrentHealth(false));
    }

    [Fact]
    public void Healing_a_commander_heals_its_player_up_to_the_starting_health()
    {
        var play = Load(json => Set(json, "gameState.players[1].resources.health", 7));

        // The starting health is 10, so 5 points on 7 gain only 3.
        Assert.Equal(3, play.Run(m => play.Card<Card>(1, 91).HealDamage(null, 5)));
        Assert.Equal(10, play.P(1).resources.health);
    }

    /// <summary>As the rules stand (shared with the server), a card found dead with no killer is its own killer.</summary>
    [Fact]
    public void A_unit_whose_health_bonus_runs_out_dies_of_itself_and_is_credited_with_its_own_kill()
    {
        // The stored health of 0 is kept above death by the bonus of 1 alone. When that runs out,
        // the death test finds 0.
        var play = Load(json => Card(json, 1, 24)["activeData"]!["currentHealth"] = 0);
        // A duration of one end of turn makes the bonus lapse at the first end step, even though
        // that step is player 0's and the card is player 1's.
        play.Card<Card>(1, 24).Apply(new Bonus(23, health: 1) { durationData = new TraitDuration { type = TraitDurationType.EndOfTurn, duration = 1 } });

        play.EndStep(0);

        Assert.Equal(new[] { "EndTurn p0", "TraitDeactivation 950.23 24/1 [24/1]", "CardDeath 0 24/1>24/1", "CardXPEarned 24/1 20 Destroy_Pilot" }, play.TakeLog());
        Assert.Equal(new[] { 24 }, play.P(1).discard.cards.Select(c => c.instanceId));
    }

    /// <summary>
    /// Armour first, then health, as one tuple, so that an assertion checks both and a failure
    /// shows both.
    /// </summary>
    private static (int Defense, int Health) Stats(UnitCard unit) => (unit.GetCurrentDefense(false), unit.GetCurrentHealth(false));
}
