namespace CardClient.Engine.Animation;

/// <summary>
/// One play of a state: from its start until it is left. Keeps the unwrapped clip time and which of the
/// clip's events this play has sent, so that each is sent once per pass however far a frame steps.
/// </summary>
internal sealed class StatePlay
{
    // A frame that would step through more passes than this skips the rest without their events.
    private const int MaxPassesPerStep = 1000;

    private EventSchedule? _schedule;
    private int _cursor;
    private float _passStart;
    private int _passesThisStep;

    public int StateIndex { get; private set; } = -1;
    public ControllerState State { get; private set; } = null!;
    public AnimationClip? Clip => State.Clip;

    /// <summary>Clip seconds since the play began (not wrapped).</summary>
    public float Time { get; private set; }

    public float PreviousTime { get; private set; }

    /// <summary>The events at the start have gone out and the enter hooks have run.</summary>
    public bool Entered { get; set; }

    /// <summary>Exit-time checks have seen this play once.</summary>
    public bool ExitChecked { get; set; }

    public void Begin(int stateIndex, ControllerState state)
    {
        StateIndex = stateIndex;
        State = state;
        Time = 0f;
        PreviousTime = 0f;
        Entered = false;
        ExitChecked = false;
        _schedule = state.Clip?.Schedule;
        _cursor = 0;
        _passStart = 0f;
        _passesThisStep = 0;
    }

    /// <summary>Seconds the state lasts at its speed; a state without a clip counts one second.</summary>
    public float Length
    {
        get
        {
            var length = Clip?.Length ?? 1f;
            return State.Speed > 0f ? length / State.Speed : length;
        }
    }

    public float NormalizedTime
    {
        get
        {
            var length = Clip?.Length ?? 1f;
            return length > 0f ? Time / length : 1f;
        }
    }

    public float PreviousNormalizedTime
    {
        get
        {
            var length = Clip?.Length ?? 1f;
            return length > 0f ? PreviousTime / length : 1f;
        }
    }

    public float SampleTime => Clip?.SampleTime(Time) ?? 0f;

    public AnimStateInfo Info(int layer) =>
        new(State.Name, layer, Length, NormalizedTime, State.Speed, Clip?.IsLooping ?? false);

    public void Advance(float clipSeconds)
    {
        PreviousTime = Time;
        Time += clipSeconds;
        _passesThisStep = 0;
    }

    /// <summary>
    /// The next event due at or before the play's time, taken (so that it is never sent again), or null.
    /// Call until null after each advance.
    /// </summary>
    public AnimationEvent? TakeDue()
    {
        var schedule = _schedule;
        if (schedule is null)
            return null;
        while (true)
        {
            if (_cursor < schedule.Events.Length)
            {
                if (_passStart + schedule.Offsets[_cursor] > Time)
                    return null;
                return schedule.Events[_cursor++];
            }
            if (!schedule.Repeats || schedule.Period <= 0f || _passStart + schedule.Period > Time)
                return null;
            _passStart += schedule.Period;
            _cursor = 0;
            if (++_passesThisStep > MaxPassesPerStep)
                _passStart = Time;
        }
    }

    /// <summary>
    /// For a clip that plays once, the events this play has not reached (those that may be skipped left
    /// out), taken; null when none is left. Looping clips have no end, so nothing is owed.
    /// </summary>
    public AnimationEvent? TakeOwed()
    {
        var schedule = _schedule;
        if (schedule is null || schedule.Repeats)
            return null;
        while (_cursor < schedule.Events.Length)
        {
            var e = schedule.Events[_cursor++];
            if (!e.SkipWhenLeft)
                return e;
        }
        return null;
    }
}
