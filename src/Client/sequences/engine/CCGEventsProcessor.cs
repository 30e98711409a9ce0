using CardClient.Board;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The battle screen's hand-over of the event log: after every resolved game event it gives the log the
/// rules wrote for it to the sequence engine.
/// </summary>
public sealed class CCGEventsProcessor(IBattleScreen? parent)
{
    private List<CCGEventData> currentEventLog = new();

    /// <summary>The battle screen that made it.</summary>
    public IBattleScreen? Parent { get; } = parent;

    /// <summary>The log last handed over.</summary>
    public IReadOnlyList<CCGEventData> CurrentEventLog => currentEventLog;

    /// <summary>Takes the current match's event log (a copy: the rules empty theirs before the next event) and plays it.</summary>
    public void StartCurrentEventLogProcess()
    {
        if (CurrentMatch.State is not { } state)
        {
            GameDebug.Warning(LogGroup.Sequence, "No match: there is no event log to play");
            return;
        }
        currentEventLog = new List<CCGEventData>(state.GetCCGEventLog());
        SequenceManager.Instance.ProcessLog(currentEventLog);
    }
}
