namespace CardClient.LocalServer.Journal;

/// <summary>Every request the server received, in order of arrival; safe to read from any thread.</summary>
public sealed class RequestJournal
{
    private readonly List<JournalEntry> _entries = new();
    private readonly object _gate = new();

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
        lock (_gate) _entries.Add(entry);
    }
}
