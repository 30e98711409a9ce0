using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// Queues, starts, steps and ends the sequences of the battle board. A head that holds (the game or the
/// queue) waits for what runs; one that does not hold starts at once beside it. <see cref="Update"/> is
/// stepped once per frame by whoever runs the frame, after the bus and the effect managers.
/// </summary>
public sealed partial class SequenceManager : Singleton<SequenceManager>
{
    public delegate void SequenceCompleteDelegate();

    /// <summary>Raised after each completed sequence has been ended.</summary>
    public SequenceCompleteDelegate? OnSequenceComplete;

    private readonly List<Sequence> queuedSequences = new();
    private readonly List<Sequence> activeSequences = new();
    private readonly List<Sequence> completedSequences = new();

    /// <summary>Sequences that start only after everything else has run (the end-of-match commander death).</summary>
    private readonly List<Sequence> postActivityQueue = new();

    /// <summary>The most recently queued sequence that accepts effects; the damage and heal records after it attach to it.</summary>
    internal Sequence? lastSequence;

    /// <summary>A commander death has been put in the post-activity queue for a surrender.</summary>
    internal bool isEndOfGame;

    /// <summary>A cinematic combat stands in for the records of the current combat.</summary>
    internal bool isCombatVignette;

    /// <summary>
    /// A sequence past its time limit is stopped (its clean-up runs and its holds end), so that a step
    /// waiting on a callback that never comes cannot freeze the match. Tests switch it off to watch a
    /// sequence that overruns go on.
    /// </summary>
    internal bool StopOverrunSequences = true;

    /// <summary>The hold-game flag of the holding sequence that is active.</summary>
    public bool IsHoldingGame { get; private set; }

    /// <summary>The hold-sequences flag of the holding sequence that is active.</summary>
    public bool IsHoldingSequences { get; private set; }

    public bool IsHolding => IsHoldingGame || IsHoldingSequences;

    /// <summary>Anything is active, queued or waiting in the post-activity queue: the board is busy.</summary>
    public bool IsActive => activeSequences.Count > 0 || queuedSequences.Count > 0 || postActivityQueue.Count > 0;

    internal TurnTimerHolds TurnTimerHolds { get; } = new();

    public List<Sequence> GetActiveSequences() => activeSequences;

    public List<Sequence> GetQueuedSequences() => queuedSequences;

    internal List<Sequence> GetPostActivityQueue() => postActivityQueue;

    /// <summary>Appends the sequence to the queue; a null sequence is ignored.</summary>
    public void QueueSequence(Sequence? sequence)
    {
        if (sequence is null)
            return;
        if (!sequence.IsHoldingCombat)
            sequence.InCombat = InCombat();
        if (sequence.AcceptsEffects)
            lastSequence = sequence;
        queuedSequences.Add(sequence);
        GameDebug.Trace(LogGroup.Sequence, "Sequence Queued: {0}", sequence.GetType().Name);
    }

    /// <summary>The per-frame step: the end-of-match check, every active sequence stepped, the completed ones ended, the next ones started.</summary>
    public void Update()
    {
        UpdateGameState();
        for (var i = 0; i < activeSequences.Count; i++)
        {
            var sequence = activeSequences[i];
            try
            {
                sequence.Update();
            }
            catch (Exception e)
            {
                Fail(sequence, "Update", e);
                i--;
                continue;
            }
            if (sequence.IsComplete)
                completedSequences.Add(sequence);
            else if (sequence.HasOverrun && StopOverrunSequences)
            {
                StopActive(sequence, "Sequence Stopped: {0} {1}");
                i--;
            }
        }
        foreach (var sequence in completedSequences)
            EndCompleted(sequence);
        completedSequences.Clear();
        StartNextSequence();
    }

    /// <summary>
    /// Drops everything of the match being left: the queue, the post-activity queue and the combat
    /// vignette flag; every started sequence is stopped (clean-up, no completion record).
    /// </summary>
    public void StopAllSequences()
    {
        queuedSequences.Clear();
        postActivityQueue.Clear();
        isCombatVignette = false;
        var started = new List<Sequence>(activeSequences);
        // Sequences that completed inside their start have not been ended yet: they still hold and listen.
        started.AddRange(completedSequences);
        activeSequences.Clear();
        completedSequences.Clear();
        lastSequence = null;
        IsHoldingGame = false;
        IsHoldingSequences = false;
        foreach (var sequence in started)
            SafeStop(sequence);
    }

    /// <summary>The first sequence of exactly that class: the post-activity queue first, then the queue, then the active ones.</summary>
    public Sequence? FindSequence(System.Type type) =>
        FindIn(postActivityQueue, type) ?? FindIn(queuedSequences, type) ?? FindIn(activeSequences, type);

    public bool HasSequence(System.Type type) => FindSequence(type) is not null;

    private static Sequence? FindIn(List<Sequence> list, System.Type type)
    {
        foreach (var sequence in list)
        {
            if (sequence.GetType() == type)
                return sequence;
        }
        return null;
    }

    private void EndCompleted(Sequence sequence)
    {
        // Only a sequence that was active holds the manager's flags; one that completed inside its start never set them.
        if (activeSequences.Remove(sequence))
            ReleaseFlags(sequence);
        if (ReferenceEquals(sequence, lastSequence))
            lastSequence = null;
        try
        {
            sequence.End();
        }
        catch (Exception e)
        {
            GameDebug.Error(LogGroup.Sequence, "Sequence {0} failed in End: {1}", sequence, e);
            SafeStop(sequence);
        }
        OnSequenceComplete?.Invoke();
        GameDebug.Trace(LogGroup.Sequence, "Sequence Completed: {0} {1}", sequence, HoldingNote(sequence));
    }

    /// <summary>A sequence whose step failed is logged and stopped, so that it holds nothing.</summary>
    private void Fail(Sequence sequence, string step, Exception e)
    {
        GameDebug.Error(LogGroup.Sequence, "Sequence {0} failed in {1}: {2}", sequence, step, e);
        StopActive(sequence, "Sequence Stopped: {0} {1}");
    }

    private void StopActive(Sequence sequence, string line)
    {
        activeSequences.Remove(sequence);
        ReleaseFlags(sequence);
        if (ReferenceEquals(sequence, lastSequence))
            lastSequence = null;
        SafeStop(sequence);
        GameDebug.Info(LogGroup.Sequence, line, sequence, HoldingNote(sequence));
    }

    private void ReleaseFlags(Sequence sequence)
    {
        if (sequence.IsHoldingGame)
            IsHoldingGame = false;
        if (sequence.IsHoldingSequences)
            IsHoldingSequences = false;
    }

    private static void SafeStop(Sequence sequence)
    {
        try
        {
            sequence.Stop();
        }
        catch (Exception e)
        {
            GameDebug.Error(LogGroup.Sequence, "Sequence {0} failed in Stop: {1}", sequence, e);
        }
    }

    private static string HoldingNote(Sequence sequence) => sequence.IsHoldingGame ? "(Holding)" : string.Empty;
}
