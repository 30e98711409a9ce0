namespace CardClient.LocalServer.Journal;

/// <summary>
/// The newest requests the server received, in order of arrival, at most <see cref="Capacity"/> of them;
/// safe to read from any thread.
/// </summary>
public sealed class RequestJournal
{
    private readonly Queue<JournalEntry> _entries = new();
    private readonly object _gate = new();

    public RequestJournal(int capacity = 500)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public IReadOnlyList<JournalEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public int Count
    {
        get { lock (_gate) return _entries.Count; }
    }

    /// <summary>The entries whose path (without its leading "/") starts with the prefix.</summary>
    public IReadOnlyList<JournalEntry> For(string pathPrefix) =>
        Entries.Where(e => e.Path.TrimStart('/').StartsWith(pathPrefix, StringComparison.Ordinal)).ToArray();

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    internal void Add(JournalEntry entry)
    {
        lock (_gate)
        {
            if (_entries.Count == Capacity)
                _entries.Dequeue();
            _entries.Enqueue(entry);
        }
    }
}
