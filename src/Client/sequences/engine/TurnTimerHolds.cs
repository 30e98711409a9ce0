using CardClient.Board;

namespace CardClient.Sequences;

/// <summary>
/// The holds on the turn timers, one per holding sequence. A timer is paused when its first hold begins
/// and runs again only when its last hold ends, whichever order the holding sequences end in.
/// </summary>
internal sealed class TurnTimerHolds
{
    private readonly Dictionary<Sequence, ITurnTimer> _holds = new();

    public int Count => _holds.Count;

    public void Hold(Sequence sequence, ITurnTimer? timer)
    {
        if (timer is null || _holds.ContainsKey(sequence))
            return;
        var paused = IsHeld(timer);
        _holds.Add(sequence, timer);
        if (!paused)
            timer.Pause();
    }

    public void Release(Sequence sequence)
    {
        if (_holds.Remove(sequence, out var timer) && !IsHeld(timer))
            timer.Unpause();
    }

    private bool IsHeld(ITurnTimer timer)
    {
        foreach (var held in _holds.Values)
        {
            if (ReferenceEquals(held, timer))
                return true;
        }
        return false;
    }
}
