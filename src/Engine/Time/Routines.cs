using System.Collections;
using CardClient.Engine.Logging;

namespace CardClient.Engine;

/// <summary>Waits for this many seconds of scaled frame time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for this many seconds of real (unscaled) time.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds, checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A frame-stepped routine: an iterator that yields what it waits for (null for the next frame,
/// one of the wait records, another routine, or a nested iterator, which runs in place).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    internal object? Waiting;
    internal double WaitUntilTime;
    internal int ArmedFrame;

    internal Routine(IEnumerator body, Component? owner)
    {
        _stack.Push(body);
        Owner = owner;
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
        Waiting = null;
    }

    /// <summary>Runs until the next wait; false when the routine has ended.</summary>
    internal bool Advance(RoutineScheduler scheduler)
    {
        while (_stack.Count > 0 && !IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Routine of {(Owner?.GetType().Name ?? "(none)")} failed: {e}", "Engine");
                Stop();
                return false;
            }
            // The step ended the routine itself: its owner went as the step's last deed.
            if (IsDone)
                return false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            scheduler.Arm(this, yielded);
            return true;
        }
        IsDone = true;
        return false;
    }
}

/// <summary>Runs the routines once per frame, after the components' frame step.</summary>
public sealed class RoutineScheduler
{
    private readonly FrameClock _clock;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _endOfFrame = new();

    internal RoutineScheduler(FrameClock clock) => _clock = clock;

    public int Count => _running.Count(r => !r.IsDone) + _endOfFrame.Count(r => !r.IsDone);

    /// <summary>Starts a routine not owned by any component (managers use these).</summary>
    public Routine Start(IEnumerator body) => Start(body, null);

    internal Routine Start(IEnumerator body, Component? owner)
    {
        var routine = new Routine(body, owner);
        if (owner is not null)
            (owner.OwnedRoutines ??= new List<Routine>()).Add(routine);
        if (routine.Advance(this))
        {
            if (routine.Waiting is WaitForEndOfFrame)
                _endOfFrame.Add(routine);
            else
                _running.Add(routine);
        }
        return routine;
    }

    internal void Arm(Routine routine, object? yielded)
    {
        routine.Waiting = yielded;
        routine.ArmedFrame = _clock.FrameCount;
        routine.WaitUntilTime = yielded switch
        {
            WaitForSeconds w => _clock.Time + w.Seconds,
            WaitForRealSeconds w => _clock.UnscaledTime + w.Seconds,
            _ => 0,
        };
    }

    // A wait armed in this frame is looked at from the next frame on.
    private bool Ready(Routine r) => r.ArmedFrame < _clock.FrameCount && r.Waiting switch
    {
        null => true,
        WaitForSeconds => _clock.Time >= r.WaitUntilTime - 1e-6,
        WaitForRealSeconds => _clock.UnscaledTime >= r.WaitUntilTime - 1e-6,
        WaitUntil w => w.Condition(),
        WaitWhile w => !w.Condition(),
        Routine other => other.IsDone,
        _ => true,
    };

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next frame.</summary>
    internal void RunFrame()
    {
        var snapshot = _running.ToArray();
        foreach (var r in snapshot)
        {
            if (r.IsDone || r.Waiting is WaitForEndOfFrame)
                continue;
            bool ready;
            try
            {
                ready = Ready(r);
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Routine wait condition failed: {e}", "Engine");
                r.Stop();
                continue;
            }
            if (ready && r.Advance(this) && r.Waiting is WaitForEndOfFrame)
            {
                _running.Remove(r);
                _endOfFrame.Add(r);
            }
        }
        _running.RemoveAll(x => x.IsDone);
    }

    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0)
            return;
        var snapshot = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var r in snapshot)
        {
            if (r.IsDone)
                continue;
            if (r.Advance(this))
            {
                if (r.Waiting is WaitForEndOfFrame)
                    _endOfFrame.Add(r); // the end of the next frame
                else
                    _running.Add(r);
            }
        }
    }
}
