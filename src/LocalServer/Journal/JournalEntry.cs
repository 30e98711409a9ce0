namespace CardClient.LocalServer.Journal;

/// <summary>One request as it arrived on the wire.</summary>
/// <param name="Path">The request target's path, still escaped as sent.</param>
/// <param name="Query">The request target's query with its "?", still escaped; empty when none.</param>
/// <param name="Body">The body as received, or its beginning when it was cut.</param>
/// <param name="Param">The "param" value from the query or the form body, decoded; none when absent or when the body was cut.</param>
/// <param name="BodyCut">The body was longer than the journal keeps.</param>
public sealed record JournalEntry(
    string Method,
    string Path,
    string Query,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    string Body,
    string? Param,
    bool BodyCut = false)
{
    public string Target => Path + Query;

    /// <summary>The header's value (names compared without case), or none.</summary>
    public string? Header(string name)
    {
        foreach (var (key, value) in Headers)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
                return value;
        }
        return null;
    }

    public bool HasHeader(string name) => Header(name) is not null;

    public override string ToString() => $"{Method} {Target}";
}
