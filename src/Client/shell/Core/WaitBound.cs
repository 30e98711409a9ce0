namespace CardClient.Shell;

/// <summary>
/// The bound on one wait for something from outside its owner (a clip's end, an asset, an answer, a
/// piece, a tile's state): it counts down the frame time and runs out once, past its limit, so that
/// nothing waits for ever. A new start replaces the wait under way.
/// <para>An owner with a frame step of its own (a sequence, a dialog's routine, a piece) counts it with
/// <see cref="RunsOut"/> and, when it has run out, logs what never came and takes its way out. An owner
/// that waits between its steps, or before it has any (a queued sequence's asset, a child played by its
/// parent), lets the shell's timer step count it (<see cref="StartOnTimers"/>), which logs for it.</para>
/// </summary>
public sealed class WaitBound
{
    private readonly TimerManager.TimerCompleteDelegate onTimerStep;
    private float left;
    private uint timer;
    private int generation;
    private object? owner;
    private LogGroup group;
    private Action? timedOut;

    public WaitBound() => onTimerStep = OnTimerStep;

    /// <summary>What is waited for; none while nothing is.</summary>
    public string? Awaiting { get; private set; }

    /// <summary>The seconds the wait under way (or the last) may take.</summary>
    public float Limit { get; private set; }

    public bool IsWaiting => Awaiting is not null;

    /// <summary>Starts the bound on <paramref name="what"/>; its owner counts it down with <see cref="RunsOut"/>.</summary>
    public void Start(string what, float seconds)
    {
        End();
        Awaiting = what;
        Limit = seconds;
        left = seconds;
    }

    /// <summary>
    /// Starts the bound on <paramref name="what"/>, counted down by the shell's timer step: once it runs
    /// out, a warning names what <paramref name="waiter"/> never had and <paramref name="wayOut"/> runs.
    /// </summary>
    public void StartOnTimers(object waiter, string what, float seconds, Action wayOut, LogGroup logGroup = LogGroup.Sequence)
    {
        Start(what, seconds);
        owner = waiter;
        group = logGroup;
        timedOut = wayOut;
        ArmTimerStep();
    }

    /// <summary>What was waited for came (or the owner goes): the bound no longer runs. True when a wait was under way.</summary>
    public bool End()
    {
        if (timer != 0)
        {
            TimerManager.Instance.RemoveTimer(timer);
            timer = 0;
        }
        timedOut = null;
        owner = null;
        if (Awaiting is null)
            return false;
        Awaiting = null;
        return true;
    }

    /// <summary>Counts the frame's time off the wait: true in the one step in which the limit passes, the wait then over.</summary>
    public bool RunsOut(float deltaTime)
    {
        if (Awaiting is null)
            return false;
        left -= deltaTime;
        if (left > 0f)
            return false;
        Awaiting = null;
        return true;
    }

    // One timer of a single frame at a time, armed again at each timer step while the wait goes on; the
    // generation tells a step already due when the wait was ended or replaced from the one after it.
    private void ArmTimerStep() =>
        timer = TimerManager.Instance.AddTimer(TimerManager.ONE_FRAME, onTimerStep, ++generation);

    private void OnTimerStep(object? data, string? tag)
    {
        if (timer == 0 || data is not int armed || armed != generation)
            return;
        timer = 0;
        var what = Awaiting;
        if (!RunsOut(EngineClockDelta()))
        {
            if (Awaiting is not null)
                ArmTimerStep();
            return;
        }
        var waiter = owner;
        var wayOut = timedOut;
        owner = null;
        timedOut = null;
        GameDebug.Warning(group, "{0}: {1} never came within {2} s; going on without it",
            waiter, what, Limit.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        wayOut?.Invoke();
    }

    private static float EngineClockDelta() =>
        Engine.EngineRuntime.HasCurrent ? Engine.EngineRuntime.Current.Clock.DeltaTime : 0f;
}
