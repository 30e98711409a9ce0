/*
 * Checks where deployed cards may go, what they cost and which events they write, for units, the
 * support card on offer, burn cards and secrets. A test loads the board, usually with changes to
 * the JSON or the rule set, then either asks CanDeploy and reads the warning, or plays the deploy
 * and compares the board text, the log and the points. Slot -1 stands for any slot and NumRegions
 * for any region, which leaves the choice to the rules. Probe traits replace real ones where a
 * test must see which stack a trait was run on, or decide which stacks it accepts.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// Deploys on the board fixture, played by player 0 as replayed events: its region [11 Colossar, 12 pilot,
/// empty, 13 support], the Control row [-, -, 14 pilot, -, -] (Colossar slots 1 and 3), player 1's region
/// [21 Colossar with pilot 22 and secret 23, 24 pilot, -, -]; player 0 holds 15 (Colossar, cost 3), 16
/// (pilot, cost 1), 17 (burn card), 18 (burn card), 19 (secret) and offers 41 (support, cost 2), with 4
/// command points. A unit's deploy earns 5 XP. The embark traits 900 and 901 are probes that log their
/// activation.
/// </summary>
public class DeployTests : RulesTest
{
    private const string Board = "match-board.json";

    private static MatchScript Load(Action<JObject>? mutate = null, Action<Ruleset>? patch = null) =>
        MatchScript.Load(Board, mutate, patch: r =>
        {
            // Installed for each load, because the templates of pilots and Colossars refer to them
            // and boarding runs them.
            ProbeTrait.Install(r, new ProbeTrait(900, TraitType.Passive), new ProbeTrait(901, TraitType.Passive));
            // Comes last so that a test can replace a trait, such as 560 or 570, with its own
            // probe.
            patch?.Invoke(r);
        });

    /// <summary>
    /// Columns are the row before (0 for an empty slot), the slot, the push, the row after, and
    /// whether the slot was taken. The push names the preferred side only: 1 at slot 3 finds
    /// nothing empty to the right, so 13 moves left into slot 2. In 0 11 12 0 with push 1 at slot
    /// 1, both 11 and 12 move right; with -1 only 11 moves.
    /// </summary>
    public static TheoryData<string, int, int, string, bool> Pushes => new()
    {
        { "11 12 0 13", 1, 1, "11 16 12 13", true },
        { "11 12 0 13", 3, 1, "11 12 13 16", true },
        { "0 11 12 0", 1, 1, "- 16 11 12", true },
        { "0 11 12 0", 1, -1, "11 16 12 -", true },
        { "11 12 0 13", 0, -1, "16 11 12 13", true },
        { "11 12 0 13", 2, 0, "11 12 16 13", false },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_deploy_onto_a_taken_slot_pushes_the_row_toward_the_nearest_empty_slot_and_the_card_takes_the_slot(
        string before, int slot, int push, string after, bool taken)
    {
        var play = Load(json => Row(json, 0, before.Split(' ').Select(int.Parse).ToArray()));
        // Read before the deploy, because afterwards the slot holds card 16. It is null for the
        // row whose slot is empty.
        var occupant = play.Match.board.regions[0].slots[slot].primaryCard?.instanceId;

        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, slot, push);

        Assert.Equal(after, BoardText.Of(play.Match, RegionEnum.Player0));
        // The log keeps the slot and push as they were asked for, even when the row had to move
        // the other way.
        Assert.Equal(new[] { $"DeployUnit 16/0 Player0:{slot} dir{push} target 0/0", "CardXPEarned 16/0 5 Deploy" }, play.TakeLog());
        // A unit that has just been deployed counts as having used its actions for this turn.
        Assert.Equal(ActiveEntityCardData.AnyActionMask, play.Acted(0, 16));
        Assert.Equal(3, play.P(0).resources.commandUnits);
        Assert.DoesNotContain(play.P(0).hand.cards, c => c.instanceId == 16);
        // The first try onto the taken slot warns before the push; the deploy still succeeds.
        Assert.Equal(taken, Warnings.Contains($"DEPLOY FAILED - EntityCard.Deploy target cardstack was not empty ID{occupant}"));
    }

    /// <summary>
    /// A null Warning means that the case checks the refusal alone and not its reason.
    /// </summary>
    private sealed record Refusal(Action<JObject>? Mutate, int Card, TargetableArea Area, RegionEnum Region, int Slot, int Push, string? Warning);

    /// <summary>
    /// Fills slot 2, the one gap in player 0's row, so that no push can make room.
    /// </summary>
    private static readonly Action<JObject> FullRow = json => Place(json, 0, 2, Unit(26, 200, 0, 3));

    /// <summary>
    /// Slot -1 with a region area means no particular slot. The card that costs too much is
    /// Colossar 15 at 3 points against 2 left; its target slot is empty, so nothing but the price
    /// stands in the way. Card 24 is on the board and belongs to the other player, hence not in the
    /// hand.
    /// </summary>
    private static readonly Dictionary<string, Refusal> Refusals = new()
    {
        ["into a full row"] = new(FullRow, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 1, 1, null),
        ["onto a taken slot without a push and without boarding"] = new(null, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 1, 0, null),
        ["a pilot onto a pilot"] = new(null, 16, TargetableArea.UnitStack, RegionEnum.Player0, 1, 0, "UnitCard.CanDeploy false - Template check failed"),
        ["a pilot onto an enemy Colossar that carries a pilot"] = new(null, 16, TargetableArea.UnitStack, RegionEnum.Player1, 0, 0, "UnitCard.CanDeploy false - Template check failed"),
        ["a unit into the other player's region"] = new(null, 16, TargetableArea.CurrentRegion, RegionEnum.Player1, 2, 0, "UnitCard.CanDeploy false - Template check failed"),
        ["a unit into the Vanmark row"] = new(null, 16, TargetableArea.CurrentRegion, RegionEnum.Control, 0, 0, "UnitCard.CanDeploy false - Template check failed"),
        ["a push of two steps"] = new(null, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 1, 2, null),
        ["a card that costs more than the points left"] = new(null, 15, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0, null)
        {
            Mutate = json => Set(json, "gameState.players[0].resources.commandUnits", 2),
        },
        ["a card the player does not hold"] = new(null, 24, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0, null),
        ["after the player's end-of-turn step"] = new(json => Set(json, "gameState.players[0].EndTurnTraitsTriggered", true),
            16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0, null),
        ["a region area that names a region it does not allow"] = new(null, 17, TargetableArea.FriendlyPerimeter, RegionEnum.Player1, -1, 1,
            "GameBoard.CanDeploy false - invalid region FriendlyPerimeter Player1"),
        ["a region area with any region"] = new(null, 17, TargetableArea.Vanmark, RegionEnum.NumRegions, -1, 1,
            "GameBoard.CanDeploy false - invalid region Vanmark NumRegions"),
    };

    /// <summary>
    /// Names travel to the theory in place of rows, whose JSON edits are delegates that xUnit can't
    /// serialize.
    /// </summary>
    public static TheoryData<string> RefusalNames => new(Refusals.Keys);

    [Theory]
    [MemberData(nameof(RefusalNames))]
    public void A_deploy_is_refused(string name)
    {
        var c = Refusals[name];
        var play = Load(c.Mutate);

        Assert.False(play.Run(m => m.CanDeploy(0, c.Card, c.Area, c.Region, c.Slot, c.Push, true)));
        if (c.Warning is not null)
            Assert.Contains(c.Warning, Warnings);
    }

    /// <summary>
    /// Calls Deploy without asking CanDeploy first. Placement has to succeed before the card leaves
    /// the hand or points are spent, otherwise the failure would cost the player both.
    /// </summary>
    [Fact]
    public void A_deploy_applied_where_it_cannot_be_placed_keeps_the_card_in_the_hand_and_the_points_unspent()
    {
        var play = Load(FullRow);
        var before = BoardText.Of(play.Match, RegionEnum.Player0);

        Assert.False(play.Apply(m => m.Deploy(0, 16, 0, 0, TargetableArea.CurrentRegion, RegionEnum.Player0, 1, 1, null)));

        Assert.Contains(play.P(0).hand.cards, c => c.instanceId == 16);
        Assert.Equal(4, play.P(0).resources.commandUnits);
        Assert.Equal(before, BoardText.Of(play.Match, RegionEnum.Player0));
        Assert.Empty(play.TakeLog());
    }

    [Fact]
    public void A_deploy_to_any_slot_takes_the_first_slot_the_check_accepts_and_records_it()
    {
        var play = Load();

        // With push 1 slot 0 is accepted as a place in the row, so 16 pushes the others aside and
        // doesn't board Colossar 11. The log holds the slot that was found, 0, not the -1 that was
        // asked for.
        play.Deploy(0, 16, TargetableArea.UnitStack, RegionEnum.Player0, -1, 1);

        Assert.Equal("16 11 12 13", BoardText.Of(play.Match, RegionEnum.Player0));
        Assert.Equal(new[] { "DeployUnit 16/0 Player0:0 dir1 target 0/0", "CardXPEarned 16/0 5 Deploy" }, play.TakeLog());
    }

    [Fact]
    public void A_deploy_to_any_region_and_slot_without_a_push_takes_the_first_empty_slot_of_the_first_region_that_accepts_it()
    {
        var play = Load();

        // Without a push the taken slots 0 and 1 are out, and 2 is the first that remains. The
        // search starts with region Player0, which accepts the pilot.
        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.NumRegions, -1, 0);

        Assert.Equal("11 12 16 13", BoardText.Of(play.Match, RegionEnum.Player0));
        Assert.Equal(new[] { "DeployUnit 16/0 Player0:2 dir0 target 0/0", "CardXPEarned 16/0 5 Deploy" }, play.TakeLog());
    }

    [Fact]
    public void The_support_card_on_offer_is_deployed_and_paid_for_and_nothing_is_on_offer_afterwards()
    {
        var play = Load();

        play.Deploy(0, 41, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);

        Assert.Equal("11 12 41 13", BoardText.Of(play.Match, RegionEnum.Player0));
        // 4 points - 2 for the support card leaves 2. The offer is emptied by the deploy, so a
        // second support card can't follow at once.
        Assert.Equal((2, 2), ((int)play.P(0).resources.commandUnits, (int)play.P(0).supportDeck.count));
        Assert.Null(play.P(0).supportDeck.GetCurrent());
        // The unit's own trait runs after it is placed, which is why 41 is among the cards it
        // reaches, and before the XP is written.
        Assert.Equal(new[] { "DeployUnit 41/0 Player0:2 dir0 target 0/0", "TraitActivation 500.1 41/0 [11/0 12/0 41/0 13/0]", "CardXPEarned 41/0 5 Deploy" }, play.TakeLog());
    }

    [Fact]
    public void Every_card_on_the_board_and_then_each_commander_hears_of_a_deploy()
    {
        var heard = new List<string>();
        var play = Load();
        // Probes are given to 14 before 24, yet 24 is heard first: the order follows the regions,
        // Player0, Player1, then Control, and not the order in which effects were applied.
        foreach (var (owner, id) in new[] { (0, 11), (0, 14), (1, 24), (0, 90), (1, 91) })
            play.Card<Card>(owner, id).Apply(new HookProbe(heard));

        play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0);

        Assert.Equal(new[] { "11", "24", "14", "90", "91" }, heard);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(14, false)]
    public void A_pilot_deployed_onto_its_own_Colossar_embarks_and_the_Colossar_trait_runs_only_when_the_Colossar_could_still_act(
        int colossarActed, bool colossarTrait)
    {
        // Sets the actions Colossar 11 has already used this turn: 0 for none, 14 for a Colossar
        // that can no longer act.
        var play = Load(json => Set(json, "gameState.board.regions[0].slots[0].primaryCard.activeData.acted", colossarActed));

        play.Deploy(0, 16, TargetableArea.UnitStack, RegionEnum.Player0, 0, 0);

        Assert.Equal("11+16 12 - 13", BoardText.Of(play.Match, RegionEnum.Player0));
        Assert.True(play.Card<UnitCard>(0, 16).pilotEmbarked);
        // The pilot is marked as having acted, while the Colossar keeps the value it had; boarding
        // neither uses nor restores its actions.
        Assert.Equal((ActiveEntityCardData.AnyActionMask, (sbyte)colossarActed), (play.Acted(0, 16), play.Acted(0, 11)));
        var expected = new List<string> { "DeployUnit 16/0 Player0:0 dir0 embark target 11/0", "TraitActivation 900.0 16/0" };
        // Pilot trait first, Colossar trait second, XP last. The middle line is missing when the
        // Colossar had no action left.
        if (colossarTrait)
            expected.Add("TraitActivation 901.0 11/0");
        expected.Add("CardXPEarned 16/0 5 Deploy");
        Assert.Equal(expected, play.TakeLog());
    }

    [Fact]
    public void A_Colossar_deployed_onto_its_own_pilot_takes_the_slot_with_the_pilot_inside()
    {
        var play = Load();

        // Slot 1 holds pilot 12, and the area UnitStack makes this a boarding, not a push. Both
        // embark traits run, the pilot's first, and the cost of 3 leaves 1 of 4 points.
        play.Deploy(0, 15, TargetableArea.UnitStack, RegionEnum.Player0, 1, 0);

        Assert.Equal("11 15+12 - 13", BoardText.Of(play.Match, RegionEnum.Player0));
        Assert.True(play.Card<UnitCard>(0, 12).pilotEmbarked);
        Assert.Equal(1, play.P(0).resources.commandUnits);
        Assert.Equal(new[]
        {
            "DeployUnit 15/0 Player0:1 dir0 embark target 12/0", "TraitActivation 900.0 12/0", "TraitActivation 901.0 15/0",
            "CardXPEarned 15/0 5 Deploy",
        }, play.TakeLog());
    }

    [Fact]
    public void A_pilot_is_refused_an_enemy_Colossar_even_without_a_pilot()
    {
        // Uses the combat fixture because its Colossar 21 carries no pilot. On the board fixture
        // the pilot inside would already be a reason to refuse.
        var play = MatchScript.Load("match-combat.json");

        Assert.False(play.Run(m => m.CanDeploy(0, 16, TargetableArea.UnitStack, RegionEnum.Player1, 0, 0, true)));
        Assert.Contains("UnitCard.CanDeploy false - invalid ebark owner", Warnings);
    }

    [Fact]
    public void A_pilot_whose_own_trait_forbids_embarking_is_refused_a_Colossar_but_may_take_an_empty_slot()
    {
        var play = Load(
            json =>
            {
                // hand.cards[1] is pilot 16. The new template needs a matching list of activation
                // flags, one entry for its one trait.
                Set(json, "gameState.players[0].hand.cards[1].templateId", 205);
                Set(json, "gameState.players[0].hand.cards[1].activeData.traitActivated", new[] { false });
            },
            r =>
            {
                RulesetPatch.AddTrait(r, 990, TraitType.Passive, new Forbids(70) { Embarking = true });
                // Unit 205 is built on pilot template 200 and differs by trait 990, so the refusal
                // can be put down to that trait; the 70 in the warning is its effect id.
                RulesetPatch.AddUnit(r, 205, 200, 990);
            });

        Assert.False(play.Run(m => m.CanDeploy(0, 16, TargetableArea.UnitStack, RegionEnum.Player0, 0, 0, true)));
        Assert.Contains("UnitCard.CanDeploy false - trait prevents embark 70", Warnings);
        // The same card and area on the empty slot 2, where there is nothing to board, so the ban
        // on embarking doesn't apply.
        Assert.True(play.Run(m => m.CanDeploy(0, 16, TargetableArea.UnitStack, RegionEnum.Player0, 2, 0, true)));
    }

    [Fact]
    public void A_pilot_put_onto_a_pilot_by_the_card_rules_alone_fails_as_an_invalid_pair()
    {
        var play = Load();
        var pilot = play.P(0).hand.FindCard(16)!;
        var slot = play.Match.board.regions[0].slots[1];

        // Skips the match's checks and calls the card itself, to show that the card refuses the
        // pair on its own and leaves pilot 12 in the slot.
        Assert.False(play.Run(m => pilot.Deploy(slot, true, RegionEnum.Player0, m, null)));
        Assert.Contains("DEPLOY FAILED - UnitCard.Deploy - invalid embark combo", Warnings);
        Assert.Equal(12, slot.primaryCard!.instanceId);
    }

    /// <summary>
    /// Columns are game template, slot, setup and the row after. With template 1 slots 1 and 3 take
    /// Colossars: any slot gives 1, or 3 once pilot 26 sits in 1. With template 2 the same card may
    /// go to slot 0, so which slots are open depends on the game template.
    /// </summary>
    public static TheoryData<int, int, string?, string> VanmarkSlots => new()
    {
        { 1, 1, null, "- 15 14 - -" },
        { 1, -1, null, "- 15 14 - -" },
        { 1, -1, "pilot in slot 1", "- 26 14 15 -" },
        { 2, 0, null, "15 - 14 - -" },
    };

    /// <summary>Colossar 15 is given an own trait that lets it be deployed into the Control row.</summary>
    [Theory]
    [MemberData(nameof(VanmarkSlots))]
    public void A_Colossar_goes_into_the_Vanmark_row_only_onto_a_Colossar_slot_and_any_slot_finds_the_first_free_one(
        int gameTemplate, int slot, string? setup, string row)
    {
        var play = WarpingColossar(json =>
        {
            Set(json, "gameState.gameTemplateId", gameTemplate);
            if (setup is not null)
                Place(json, 2, 1, Unit(26, 200, 0, 3));
        });

        play.Deploy(0, 15, TargetableArea.CurrentRegion, RegionEnum.Control, slot, 0);

        Assert.Equal(row, BoardText.Of(play.Match, RegionEnum.Control));
        // The expected slot is looked up in the resulting row, so for slot -1 the log must name
        // the slot where 15 really landed.
        Assert.StartsWith($"DeployUnit 15/0 Control:{row.Split(' ').ToList().IndexOf("15")} dir0", play.TakeLog()[0]);
    }

    [Fact]
    public void A_Colossar_is_refused_a_Vanmark_slot_that_takes_no_Colossar()
    {
        var play = WarpingColossar();

        // Slot 0 is empty and still refused, so the kind of slot decides. Slot 2 is refused as
        // well, where pilot 14 stands.
        Assert.False(play.Run(m => m.CanDeploy(0, 15, TargetableArea.CurrentRegion, RegionEnum.Control, 0, 0, true)));
        Assert.False(play.Run(m => m.CanDeploy(0, 15, TargetableArea.CurrentRegion, RegionEnum.Control, 2, 0, true)));
    }

    private MatchScript WarpingColossar(Action<JObject>? mutate = null) => Load(
        json =>
        {
            // hand.cards[0] is Colossar 15. Template 215 is built on 210 plus trait 991, without
            // which the Control row would be closed to it.
            Set(json, "gameState.players[0].hand.cards[0].templateId", 215);
            Set(json, "gameState.players[0].hand.cards[0].activeData.traitActivated", new[] { false });
            // The test's own change runs after the swap, so it works on the hand as already
            // edited.
            mutate?.Invoke(json);
        },
        r =>
        {
            RulesetPatch.AddTrait(r, 991, TraitType.Basic, new IntoControl());
            RulesetPatch.AddUnit(r, 215, 210, 991);
        });

    [Fact]
    public void A_burn_card_aimed_at_a_unit_acts_on_its_stack_and_goes_to_the_discard_pile()
    {
        var burn = new ProbeTrait(560, TraitType.BurnCard, ProbeTrait.Damage(2));
        var play = Load(patch: r => ProbeTrait.Install(r, burn));

        play.Deploy(0, 17, TargetableArea.UnitStack, RegionEnum.Player1, 1, 0);

        // Pilot 24 has health 3 and no armour, so the probe's 2 damage leaves 1.
        Assert.Equal(1, play.Card<UnitCard>(1, 24).GetCurrentHealth(false));
        // Card 25 was in the pile from the start; the burn card is added behind it once its trait
        // has run.
        Assert.Equal(new[] { 25, 17 }, play.P(0).discard.cards.Select(c => c.instanceId));
        Assert.Equal(new[] { true }, play.P(0).discard.cards[1].activeData!.traitActivated);
        Assert.Equal(3, play.P(0).resources.commandUnits);
        Assert.Equal(new[] { "DeployBurn 17/0 Player1:1 dir0 target 24/1", "TraitActivation 560.0 17/0", "CardDamage 2 17/0>24/1" }, play.TakeLog());
    }

    [Fact]
    public void A_burn_cards_damage_is_absorbed_by_the_armour_of_the_Colossar_it_aims_at()
    {
        var play = Load(patch: r => ProbeTrait.Install(r, new ProbeTrait(560, TraitType.BurnCard, ProbeTrait.Damage(2))));

        play.Deploy(0, 17, TargetableArea.UnitStack, RegionEnum.Player1, 0, 0);

        var colossar = play.Card<UnitCard>(1, 21);
        Assert.Equal((0, 4), ((int)colossar.GetCurrentDefense(false), (int)colossar.GetCurrentHealth(false)));
        // Armour 2 takes all of the 2 damage, and with no health lost no CardDamage line is
        // written, though the armour is worn to 0.
        Assert.Equal(new[] { "DeployBurn 17/0 Player1:0 dir0 target 21/1", "TraitActivation 560.0 17/0" }, play.TakeLog());
    }

    [Fact]
    public void A_burn_card_that_would_reach_nothing_is_refused()
    {
        // The probe accepts the stack but reports no targets, so the refusal comes from that
        // second question.
        var play = Load(patch: r => ProbeTrait.Install(r, new ProbeTrait(560, TraitType.BurnCard) { HasTargets = false }));

        Assert.False(play.Run(m => m.CanDeploy(0, 17, TargetableArea.UnitStack, RegionEnum.Player1, 1, 0, true)));
        Assert.Contains("Card.CanDeploy false - Trait activation has no active targets", Warnings);
    }

    /// <summary>
    /// One target in each of the three places outside the board. The last column is how the log
    /// names it, card id/owner.
    /// </summary>
    public static TheoryData<TargetableArea, int, int, string> OffBoardTargets => new()
    {
        { TargetableArea.EnemyHand, 1, 31, "target 31/1" },
        { TargetableArea.FriendlyHand, 0, 16, "target 16/0" },
        { TargetableArea.FriendlyDiscard, 0, 25, "target 25/0" },
    };

    [Theory]
    [MemberData(nameof(OffBoardTargets))]
    public void A_burn_card_aimed_at_a_hand_or_discard_card_acts_on_that_card_in_a_stack_of_its_own_and_changes_no_slot(
        TargetableArea area, int targetOwner, int targetId, string target)
    {
        var burn = new ProbeTrait(560, TraitType.BurnCard);
        var play = Load(patch: r => ProbeTrait.Install(r, burn));
        // Taken before the deploy for all three regions, so that the later comparison would show a
        // change in any slot.
        var board = Enumerable.Range(0, 3).Select(r => BoardText.Of(play.Match, (RegionEnum)r)).ToList();

        play.Deploy(0, 17, area, RegionEnum.NumRegions, -1, 1, targetOwner, targetId);

        // The probe notes the card, the primary card of the stack and the region. The stack is
        // made for the occasion and belongs to no region, hence NumRegions.
        Assert.Equal((17, (int?)targetId, RegionEnum.NumRegions), Assert.Single(burn.Activations));
        Assert.Equal(board, Enumerable.Range(0, 3).Select(r => BoardText.Of(play.Match, (RegionEnum)r)));
        Assert.Equal(new[] { $"DeployBurn 17/0 NumRegions:-1 dir1 {target}", "TraitActivation 560.0 17/0" }, play.TakeLog());
        Assert.Equal(17, play.P(0).discard.cards.Last().instanceId);
        // Being a target doesn't move the card: 31 is still in its owner's hand.
        Assert.Equal(new[] { 31, 32, 33 }, play.P(1).hand.cards.Select(c => c.instanceId));
    }

    /// <summary>The battle screen sends a board-wide burn card as (BattleField, any region, slot 0, push 1).</summary>
    [Theory]
    [InlineData(true, 90, RegionEnum.NumRegions)]
    [InlineData(false, null, RegionEnum.Player0)]
    public void A_board_wide_burn_card_is_played_where_the_check_found_it_may_be_the_own_commander_first_else_the_first_region(
        bool commandersAccept, int? target, RegionEnum region)
    {
        // Switches between accepting any stack and refusing those whose primary card is a
        // commander, which forces the search on to the regions.
        var burn = new ProbeTrait(560, TraitType.BurnCard) { AcceptsStack = s => commandersAccept || s?.primaryCard is not CommanderCard };
        var play = Load(patch: r => ProbeTrait.Install(r, burn));

        play.Deploy(0, 17, TargetableArea.BattleField, RegionEnum.NumRegions, 0, 1);

        // When commanders are accepted, the own commander 90 is the target and there is no region.
        // Otherwise the trait runs once for region Player0 with no primary card, as the area is
        // the whole board.
        Assert.Equal((17, target, region), Assert.Single(burn.Activations));
        // Both cases write the same line: for this area the log repeats the request and not the
        // place the check found.
        Assert.Equal(new[] { "DeployBurn 17/0 NumRegions:0 dir1 target 0/0", "TraitActivation 560.0 17/0" }, play.TakeLog());
        Assert.Equal("11 12 - 13", BoardText.Of(play.Match, RegionEnum.Player0));
    }

    [Fact]
    public void A_secret_aimed_at_a_unit_joins_its_secrets()
    {
        var play = Load();

        // The secret goes to the unit standing in the slot, not into the slot, so the row keeps
        // its shape and 12 now carries 19.
        play.Deploy(0, 19, TargetableArea.UnitStack, RegionEnum.Player0, 1, 0);

        Assert.Equal("11 12[19] - 13", BoardText.Of(play.Match, RegionEnum.Player0));
        Assert.Equal(new[] { true }, play.Card<Card>(0, 19).activeData!.traitActivated);
        Assert.Equal(new[] { "DeploySecret 19/0 Player0:1 dir0 target 12/0" }, play.TakeLog());
    }

    [Fact]
    public void A_secret_aimed_at_a_unit_with_one_secret_is_added_as_its_second()
    {
        // Together with the refusal of a third, this fixes the limit at two secrets for a unit,
        // kept in the order they were added.
        var play = Load(json => GiveSecrets(json, 27));

        play.Deploy(0, 19, TargetableArea.UnitStack, RegionEnum.Player0, 1, 0);

        Assert.Equal("11 12[27 19] - 13", BoardText.Of(play.Match, RegionEnum.Player0));
    }

    [Fact]
    public void A_secret_aimed_at_a_unit_with_two_secrets_is_refused()
    {
        var play = Load(json => GiveSecrets(json, 27, 28));

        Assert.False(play.Run(m => m.CanDeploy(0, 19, TargetableArea.UnitStack, RegionEnum.Player0, 1, 0, true)));
        Assert.Contains("Card.CanDeploy false - Can't add secrets to this card", Warnings);
    }

    /// <summary>Player 0's pilot 12 carries secrets of template 310 with those ids.</summary>
    private static void GiveSecrets(JObject json, params int[] ids)
    {
        // The array belongs to the JSON being loaded, so adding to it edits the fixture directly;
        // nothing has to be written back.
        var secrets = (JArray)Card(json, 0, 12)["secrets"]!;
        foreach (var id in ids)
        {
            secrets.Add(new JObject
            {
                ["instanceId"] = id, ["templateId"] = 310, ["bundle"] = "PortraitBase", ["xp"] = 0, ["rank"] = 1,
                ["activeData"] = new JObject { ["activeTraits"] = new JArray(), ["traitActivated"] = new JArray(true), ["owner"] = 0 },
            });
        }
    }

    /// <summary>
    /// The first row aims at player 1's Colossar, the second at the empty slot 2 of the own region.
    /// Both fail on the same check, since neither holds a friendly card.
    /// </summary>
    [Theory]
    [InlineData(RegionEnum.Player1, 0)]
    [InlineData(RegionEnum.Player0, 2)]
    public void The_test_rule_sets_secret_may_be_played_only_on_a_friendly_card(RegionEnum region, int slot)
    {
        var play = Load();

        Assert.False(play.Run(m => m.CanDeploy(0, 19, TargetableArea.UnitStack, region, slot, 0, true)));
        Assert.Contains("Card.CanDeploy false - Trait activation not supported", Warnings);
    }

    [Fact]
    public void A_secret_whose_trait_accepts_an_empty_slot_goes_there_to_its_owners_secrets()
    {
        // Replaces trait 570 by a probe that accepts any stack, the empty slot included.
        var play = Load(patch: r => ProbeTrait.Install(r, new ProbeTrait(570, TraitType.Secret)));

        play.Deploy(0, 19, TargetableArea.UnitStack, RegionEnum.Player0, 2, 0);

        // With no unit to carry it, the secret joins the player's own list and the slot stays
        // empty. The probe's activation is logged here too.
        Assert.Equal(new[] { 19 }, play.P(0).secrets!.Select(c => c.instanceId));
        Assert.Equal("11 12 - 13", BoardText.Of(play.Match, RegionEnum.Player0));
        Assert.Equal(new[] { "DeploySecret 19/0 Player0:2 dir0 target 0/0", "TraitActivation 570.0 19/0" }, play.TakeLog());
    }
}
