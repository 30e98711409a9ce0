namespace CardClient.Tests.LocalServer;

/// <summary>
/// The local server's waits at the test's hand (<c>LocalServerOptions.Delay</c>): each wait is held until
/// the test ends it, and its length is kept. A held wait's waiter goes on inside <see cref="EndOldest"/>,
/// up to its next wait, so what it does is done when that returns.
/// </summary>
internal sealed class ScriptedDelay
{
    private readonly object _gate = new();
    private readonly List<TaskCompletionSource> _held = new();
    private readonly List<TimeSpan> _asked = new();

    public IReadOnlyList<TimeSpan> Asked
    {
        get { lock (_gate) return _asked.ToArray(); }
    }

    public int Held
    {
        get { lock (_gate) return _held.Count; }
    }

    public Task Wait(TimeSpan length, CancellationToken cancel)
    {
        // No asynchronous continuations: ending the wait runs its waiter on the ending thread.
        var done = new TaskCompletionSource();
        cancel.Register(() => done.TrySetCanceled(cancel));
        lock (_gate)
        {
            _asked.Add(length);
            _held.Add(done);
        }
        return done.Task;
    }

    public void EndOldest()
    {
        TaskCompletionSource done;
        lock (_gate)
        {
            done = _held[0];
            _held.RemoveAt(0);
        }
        done.TrySetResult();
    }
}
