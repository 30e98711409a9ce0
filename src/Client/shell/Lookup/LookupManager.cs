using CardClient.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace CardClient.Shell;

/// <summary>
/// The lookup tables, read once from the resource folder, and the last search's matches. A search gives
/// one value per parameter (by position or by name): the first fills the match list with the rows whose
/// cell equals it (rank 1) or is the column's wildcard (rank 0); each later one keeps the rows that match
/// it, an exact match adding 1 to the rank. The matches come best-ranked first; with none, the table's
/// default row, when it has one, is the one match.
/// </summary>
public sealed class LookupManager : Singleton<LookupManager>
{
    /// <summary>The folder of the tables in the resource folder (one backslash, as authored).</summary>
    public const string LOOKUPDATA_RESOURCE_FOLDER = "LookupData\\";

    private static readonly JsonSerializerSettings ReadSettings = new()
    {
        Converters = { new StringEnumConverter() },
        MissingMemberHandling = MissingMemberHandling.Ignore,
    };

    private readonly List<LookupData> lookupDatas = new();
    private readonly List<LookupData.Entry?> resultEntries = new();
    private readonly List<int> resultRanks = new();
    private LookupData? currentLookup;
    private int numResults;

    /// <summary>Reads every table file of the folder, replacing what was read before; a file that does not read is logged and left out.</summary>
    public void Load()
    {
        lookupDatas.Clear();
        ClearResults();
        currentLookup = null;
        var resources = EngineRuntime.Current.Resources;
        foreach (var file in resources.List(LOOKUPDATA_RESOURCE_FOLDER, ".json"))
        {
            var table = Parse(Path.GetFileNameWithoutExtension(file), resources.ReadText(file));
            if (table is not null)
                lookupDatas.Add(table);
        }
    }

    /// <summary>The table of the last search when it has the name, else the first loaded one with it.</summary>
    public LookupData? FindLookup(string name)
    {
        if (currentLookup is not null && string.Equals(currentLookup.Name, name, StringComparison.Ordinal))
            return currentLookup;
        return lookupDatas.Find(t => string.Equals(t.Name, name, StringComparison.Ordinal));
    }

    /// <summary>A search with one value per parameter column, in column order; extra values are ignored. Answers the number of matches.</summary>
    public int Search(string lookupName, string[]? args)
    {
        if (!Begin(lookupName))
            return 0;
        args ??= Array.Empty<string>();
        for (var i = 0; i < args.Length && i < currentLookup!.Parameters.Length; i++)
        {
            if (!Apply(i == 0, i, args[i]))
                break;
        }
        return Finish();
    }

    /// <summary>
    /// A search by (parameter name, value) pairs. The first pair fills the match list, later ones filter
    /// it; a pair whose name the table lacks is skipped, and a trailing name without a value is ignored.
    /// </summary>
    public int SearchWithNames(string lookupName, string[]? namesAndArgs)
    {
        if (!Begin(lookupName))
            return 0;
        namesAndArgs ??= Array.Empty<string>();
        for (var i = 0; i + 1 < namesAndArgs.Length; i += 2)
        {
            var paramIndex = currentLookup!.GetParameterIndex(namesAndArgs[i]);
            if (paramIndex < 0)
                continue;
            if (!Apply(i == 0, paramIndex, namesAndArgs[i + 1]))
                break;
        }
        return Finish();
    }

    /// <summary>The index-th match of the last search, best first; its <see cref="LookupResult.Results"/> is null past the matches.</summary>
    public LookupResult GetResult(int index) => new(currentLookup, GetResultArray(index));

    /// <summary>The result cells of the index-th match, or null.</summary>
    public string[]? GetResultArray(int index)
    {
        if (index < 0)
            return null;
        foreach (var entry in resultEntries)
        {
            if (entry is null)
                continue;
            if (index-- == 0)
                return entry.Results;
        }
        return null;
    }

    /// <summary>Fills the match list from every row of the current table whose cell matches the value.</summary>
    public void FilterAllEntries(int paramIndex, string? value)
    {
        ClearResults();
        var table = currentLookup;
        if (table?.Entries is null || paramIndex < 0 || paramIndex >= table.Parameters.Length)
            return;
        var parameter = table.Parameters[paramIndex];
        foreach (var entry in table.Entries)
        {
            var cell = Cell(entry, paramIndex);
            if (string.Equals(cell, value, StringComparison.Ordinal))
                Keep(entry, 1);
            else if (parameter.IsWildcard(cell))
                Keep(entry, 0);
        }
        numResults = resultEntries.Count;
    }

    /// <summary>Empties the slot of every match whose cell does not match the value; an exact match gains 1 rank.</summary>
    public void FilterEntries(int paramIndex, string? value)
    {
        var table = currentLookup;
        if (table is null || paramIndex < 0 || paramIndex >= table.Parameters.Length)
            return;
        var parameter = table.Parameters[paramIndex];
        for (var i = 0; i < resultEntries.Count; i++)
        {
            var entry = resultEntries[i];
            if (entry is null)
                continue;
            var cell = Cell(entry, paramIndex);
            if (string.Equals(cell, value, StringComparison.Ordinal))
                resultRanks[i]++;
            else if (!parameter.IsWildcard(cell))
            {
                resultEntries[i] = null;
                resultRanks[i] = -1;
                numResults--;
            }
        }
    }

    /// <summary>
    /// Selection sort by rank over every slot, emptied ones (rank -1) included: each position takes the
    /// first slot of highest rank at or after it. Not stable: rows of equal rank may change order.
    /// </summary>
    public void SortResults()
    {
        if (numResults < 2)
            return;
        for (var i = 0; i < resultEntries.Count; i++)
        {
            var best = i;
            for (var j = i + 1; j < resultEntries.Count; j++)
            {
                if (resultRanks[j] > resultRanks[best])
                    best = j;
            }
            if (best == i)
                continue;
            (resultEntries[i], resultEntries[best]) = (resultEntries[best], resultEntries[i]);
            (resultRanks[i], resultRanks[best]) = (resultRanks[best], resultRanks[i]);
        }
    }

    /// <summary>Starts a search afresh: no matches and no count left from the one before.</summary>
    private bool Begin(string lookupName)
    {
        ClearResults();
        currentLookup = FindLookup(lookupName);
        return currentLookup is not null;
    }

    /// <summary>Fills or filters; false once no row is left.</summary>
    private bool Apply(bool fill, int paramIndex, string? value)
    {
        if (fill)
            FilterAllEntries(paramIndex, value);
        else
            FilterEntries(paramIndex, value);
        return numResults > 0;
    }

    private int Finish()
    {
        if (numResults > 0)
        {
            SortResults();
            return numResults;
        }
        if (currentLookup is { HasDefaultEntry: true } table)
        {
            ClearResults();
            Keep(table.DefaultEntry, 0);
            numResults = 1;
            return 1;
        }
        return 0;
    }

    private void Keep(LookupData.Entry entry, int rank)
    {
        resultEntries.Add(entry);
        resultRanks.Add(rank);
    }

    private void ClearResults()
    {
        resultEntries.Clear();
        resultRanks.Clear();
        numResults = 0;
    }

    /// <summary>A row with too few cells matches nothing in the missing ones (the load reports such rows).</summary>
    private static string? Cell(LookupData.Entry entry, int index) =>
        index < entry.Parameters.Length ? entry.Parameters[index] : null;

    private static LookupData? Parse(string name, string? json)
    {
        if (json is null)
        {
            GameDebug.Error("The lookup table {0} could not be read", name);
            return null;
        }
        LookupData? table;
        try
        {
            table = JsonConvert.DeserializeObject<LookupData>(json, ReadSettings);
        }
        catch (JsonException e)
        {
            GameDebug.Error("The lookup table {0} could not be read: {1}", name, e.Message);
            return null;
        }
        if (table is null)
        {
            GameDebug.Error("The lookup table {0} is empty", name);
            return null;
        }
        table.Name = name;
        ReportMisshapenRows(table);
        return table;
    }

    private static void ReportMisshapenRows(LookupData table)
    {
        var rows = table.Entries ?? Array.Empty<LookupData.Entry>();
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i].Parameters.Length != table.Parameters.Length || rows[i].Results.Length != table.Results.Length)
            {
                GameDebug.Error("The lookup table {0}, row {1}: {2} parameter and {3} result cells for {4} and {5} columns",
                    table.Name, i, rows[i].Parameters.Length, rows[i].Results.Length, table.Parameters.Length, table.Results.Length);
            }
        }
    }
}
