/*
 * Checks which queued sequences SequenceManager starts in a step and which it leaves waiting. No
 * stepper is added here: the tests call StartNextSequence, Update and, where completion records
 * matter, EventManager's Update by hand, so the state between two steps can be read. Update ends
 * the finished sequences and then starts whatever the hold flags now allow. Some tests put a
 * sequence straight into the active list to set up a situation without starting it.
 */
using CardClient.Events;
using CardClient.Sequences;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences;

/// <summary>Which queue heads start, and when, under the hold rules.</summary>
public sealed class SequenceStartTests : ClientTest
{
    private readonly Journal _journal = new();

    private static SequenceManager Manager => SequenceManager.Instance;

    private StandInSequence Plain(string name) => new(name, _journal);

    /// <summary>
    /// Holds the queue but not the game, so what a test sees comes from the queue hold alone.
    /// </summary>
    private StandInSequence Holding(string name) => new(name, _journal) { HoldSequences = true };

    private List<string> Active() => Manager.GetActiveSequences().Select(s => s.ToString()).ToList();

    [Fact]
    public void Three_sequences_that_do_not_hold_start_in_one_step_side_by_side()
    {
        Manager.QueueSequence(Plain("a"));
        Manager.QueueSequence(Plain("b"));
        Manager.QueueSequence(Plain("c"));

        // One call has to start each head in turn until one must wait, not just the first.
        Manager.StartNextSequence();

        Assert.Equal(new[] { "a", "b", "c" }, Active());
        Assert.Empty(Manager.GetQueuedSequences());
        Assert.False(Manager.IsHolding);
    }

    [Fact]
    public void A_holding_head_waits_while_a_sequence_that_does_not_hold_runs_and_starts_in_the_step_that_ends_it()
    {
        var death = new StandInDeath("death", _journal, 5, 1);
        var holder = Holding("move");
        var after = Plain("after");
        Manager.QueueSequence(death);
        Manager.QueueSequence(holder);
        Manager.QueueSequence(after);

        Manager.StartNextSequence();
        // A step taken while the death still runs must start nothing: the holder waits for it, and
        // the plain sequence behind may not overtake the holder.
        Manager.Update();
        Assert.Equal(new[] { "death" }, Active());

        // Only marks the death as finished; the next Update ends it and starts the holder in the
        // same step, as the journal order shows.
        death.Finish();
        Manager.Update();

        Assert.Equal(new[] { "move" }, Active());
        Assert.True(Manager.IsHoldingSequences);
        Assert.Equal(new[] { "after" }, Manager.GetQueuedSequences().Select(s => s.ToString()));
        Assert.Equal(new[] { "death: start", "death: end", "move: start" }, _journal.Lines);
    }

    /// <summary>
    /// With false, the running sequence does not hold combat, so the attack starts beside it and
    /// holds the queue. With true, the attack stays queued and nothing holds the queue, which is
    /// why one flag answers both checks.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_holding_combat_head_starts_beside_sequences_that_do_not_hold_combat_and_waits_for_one_that_does(bool activeHoldsCombat, bool starts)
    {
        var running = new StandInSequence("running", _journal) { HoldCombat = activeHoldsCombat };
        Manager.GetActiveSequences().Add(running);
        Manager.QueueSequence(new StandInCombat("attack", _journal));

        Manager.StartNextSequence();

        Assert.Equal(starts ? new[] { "running", "attack" } : new[] { "running" }, Active());
        Assert.Equal(starts, Manager.IsHoldingSequences);
    }

    [Fact]
    public void A_draw_queued_inside_a_combat_holds_nothing_and_one_queued_after_its_end_holds_the_game_and_the_queue()
    {
        var screen = FakeBattleScreen.Show(Host.World);
        Manager.QueueSequence(new StandInCombat("start", _journal));
        var inside = new StandInDraw("inside", _journal);
        Manager.QueueSequence(inside);
        Manager.QueueSequence(new StandInCombat("end", _journal, ends: true));
        var outside = new StandInDraw("outside", _journal);
        Manager.QueueSequence(outside);

        // Nothing has started yet, so the combat state is fixed at queueing, from what stands
        // ahead in the queue: a combat start before the first draw, a combat end before the
        // second.
        Assert.True(inside.InCombat);
        Assert.False(inside.IsHolding);
        Assert.False(outside.InCombat);
        Assert.True(outside.IsHoldingGame && outside.IsHoldingSequences);

        // Leaves only the outside draw, so the game hold and the paused timer can come from
        // nothing else.
        Manager.GetQueuedSequences().RemoveRange(0, 3);
        Manager.StartNextSequence();

        Assert.True(Manager.IsHoldingGame);
        Assert.True(screen.Timer.IsPaused);
    }

    [Fact]
    public void With_an_empty_queue_the_combat_state_is_read_from_the_active_sequences()
    {
        Assert.False(Manager.InCombat());
        Manager.GetActiveSequences().Add(new StandInCombat("attack", _journal));
        Manager.GetActiveSequences().Add(Plain("damage"));
        // The plain sequence added after the attack does not hide it: the search passes over
        // sequences that are not part of a combat.
        Assert.True(Manager.InCombat());

        // Once anything is queued, the queue alone decides, so the answer turns false although the
        // attack is still in the active list.
        Manager.QueueSequence(Plain("queued, no combat in the queue"));
        Assert.False(Manager.InCombat());
    }

    [Fact]
    public void A_death_at_the_head_whose_card_dies_again_after_the_next_combat_is_dropped_and_nothing_else_starts_in_that_step()
    {
        var first = new StandInDeath("death of 5", _journal, 5, 1);
        Manager.QueueSequence(first);
        Manager.QueueSequence(new StandInCombat("attack", _journal));
        Manager.QueueSequence(new StandInDeath("death of 5 again", _journal, 5, 1));

        Manager.StartNextSequence();

        Assert.Empty(Manager.GetActiveSequences());
        Assert.Equal(new[] { "attack", "death of 5 again" }, Manager.GetQueuedSequences().Select(s => s.ToString()));
        // An empty journal shows that the dropped death was neither started nor ended.
        Assert.Empty(_journal.Lines);

        Manager.StartNextSequence();
        Assert.Equal(new[] { "attack" }, Active());
    }

    /// <summary>
    /// The first case changes the card's id and the second its owner; a repeat death counts only
    /// when both match.
    /// </summary>
    [Theory]
    [InlineData(6, 1)]
    [InlineData(5, 0)]
    public void A_death_of_another_card_after_the_combat_does_not_drop_the_head(int instanceId, sbyte owner)
    {
        Manager.QueueSequence(new StandInDeath("death of 5", _journal, 5, 1));
        Manager.QueueSequence(new StandInCombat("attack", _journal));
        Manager.QueueSequence(new StandInDeath("other death", _journal, instanceId, owner));

        Manager.StartNextSequence();

        // Looks at the head alone, since the death holds nothing and the attack may start beside
        // it.
        Assert.Equal("death of 5", Active()[0]);
    }

    [Fact]
    public void A_sequence_that_completes_in_its_start_is_ended_with_its_completion_record_in_the_next_step()
    {
        var heard = new List<Sequence.Type>();
        EventManager.Instance.AddListener(BaseEvent.Type.SeqeuenceComplete, e => heard.Add(((SequenceCompleteEvent)e).SequenceType));
        Manager.QueueSequence(new StandInSequence("draw", _journal) { Kind = Sequence.Type.Draw, CompleteOnStart = true });
        Manager.QueueSequence(new StandInSequence("trait event", _journal) { CompleteOnStart = true });

        Manager.StartNextSequence();
        // Delivers whatever has been posted so far, so the empty list shows that no record was
        // sent at the start, not that one is still waiting.
        EventManager.Instance.Update();
        Assert.Equal(new[] { "draw: start", "trait event: start" }, _journal.Lines);
        Assert.Empty(heard);

        Manager.Update();
        EventManager.Instance.Update();

        // Both sequences end in this step, but only the one with the Draw kind posts a record.
        Assert.Equal(new[] { Sequence.Type.Draw }, heard);
        Assert.Contains("draw: end", _journal.Lines);
        Assert.Contains("trait event: end", _journal.Lines);
        Assert.False(Manager.IsActive);
    }

    [Fact]
    public void A_holding_sequence_that_completes_in_its_start_does_not_end_the_hold_of_the_one_started_after_it()
    {
        Manager.QueueSequence(new StandInSequence("quick", _journal) { HoldSequences = true, CompleteOnStart = true });
        Manager.QueueSequence(Holding("slow"));
        Manager.QueueSequence(Holding("next"));

        Manager.StartNextSequence();
        Manager.Update();

        // Ending the quick holder must leave the slow one's hold in force; if it cleared the hold
        // outright, the third sequence would start too.
        Assert.True(Manager.IsHoldingSequences);
        Assert.Equal(new[] { "slow" }, Active());
        Assert.Equal("next", Assert.Single(Manager.GetQueuedSequences()).ToString());
    }

    [Fact]
    public void A_queued_sequence_that_accepts_effects_becomes_the_last_one_until_it_ends()
    {
        var combat = new StandInCombat("attack", _journal);
        // Null must be ignored and must not become the last sequence.
        Manager.QueueSequence(null);
        Manager.QueueSequence(combat);
        Manager.QueueSequence(Plain("damage"));
        // The damage sequence was queued later but does not accept effects, so the combat keeps
        // its place.
        Assert.Same(combat, Manager.lastSequence);
        Assert.Contains(Logs.Lines, l => l.Message == "Sequence Queued: StandInCombat");

        Manager.StartNextSequence();
        combat.Finish();
        Manager.Update();

        Assert.Null(Manager.lastSequence);
    }

    [Fact]
    public void The_start_and_completion_lines_mark_a_sequence_that_holds_the_game()
    {
        var holder = new StandInSequence("trait", _journal) { HoldGame = true };
        Manager.QueueSequence(holder);
        Manager.StartNextSequence();
        holder.Finish();
        Manager.Update();

        Assert.Contains(Logs.Lines, l => l.Message == "Sequence Starting: trait (Holding)");
        Assert.Contains(Logs.Lines, l => l.Message == "Sequence Completed: trait (Holding)");
    }
}
