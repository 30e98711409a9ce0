/*
 * Hands each published value to the current observers in the order they subscribed. Subscribing
 * and disposing swap in a new array under a lock, while Publish walks whichever array it read
 * first, without locking. So an observer may subscribe or dispose inside its own callback, and the
 * change counts from the next Publish.
 */
using CardClient.Engine.Logging;

namespace CardClient.Engine.Xmpp;

/// <summary>
/// A stream of notifications: observers are called one after another on the thread that publishes (the
/// client's network task). An observer that throws is logged and the others still run.
/// </summary>
public sealed class ObservableStream<T> : IObservable<T>
{
    private readonly object _gate = new();
    private IObserver<T>[] _observers = Array.Empty<IObserver<T>>();

    public IDisposable Subscribe(IObserver<T> observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        // Without the lock, two threads could copy the same old array and one new observer would
        // be lost.
        lock (_gate)
            _observers = [.. _observers, observer];
        return new Subscription(this, observer);
    }

    internal void Publish(T value)
    {
        foreach (var observer in Volatile.Read(ref _observers))
        {
            try
            {
                observer.OnNext(value);
            }
            catch (Exception e)
            {
                PlatformLog.Error($"An XMPP observer failed: {e}", "Xmpp");
            }
        }
    }

    private void Remove(IObserver<T> observer)
    {
        lock (_gate)
            _observers = _observers.Where(o => !ReferenceEquals(o, observer)).ToArray();
    }

    private sealed class Subscription(ObservableStream<T> owner, IObserver<T> observer) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            // Only the first Dispose finds 0 here; later or concurrent calls do nothing.
            if (Interlocked.Exchange(ref _disposed, 1) == 0)
                owner.Remove(observer);
        }
    }
}

public static class ObservableExtensions
{
    /// <summary>Subscribes a plain callback.</summary>
    public static IDisposable Subscribe<T>(this IObservable<T> stream, Action<T> onNext) =>
        stream.Subscribe(new CallbackObserver<T>(onNext));

    private sealed class CallbackObserver<T>(Action<T> onNext) : IObserver<T>
    {
        public void OnNext(T value) => onNext(value);
        /// <summary>
        /// Errors and completion are dropped, as a plain callback has nowhere to receive them.
        /// </summary>
        public void OnError(Exception error) { }
        public void OnCompleted() { }
    }
}
