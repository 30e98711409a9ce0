using System.Collections;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.PvE;

/// <summary>
/// One named page of the mission template: its rows in document order, found by name without regard to
/// case. Its rows are read by a routine, ten a frame, so a large page does not stall the screen.
/// </summary>
public sealed class TemplatePage
{
    public const int NUM_ROWS_TO_PROCESS_PER_FRAME = 10;

    public readonly Dictionary<string, TemplateRow> _Rows = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<TemplateRow> _ordered = new();

    /// <summary>Makes the page and starts reading its rows (the first ten at once) through <paramref name="run"/>.</summary>
    public TemplatePage(string name, JObject? data, Action<IEnumerator> run)
    {
        Name = name;
        run(Init(name, data));
    }

    public string Name { get; private set; }

    /// <summary>Every row has been read.</summary>
    public bool IsInitialized { get; private set; }

    public int RowCount => _ordered.Count;

    public IReadOnlyList<TemplateRow> Rows => _ordered;

    public TemplateRow? Row(string? name) =>
        !string.IsNullOrEmpty(name) && _Rows.TryGetValue(name, out var row) ? row : null;

    public void ForEachRow(Action<TemplateRow, object?>? callback, object? data)
    {
        if (callback is null)
            return;
        foreach (var row in _ordered.ToArray())
            callback(row, data);
    }

    public void ForEachRow<T>(Action<TemplateRow, T>? callback, T data)
    {
        if (callback is null)
            return;
        foreach (var row in _ordered.ToArray())
            callback(row, data);
    }

    /// <summary>The same walk, pausing one frame after every <paramref name="rowsPerFrame"/> rows.</summary>
    public IEnumerator ForEachRowRoutine<T>(Action<TemplateRow, T>? callback, T data, int rowsPerFrame)
    {
        if (callback is null)
            yield break;
        var count = 0;
        foreach (var row in _ordered.ToArray())
        {
            callback(row, data);
            if (++count % Math.Max(1, rowsPerFrame) == 0)
                yield return null;
        }
    }

    private IEnumerator Init(string name, JObject? data)
    {
        if (data is null || string.IsNullOrEmpty(name))
            yield break;
        Name = name;
        var count = 0;
        foreach (var member in data.Properties())
        {
            AddRow(member.Value);
            if (++count % NUM_ROWS_TO_PROCESS_PER_FRAME == 0)
                yield return null;
        }
        IsInitialized = true;
    }

    private void AddRow(JToken value)
    {
        var row = new TemplateRow(value);
        if (row.Name is not { } name)
            return;
        if (!_Rows.TryAdd(name, row))
        {
            GameDebug.Warning("Failed to add Template Row={0}. Duplicate row name.", name);
            return;
        }
        _ordered.Add(row);
    }
}
