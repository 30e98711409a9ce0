namespace CardClient.Shell;

/// <summary>The editing operations of the authoring tools; the running client never calls them.</summary>
public sealed partial class LookupData
{
    /// <summary>Appends a parameter column of type String; every row and the default row gain an empty cell.</summary>
    public void AddParameter(string name)
    {
        Parameters = Parameters.Append(new Parameter { Name = name }).ToArray();
        foreach (var entry in AllRows())
            entry.Parameters = entry.Parameters.Append(string.Empty).ToArray();
    }

    /// <summary>Appends a result column of type String; every row and the default row gain an empty cell.</summary>
    public void AddResult(string name)
    {
        Results = Results.Append(new Result { Name = name }).ToArray();
        foreach (var entry in AllRows())
            entry.Results = entry.Results.Append(string.Empty).ToArray();
    }

    public void RemoveParameter(int at)
    {
        Parameters = ArrayRemoveAt(Parameters, at);
        foreach (var entry in AllRows())
            entry.Parameters = ArrayRemoveAt(entry.Parameters, at);
    }

    public void RemoveResult(int at)
    {
        Results = ArrayRemoveAt(Results, at);
        foreach (var entry in AllRows())
            entry.Results = ArrayRemoveAt(entry.Results, at);
    }

    /// <summary>
    /// Inserts an empty row at <paramref name="at"/> (-1, or any position past the end: at the end). A table
    /// without a row array only gets an empty one.
    /// </summary>
    public void AddEntry(int at = -1)
    {
        if (Entries is null)
        {
            Entries = Array.Empty<Entry>();
            return;
        }
        var rows = Entries.ToList();
        rows.Insert(at < 0 || at > rows.Count ? rows.Count : at, CreateEntry());
        Entries = rows.ToArray();
    }

    /// <summary>An empty row as wide as the table.</summary>
    public Entry CreateEntry() => new(Parameters.Length, Results.Length);

    public void SwapEntriesAtIndicies(int i, int j)
    {
        if (Entries is null || !IsRow(i) || !IsRow(j))
            return;
        (Entries[i], Entries[j]) = (Entries[j], Entries[i]);
    }

    /// <summary>Swaps the row with the one above; not the first row.</summary>
    public void MoveEntryUp(int index)
    {
        if (Length < 2 || index < 1 || !IsRow(index))
            return;
        SwapEntriesAtIndicies(index, index - 1);
    }

    /// <summary>Swaps the row with the one below; not the last row.</summary>
    public void MoveEntryDown(int index)
    {
        if (Length < 2 || index < 0 || index >= Length - 1)
            return;
        SwapEntriesAtIndicies(index, index + 1);
    }

    public void RemoveEntry(int at)
    {
        if (Entries is not null)
            Entries = ArrayRemoveAt(Entries, at);
    }

    /// <summary>Kept for the authoring tools; there is nothing to check yet.</summary>
    public void Validate()
    {
    }

    /// <summary>A new array without the element at <paramref name="index"/>; the same array for an index outside it.</summary>
    public static T[] ArrayRemoveAt<T>(T[] array, int index)
    {
        if (index < 0 || index >= array.Length)
            return array;
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }

    private bool IsRow(int index) => index >= 0 && index < Length;

    private IEnumerable<Entry> AllRows() => (Entries ?? Array.Empty<Entry>()).Prepend(DefaultEntry);
}
