/*
 * Loads a match from fixture JSON, has an embarked pilot leave its carrier, and checks where both
 * cards end up. Each test goes through one of two loaders, which edit the JSON before the match is
 * built. It then calls play.Disembark, or the CanDisembark check and the raw Disembark where a
 * refusal or an ejection by a trait is tested. Results are read back as board text, where + marks
 * an embarked pilot, ^ an ejected one, brackets a secret and - an empty slot, and as the log lines
 * from TakeLog.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.Rules.Match.FixtureJson;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// A pilot leaving its Colossar. On the board fixture with player 1 to act: its region [21 Colossar carrying
/// pilot 22 and secret 23, 24 pilot, -, -]. On the combat fixture, with player 0 to act, Colossar 11 stands
/// in slot 1 of the Vanmark row (Colossar slots 1 and 3) and is given pilot 26.
/// </summary>
public class DisembarkTests : RulesTest
{
    /// <summary>
    /// The turn is set before the test's own change runs, so a test can still override it, as the
    /// "not on turn" case does.
    /// </summary>
    private static MatchScript Player1(Action<JObject>? mutate = null) => MatchScript.Load("match-board.json", json =>
    {
        Set(json, "gameState.playerTurn", 1);
        mutate?.Invoke(json);
    });

    /// <summary>
    /// The pilot is linked from the Colossar and also flagged as embarked itself. Both happen
    /// before the test's own change, which can therefore reach into embarkedPilot.
    /// </summary>
    private static MatchScript Vanmark(Action<JObject>? mutate = null) => MatchScript.Load("match-combat.json", json =>
    {
        var colossar = Card(json, 0, 11);
        var pilot = Unit(26, 200, 0, 3);
        pilot["pilotEmbarked"] = true;
        colossar["embarkedPilot"] = pilot;
        mutate?.Invoke(json);
    });

    /// <summary>
    /// Fills slots 2 and 3, the two free ones, so nothing in the region can shift.
    /// </summary>
    private static readonly Action<JObject> FullRegion = json =>
    {
        Place(json, 1, 2, Unit(28, 200, 1, 3));
        Place(json, 1, 3, Unit(29, 200, 1, 3));
    };

    [Fact]
    public void In_a_players_region_the_Colossar_makes_room_upward_and_the_pilot_takes_its_old_slot()
    {
        var play = Player1();

        play.Disembark(1, 22);

        // Colossar 21 shifts from slot 0 to 1 and pushes 24 from 1 to 2; pilot 22 lands in slot 0,
        // and secret 23 stays with the Colossar.
        Assert.Equal("22 21[23] 24 -", BoardText.Of(play.Match, RegionEnum.Player1));
        Assert.Equal(new[] { "Disembark 22/1 Player1:0 dir1 target 21/1" }, play.TakeLog());
        var pilot = play.Card<UnitCard>(1, 22);
        // Leaving is charged to the pilot's acted value only; the Colossar's is still 0 below.
        Assert.Equal((ActiveEntityCardData.AnyButDeployMask, false), (play.Acted(1, 22), pilot.pilotEmbarked));
        Assert.Null(play.Card<UnitCard>(1, 21).embarkedPilot);
        Assert.Equal(0, play.Acted(1, 21));
    }

    [Fact]
    public void A_Colossar_in_the_last_slot_makes_room_downward()
    {
        // Makes the row 24, empty, empty, 21, so the Colossar has no slot above it.
        var play = Player1(json => Row(json, 1, 24, 0, 0, 21));

        play.Disembark(1, 21);

        // The Colossar steps down from slot 3 to 2 and the pilot takes slot 3. The log still says
        // dir1, as it does for a shift upward.
        Assert.Equal("24 - 21[23] 22", BoardText.Of(play.Match, RegionEnum.Player1));
        Assert.Equal(new[] { "Disembark 22/1 Player1:3 dir1 target 21/1" }, play.TakeLog());
    }

    [Fact]
    public void In_a_full_region_a_players_disembark_is_refused_and_applied_changes_nothing()
    {
        var play = Player1(FullRegion);

        Assert.False(play.Run(m => m.CanDisembark(1, 22, true)));
        // Applying must refuse by itself, without relying on the check before it. The unchanged
        // board and empty log show that no part of the move was carried out.
        Assert.False(play.Apply(m => m.Disembark(1, 22, false, null)));

        Assert.Equal("21+22[23] 24 28 29", BoardText.Of(play.Match, RegionEnum.Player1));
        Assert.Empty(play.TakeLog());
    }

    [Fact]
    public void An_ejection_by_a_trait_in_a_full_region_leaves_the_pilot_in_the_Colossars_slot_as_its_ejected_card()
    {
        var play = Player1(FullRegion);

        // The region is as full as in the refused case; what differs is the true flag and the
        // effect, whose two ids appear in the log as 545.1.
        Assert.True(play.Apply(m => m.Disembark(1, 22, true, new BaseTraitEffect { traitParentID = 545, effectTraitID = 1 })));

        Assert.Equal("21[23]^22 24 28 29", BoardText.Of(play.Match, RegionEnum.Player1));
        Assert.Equal(new[] { "Disembark 22/1 Player1:0 dir0 embark target 21/1 by 545.1" }, play.TakeLog());
        // The pilot shares slot 0 with the Colossar but no longer counts as embarked.
        Assert.Equal((ActiveEntityCardData.AnyButDeployMask, false), (play.Acted(1, 22), play.Card<UnitCard>(1, 22).pilotEmbarked));
    }

    [Theory]
    [InlineData("colossar acted")]
    [InlineData("pilot moved")]
    [InlineData("not on turn")]
    public void A_disembark_is_refused_when_the_Colossar_has_acted_the_pilot_has_moved_or_the_player_is_not_on_turn(string why)
    {
        // Each case changes a single value, so a refusal can be put down to that value alone.
        var play = Player1(json =>
        {
            if (why == "colossar acted")
                Set(json, "gameState.board.regions[1].slots[0].primaryCard.activeData.acted", ActiveEntityCardData.Attack);
            if (why == "pilot moved")
                Set(json, "gameState.board.regions[1].slots[0].primaryCard.embarkedPilot.activeData.acted", ActiveEntityCardData.Move);
            if (why == "not on turn")
                Set(json, "gameState.playerTurn", 0);
        });

        Assert.False(play.Run(m => m.CanDisembark(1, 22, true)));
    }

    [Fact]
    public void In_the_Vanmark_row_the_pilot_takes_the_first_free_slot_that_takes_a_Colossar_after_its_embark_trait_ends()
    {
        // The trait sits on Colossar 11 but has pilot 26 as its source, which ties it to the
        // pilot's stay.
        var play = Vanmark(json => ((JArray)Card(json, 0, 11)["activeData"]!["activeTraits"]!).Add(JObject.FromObject(new
        {
            durationData = new { type = "Permanent", duration = 0, charges = 0 },
            traitSourceId = 900, traitEffectId = 1, dataValue = 0,
            source = new { instanceId = 26, owner = 0 }, target = new { instanceId = 11, owner = 0 },
            detered = false, triggered = false,
        })));

        play.Disembark(0, 26);

        // Slots 0 and 2 are free too but take no Colossar, so the pilot passes over them to slot
        // 3.
        Assert.Equal("- 11 - 26 -", BoardText.Of(play.Match, RegionEnum.Control));
        // The order matters: the trait ends before the pilot is moved.
        Assert.Equal(new[] { "TraitDeactivation 900.1 26/0 [11/0]", "Disembark 26/0 Control:3 dir0 target 11/0" }, play.TakeLog());
    }

    [Fact]
    public void A_disembark_also_ends_the_embark_trait_on_the_pilot_so_that_it_cannot_add_up_over_embarks()
    {
        // Here the pilot is both source and target, so the trait would leave the Colossar along
        // with it if it were not ended.
        var play = Vanmark(json => ((JArray)Card(json, 0, 11)["embarkedPilot"]!["activeData"]!["activeTraits"]!).Add(JObject.FromObject(new
        {
            durationData = new { type = "Permanent", duration = 0, charges = 0 },
            traitSourceId = 900, traitEffectId = 1, dataValue = 0,
            source = new { instanceId = 26, owner = 0 }, target = new { instanceId = 26, owner = 0 },
            detered = false, triggered = false,
        })));
        var pilot = play.Card<UnitCard>(0, 26);
        // Read while the trait still applies, to compare with the value after the disembark.
        var armoured = pilot.GetCurrentDefense(false);

        play.Disembark(0, 26);

        Assert.Equal(new[] { "TraitDeactivation 900.1 26/0 [26/0]", "Disembark 26/0 Control:3 dir0 target 11/0" }, play.TakeLog());
        Assert.DoesNotContain(pilot.activeData!.activeTraits!, a => a.traitSourceId == 900);
        // Were the trait still counted, both readings would be equal.
        Assert.Equal(armoured - 1, pilot.GetCurrentDefense(false));
    }

    [Fact]
    public void In_the_Vanmark_row_without_a_free_Colossar_slot_the_disembark_is_refused_and_the_pilot_stays_embarked()
    {
        // Unit 28 takes slot 3, the only other Colossar slot; 0, 2 and 4 stay empty and still do
        // not help.
        var play = Vanmark(json => Place(json, 2, 3, Unit(28, 200, 0, 3)));

        Assert.False(play.Run(m => m.CanDisembark(0, 26, true)));
        Assert.False(play.Apply(m => m.Disembark(0, 26, false, null)));

        Assert.Equal("- 11+26 - 28 -", BoardText.Of(play.Match, RegionEnum.Control));
        Assert.Empty(play.TakeLog());
    }
}
