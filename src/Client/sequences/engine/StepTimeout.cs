using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The bound on one wait of a sequence's step: a callback that content or the pool should send (a clip's
/// end, an asset, a piece becoming ready) may never come, and the board must not stay held. When the
/// bound passes first, a warning names what never came and the sequence's way out runs; when the awaited
/// callback comes first, the sequence stops the timeout. One wait at a time; a new start replaces the old.
/// </summary>
public sealed class StepTimeout
{
    private readonly TimerManager.TimerCompleteDelegate onTimer;
    private uint timer;
    private int generation;
    private Action? onTimeout;
    private string what = string.Empty;
    private object? owner;

    public StepTimeout() => onTimer = OnTimer;

    /// <summary>A wait is running.</summary>
    public bool IsRunning => timer != 0;

    /// <summary>Starts the bound: after <paramref name="seconds"/> the warning names <paramref name="awaited"/> and <paramref name="timedOut"/> runs.</summary>
    public void Start(object owner, string awaited, float seconds, Action timedOut)
    {
        Stop();
        this.owner = owner;
        what = awaited;
        onTimeout = timedOut;
        // The generation tells a timer already due when it was stopped from the one started after it.
        timer = TimerManager.Instance.AddTimer(seconds, onTimer, ++generation);
    }

    /// <summary>The awaited callback came (or the sequence ends): the bound no longer runs. True when a wait was running.</summary>
    public bool Stop()
    {
        if (timer == 0)
            return false;
        TimerManager.Instance.RemoveTimer(timer);
        timer = 0;
        onTimeout = null;
        return true;
    }

    private void OnTimer(object? data, string? tag)
    {
        if (timer == 0 || data is not int started || started != generation)
            return;
        timer = 0;
        var timedOut = onTimeout;
        onTimeout = null;
        GameDebug.Warning(LogGroup.Sequence, "{0}: {1} never came; the sequence goes on without it", owner, what);
        timedOut?.Invoke();
    }
}
