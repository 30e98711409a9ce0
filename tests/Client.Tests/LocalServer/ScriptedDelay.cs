namespace CardClient.Tests.LocalServer;

/// <summary>
/// The local server's waits at the test's hand (<c>LocalServerOptions.Delay</c>): each wait is held until
/// the test ends it, and its length is kept. The waiter goes on on the thread pool; the test waits for
/// what it does by what it can see (the match's events, the matchmaker's wait of a request).
/// </summary>
internal sealed class ScriptedDelay
{
    private readonly object _gate = new();
    private readonly List<(TimeSpan Length, TaskCompletionSource Done)> _held = new();
    private readonly List<TimeSpan> _asked = new();

    public IReadOnlyList<TimeSpan> Asked
    {
        get { lock (_gate) return _asked.ToArray(); }
    }

    /// <summary>How many waits of that length are held.</summary>
    public int Held(TimeSpan length)
    {
        lock (_gate)
            return _held.Count(h => h.Length == length);
    }

    public Task Wait(TimeSpan length, CancellationToken cancel)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            _asked.Add(length);
            _held.Add((length, done));
        }
        // A cancelled wait is no longer held.
        cancel.Register(() =>
        {
            lock (_gate)
                _held.RemoveAll(h => h.Done == done);
            done.TrySetCanceled(cancel);
        });
        return done.Task;
    }

    /// <summary>Ends the oldest held wait of that length.</summary>
    public void EndOldest(TimeSpan length)
    {
        TaskCompletionSource done;
        lock (_gate)
        {
            var index = _held.FindIndex(h => h.Length == length);
            done = _held[index].Done;
            _held.RemoveAt(index);
        }
        done.TrySetResult();
    }
}
