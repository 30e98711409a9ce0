using CardClient.Battle;
using System.Text;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Pieces;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences;

/// <summary>Start, steps, the overrun watch, the end, the stop and the holds on the turn timer.</summary>
public sealed class SequenceLifecycleTests : ClientTest
{
    private const string OverrunStart = "Sequence {0} has exceeded the time limit.";

    private readonly Journal _journal = new();
    private readonly FakeBattleScreen _screen;

    public SequenceLifecycleTests()
    {
        _screen = FakeBattleScreen.Show(Host.World);
        new Node("shell", Host.World.ActiveScene).AddComponent<SequenceStepper>();
    }

    private static SequenceManager Manager => SequenceManager.Instance;

    private FakeTurnTimer Timer => _screen.Timer;

    /// <summary>
    /// Hands the same object back, so a test can queue it in one expression and still finish it or
    /// read its state later.
    /// </summary>
    private StandInSequence Queue(StandInSequence sequence)
    {
        Manager.QueueSequence(sequence);
        return sequence;
    }

    /// <summary>
    /// Takes each critical line for an overrun, whatever its text, so an unrelated critical line
    /// would also break the tests that expect one or none. The query runs again at each use, which
    /// lets a test check it, run more frames and check it again.
    /// </summary>
    private IEnumerable<string> Overruns => Logs.Lines.Where(l => l.Level == LogLevel.Critical).Select(l => l.Message);

    [Fact]
    public void A_running_sequence_hears_animation_records_until_it_is_cleaned_up()
    {
        var sequence = Queue(new StandInSequence("move", _journal));
        Host.Step();
        EventManager.Instance.Post(new AnimationEventEvent(null, AnimationEventEvent.Move, ""));
        Host.Step();
        sequence.Finish();
        Host.Step();
        // Posted after the clean-up, so it must not be heard; the two frames give it time to
        // arrive if the listener were still registered.
        EventManager.Instance.Post(new AnimationEventEvent(null, AnimationEventEvent.ClipComplete, ""));
        Host.RunFrames(2);

        Assert.Equal(new[] { "Move" }, sequence.Heard);
        Assert.Equal(0, EventManager.Instance.ListenerCount(BaseEvent.Type.AnimationEvent));
    }

    [Fact]
    public void The_clean_up_clears_the_animated_mark_of_every_target_piece()
    {
        var pieces = Enumerable.Range(0, 2).Select(i => new Node("piece " + i, Host.World.ActiveScene).AddComponent<TokenView>()).ToList();
        var sequence = Queue(new StandInSequence("move", _journal));
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].IsAnimated = true;
            sequence.TargetInfos.Add(new SequenceTarget(i + 1, 0, pieces[i]));
        }
        // A target without a piece, which the clean-up has to pass over without failing.
        sequence.TargetInfos.Add(new SequenceTarget(9, 0, null));
        Host.Step();

        sequence.Finish();
        Host.Step();

        Assert.All(pieces, p => Assert.False(p.IsAnimated));
    }

    [Fact]
    public void A_sequence_that_overruns_with_stopping_switched_off_logs_the_overrun_once_and_keeps_running_and_holding()
    {
        Manager.StopOverrunSequences = false;
        var sequence = Queue(new StandInSequence("combat", _journal) { HoldGame = true, HoldSequences = true });

        // 720 frames are 12 seconds at 60 frames a second, 2 past the 10 second limit, so an
        // overrun logged on each late frame would show up as many lines and not one.
        Host.RunFrames(60 * 12);

        var line = Assert.Single(Overruns);
        Assert.Equal(LogGroup.Sequence, Logs.Lines.Single(l => l.Level == LogLevel.Critical).Group);
        // The start and the end of the line are checked apart because the decimals of the running
        // time, which stand between them, depend on how the frame times add up.
        Assert.StartsWith("Sequence combat has exceeded the time limit.\nRunning for 10", line);
        Assert.EndsWith("s, limit of 10s\n[Blocking Queued Sequences]\n[Blocking Game]\n", line);
        Assert.Contains(sequence, Manager.GetActiveSequences());
        Assert.True(Manager.IsHoldingGame && Timer.IsPaused);
    }

    [Fact]
    public void A_sequence_that_holds_nothing_overruns_without_the_blocking_notes()
    {
        Manager.StopOverrunSequences = false;
        Queue(new StandInSequence("trait event", _journal));

        Host.RunFrames(60 * 10 + 5);

        // With no hold flags the line has to stop right after the limit; a blocking note would
        // follow the "10s" and break the match.
        Assert.EndsWith("s, limit of 10s\n", Assert.Single(Overruns));
    }

    [Fact]
    public void A_sequence_that_overruns_is_logged_once_then_stopped_with_its_holds_released_and_the_queue_goes_on()
    {
        var heard = 0;
        EventManager.Instance.AddListener(BaseEvent.Type.SeqeuenceComplete, _ => heard++);
        var stuck = Queue(new StandInSequence("stuck", _journal) { HoldGame = true, HoldSequences = true, Kind = Sequence.Type.Move });
        var next = Queue(new StandInSequence("next", _journal) { HoldSequences = true });

        Host.RunFrames(60 * 9);
        Assert.Empty(Overruns);
        // Brings the total to 11 seconds. The second sequence starts only once the first is
        // stopped at about 10, so it has run for about 1 second and is not itself overdue.
        Host.RunFrames(60 * 2);

        Assert.Single(Overruns);
        Assert.Equal(new[] { "stuck: start", "stuck: stop", "next: start" }, _journal.Lines);
        Assert.Equal(new[] { next }, Manager.GetActiveSequences());
        Assert.False(Manager.IsHoldingGame);
        Assert.Equal(0, heard);
        // The stopped one let the timer run; the next holder paused it again.
        Assert.Equal((2, 1), (Timer.Pauses, Timer.Unpauses));
        Assert.Contains(Logs.Lines, l => l.Message == "Sequence Stopped: stuck (Holding)");
        Assert.DoesNotContain(stuck, Manager.GetActiveSequences());
    }

    [Fact]
    public void A_commander_death_is_never_reported_or_stopped_for_running_long()
    {
        Manager.QueueSequence(new EndlessCommanderDeath());

        Host.RunFrames(60 * 12);

        Assert.Empty(Overruns);
        Assert.Single(Manager.GetActiveSequences());
        Assert.True(Manager.IsActive);
    }

    [Fact]
    public void A_sequence_whose_step_fails_is_logged_and_stopped_and_the_others_go_on()
    {
        var broken = Queue(new StandInSequence("broken", _journal) { HoldGame = true, OnUpdate = () => throw new InvalidOperationException("no tile") });
        var after = Queue(new StandInSequence("after", _journal));

        Host.RunFrames(3);

        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Sequence broken failed in Update") && l.Message.Contains("no tile"));
        // The second sequence starts only after the broken one is stopped, although the broken one
        // holds the game and not the queue.
        Assert.Equal(new[] { "broken: start", "broken: stop", "after: start" }, _journal.Lines);
        Assert.DoesNotContain(broken, Manager.GetActiveSequences());
        Assert.False(Timer.IsPaused);
        Assert.Contains(after, Manager.GetActiveSequences());
    }

    [Fact]
    public void Stopping_all_sequences_stops_the_started_ones_without_completion_records_and_drops_everything_of_the_match()
    {
        var heard = 0;
        EventManager.Instance.AddListener(BaseEvent.Type.SeqeuenceComplete, _ => heard++);
        // Complete as soon as it starts, but ended only by a later step. StopAllSequences comes
        // before that step, so it is stopped like the other and posts no record.
        Queue(new StandInSequence("draw", _journal) { Kind = Sequence.Type.Draw, CompleteOnStart = true });
        Queue(new StandInSequence("deploy", _journal) { Kind = Sequence.Type.Deploy, HoldGame = true, HoldSequences = true });
        Queue(new StandInSequence("queued", _journal));
        Manager.GetPostActivityQueue().Add(new EndlessCommanderDeath());
        Manager.isCombatVignette = true;
        Manager.StartNextSequence();
        Assert.True(Timer.IsPaused);

        Manager.StopAllSequences();
        Host.RunFrames(2);

        // Both sides are sorted, which leaves open the order in which the two started sequences
        // are stopped. The queued one and the post-activity one must leave no line at all.
        Assert.Equal(new[] { "draw: start", "deploy: start", "draw: stop", "deploy: stop" }.Order(), _journal.Lines.Order());
        Assert.Equal(0, heard);
        Assert.False(Manager.IsActive);
        Assert.False(Manager.IsHolding);
        Assert.False(Manager.isCombatVignette);
        Assert.Null(Manager.lastSequence);
        Assert.False(Timer.IsPaused);
        Assert.Equal(0, EventManager.Instance.ListenerCount(BaseEvent.Type.AnimationEvent));
    }

    [Fact]
    public void The_turn_timer_runs_again_only_when_the_last_of_two_holding_sequences_ends()
    {
        var queued = Queue(new StandInSequence("nuclear eject", _journal) { HoldSequences = true });
        Host.Step();
        // A sequence that runs its own children starts and ends them itself.
        var child = new StandInSequence("ejection", _journal) { HoldGame = true };
        child.Start();
        // The child's hold joins the one that already paused the timer, so the count stays at 1
        // and does not rise to 2.
        Assert.Equal(1, Timer.Pauses);

        queued.Finish();
        Host.Step();
        Assert.True(Timer.IsPaused);

        child.End();
        Assert.False(Timer.IsPaused);
        Assert.Equal((1, 1), (Timer.Pauses, Timer.Unpauses));
    }

    [Fact]
    public void A_holding_sequence_whose_hold_ends_before_its_clean_up_still_lets_the_timer_run_again()
    {
        var trait = Queue(new StandInSequence("trait", _journal) { HoldGame = true });
        Host.Step();
        Assert.True(Timer.IsPaused);

        // The flag is dropped before the end, so the release must go by the hold taken at the
        // start; going by the flag at clean-up would leave the timer paused.
        trait.HoldGame = false;
        trait.Finish();
        Host.Step();

        Assert.False(Timer.IsPaused);
    }

    [Fact]
    public void A_sequence_is_found_by_its_exact_class_in_the_post_activity_queue_first_then_the_queue_then_the_active_ones()
    {
        var active = Queue(new StandInSequence("active", _journal));
        Manager.StartNextSequence();
        var queued = Queue(new StandInSequence("queued", _journal));
        // Inserted ahead of the sequence already queued, so finding this one shows that the queue
        // is searched from its front.
        Manager.GetQueuedSequences().Insert(0, new StandInSequence("holder", _journal) { HoldSequences = true });
        var waiting = new StandInSequence("waiting", _journal);
        Manager.GetPostActivityQueue().Add(waiting);

        Assert.Same(waiting, Manager.FindSequence(typeof(StandInSequence)));
        Manager.GetPostActivityQueue().Clear();
        Assert.Equal("holder", Manager.FindSequence(typeof(StandInSequence))!.ToString());
        Manager.GetQueuedSequences().Clear();
        Assert.Same(active, Manager.FindSequence(typeof(StandInSequence)));
        // A StandInSequence is still active here, yet asking for its base class finds nothing,
        // because derived classes do not count as a match.
        Assert.False(Manager.HasSequence(typeof(Sequence)));
        Assert.False(Manager.HasSequence(typeof(StandInDraw)));
        Assert.NotNull(queued);
    }

    [Fact]
    public void The_debug_text_lists_each_sequence_with_its_class_and_hold_flags()
    {
        Queue(new StandInSequence("a", _journal));
        Manager.StartNextSequence();
        Queue(new StandInDraw("b", _journal));
        var text = new StringBuilder();

        Manager.DebugOutActiveSequences(text);
        Manager.DebugOutQueuedSequences(text);
        // A null builder has to be accepted without an exception, and the text gathered so far
        // must stay as it is.
        Manager.DebugOutQueuedSequences(null);

        Assert.Equal("  Active Sequence 1 :\n    type: StandInSequence, holdGame: False, holdSeq: False\n" +
                     "  Queued Sequence 1 :\n    type: StandInDraw, holdGame: True, holdSeq: True\n", text.ToString());
    }

    [Fact]
    public void A_sequence_made_without_the_battle_screen_active_warns_and_holds_no_timer()
    {
        BaseUI.ActiveUI = null;
        var sequence = new StandInSequence("orphan", _journal) { HoldGame = true };

        sequence.Start();
        sequence.End();

        Assert.Null(sequence.UI);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Message == "Failed to get ActiveUI of Type GameUI, found [Null]");
        Assert.Equal(0, Timer.Pauses);
    }
}
