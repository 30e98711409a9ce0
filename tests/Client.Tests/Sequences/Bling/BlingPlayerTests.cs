/*
 * Exercises the player that finds bling assets, queues them and runs their entries over time. A
 * test loads named JSON assets, calls PlayBling, which returns an id, and then advances the clock.
 * It compares Posted, which lists board events as name, time and target, with Journal, which lists
 * the start and end callbacks by id and time. Most timing rules come down to when a bling may end:
 * after its hold, its life time, or its last entry. Stopping, unit death and teardown each cut
 * that short in their own way.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Events;

namespace CardClient.Tests.Sequences.Bling;

/// <summary>The bling player: assets found by id, the queue with its holds, life times, per-target delays and stops.</summary>
public sealed class BlingPlayerTests : BlingTest
{
    /// <summary>One entry that posts a board event named after the asset, after a delay.</summary>
    private static string Posting(string name, float hold = 0f, float life = 0f, float delay = 0f, string extra = "") => $$"""
        { {{extra}} "EffectGroups": [ { "Timing": "Activation", "HoldTime": {{hold}}, "LifeTime": {{life}},
          "VFX": [ { "EventName": "{{name}}", "Delay": {{delay}} } ] } ] }
        """;

    /// <summary>
    /// Both valid assets claim Shared, and A_first wins because it loads first, while B_second
    /// stays reachable by its own name. Ids are matched by case, so "shared" finds nothing.
    /// C_broken has a number where a list belongs; it is logged and left out without costing the
    /// others their place.
    /// </summary>
    [Fact]
    public void An_asset_answers_to_its_own_name_and_its_further_ids_and_the_first_in_load_order_wins()
    {
        Load(("A_first", Posting("A", extra: "\"TraitIDs\": [\"777\", \"Shared\"],")),
            ("B_second", Posting("B", extra: "\"TraitIDs\": [\"Shared\"],")),
            ("C_broken", "{ \"EffectGroups\": 5 }"));

        Assert.Equal(new[] { "A_first", "B_second" }, Player.BlingDatas.Select(d => d.Name));
        Assert.Equal("A_first", Player.FindBlingData("Shared")?.Name);
        Assert.Equal("A_first", Player.FindBlingData("777")?.Name);
        Assert.Equal("B_second", Player.FindBlingData("B_second")?.Name);
        Assert.Null(Player.FindBlingData("shared"));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("C_broken"));
    }

    /// <summary>
    /// The mask is read by position in EffectID, not by id value. Mask 1 sets only bit 0, so 10 at
    /// position 0 applies and 20 at position 1 does not. An id missing from the list, such as 30,
    /// never applies here, while -1 asks about no particular effect and passes.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(20, false)]
    [InlineData(-1, true)]
    [InlineData(30, false)]
    public void The_effect_mask_decides_by_the_position_of_the_effect_id(int effectId, bool applies)
    {
        var data = new BlingData { EffectID = new[] { 10, 20 }, EffectMask = 1 };

        Assert.Equal(applies, data.AppliesTo(effectId));
    }

    [Fact]
    public void Bit_31_of_the_mask_never_counts_and_positions_past_it_wrap_around()
    {
        // Mask -1 has all 32 bits set, and the ids run from 100 to 132. Position 30 counts
        // normally, position 31 is refused although its bit is set, and position 32 falls back to
        // bit 0, in line with how C# wraps the shift count of an int.
        var data = new BlingData { EffectID = Enumerable.Range(100, 33).ToArray(), EffectMask = -1 };

        Assert.True(data.AppliesTo(100 + 30));
        Assert.False(data.AppliesTo(100 + 31));
        Assert.True(data.AppliesTo(100 + 32));
        // The listing must agree with AppliesTo, so id 131 at position 31 is left out here as
        // well.
        Assert.DoesNotContain(131, data.GetEffectIDs());
    }

    [Fact]
    public void Has_bling_and_will_hold_answer_from_the_group_of_the_timing()
    {
        // The numeric trait 540 is found through the text id "540". Mask 1 admits effect 1 and
        // shuts out effect 2, and the asset has a group for Activation only, which is why
        // CombatBuff gets no match.
        Load(("Trait", Posting("T", hold: 1.5f, extra: "\"TraitIDs\": [\"540\"], \"EffectID\": [1, 2], \"EffectMask\": 1,")));

        Assert.True(Player.HasBling(540, 1, BlingData.Timing.Activation));
        Assert.False(Player.HasBling(540, 1, BlingData.Timing.CombatBuff));
        Assert.False(Player.HasBling(540, 2, BlingData.Timing.Activation));
        Assert.True(Player.WillHold(540, -1, BlingData.Timing.Activation));
        Assert.False(Player.WillHold(540, 2, BlingData.Timing.Activation));
        Assert.False(Player.WillHold(541, 1, BlingData.Timing.Activation));
        Assert.True(Logs.Has(LogLevel.Warning, "Does not apply to Effect 2 to Trait 540"));
        Assert.True(Logs.Has(LogLevel.Warning, "Failed to find Bling for Trait 541, Effect 1"));
    }

    /// <summary>
    /// Each hold of 1 second blocks whatever is queued behind it, so the starts fall at 0, 1 and 2.
    /// Free has no hold of its own but still waits its turn until 3, then ends one step later.
    /// </summary>
    [Fact]
    public void Holding_bling_start_one_after_another_and_a_bling_queued_behind_them_waits_for_the_last_hold()
    {
        Load(("Hold", Posting("H", hold: 1f, life: 0f)), ("Free", Posting("F")));
        var calls = Callbacks();
        var ids = new List<uint>();

        for (var i = 0; i < 3; i++)
            ids.Add(Player.PlayBling("Hold", true, null, null, null, calls.Start, calls.End));
        ids.Add(Player.PlayBling("Free", true, null, null, null, calls.Start, calls.End));
        RunFor(4f);

        Assert.Equal(new[] { "H@0:-", "H@1:-", "H@2:-", "F@3:-" }, Posted);
        // At a shared time the end of one bling comes before the start of the next, so callbacks
        // never see two holding blings at once.
        Assert.Equal(new[]
        {
            $"start {ids[0]}@0", $"end {ids[0]}@1", $"start {ids[1]}@1", $"end {ids[1]}@2", $"start {ids[2]}@2",
            $"end {ids[2]}@3", $"start {ids[3]}@3", $"end {ids[3]}@3.125",
        }, Journal);
        // Ids grow in the order of the calls, even for blings still in the queue. Zero is kept out
        // because PlayBling returns it when nothing was found.
        Assert.Equal(ids.OrderBy(i => i), ids);
        Assert.DoesNotContain(0u, ids);
    }

    /// <summary>
    /// The effects go when the life time is over, whatever the hold. The bling itself ends at the
    /// later of the two times: 2 seconds in both rows, once because of the hold and once because of
    /// the life time.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f, 2f)]
    [InlineData(1f, 2f, 2f, 2f)]
    public void The_life_time_cuts_the_effects_and_the_hold_time_ends_the_bling(float hold, float life, float cutAt, float endAt)
    {
        ParticleTemplate("Loop", 1f, looping: true);
        Load(("Timed", $$"""
            { "EffectGroups": [ { "HoldTime": {{hold}}, "LifeTime": {{life}}, "VFX": [ { "Blueprint": "BlingFX/Loop", "Position": "BoardCenter" } ] } ] }
            """));
        Place(BlingEffectInstance.BOARD_CENTER_LOCATOR, Vector3.Zero);
        var calls = Callbacks();
        var id = Player.PlayBling("Timed", true, null, null, null, calls.Start, calls.End);
        float? cut = null;

        // Only the first moment without effects is kept. This relies on the effect object existing
        // when the condition is first tried, or the cut would be noted too early. Two journal
        // lines mean that both start and end have been reported.
        RunUntil(() =>
        {
            if (cut is null && !Effects.Any())
                cut = Now;
            return Journal.Count == 2;
        });

        Assert.Equal(cutAt, cut);
        Assert.Equal(new[] { $"start {id}@0", $"end {id}@{endAt}" }, Journal);
    }

    /// <summary>
    /// With neither hold nor life time the slowest entry decides. The burst set off at 0.25 and the
    /// early event are over before the late event at 1 second, so the bling ends there and leaves
    /// the active list.
    /// </summary>
    [Fact]
    public void A_bling_without_times_ends_in_the_first_step_after_its_last_entry_completed()
    {
        ParticleTemplate("Burst", 0.5f);
        Load(("Plain", """
            { "EffectGroups": [ { "VFX": [
              { "EventName": "early", "Delay": 0.5 },
              { "EventName": "late", "Delay": 1 },
              { "Blueprint": "BlingFX/Burst", "Position": "BoardCenter", "Delay": 0.25 } ] } ] }
            """));
        Place(BlingEffectInstance.BOARD_CENTER_LOCATOR, Vector3.Zero);
        var calls = Callbacks();
        var id = Player.PlayBling("Plain", true, null, null, null, calls.Start, calls.End);

        RunFor(2f);

        Assert.Equal(new[] { "early@0.5:-", "late@1:-" }, Posted);
        Assert.Equal(new[] { $"start {id}@0", $"end {id}@1" }, Journal);
        Assert.Empty(Player.Active);
    }

    /// <summary>
    /// A target's delay is the entry delay plus the spread time multiplied by its distance over the
    /// greatest distance. Near is 2 units from the origin and far is 4, which gives 0.25 + 0.5 * 2
    /// / 4 = 0.5 and 0.25 + 0.5 = 0.75. Far is listed first, so the order of posting comes from
    /// distance and not from the list.
    /// </summary>
    [Fact]
    public void A_spread_over_targets_delays_each_by_its_share_of_the_greatest_distance()
    {
        Load(("Spread", """
            { "EffectGroups": [ { "VFX": [ { "EventName": "hit", "Position": "Targets", "Delay": 0.25, "SpreadTime": 0.5 } ] } ] }
            """));
        var origin = Place("origin", new Vector3(1f, 0f, 0f));
        var near = Place("near", new Vector3(1f, 0f, 2f));
        var far = Place("far", new Vector3(1f, 4f, 0f));

        Player.PlayBling("Spread", true, null, origin, new List<Node> { far, near }, null, null);
        RunFor(1f);

        Assert.Equal(new[] { "hit@0.5:near", "hit@0.75:far" }, Posted);
    }

    /// <summary>
    /// The greatest distance is 0 here, so there is no share to work out. The delay must stay at
    /// 0.25 for each target, or the events would not fire and the bling would not end.
    /// </summary>
    [Fact]
    public void A_spread_over_targets_that_all_sit_at_the_origin_gives_each_the_entry_delay()
    {
        Load(("Spread", """
            { "EffectGroups": [ { "VFX": [ { "EventName": "hit", "Position": "Targets", "Delay": 0.25, "SpreadTime": 0.5 } ] } ] }
            """));
        var origin = Place("origin", new Vector3(3f, 0f, 3f));
        var targets = new List<Node> { Place("a", new Vector3(3f, 0f, 3f)), Place("b", new Vector3(3f, 0f, 3f)) };
        var calls = Callbacks();

        var id = Player.PlayBling("Spread", true, null, origin, targets, calls.Start, calls.End);
        RunFor(1f);

        Assert.Equal(new[] { "hit@0.25:a", "hit@0.25:b" }, Posted);
        Assert.Equal($"end {id}@0.25", Journal.Last());
    }

    /// <summary>
    /// TargetsArmor repeats the entry for each target, while Originator plays once and names the
    /// first target in its event. In the second call the armor entry is dropped with a warning, and
    /// the other one still plays, with a dash for the missing target.
    /// </summary>
    [Fact]
    public void An_entry_on_a_target_location_plays_once_per_target_and_skips_without_targets()
    {
        Load(("Armor", """
            { "EffectGroups": [ { "VFX": [ { "EventName": "armor", "Position": "TargetsArmor" }, { "EventName": "once", "Position": "Originator" } ] } ] }
            """));
        var targets = new List<Node> { Place("a", Vector3.Zero), Place("b", Vector3.Zero), Place("c", Vector3.Zero) };

        Player.PlayBling("Armor", true, null, null, targets, null, null);
        Player.PlayBling("Armor", true, null, null, null, null, null);
        Host.Step();

        Assert.Equal(new[] { "armor@0:a", "armor@0:b", "armor@0:c", "once@0:a", "once@0:-" }, Posted);
        Assert.True(Logs.Has(LogLevel.Warning, "No Targets provided for Trait Armor, Effect -1"));
    }

    /// <summary>
    /// The end callback is the only sign a caller gets that a queued bling was dropped, so it comes
    /// at 0 seconds without a start before it. The first bling keeps its full hold.
    /// </summary>
    [Fact]
    public void A_queued_bling_that_is_stopped_never_starts_and_still_reports_its_end()
    {
        Load(("Hold", Posting("H", hold: 1f)));
        var calls = Callbacks();
        var first = Player.PlayBling("Hold", true, null, null, null, calls.Start, calls.End);
        var queued = Player.PlayBling("Hold", true, null, null, null, calls.Start, calls.End);

        Player.StopBling(queued);
        RunFor(2f);

        Assert.Equal(new[] { $"start {first}@0", $"end {queued}@0", $"end {first}@1" }, Journal);
        Assert.Single(Posted);
    }

    /// <summary>
    /// The second stop of the same id must do nothing. Running 6 more seconds passes the original
    /// hold of 5, which would show a late second end.
    /// </summary>
    [Fact]
    public void A_running_bling_that_is_stopped_loses_its_effect_objects_at_once_and_reports_its_end_once()
    {
        ParticleTemplate("Loop", 1f, looping: true);
        Load(("Looping", """{ "EffectGroups": [ { "HoldTime": 5, "VFX": [ { "Blueprint": "BlingFX/Loop", "Position": "BoardCenter" } ] } ] }"""));
        Place(BlingEffectInstance.BOARD_CENTER_LOCATOR, Vector3.Zero);
        var calls = Callbacks();
        var id = Player.PlayBling("Looping", true, null, null, null, calls.Start, calls.End);
        RunFor(0.5f);
        Assert.Single(Effects);

        Player.StopBling(id);
        Player.StopBling(id);
        RunFor(6f);

        Assert.Empty(Effects);
        // Looks at the scene itself, since an effect missing from Effects could still have left
        // its node behind.
        Assert.DoesNotContain(Scene.Roots, n => n.Name.StartsWith("Loop", StringComparison.Ordinal));
        Assert.Equal(new[] { $"start {id}@0", $"end {id}@0.5" }, Journal);
        Assert.False(Player.IsHolding(0));
    }

    /// <summary>
    /// The dying unit carries one effect of each bling and the living unit carries the third. Own
    /// loses its only entry and ends in the following step, while Shared stays active with the
    /// effect on the living unit.
    /// </summary>
    [Fact]
    public void A_unit_that_dies_takes_its_entries_with_it_and_the_other_entries_play_on()
    {
        ParticleTemplate("Loop", 1f, looping: true);
        Load(("Shared", """{ "EffectGroups": [ { "VFX": [ { "Blueprint": "BlingFX/Loop", "Position": "Targets" } ] } ] }"""),
            ("Own", """{ "EffectGroups": [ { "VFX": [ { "Blueprint": "BlingFX/Loop", "Position": "Originator" } ] } ] }"""));
        var dying = new Node("dying", Scene).AddComponent<StandInToken>();
        var living = Place("living", new Vector3(2f, 0f, 0f));
        var calls = Callbacks();
        var shared = Player.PlayBling("Shared", true, null, null, new List<Node> { dying.Node, living }, calls.Start, calls.End);
        var own = Player.PlayBling("Own", true, null, dying.Node, null, calls.Start, calls.End);
        Host.Step();
        Assert.Equal(3, Effects.Count());

        // The event alone triggers the clean-up; the unit's node is still in the scene at this
        // point.
        EventManager.Instance.Post(new DeathEvent(dying));
        Host.Step();

        var left = Assert.Single(Effects);
        Assert.Equal(living.Transform.Position, left.FX.Transform.Position);
        Assert.Contains($"end {own}@0.25", Journal);
        Assert.DoesNotContain(Journal, l => l.StartsWith($"end {shared}@", StringComparison.Ordinal));
        Assert.Single(Player.Active);
    }

    /// <summary>
    /// No bling was made, so neither callback runs and the caller has to recognise the failure by
    /// the returned 0.
    /// </summary>
    [Fact]
    public void An_unknown_name_plays_nothing_and_calls_nothing_back()
    {
        Load(("Known", Posting("K")));
        var calls = Callbacks();

        Assert.Equal(0u, Player.PlayBling("Unknown", true, null, null, null, calls.Start, calls.End));
        RunFor(0.5f);

        Assert.Empty(Journal);
        Assert.True(Logs.Has(LogLevel.Error, "Failed to find Bling for Bling Id Unknown"));
    }

    /// <summary>
    /// One asset has an empty entry list, the other has an entry that needs targets and gets none.
    /// Both must still report an end, or a caller waiting for it would hang.
    /// </summary>
    [Fact]
    public void A_bling_with_no_entry_to_set_up_still_ends()
    {
        Load(("Empty", """{ "EffectGroups": [ { "VFX": [] } ] }"""),
            ("Targeted", """{ "EffectGroups": [ { "VFX": [ { "EventName": "t", "Position": "Targets" } ] } ] }"""));
        var calls = Callbacks();

        var empty = Player.PlayBling("Empty", true, null, null, null, calls.Start, calls.End);
        var targeted = Player.PlayBling("Targeted", true, null, null, null, calls.Start, calls.End);
        Host.Step();

        Assert.Contains($"end {empty}@0.125", Journal);
        Assert.Contains($"end {targeted}@0.125", Journal);
        Assert.True(Logs.Has(LogLevel.Error, "No Effects configured for Trait Empty, Effect -1 at Timing Activation"));
    }

    /// <summary>
    /// The second effect object is made at 0.5 seconds, after the bling was hidden, so the hidden
    /// state has to belong to the bling and be applied to objects as they appear.
    /// </summary>
    [Fact]
    public void A_hidden_bling_keeps_the_effect_objects_of_its_later_entries_hidden_until_it_is_shown()
    {
        ParticleTemplate("Loop", 1f, looping: true);
        Load(("Two", """
            { "EffectGroups": [ { "VFX": [ { "Blueprint": "BlingFX/Loop", "Position": "BoardCenter" },
              { "Blueprint": "BlingFX/Loop", "Position": "BoardCenter", "Delay": 0.5 } ] } ] }
            """));
        Place(BlingEffectInstance.BOARD_CENTER_LOCATOR, Vector3.Zero);
        var id = Player.PlayBling("Two", true, null, null, null, null, null);

        Player.SetBlingVisibility(id, false);
        RunFor(1f);
        Assert.Equal(2, Effects.Count());
        Assert.All(Effects, fx => Assert.False(fx.FX.ActiveSelf));

        // Takes effect within the call: the objects are checked without a step in between.
        Player.SetBlingVisibility(id, true);
        Assert.All(Effects, fx => Assert.True(fx.FX.ActiveSelf));
        Assert.True(Player.IsBlingInstance(id, Effects.First().FX));
    }

    /// <summary>
    /// One bling is running and one is queued. The only journal line is the start of the first, so
    /// unlike StopBling this reports no end. The 2 seconds afterwards would let a leftover in the
    /// queue start.
    /// </summary>
    [Fact]
    public void The_battle_screen_teardown_drops_every_bling_without_reports()
    {
        Load(("Hold", Posting("H", hold: 1f)));
        var calls = Callbacks();
        Player.PlayBling("Hold", true, null, null, null, calls.Start, calls.End);
        Player.PlayBling("Hold", true, null, null, null, calls.Start, calls.End);

        Player.StopAllBling();
        RunFor(2f);

        Assert.Single(Journal);
        Assert.Empty(Player.Active);
        Assert.Empty(Player.Queued);
        Assert.False(Player.IsHolding(0));
    }

    /// <summary>
    /// The first bling throws from its end callback, just when the queue should move on. The
    /// exception is logged, and the next bling starts at 0.5 seconds as if nothing had happened.
    /// The first has no journal callbacks, so only the second leaves lines.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_queue_goes_on()
    {
        Load(("Hold", Posting("H", hold: 0.5f)));
        var calls = Callbacks();
        Player.PlayBling("Hold", true, null, null, null, null, (_, _, _) => throw new InvalidOperationException("boom"));
        var next = Player.PlayBling("Hold", true, null, null, null, calls.Start, calls.End);

        RunFor(2f);

        Assert.Equal(new[] { $"start {next}@0.5", $"end {next}@1" }, Journal);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    /// <summary>
    /// The component passes its own node as the origin, which the listener picks up from the posted
    /// event once a step has run. A clip supplies only the name, so the side is local and the
    /// config is null.
    /// </summary>
    [Fact]
    public void A_clip_plays_a_bling_by_name_from_the_node_it_sits_on_for_the_local_side()
    {
        Load(("Spark", Posting("S")));
        var node = Place("animated", Vector3.Zero);
        Node? origin = null;
        EventManager.Instance.AddListener(BaseEvent.Type.BlingEvent, e => origin = ((BlingEventEvent)e).Origin);

        node.AddComponent<BlingEvent>().PlayBling("Spark");
        var played = Assert.Single(Player.Active);
        Host.Step();

        Assert.Same(node, origin);
        Assert.True(played.IsLocal);
        Assert.Null(played.Config);
    }
}
