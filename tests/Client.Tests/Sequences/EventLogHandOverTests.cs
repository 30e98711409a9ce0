using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences;

/// <summary>The battle screen's hand-over of the match's event log to the sequence engine.</summary>
public sealed class EventLogHandOverTests : ClientTest
{
    private readonly Journal _journal = new();

    private static CCG CurrentMatch(params CCGEventData[] log)
    {
        var state = new CCG { playerTurn = 0 };
        foreach (var record in log)
            state.AddCCGEventLog(record);
        ClientMatch.Current = new ClientMatch(new Game { gameState = state }, null);
        return state;
    }

    /// <summary>
    /// The query is lazy: it reads Logs.Lines when an assertion enumerates it.
    /// </summary>
    private IEnumerable<string> SequenceLines(LogLevel level) =>
        Logs.Lines.Where(l => l.Level == level && l.Group == LogGroup.Sequence).Select(l => l.Message);

    [Fact]
    public void Each_record_without_a_sequence_completes_at_once_and_the_turn_and_server_records_show_nothing()
    {
        var state = CurrentMatch(
            new MulliganDrawCCGEvent(1),
            new MulliganDrawCCGEvent(1),
            new TurnChangeCCGEvent(CCGEventType.NewTurn, 1),
            new ServerDataEvent(CCGEventType.ServerRandomInt, 3));
        var processor = new CCGEventsProcessor(null);

        processor.StartCurrentEventLogProcess();
        // The processor must still report its four records once the match's own log has been told
        // to clear.
        state.GetCCGEventLog().Clear();

        Assert.Equal(4, processor.CurrentEventLog.Count);
        // The opponent's redraw draw has no sequence of its own.
        Assert.Equal(new[] { "No Sequence: MulliganDraw completes at once", "No Sequence: MulliganDraw completes at once" },
            SequenceLines(LogLevel.Info).Where(l => l.StartsWith("No Sequence", StringComparison.Ordinal)));
        Assert.Equal(new[] { "CCGEvent: MulliganDraw", "CCGEvent: MulliganDraw", "CCGEvent: NewTurn", "CCGEvent: ServerRandomInt" },
            SequenceLines(LogLevel.Trace).Where(l => l.StartsWith("CCGEvent", StringComparison.Ordinal)));
        // Of the four traced records two are draws that complete at once, which leaves the turn
        // change and the server number for these two lines.
        Assert.Equal(2, SequenceLines(LogLevel.Trace).Count(l => l.EndsWith("is not shown")));
        Assert.False(SequenceManager.Instance.IsActive);
    }

    [Fact]
    public void A_stand_in_plays_a_record_whose_kind_has_no_sequence()
    {
        var first = new MulliganDrawCCGEvent(1);
        CurrentMatch(first, new MulliganDrawCCGEvent(1));
        SequenceManager.Instance.StandIns = r => ReferenceEquals(r, first) ? new StandInCombat("combat", _journal) : null;

        new CCGEventsProcessor(null).StartCurrentEventLogProcess();

        Assert.Equal(new[] { "combat: start" }, _journal.Lines);
        Assert.True(SequenceManager.Instance.IsHoldingSequences);
        Assert.Equal(new[] { "No Sequence: MulliganDraw completes at once" }, SequenceLines(LogLevel.Info).Where(l => l.StartsWith("No Sequence")));
    }

    [Fact]
    public void Without_a_match_nothing_is_played_and_a_warning_says_so()
    {
        var processor = new CCGEventsProcessor(null);

        processor.StartCurrentEventLogProcess();

        Assert.Empty(processor.CurrentEventLog);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Message == "No match: there is no event log to play");
    }
}
