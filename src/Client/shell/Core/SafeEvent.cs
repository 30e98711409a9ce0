using CardClient.Engine;
using CardClient.Engine.Logging;

namespace CardClient.Shell;

/// <summary>
/// Base of the safe events: multicast events that ignore a second subscription of an equal listener,
/// call a snapshot of their listeners, log and skip a failing listener, and drop listeners whose target
/// object has been destroyed. An event made with an owner fires to nobody once the owner is gone.
/// </summary>
public abstract class SafeEventBase
{
    public delegate void Action<in T0, in T1, in T2, in T3, in T4>(T0 a0, T1 a1, T2 a2, T3 a3, T4 a4);
    public delegate void Action<in T0, in T1, in T2, in T3, in T4, in T5>(T0 a0, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5);
    public delegate void Action<in T0, in T1, in T2, in T3, in T4, in T5, in T6>(T0 a0, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6);
    public delegate void Action<in T0, in T1, in T2, in T3, in T4, in T5, in T6, in T7>(T0 a0, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7);
    public delegate void Action<in T0, in T1, in T2, in T3, in T4, in T5, in T6, in T7, in T8>(T0 a0, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8);
    public delegate void Action<in T0, in T1, in T2, in T3, in T4, in T5, in T6, in T7, in T8, in T9>(T0 a0, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9);

    private readonly WeakReference<object>? _owner;
    private readonly bool _hasOwner;

    protected SafeEventBase()
    {
    }

    protected SafeEventBase(object owner)
    {
        _owner = new WeakReference<object>(owner);
        _hasOwner = true;
    }

    protected bool OwnerGone
    {
        get
        {
            if (!_hasOwner)
                return false;
            if (_owner is null || !_owner.TryGetTarget(out var owner))
                return true;
            return owner is EngineObject eo && eo.IsDestroyed;
        }
    }

    /// <summary>True when some listener of the list equals the candidate (same function, same target).</summary>
    protected static bool IsDelegateAlreadySubscribed<TDelegate>(List<TDelegate> listeners, TDelegate candidate) where TDelegate : Delegate =>
        listeners.Any(l => l.Equals(candidate));

    /// <summary>A listener bound to a scene object that has been destroyed.</summary>
    protected static bool IsDead(Delegate listener) => listener.Target is EngineObject eo && eo.IsDestroyed;

    protected static void LogFailure(Delegate listener, Exception e)
    {
        var method = listener.Method;
        PlatformLog.Error(string.Format(
            "Caught exception while safely firing action. Offending method: {0}::{1} Exception: {2} Stack:\n {3}",
            method.DeclaringType?.Name ?? "(unknown)", method.Name, e.Message, e.StackTrace), "SafeEvent");
    }
}

/// <summary>The listener list and dispatch shared by every arity.</summary>
public abstract class SafeEventCore<TDelegate> : SafeEventBase where TDelegate : Delegate
{
    private readonly List<TDelegate> _action = new();

    protected SafeEventCore()
    {
    }

    protected SafeEventCore(object owner) : base(owner)
    {
    }

    public int ListenerCount => _action.Count;

    protected void SubscribeCore(TDelegate? listener)
    {
        if (listener is null)
            return;
        if (_action.Count > 0 && IsDelegateAlreadySubscribed(_action, listener))
            return;
        _action.Add(listener);
    }

    protected void UnsubscribeCore(TDelegate? listener)
    {
        if (listener is null)
            return;
        var i = _action.FindIndex(l => l.Equals(listener));
        if (i >= 0)
            _action.RemoveAt(i);
    }

    protected void FireCore(Action<TDelegate> invoke)
    {
        if (_action.Count == 0)
            return;
        var snapshot = _action.ToArray();
        foreach (var dead in FireInternal(snapshot, invoke))
            _action.Remove(dead);
    }

    /// <summary>Calls the live listeners of the snapshot in order; answers the dead ones found.</summary>
    private List<TDelegate> FireInternal(TDelegate[] snapshot, Action<TDelegate> invoke)
    {
        var dead = new List<TDelegate>();
        if (OwnerGone)
            return dead;
        foreach (var listener in snapshot)
        {
            if (IsDead(listener))
            {
                dead.Add(listener);
                continue;
            }
            try
            {
                invoke(listener);
            }
            catch (Exception e)
            {
                LogFailure(listener, e);
            }
        }
        return dead;
    }
}
