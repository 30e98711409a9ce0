using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// One-shot timers counted down once per frame (the shell steps <see cref="Update"/>). Timers that expire
/// in the same step fire in the order they were added. A timer of <see cref="ONE_FRAME"/> fires at the
/// next timer step, which is later in the same frame when it was added before the step.
/// </summary>
public sealed class TimerManager : Singleton<TimerManager>
{
    public const float ONE_FRAME = 0.00001f;

    /// <summary>Which clock counts a timer down.</summary>
    public enum TimeSource
    {
        DELTA = 0,
        SMOOTH = 1,
        FIXED = 2,
    }

    public delegate void TimerCompleteDelegate(object? userData, string? tag);

    private readonly List<TimerInstance> timers = new();
    private readonly List<TimerInstance> completedTimers = new();

    public int PendingCount => timers.Count;

    public uint AddTimer(float time, TimerCompleteDelegate? onComplete, object? userdata = null, string? tag = null) =>
        AddTimer(time, TimeSource.DELTA, onComplete, userdata, tag);

    public uint AddTimer(float time, TimeSource source, TimerCompleteDelegate? onComplete, object? userdata = null, string? tag = null)
    {
        var timer = new TimerInstance(time, source, onComplete, userdata, tag);
        timers.Add(timer);
        return timer.Id;
    }

    public void RemoveTimer(uint id)
    {
        var i = timers.FindIndex(t => t.Id == id);
        if (i >= 0)
            timers.RemoveAt(i);
    }

    /// <summary>The pending timers with the tag, in order; null (never empty) when there is none.</summary>
    public List<TimerInstance>? FindTimers(string? tag)
    {
        List<TimerInstance>? found = null;
        foreach (var t in timers)
        {
            if (string.Equals(t.Tag, tag, StringComparison.Ordinal))
                (found ??= new List<TimerInstance>()).Add(t);
        }
        return found;
    }

    public void RemoveAllTimers(string? tag)
    {
        var found = FindTimers(tag);
        if (found is null)
            return;
        foreach (var t in found)
            timers.Remove(t);
    }

    /// <summary>The timer step: count down, take out the expired ones, then call them.</summary>
    public void Update()
    {
        var clock = EngineRuntime.Current.Clock;
        var count = timers.Count;
        for (var i = 0; i < count; i++)
        {
            if (timers[i].Update(clock))
                completedTimers.Add(timers[i]);
        }
        if (completedTimers.Count == 0)
            return;
        foreach (var t in completedTimers)
            timers.Remove(t);
        // Taken out of the list first, so a callback that fails (logged and skipped) never runs twice.
        var due = completedTimers.ToArray();
        completedTimers.Clear();
        foreach (var t in due)
        {
            try
            {
                t.Call();
            }
            catch (Exception e)
            {
                GameDebug.Error("Timer {0} callback failed: {1}", t.Id, e);
            }
        }
    }
}

/// <summary>One pending timer. Ids count up from 1 for the whole run and are never reused.</summary>
public sealed class TimerInstance
{
    private static readonly RunScoped<uint> nextId = new(() => 1);

    private float timeRemaining;

    public TimerInstance(float time, TimerManager.TimeSource source, TimerManager.TimerCompleteDelegate? callback, object? data, string? tag)
    {
        Id = nextId.Value++;
        timeRemaining = time;
        TimeSource = source;
        Delegate = callback;
        DelegateData = data;
        Tag = tag;
    }

    public uint Id { get; }
    public TimerManager.TimeSource TimeSource { get; }
    public TimerManager.TimerCompleteDelegate? Delegate { get; }
    public object? DelegateData { get; }
    public string? Tag { get; }
    public float TimeRemaining => timeRemaining;

    /// <summary>Counts down by the timer's clock; true once no time is left.</summary>
    public bool Update(FrameClock clock)
    {
        switch (TimeSource)
        {
            case TimerManager.TimeSource.DELTA:
                timeRemaining -= clock.DeltaTime;
                break;
            case TimerManager.TimeSource.SMOOTH:
                timeRemaining -= clock.SmoothDeltaTime;
                break;
            case TimerManager.TimeSource.FIXED:
                timeRemaining -= clock.FixedDeltaTime;
                break;
        }
        return timeRemaining <= 0f;
    }

    public void Call() => Delegate?.Invoke(DelegateData, Tag);
}
