using CardClient.Engine;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences.Recorded;

/// <summary>
/// A match recorded from the local server, replayed event by event on seat 0's copy as the replay does.
/// As the battle screen will, the client hands the event log of every applied event to the sequence
/// engine and waits for the board to be idle before the next event; every record must end in a completed
/// sequence or an at-once completion within a bounded number of frames.
/// </summary>
public sealed class RecordedMatchPlaybackTests : ClientTest
{
    /// <summary>Frames one event may keep the board busy; far above what any record here needs.</summary>
    private const int FramesPerEvent = 600;

    private static readonly RulesClock Clock = new(() => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    private readonly List<StandIn> _standIns = new();
    private readonly Journal _journal = new();
    private int _records;
    private int _logs;

    public RecordedMatchPlaybackTests() => new Node("shell", Host.World.ActiveScene).AddComponent<SequenceStepper>();

    private static SequenceManager Manager => SequenceManager.Instance;

    [Fact]
    public void Every_record_of_a_recorded_match_completes_and_the_board_is_idle_again_after_each_event()
    {
        var events = Play();

        Assert.True(_records > events, $"{_records} records in {events} events");
        var handled = Logs.Lines.Count(l => l.Group == LogGroup.Sequence && l.Message.StartsWith("CCGEvent: ", StringComparison.Ordinal));
        Assert.Equal(_records, handled);
        Assert.Equal(events, _logs);
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("Sequence Starting: CombatEndSequence", StringComparison.Ordinal));
        Assert.IsType<CommanderDeathSequence>(Assert.Single(Manager.GetActiveSequences()));
        Assert.DoesNotContain(Logs.Lines, l => l.Level is LogLevel.Critical);
    }

    [Fact]
    public void With_stand_ins_for_the_opponents_redraw_draws_the_recorded_log_plays_through_the_hold_rules_to_the_end()
    {
        Manager.StandIns = StandInFor;

        var events = Play();

        Assert.Equal(events, _logs);
        Assert.NotEmpty(_standIns);
        Assert.All(_standIns, s => Assert.True(s.Ended, s + " never ended"));
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("Sequence Starting: CombatStartSequence", StringComparison.Ordinal));
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("Sequence Starting: DeathSequence", StringComparison.Ordinal));
        Assert.Equal(0, Manager.TurnTimerHolds.Count);
        Assert.DoesNotContain(Logs.Lines, l => l.Level is LogLevel.Critical);
    }

    /// <summary>Replays the recorded events in order; answers how many there were.</summary>
    private int Play()
    {
        var ruleset = JsonMapper.Read<Ruleset>(MatchRecording.Read(MatchRecording.RulesetFile))!;
        var game = JsonMapper.Read<Game>(MatchRecording.Read(MatchRecording.GameFile))!;
        var list = JsonMapper.Read<GameEventList>(MatchRecording.Read(MatchRecording.EventsFile))!;
        var processor = new CCGEventsProcessor(null);
        var match = new PlayedMatch(game, ruleset, () =>
        {
            processor.StartCurrentEventLogProcess();
            _logs++;
            _records += processor.CurrentEventLog.Count;
        });
        match.Rebuild();
        ClientMatch.Current = match;

        var events = list.events!;
        for (var i = 0; i < events.Count; i++)
        {
            GameEventResult? result;
            using (match.Enter())
                result = events[i].ReplayEvent(false);
            game.currentEventCount++;
            Assert.True(result is not null && game.Desync is null, $"event {i} ({events[i].gameEvent}) did not apply: {game.Desync}");
            Assert.True(Host.RunUntil(() => !Manager.IsActive || IsEndOfMatch(game), FramesPerEvent), $"the board was still busy {FramesPerEvent} frames after event {i} ({events[i].gameEvent}): {string.Join(", ", Manager.GetActiveSequences())} / {string.Join(", ", Manager.GetQueuedSequences())}");
        }
        Host.Step();
        Assert.True(game.gameState!.IsGameOver(), "the recorded match did not end");
        return events.Count;
    }

    /// <summary>The match is over and only the commander's death is left on the board, which stays to the end.</summary>
    private static bool IsEndOfMatch(Game game) =>
        game.gameState!.IsGameOver() && Manager.GetQueuedSequences().Count == 0
        && Manager.GetActiveSequences() is [CommanderDeathSequence];

    private Sequence? StandInFor(CCGEventData record)
    {
        StandIn? made = record.Type() switch
        {
            // The opponent's redraw draw is the one record kind left without a sequence of its own.
            CCGEventType.MulliganDraw => new DrawStandIn(record, 15),
            _ => null,
        };
        if (made is not null)
            _standIns.Add(made);
        return (Sequence?)made;
    }

    /// <summary>The client copy; its notice of each applied event is the battle screen's hand-over.</summary>
    private sealed class PlayedMatch(Game game, Ruleset ruleset, Action applied) : ClientMatch(game, ruleset)
    {
        public override void TriggerUIGameEvent(GameEventParams record) => applied();
    }

    private interface StandIn
    {
        bool Ended { get; }
    }

    /// <summary>A draw: it holds the board only outside a combat.</summary>
    private sealed class DrawStandIn(CCGEventData record, int frames) : Sequence, StandIn
    {
        private int _left = frames;

        public bool Ended { get; private set; }

        public override Type SequenceType => Type.Draw;
        public override bool IsHoldingGame => !InCombat;
        public override bool IsHoldingSequences => !InCombat;
        public override bool IsHoldingCombat => false;

        public override void Update()
        {
            base.Update();
            if (--_left <= 0)
                IsComplete = true;
        }

        public override void End()
        {
            Ended = true;
            base.End();
        }

        public override string ToString() => "draw " + record.Type();
    }
}
