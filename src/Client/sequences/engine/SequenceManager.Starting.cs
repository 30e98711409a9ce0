using CardClient.Shell;

namespace CardClient.Sequences;

// Starting queue heads under the hold rules, and the combat state the queue describes.
public sealed partial class SequenceManager
{
    /// <summary>Starts queue heads while nothing holds; an empty queue takes in the post-activity queue first.</summary>
    public void StartNextSequence()
    {
        while (!IsHoldingGame && !IsHoldingSequences)
        {
            if (queuedSequences.Count == 0)
            {
                if (postActivityQueue.Count == 0)
                    return;
                var waiting = postActivityQueue.ToArray();
                postActivityQueue.Clear();
                foreach (var sequence in waiting)
                    QueueSequence(sequence);
            }

            var head = queuedSequences[0];
            if (head.IsHolding && MustWait(head))
                return;
            queuedSequences.RemoveAt(0);
            if (head is DeathSequence death && IsRepeatedPostCombat(death))
            {
                GameDebug.Trace(LogGroup.Sequence, "Sequence Dropped: {0} is played again after the combat", head);
                return;
            }

            try
            {
                head.Start();
            }
            catch (Exception e)
            {
                GameDebug.Error(LogGroup.Sequence, "Sequence {0} failed in Start: {1}", head, e);
                SafeStop(head);
                continue;
            }
            if (head.IsComplete)
            {
                completedSequences.Add(head);
            }
            else
            {
                activeSequences.Add(head);
                IsHoldingGame = head.IsHoldingGame;
                IsHoldingSequences = head.IsHoldingSequences;
            }
            GameDebug.Trace(LogGroup.Sequence, "Sequence Starting: {0} {1}", head, HoldingNote(head));
        }
    }

    /// <summary>Whether a combat is going on as the queue (or, when it is empty, the active list) tells it.</summary>
    public bool InCombat()
    {
        if (queuedSequences.Count > 0)
            return LastCombatIsOpen(queuedSequences);
        return LastCombatIsOpen(activeSequences);
    }

    /// <summary>
    /// A holding combat step waits while an active sequence holds combat; any other holding head waits
    /// while anything is active.
    /// </summary>
    private bool MustWait(Sequence head)
    {
        if (head is not BaseCombatSequence)
            return activeSequences.Count > 0;
        foreach (var active in activeSequences)
        {
            if (active.IsHoldingCombat)
                return true;
        }
        return false;
    }

    private static bool LastCombatIsOpen(List<Sequence> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is BaseCombatSequence combat)
                return !combat.EndsCombat;
        }
        return false;
    }

    /// <summary>
    /// The death (already taken off the queue) is played again later: a death of the same card is queued
    /// after the first combat step of the queue (anywhere in the queue when it holds no combat).
    /// </summary>
    private bool IsRepeatedPostCombat(DeathSequence death)
    {
        if (death.CCGEvent is not { } record)
            return false;
        var from = queuedSequences.FindIndex(s => s is BaseCombatSequence);
        for (var i = from + 1; i < queuedSequences.Count; i++)
        {
            if (queuedSequences[i] is DeathSequence later && later.IsTarget(record.targetCardID, record.targetOwner))
                return true;
        }
        return false;
    }
}
