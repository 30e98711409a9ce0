// One class per number of arguments; they differ only in their signatures.
namespace CardClient.Shell;

/// <summary>A multicast event of 0 arguments; see <see cref="SafeEventBase"/>.</summary>
public sealed class SafeEvent : SafeEventCore<Action>
{
    /// <summary>
    /// With no owner recorded, OwnerGone answers false for the life of the event, so only each
    /// listener's own target decides whether it is called.
    /// </summary>
    public SafeEvent() { }

    /// <summary>
    /// The owner is held through a weak reference, so the event does not keep it alive. A null
    /// owner counts as gone from the start, and nothing would ever be called.
    /// </summary>
    public SafeEvent(object owner) : base(owner) { }

    public SafeEvent Subscribe(Action listener)
    {
        // Equality here means same delegate type, method and target. A method group passed twice
        // on one object is stored once, while two closures made by separate runs of the same
        // lambda have different targets and are both stored. A null listener is ignored.
        SubscribeCore(listener);
        // Handing back the same instance lets calls be chained and gives the + operator its
        // result.
        return this;
    }

    public SafeEvent Unsubscribe(Action listener)
    {
        // Removes the one equal entry; a null or unknown listener leaves the list as it was.
        // During a firing the snapshot is already taken, so a listener removed by an earlier one
        // is still called in that round.
        UnsubscribeCore(listener);
        return this;
    }

    /// <summary>
    /// FireCore hands each live listener to this lambda, which only supplies the call for this
    /// signature. A listener added while the event fires waits for the next Fire.
    /// </summary>
    public void Fire() => FireCore(listener => listener());

    /// <summary>
    /// Unlike + on plain delegates, this changes e itself and returns it, so e += listener assigns
    /// the same object back. That assignment needs a settable variable; on a readonly field call
    /// Subscribe instead.
    /// </summary>
    public static SafeEvent operator +(SafeEvent e, Action listener) => e.Subscribe(listener);

    public static SafeEvent operator -(SafeEvent e, Action listener) => e.Unsubscribe(listener);
}

/// <summary>A multicast event of 1 argument; see <see cref="SafeEventBase"/>.</summary>
public sealed class SafeEvent<T0> : SafeEventCore<Action<T0>>
{
    public SafeEvent() { }

    public SafeEvent(object owner) : base(owner) { }

    /// <summary>
    /// Action&lt;T0&gt; is contravariant, so an Action&lt;object&gt; can be passed where T0 is
    /// string. It is not equal to an Action&lt;string&gt; made from the same method, because the
    /// delegate types differ, so subscribing both calls the method twice.
    /// </summary>
    public SafeEvent<T0> Subscribe(Action<T0> listener)
    {
        SubscribeCore(listener);
        return this;
    }

    public SafeEvent<T0> Unsubscribe(Action<T0> listener)
    {
        UnsubscribeCore(listener);
        return this;
    }

    /// <summary>
    /// The lambda captures the argument, so a closure is made on each call, even when FireCore then
    /// finds no listeners. With A, B and C subscribed and B throwing, A and C still run, B's
    /// exception is logged, and B stays subscribed.
    /// </summary>
    public void Fire(T0 arg0) => FireCore(listener => listener(arg0));

    public static SafeEvent<T0> operator +(SafeEvent<T0> e, Action<T0> listener) => e.Subscribe(listener);

    public static SafeEvent<T0> operator -(SafeEvent<T0> e, Action<T0> listener) => e.Unsubscribe(listener);
}

/// <summary>A multicast event of 2 arguments; see <see cref="SafeEventBase"/>.</summary>
public sealed class SafeEvent<T0, T1> : SafeEventCore<Action<T0, T1>>
{
    public SafeEvent() { }

    /// <summary>
    /// A gone owner ends the firing before any listener is examined, so the list is left untouched
    /// and ListenerCount does not drop.
    /// </summary>
    public SafeEvent(object owner) : base(owner) { }

    public SafeEvent<T0, T1> Subscribe(Action<T0, T1> listener)
    {
        SubscribeCore(listener);
        return this;
    }

    public SafeEvent<T0, T1> Unsubscribe(Action<T0, T1> listener)
    {
        UnsubscribeCore(listener);
        return this;
    }

    /// <summary>
    /// A listener may fire the same event again: the inner call takes its own snapshot and runs to
    /// its end before the outer one goes on to its next listener.
    /// </summary>
    public void Fire(T0 arg0, T1 arg1) => FireCore(listener => listener(arg0, arg1));

    public static SafeEvent<T0, T1> operator +(SafeEvent<T0, T1> e, Action<T0, T1> listener) => e.Subscribe(listener);

    public static SafeEvent<T0, T1> operator -(SafeEvent<T0, T1> e, Action<T0, T1> listener) => e.Unsubscribe(listener);
}

/// <summary>A multicast event of 3 arguments; see <see cref="SafeEventBase"/>.</summary>
public sealed class SafeEvent<T0, T1, T2> : SafeEventCore<Action<T0, T1, T2>>
{
    public SafeEvent() { }

    public SafeEvent(object owner) : base(owner) { }

    /// <summary>
    /// A combined delegate such as a + b is stored as one listener. If a throws, b is skipped with
    /// it, and unsubscribing a alone finds no equal entry.
    /// </summary>
    public SafeEvent<T0, T1, T2> Subscribe(Action<T0, T1, T2> listener)
    {
        SubscribeCore(listener);
        return this;
    }

    public SafeEvent<T0, T1, T2> Unsubscribe(Action<T0, T1, T2> listener)
    {
        UnsubscribeCore(listener);
        return this;
    }

    /// <summary>
    /// Each listener's target is checked just before its turn, so if the first listener destroys
    /// the second's target, the second is skipped and then removed. The owner is checked once,
    /// before the loop, so destroying it midway does not stop the remaining calls.
    /// </summary>
    public void Fire(T0 arg0, T1 arg1, T2 arg2) => FireCore(listener => listener(arg0, arg1, arg2));

    public static SafeEvent<T0, T1, T2> operator +(SafeEvent<T0, T1, T2> e, Action<T0, T1, T2> listener) => e.Subscribe(listener);

    public static SafeEvent<T0, T1, T2> operator -(SafeEvent<T0, T1, T2> e, Action<T0, T1, T2> listener) => e.Unsubscribe(listener);
}

/// <summary>A multicast event of 4 arguments; see <see cref="SafeEventBase"/>.</summary>
public sealed class SafeEvent<T0, T1, T2, T3> : SafeEventCore<Action<T0, T1, T2, T3>>
{
    public SafeEvent() { }

    public SafeEvent(object owner) : base(owner) { }

    public SafeEvent<T0, T1, T2, T3> Subscribe(Action<T0, T1, T2, T3> listener)
    {
        SubscribeCore(listener);
        return this;
    }

    public SafeEvent<T0, T1, T2, T3> Unsubscribe(Action<T0, T1, T2, T3> listener)
    {
        UnsubscribeCore(listener);
        return this;
    }

    /// <summary>
    /// Every listener receives the same argument values; a change one listener makes to a passed
    /// object is seen by those after it.
    /// </summary>
    public void Fire(T0 arg0, T1 arg1, T2 arg2, T3 arg3) => FireCore(listener => listener(arg0, arg1, arg2, arg3));

    public static SafeEvent<T0, T1, T2, T3> operator +(SafeEvent<T0, T1, T2, T3> e, Action<T0, T1, T2, T3> listener) => e.Subscribe(listener);

    public static SafeEvent<T0, T1, T2, T3> operator -(SafeEvent<T0, T1, T2, T3> e, Action<T0, T1, T2, T3> listener) => e.Unsubscribe(listener);
}

/// <summary>A multicast event of 5 arguments; see <see cref="SafeEventBase"/>.</summary>
public sealed class SafeEvent<T0, T1, T2, T3, T4> : SafeEventCore<SafeEventBase.Action<T0, T1, T2, T3, T4>>
{
    public SafeEvent() { }

    public SafeEvent(object owner) : base(owner) { }

    /// <summary>
    /// From five arguments on, the listener type is the delegate nested in SafeEventBase, not
    /// System.Action. Lambdas and method groups convert to it, but a variable typed as
    /// System.Action does not convert implicitly.
    /// </summary>
    public SafeEvent<T0, T1, T2, T3, T4> Subscribe(SafeEventBase.Action<T0, T1, T2, T3, T4> listener)
    {
        SubscribeCore(listener);
        return this;
    }

    public SafeEvent<T0, T1, T2, T3, T4> Unsubscribe(SafeEventBase.Action<T0, T1, T2, T3, T4> listener)
    {
        UnsubscribeCore(listener);
        return this;
    }

    public void Fire(T0 arg0, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => FireCore(listener => listener(arg0, arg1, arg2, arg3, arg4));

    public static SafeEvent<T0, T1, T2, T3, T4> operator +(SafeEvent<T0, T1, T2, T3, T4> e, SafeEventBase.Action<T0, T1, T2, T3, T4> listener) => e.Subscribe(listener);

    public static SafeEvent<T0, T1, T2, T3, T4> operator -(SafeEvent<T0, T1, T2, T3, T4> e, SafeEventBase.Action<T0, T1, T2, T3, T4> listener) => e.Unsubscribe(listener);
}

/// <summary>A multicast event of 6 arguments; see <see cref="SafeEventBase"/>.</summary>
public sealed class SafeEvent<T0, T1, T2, T3, T4, T5> : SafeEventCore<SafeEventBase.Action<T0, T1, T2, T3, T4, T5>>
{
    public SafeEvent() { }

    public SafeEvent(object owner) : base(owner) { }

    /// <summary>
    /// The check for destroyed targets sees only the delegate's direct target. A static method, or
    /// a lambda whose closure merely holds a scene object, is not recognised as dead and stays
    /// until it is unsubscribed.
    /// </summary>
    public SafeEvent<T0, T1, T2, T3, T4, T5> Subscribe(SafeEventBase.Action<T0, T1, T2, T3, T4, T5> listener)
    {
        SubscribeCore(listener);
        return this;
    }

    public SafeEvent<T0, T1, T2, T3, T4, T5> Unsubscribe(SafeEventBase.Action<T0, T1, T2, T3, T4, T5> listener)
    {
        UnsubscribeCore(listener);
        return this;
    }

    public void Fire(T0 arg0, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => FireCore(listener => listener(arg0, arg1, arg2, arg3, arg4, arg5));

    /// <summary>
    /// The left operand must already be an event: on null the call to Subscribe throws instead of
    /// creating one.
    /// </summary>
    public static SafeEvent<T0, T1, T2, T3, T4, T5> operator +(SafeEvent<T0, T1, T2, T3, T4, T5> e, SafeEventBase.Action<T0, T1, T2, T3, T4, T5> listener) => e.Subscribe(listener);

    public static SafeEvent<T0, T1, T2, T3, T4, T5> operator -(SafeEvent<T0, T1, T2, T3, T4, T5> e, SafeEventBase.Action<T0, T1, T2, T3, T4, T5> listener) => e.Unsubscribe(listener);
}

/// <summary>A multicast event of 7 arguments; see <see cref="SafeEventBase"/>.</summary>
public sealed class SafeEvent<T0, T1, T2, T3, T4, T5, T6> : SafeEventCore<SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6>>
{
    public SafeEvent() { }

    public SafeEvent(object owner) : base(owner) { }

    public SafeEvent<T0, T1, T2, T3, T4, T5, T6> Subscribe(SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6> listener)
    {
        SubscribeCore(listener);
        return this;
    }

    /// <summary>
    /// Listeners run in the order they were added, so removing and adding again moves one to the
    /// end: A, B, C becomes B, C, A for A.
    /// </summary>
    public SafeEvent<T0, T1, T2, T3, T4, T5, T6> Unsubscribe(SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6> listener)
    {
        UnsubscribeCore(listener);
        return this;
    }

    public void Fire(T0 arg0, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => FireCore(listener => listener(arg0, arg1, arg2, arg3, arg4, arg5, arg6));

    public static SafeEvent<T0, T1, T2, T3, T4, T5, T6> operator +(SafeEvent<T0, T1, T2, T3, T4, T5, T6> e, SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6> listener) => e.Subscribe(listener);

    public static SafeEvent<T0, T1, T2, T3, T4, T5, T6> operator -(SafeEvent<T0, T1, T2, T3, T4, T5, T6> e, SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6> listener) => e.Unsubscribe(listener);
}

/// <summary>A multicast event of 8 arguments; see <see cref="SafeEventBase"/>.</summary>
public sealed class SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7> : SafeEventCore<SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7>>
{
    public SafeEvent() { }

    public SafeEvent(object owner) : base(owner) { }

    /// <summary>
    /// The list holds listeners strongly, which keeps their targets reachable. An entry whose
    /// target was destroyed still counts in ListenerCount until a Fire with a live owner meets it
    /// and drops it.
    /// </summary>
    public SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7> Subscribe(SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7> listener)
    {
        SubscribeCore(listener);
        return this;
    }

    public SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7> Unsubscribe(SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7> listener)
    {
        UnsubscribeCore(listener);
        return this;
    }

    public void Fire(T0 arg0, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7) => FireCore(listener => listener(arg0, arg1, arg2, arg3, arg4, arg5, arg6, arg7));

    public static SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7> operator +(SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7> e, SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7> listener) => e.Subscribe(listener);

    public static SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7> operator -(SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7> e, SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7> listener) => e.Unsubscribe(listener);
}

/// <summary>A multicast event of 9 arguments; see <see cref="SafeEventBase"/>.</summary>
public sealed class SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8> : SafeEventCore<SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7, T8>>
{
    public SafeEvent() { }

    public SafeEvent(object owner) : base(owner) { }

    public SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8> Subscribe(SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7, T8> listener)
    {
        SubscribeCore(listener);
        return this;
    }

    public SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8> Unsubscribe(SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7, T8> listener)
    {
        UnsubscribeCore(listener);
        return this;
    }

    /// <summary>
    /// A listener's exception does not reach the caller; it appears only in the platform log, under
    /// the listener's declaring type and method name.
    /// </summary>
    public void Fire(T0 arg0, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8) => FireCore(listener => listener(arg0, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));

    public static SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8> operator +(SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8> e, SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7, T8> listener) => e.Subscribe(listener);

    public static SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8> operator -(SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8> e, SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7, T8> listener) => e.Unsubscribe(listener);
}

/// <summary>A multicast event of 10 arguments; see <see cref="SafeEventBase"/>.</summary>
public sealed class SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9> : SafeEventCore<SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9>>
{
    /// <summary>
    /// Ten is the largest number of arguments offered here; one more needs another delegate in
    /// SafeEventBase as well as another class like this.
    /// </summary>
    public SafeEvent() { }

    public SafeEvent(object owner) : base(owner) { }

    public SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9> Subscribe(SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9> listener)
    {
        SubscribeCore(listener);
        return this;
    }

    public SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9> Unsubscribe(SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9> listener)
    {
        UnsubscribeCore(listener);
        return this;
    }

    /// <summary>
    /// Dead entries are removed only after the whole snapshot has been walked; one that was already
    /// unsubscribed meanwhile is simply not found.
    /// </summary>
    public void Fire(T0 arg0, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9) => FireCore(listener => listener(arg0, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9));

    public static SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9> operator +(SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9> e, SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9> listener) => e.Subscribe(listener);

    /// <summary>
    /// As with +, the event is changed in place, so every holder of this instance sees the listener
    /// gone, and removing the last one leaves an empty event, not null.
    /// </summary>
    public static SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9> operator -(SafeEvent<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9> e, SafeEventBase.Action<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9> listener) => e.Unsubscribe(listener);
}
