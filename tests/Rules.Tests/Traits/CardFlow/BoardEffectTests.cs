/*
 * Runs card-moving effects on the board fixture and compares the records they write and the places
 * where cards end up. The main theory takes a named entry from Cases, loads the fixture with that
 * entry's JSON changes, activates the effect for card 12, and checks log, state, errors and
 * warning. The remaining tests reach what the table does not: applying a summon directly with no
 * place left, asking whether a move applies to a card, and seeing that a card's records leave the
 * battle effects with it. The small builder methods produce the effects for both.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;
using static CardClient.Tests.Rules.Traits.TraitTest;

namespace CardClient.Tests.Rules.Traits.CardFlow;

/// <summary>
/// Effects that put cards on the board, take them off or move them, acting for player 0's pilot 12 on the
/// board fixture: player 0's region [11 Colossar (armour 2, health 4), 12 pilot, -, 13 support], the Vanmark
/// row [-, -, 14, -, -] (Colossar slots 1 and 3; 14 is player 0's), player 1's region [21 Colossar (armour 2,
/// health 4) carrying pilot 22 and secret 23, 24 pilot, -, -]. Player 0 holds 15 to 19 and has 25 in its
/// discard pile; player 1 holds the hidden 31 to 33. New cards are numbered from -1 down.
/// </summary>
public class BoardEffectTests : RulesTest
{
    /// <summary>
    /// Owner and Target pick the stack aimed at. State is both the expectation and the query:
    /// FlowText reads from the match just the parts that this text names and returns them in the
    /// same form.
    /// </summary>
    private sealed record Case(BaseTraitEffect Effect, int Owner, int Target, string[] Log, string State)
    {
        /// <summary>
        /// Edits the fixture JSON before the match is built from it; null loads the board
        /// unchanged.
        /// </summary>
        public Action<JObject>? Mutate { get; init; }

        /// <summary>An override value offered by a record on this card: (owner, id, value).</summary>
        public (int Owner, int Id, int Value)? Override { get; init; }

        /// <summary>
        /// Checked only when set, so a warning that a case does not name will not fail it. Errors
        /// are stricter and must be empty in every case.
        /// </summary>
        public string? Warning { get; init; }
    }

    /// <summary>A target of 0 aims the effect at no stack: the targeting searches for itself.</summary>
    private const int NoStack = 0;

    /// <summary>
    /// Static fields are initialised in textual order, so the two aims and the board changes below
    /// must stay above Cases; moved under it, they would still be null when the table is built.
    /// </summary>
    private static readonly TraitTargeting AtEnemy = Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC);
    private static readonly TraitTargeting AtFriend = Aim(TraitTargetScope.FriendlyUnit, TargetableArea.BattleField);

    private static BaseTraitEffect Deploy(TargetableArea location, TraitTargeting? aim = null) =>
        new DeployCardEffect { deployLocation = location }.Of(aim ?? AtEnemy);

    /// <summary>
    /// A summon has no target card, so the aim carries its data instead: targetID holds the
    /// template to create and the area names the region to fill. Templates 200, 210 and 400 give
    /// the cases a unit, a Colossar and a support unit.
    /// </summary>
    private static BaseTraitEffect Summon(sbyte count, int template, TargetableArea area)
    {
        var aim = Aim(TraitTargetScope.Self, area);
        aim.targetID = template;
        return new SummonTrait { count = count }.Of(aim);
    }

    /// <summary>
    /// Aims at a friendly unit by default, unlike Deploy, which defaults to an enemy; cases that
    /// move player 1's cards pass AtEnemy.
    /// </summary>
    private static BaseTraitEffect Move(TargetableArea location, TraitTargeting? aim = null) =>
        new ForceMoveEffect { moveLocation = location }.Of(aim ?? AtFriend);

    /// <summary>
    /// Fills slots 1 and 3 of region 2, the Vanmark row. With 14 in slot 2 this leaves slots 0 and
    /// 4 empty, so a Colossar fails here for want of a fitting slot and not because the row is
    /// full.
    /// </summary>
    private static readonly Action<JObject> VanmarkColossarSlotsTaken = json =>
    {
        Place(json, 2, 1, Unit(27, 200, 0, 3));
        Place(json, 2, 3, Unit(28, 200, 0, 3));
    };

    /// <summary>
    /// Brings the Colossar to health 1 and armour 0, so that "hp 4 armour 2" afterwards can only
    /// come from a reset.
    /// </summary>
    private static readonly Action<JObject> ColossarWorn = json =>
    {
        Card(json, 1, 21)["activeData"]!["currentHealth"] = 1;
        Card(json, 1, 21)["activeData"]!["currentDefense"] = 0;
    };

    /// <summary>
    /// Each key is the name of the test case as well as its lookup key. In the logs a place is
    /// written as region and zero-based slot, so "Player1:2" is the third place of [21, 24, -, -],
    /// the first free one. A deploy writes its unit record before the XP record, a summon the other
    /// way round, and a summon writes no TraitActivation. As the logs are compared whole, these
    /// orders are part of what is tested.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["deploying into the Vanmark row sheds the pilot and the secret, resets the Colossar and takes the first free Colossar slot"] = new(
            Deploy(TargetableArea.Vanmark), 1, 21,
            new[] { "TraitActivation 960.1 12/0 [21/1]", "DeployUnit 21/1 Control:1 dir1 target 0/0 by 960.1", "CardXPEarned 21/1 5 Deploy" },
            "Player1: - 24 - - | Control: - 21 14 - - | p1 discard 23 22 | 21: hp 4 armour 2")
        {
            Mutate = ColossarWorn,
        },
        ["a deploy without a free slot leaves the Colossar where it was, reset, without its pilot and secret"] = new(
            Deploy(TargetableArea.Vanmark), 1, 21,
            new[] { "TraitActivation 960.1 12/0 [21/1]" },
            "Player1: 21 24 - - | Control: - 27 14 28 - | p1 discard 23 22 | 21: hp 4 armour 2")
        {
            // Both changes are needed: the taken slots make the deploy fail, and the worn values
            // make the reset visible although the card stays in its region.
            Mutate = json => { ColossarWorn(json); VanmarkColossarSlotsTaken(json); },
        },
        ["deploying into the own perimeter takes the acting player's region, whoever owns the card"] = new(
            Deploy(TargetableArea.FriendlyPerimeter), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "DeployUnit 24/1 Player0:2 dir1 target 0/0 by 960.1", "CardXPEarned 24/1 5 Deploy" },
            "Player0: 11 12 24 13 | Player1: 21+22[23] - - -"),
        ["a deploy location that names no region deploys nothing"] = new(Deploy(TargetableArea.AnyAreas), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]" }, "Player0: 11 12 - 13 | Player1: 21+22[23] 24 - -")
        {
            // The location is only found to be unusable once the effect runs, so the activation is
            // still logged and the warning is the sole sign of why nothing moved.
            Warning = "Trait 960.1 names no region to deploy into (AnyAreas)",
        },

        ["a deploy aimed at a commander leaves it on its stack"] = new(
            Deploy(TargetableArea.Vanmark, Aim(TraitTargetScope.EnemyUnit, TargetableArea.EnemyCommander)), 1, 91,
            new[] { "TraitActivation 960.1 12/0 [91/1]" }, "Control: - - 14 - - | p1 hand 31 32 33")
        {
            Warning = "Trait 960.1 leaves commander 91 in its place",
        },

        ["a count of 3 with room for 2 in the enemy's region summons 2 for the acting player"] = new(
            Summon(3, 200, TargetableArea.EnemyPerimeter), 0, NoStack,
            new[]
            {
                "CardXPEarned -1/0 5 Deploy", "CardSummon -1/0 Player1:2 dir1 target 0/0 by 960.1",
                "CardXPEarned -2/0 5 Deploy", "CardSummon -2/0 Player1:3 dir1 target 0/0 by 960.1",
            },
            "Player1: 21+22[23] 24 -1 -2"),
        ["a count of 0 summons one Colossar into the first free Colossar slot of the Vanmark row"] = new(
            Summon(0, 210, TargetableArea.Vanmark), 0, NoStack,
            new[] { "CardXPEarned -1/0 5 Deploy", "CardSummon -1/0 Control:1 dir1 target 0/0 by 960.1" },
            "Control: - -1 14 - -"),
        ["a support unit is summoned into the last free slot"] = new(
            Summon(1, 400, TargetableArea.Vanmark), 0, NoStack,
            new[] { "CardXPEarned -1/0 5 Deploy", "CardSummon -1/0 Control:4 dir1 target 0/0 by 960.1" },
            "Control: - - 14 - -1"),
        ["an override of 2 on the acting card makes a count of 1 summon twice"] = new(
            Summon(1, 200, TargetableArea.Vanmark), 0, NoStack,
            new[]
            {
                "CardXPEarned -1/0 5 Deploy", "CardSummon -1/0 Control:0 dir1 target 0/0 by 960.1",
                "CardXPEarned -2/0 5 Deploy", "CardSummon -2/0 Control:1 dir1 target 0/0 by 960.1",
            },
            "Control: -1 -2 14 - -")
        {
            // Offered by the acting card 12, not by a target: the count of 1 gives way to 2, and
            // the units take slots 0 and 1.
            Override = (0, 12, 2),
        },
        ["without a free place nothing is summoned"] = new(Summon(1, 210, TargetableArea.Vanmark), 0, NoStack,
            Array.Empty<string>(), "Control: - 27 14 28 -")
        {
            Mutate = VanmarkColossarSlotsTaken,
        },

        ["a piloted Colossar returns to its owner's hand after its pilot, reset, and its secret is destroyed"] = new(
            new UnsummonEffect().Of(AtEnemy), 1, 21,
            new[]
            {
                "TraitActivation 960.1 12/0 [21/1]",
                "CardUnsummon 22/1 NumRegions:0 dir0 target 0/0 by 960.1 t200 r1",
                "CardUnsummon 21/1 NumRegions:0 dir0 target 0/0 by 960.1 t210 r1",
            },
            "Player1: - 24 - - | p1 hand 31 32 33 22 21 | p1 discard 23 | 21: hp 4 armour 2")
        {
            // The worn values are read again after the card has reached the hand, where "hp 4
            // armour 2" shows that it was reset on the way.
            Mutate = ColossarWorn,
        },
        ["a unit of the Vanmark row returns to its owner's hand"] = new(new UnsummonEffect().Of(AtFriend), 0, 14,
            new[] { "TraitActivation 960.1 12/0 [14/0]", "CardUnsummon 14/0 NumRegions:0 dir0 target 0/0 by 960.1 t201 r1" },
            "Control: - - - - - | p0 hand 15 16 17 18 19 14"),
        ["a card of the own discard pile returns to the hand"] = new(
            new UnsummonEffect().Of(Aim(TraitTargetScope.AllFriendly, TargetableArea.FriendlyDiscard)), 0, NoStack,
            new[] { "TraitActivation 960.1 12/0 [25/0]", "CardUnsummon 25/0 NumRegions:0 dir0 target 0/0 by 960.1 t201 r1" },
            "p0 hand 15 16 17 18 19 25 | p0 discard"),
        ["a commander stays on its stack"] = new(
            new UnsummonEffect().Of(Aim(TraitTargetScope.EnemyUnit, TargetableArea.EnemyCommander)), 1, 91,
            new[] { "TraitActivation 960.1 12/0 [91/1]" }, "p1 hand 31 32 33")
        {
            Warning = "Trait 960.1 leaves commander 91 in its place",
        },

        ["a move into the enemy perimeter takes the acting player's own Colossar into the opponent's region"] = new(
            Move(TargetableArea.EnemyPerimeter), 0, 11,
            new[] { "TraitActivation 960.1 12/0 [11/0]", "Move 11/0 Player1:2 dir1 target 0/0 by 960.1" },
            "Player0: - 12 - 13 | Player1: 21+22[23] 24 11 -"),
        ["a move into the own perimeter takes an enemy pilot into the acting player's region"] = new(
            Move(TargetableArea.FriendlyPerimeter, AtEnemy), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]", "Move 24/1 Player0:2 dir1 target 0/0 by 960.1" },
            "Player0: 11 12 24 13 | Player1: 21+22[23] - - -"),
        ["a move into the Vanmark row takes a piloted Colossar to the first free Colossar slot"] = new(
            Move(TargetableArea.Vanmark, AtEnemy), 1, 21,
            new[] { "TraitActivation 960.1 12/0 [21/1]", "Move 21/1 Control:1 dir1 target 0/0 by 960.1" },
            "Player1: - 24 - - | Control: - 21+22[23] 14 - -"),
        ["without a free slot nothing moves"] = new(Move(TargetableArea.Vanmark), 0, 11,
            new[] { "TraitActivation 960.1 12/0 [11/0]" }, "Player0: 11 12 - 13 | Control: - 27 14 28 -")
        {
            // Colossar 11 needs slot 1 or 3, so it stays in its region even though the ends of the
            // row are empty.
            Mutate = VanmarkColossarSlotsTaken,
        },

        ["a move location that names no region moves nothing"] = new(Move(TargetableArea.AnyAreas), 0, 11,
            new[] { "TraitActivation 960.1 12/0 [11/0]" }, "Player0: 11 12 - 13")
        {
            Warning = "Trait 960.1 names no region to move into (AnyAreas)",
        },

        ["a Colossar lets its pilot out as a disembark of the pilot's owner"] = new(new ForceDisembarkEffect().Of(AtEnemy), 1, 21,
            new[] { "TraitActivation 960.1 12/0 [21/1]", "Disembark 22/1 Player1:0 dir1 target 21/1 by 960.1" },
            "Player1: 22 21[23] 24 -"),
        ["a unit without a pilot stays as it is"] = new(new ForceDisembarkEffect().Of(AtEnemy), 1, 24,
            new[] { "TraitActivation 960.1 12/0 [24/1]" }, "Player1: 21+22[23] 24 - -"),
    };

    /// <summary>
    /// Only the names go to the theory, because a public test method cannot take the private Case
    /// type as a parameter.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_board_effect_puts_the_card_in_its_place_and_writes_its_records(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load("match-board.json", c.Mutate);
        // The pattern does not match null, so cases without an override skip this. The record has
        // to be on the card before the activation for the effect to find it.
        if (c.Override is var (owner, id, value))
            play.Card<Card>(owner, id).Place(new OffersOverride(value), play.Card<Card>(owner, id));

        // A null stack leaves the effect to find its own targets or region, as the summons and the
        // discard pile case need.
        var stack = c.Target == NoStack ? null : play.StackOf(c.Owner, c.Target);
        play.Activate(c.Effect, play.Card<Card>(0, 12), stack, RegionEnum.Player0);

        // Taking the log also empties it, so it can be read only once per match.
        Assert.Equal(c.Log, play.TakeFlowLog());
        Assert.Equal(c.State, FlowText.State(play, c.State));
        Assert.Empty(Errors);
        if (c.Warning is not null)
            Assert.Contains(c.Warning, Warnings);
    }

    /// <summary>
    /// Calls Apply directly and so skips the activation. On the same full board an activated summon
    /// ends silently, without records or errors; reaching Apply with no place left is reported as
    /// an error instead.
    /// </summary>
    [Fact]
    public void A_summon_that_finds_no_place_when_applied_is_an_error()
    {
        var play = MatchScript.Load("match-board.json", VanmarkColossarSlotsTaken);
        var source = play.Card<Card>(0, 12);

        play.Apply(m =>
        {
            Summon(1, 210, TargetableArea.Vanmark).Apply(source, source, new ActiveTrait(), m);
            return true;
        });

        Assert.Empty(play.TakeFlowLog());
        Assert.Equal(new[] { "SummonTrait failed when it should have worked" }, Errors);
    }

    /// <summary>
    /// Cards 22 and 23 ride on the stack of Colossar 21 as its pilot and secret, and so are
    /// refused, while 21 and 24 stand on stacks of their own.
    /// </summary>
    [Theory]
    [InlineData(1, 21, true)]
    [InlineData(1, 22, false)]
    [InlineData(1, 23, false)]
    [InlineData(1, 24, true)]
    public void Only_a_card_standing_on_its_stack_is_moved(int owner, int id, bool moves)
    {
        var play = MatchScript.Load("match-board.json");
        // The widest scope and area keep the targeting from being the reason for a refusal, which
        // leaves the card's position to decide.
        var effect = Move(TargetableArea.Vanmark, Aim(TraitTargetScope.AnyScope, TargetableArea.AnyAreas));

        Assert.Equal(moves, play.Run(m => effect.DoesApply(play.Card<Card>(owner, id), play.Card<Card>(0, 12), m, false, true)));
    }

    public static TheoryData<string> LeavingEffects => new() { "unsummon", "deploy", "deploy without a slot" };

    [Theory]
    [MemberData(nameof(LeavingEffects))]
    public void A_reset_card_takes_its_records_out_of_the_battle_effects(string kind)
    {
        var play = MatchScript.Load("match-board.json", kind == "deploy without a slot" ? VanmarkColossarSlotsTaken : null);
        // One record sits on 24, the card the effect takes, and one on 21, which is not touched.
        // Comparing the battle effects with the second alone shows that the first is removed and
        // that the removal goes no further than the leaving card.
        var negation = NegatesDamage.On(play, play.Card<Card>(1, 24), 1);
        var other = NegatesDamage.On(play, play.Card<Card>(1, 21), 1);
        var effect = kind == "unsummon" ? new UnsummonEffect().Of(AtEnemy) : Deploy(TargetableArea.Vanmark);

        play.Activate(effect, play.Card<Card>(0, 12), play.StackOf(1, 24), RegionEnum.Player0);

        Assert.Equal(new[] { other }, play.Match.GetBattleEffects());
        // The record must also be gone from the card's own list, since the card goes on existing
        // after it leaves its place.
        Assert.DoesNotContain(negation, play.Card<Card>(1, 24).activeData!.activeTraits!);
    }
}
