using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

// From the records of the match's event log to sequences. Each kind of record gets its case here as its
// sequence is built; until then a record of that kind completes at once.
public sealed partial class SequenceManager
{
    /// <summary>
    /// For tests: makes a stand-in sequence for a record whose kind has no sequence of its own, so a real
    /// event log can drive the queue. None (or a null answer) completes the record at once.
    /// </summary>
    internal Func<CCGEventData, Sequence?>? StandIns;

    /// <summary>Turns every record of the log into its sequence, in order, then starts what may start.</summary>
    public void ProcessLog(List<CCGEventData>? eventLog)
    {
        if (eventLog is not null)
        {
            foreach (var record in eventLog)
                StartSequence(record);
        }
        StartNextSequence();
    }

    /// <summary>Queues the sequence of one record (or folds the record into one already queued).</summary>
    public void StartSequence(CCGEventData? record)
    {
        if (record is null)
            return;
        switch (record.Type())
        {
            // The turn records and the server's own records tell the rules, not the board.
            case CCGEventType.NewTurn:
            case CCGEventType.EndTurn:
            case CCGEventType.ServerError:
            case CCGEventType.ServerRandomInt:
            case CCGEventType.ServerNewID:
                GameDebug.Trace(LogGroup.Sequence, "No Sequence: {0} is not shown", record.Type());
                break;
            default:
                CompleteAtOnce(record);
                break;
        }
    }

    private void CompleteAtOnce(CCGEventData record)
    {
        if (StandIns?.Invoke(record) is { } standIn)
        {
            QueueSequence(standIn);
            return;
        }
        GameDebug.Info(LogGroup.Sequence, "No Sequence: {0} completes at once", record.Type());
    }
}
