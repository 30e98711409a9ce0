/*
 * Exercises moves through a scripted match: CanMove is asked for legality, Move carries a move
 * out, and the results are read back as board text, log lines and warnings. In board text a dash
 * is an empty slot and 11+12 is a Colossar with its pilot aboard. TakeLog gives the events of the
 * move, with the card and owner, the place, the push direction and the embark target, which is 0/0
 * when there is none. Refusals are told apart by the warning they leave, so a test that expects
 * false usually checks the text too.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// Moves on the board fixture by player 0: its region [11 Colossar, 12 pilot, -, 13 support], the Control
/// row [-, -, 14 pilot, -, -] with Colossar slots 1 and 3 and pushes allowed, player 1's region [21 Colossar
/// with pilot 22, 24 pilot, -, -]. The embark traits 900 and 901 are probes that log their activation.
/// </summary>
public class MoveTests : RulesTest
{
    /// <summary>
    /// The optional mutate edits the fixture's JSON, while the patch swaps the probes in for traits
    /// 900 and 901 in the rule set, so that boarding shows up in the log as TraitActivation lines.
    /// </summary>
    private static MatchScript Load(Action<JObject>? mutate = null) =>
        MatchScript.Load("match-board.json", mutate, patch: r =>
            ProbeTrait.Install(r, new ProbeTrait(900, TraitType.Passive), new ProbeTrait(901, TraitType.Passive)));

    [Fact]
    public void A_unit_moves_into_an_empty_slot_of_its_own_region_without_a_push_and_every_card_hears_it()
    {
        var heard = new List<string>();
        var play = Load();
        // The probe sits on card 13, a bystander, so an entry in heard shows that the move was
        // announced to a card other than the one moving.
        play.Card<Card>(0, 13).Apply(new HookProbe(heard));

        play.Move(0, 12, RegionEnum.Player0, 2, 0);

        Assert.Equal("11 - 12 13", BoardText.Of(play.Match, RegionEnum.Player0));
        Assert.Equal(ActiveEntityCardData.AnyButDeployMask, play.Acted(0, 12));
        Assert.Equal(new[] { "Move 12/0 Player0:2 dir0 target 0/0" }, play.TakeLog());
        Assert.Equal(new[] { "13" }, heard);
    }

    [Fact]
    public void A_unit_is_not_pushed_into_another_slot_of_its_own_region()
    {
        var play = Load();

        // Slot 2 is empty and takes card 12 when the push direction is 0, as in the test above;
        // here direction 1 alone causes the refusal.
        Assert.False(play.Run(m => m.CanMove(0, 12, RegionEnum.Player0, 2, 1, true)));
        Assert.Contains("GameBoard.CanMove false - trying to move in the same region", Warnings);
    }

    [Fact]
    public void A_Colossar_moves_into_the_Vanmark_row_only_onto_a_Colossar_slot()
    {
        var play = Load();

        // Slot 0 is empty, so it is the kind of slot that refuses the Colossar; slot 1, just as
        // empty, accepts it.
        Assert.False(play.Run(m => m.CanMove(0, 11, RegionEnum.Control, 0, 0, true)));
        play.Move(0, 11, RegionEnum.Control, 1, 0);

        Assert.Equal("- 11 14 - -", BoardText.Of(play.Match, RegionEnum.Control));
        Assert.Equal("- 12 - 13", BoardText.Of(play.Match, RegionEnum.Player0));
    }

    [Fact]
    public void A_unit_pushed_within_the_Vanmark_row_shifts_the_occupant_toward_the_free_slot()
    {
        // Region index 2 is the Control row. Card 26 goes into slot 1, next to card 14 in slot 2,
        // with slot 0 left free for it to be pushed into.
        var play = Load(json => Place(json, 2, 1, Unit(26, 200, 0, 3)));

        play.Move(0, 14, RegionEnum.Control, 1, -1);

        Assert.Equal("26 14 - - -", BoardText.Of(play.Match, RegionEnum.Control));
        Assert.Equal(new[] { "Move 14/0 Control:1 dir-1 target 0/0" }, play.TakeLog());
        // The warning about the occupied target is logged even though the move goes through, so
        // its presence does not mean that the move failed.
        Assert.Contains("MOVE FAILED - EntityCard.Move - target CardStack not empty. CID-26", Warnings);
    }

    [Fact]
    public void A_move_to_any_place_takes_the_first_region_and_slot_the_check_accepts()
    {
        var play = Load();

        // NumRegions with slot -1 stands for any place. Push direction 1 rules out the empty slot
        // 2 of the card's own region, and the search settles on slot 0 of the Control row. The log
        // records the place found, not the wildcard.
        play.Move(0, 12, RegionEnum.NumRegions, -1, 1);

        Assert.Equal("12 - 14 - -", BoardText.Of(play.Match, RegionEnum.Control));
        Assert.Equal(new[] { "Move 12/0 Control:0 dir1 target 0/0" }, play.TakeLog());
    }

    [Fact]
    public void A_pilot_moved_onto_its_own_Colossar_boards_it_and_no_card_hears_of_a_move()
    {
        var heard = new List<string>();
        var play = Load();
        play.Card<Card>(0, 13).Apply(new HookProbe(heard));

        // Slot 0 holds Colossar 11, so the move becomes an embark: the log names 11 as the target,
        // then the pilot's trait 900 and the Colossar's trait 901 fire in that order.
        play.Move(0, 12, RegionEnum.Player0, 0, 0);

        Assert.Equal("11+12 - - 13", BoardText.Of(play.Match, RegionEnum.Player0));
        Assert.Equal(new[] { "Move 12/0 Player0:0 dir0 embark target 11/0", "TraitActivation 900.0 12/0", "TraitActivation 901.0 11/0" }, play.TakeLog());
        Assert.Equal(ActiveEntityCardData.AnyButDeployMask, play.Acted(0, 12));
        Assert.Empty(heard);
    }

    [Fact]
    public void A_Colossar_moved_onto_its_own_pilot_takes_the_pilots_slot_with_the_pilot_inside_and_no_card_hears_of_a_move()
    {
        var heard = new List<string>();
        var play = Load();
        play.Card<Card>(0, 13).Apply(new HookProbe(heard));

        // The roles are reversed: the target is now pilot 12, and the pair ends up in slot 1,
        // leaving slot 0 empty. The embark traits still fire pilot first.
        play.Move(0, 11, RegionEnum.Player0, 1, 0);

        Assert.Empty(heard);

        Assert.Equal("- 11+12 - 13", BoardText.Of(play.Match, RegionEnum.Player0));
        Assert.True(play.Card<UnitCard>(0, 12).pilotEmbarked);
        Assert.Equal(new[] { "Move 11/0 Player0:1 dir0 embark target 12/0", "TraitActivation 900.0 12/0", "TraitActivation 901.0 11/0" }, play.TakeLog());
    }

    [Fact]
    public void A_pilot_is_refused_an_enemy_Colossar_standing_beside_it_in_the_Vanmark_row()
    {
        // Card 28 belongs to player 1 and stands in slot 3, right beside pilot 14 in slot 2, so
        // distance is not what prevents boarding.
        var play = Load(json => Place(json, 2, 3, Unit(28, 210, 1, 4, 2)));

        Assert.False(play.Run(m => m.CanMove(0, 14, RegionEnum.Control, 3, 0, true)));
        Assert.Contains("Card.CanMove false - embark check failed", Warnings);
    }

    [Fact]
    public void A_unit_whose_effect_forbids_the_Vanmark_row_cannot_move_there_nor_a_Colossar_whose_pilot_carries_it()
    {
        // With the turn given to player 1, its Colossar is asked through the match, while player
        // 0's pilot is asked through the board. Mind the argument order: the board takes the card
        // before its owner, the match takes the player before the card.
        var play = Load(json => Set(json, "gameState.playerTurn", 1));
        play.Card<Card>(0, 12).Apply(new Forbids(71) { Region = RegionEnum.Control });
        play.Card<Card>(1, 22).Apply(new Forbids(72) { Region = RegionEnum.Control });

        Assert.False(play.Run(m => m.board.CanMove(12, 0, RegionEnum.Control, 0, 0)));
        Assert.Contains("Card.CanMove false - Move prevented by trait 71", Warnings);
        // Slot 1 takes a Colossar, so only the effect can refuse it. The warning names trait 72,
        // which was applied to pilot 22 inside and not to Colossar 21 itself.
        Assert.False(play.Run(m => m.CanMove(1, 21, RegionEnum.Control, 1, 0, true)));
        Assert.Contains("Card.CanMove false - Move prevented by trait 72", Warnings);
    }

    [Fact]
    public void A_move_applied_onto_a_slot_it_cannot_take_leaves_the_card_where_it_was()
    {
        // Card 26 fills the region's last free slot, so a push from slot 0 has nowhere to shift
        // the occupants.
        var play = Load(json => Place(json, 0, 2, Unit(26, 200, 0, 3)));

        // Calls the match's Move directly, without asking CanMove first, to show that a failed
        // move returns false and leaves both regions as they were.
        Assert.False(play.Apply(m => m.Move(0, 14, RegionEnum.Player0, 0, 1, new BaseTraitEffect())));

        Assert.Equal("- - 14 - -", BoardText.Of(play.Match, RegionEnum.Control));
        Assert.Equal("11 12 26 13", BoardText.Of(play.Match, RegionEnum.Player0));
        Assert.Contains("MOVE FAILED - GameBoard.Move target slot cannot take Card ID-14", Warnings);
    }

    /// <summary>
    /// Each row gives the first action, the second one tried, and the warning expected. An empty
    /// warning means that only the refusal itself is checked.
    /// </summary>
    public static TheoryData<string, string, string> ActionsAfterActions => new()
    {
        { "move", "move", "GameBoard.CanMove false - card Move flag is set" },
        { "move", "attack", "GameBoard.CanAttack false - card attack flad set" },
        { "move", "activate", "" },
        { "attack", "move", "GameBoard.CanMove false - card Move flag is set" },
        { "activate", "move", "GameBoard.CanMove false - card Move flag is set" },
        { "deploy", "move", "GameBoard.CanMove false - card Move flag is set" },
        { "deploy", "attack", "GameBoard.CanAttack false - card attack flad set" },
        { "deploy", "activate", "" },
    };

    /// <summary>Pilot 14 in the Vanmark row and pilot 16 in the hand both have a one-shot trait here.</summary>
    [Theory]
    [MemberData(nameof(ActionsAfterActions))]
    public void A_unit_that_took_one_action_this_turn_is_refused_another(string first, string then, string warning)
    {
        var play = MatchScript.Load("match-board.json",
            json =>
            {
                foreach (var card in new[] { Card(json, 0, 14), Card(json, 0, 16) })
                {
                    card["templateId"] = 203;
                    // A single false entry marks the one-shot trait as not yet spent, so the first
                    // activation is possible.
                    card["activeData"]!["traitActivated"] = new JArray(false);
                }
            },
            patch: r => ProbeTrait.Install(r, new ProbeTrait(580, TraitType.OneShot)));
        // Only a deploy can start from the hand, so that case follows card 16; the others follow
        // card 14, already on the board.
        var unit = first == "deploy" ? 16 : 14;
        switch (first)
        {
            case "move": play.Move(0, 14, RegionEnum.Control, 0, 1); break;
            case "attack": play.Attack(0, 14, 1, 91); break;
            case "activate": play.Activate(0, 14, 0, 11, TargetableArea.UnitStack, RegionEnum.Player0); break;
            default: play.Deploy(0, 16, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0); break;
        }

        // These only ask and change nothing. After a deploy the move is aimed at slot 2, where
        // card 16 already stands, so the expected warning matters: it shows that the Move flag
        // caused the refusal.
        var refused = then switch
        {
            "move" => play.Run(m => m.CanMove(0, unit, RegionEnum.Player0, 2, 0, true)),
            "attack" => play.Run(m => m.CanAttack(0, unit, 1, 24, true)),
            _ => play.Run(m => m.CanActivate(0, unit, 0, 11, TargetableArea.UnitStack, RegionEnum.Player0, true)),
        };

        Assert.False(refused);
        if (warning.Length > 0)
            Assert.Contains(warning, Warnings);
    }
}
