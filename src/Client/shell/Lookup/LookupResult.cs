using System.Globalization;

namespace CardClient.Shell;

/// <summary>
/// One matched lookup row, read by result column. A result without a table or without a row reads null
/// (the string reads with a default give the default, "" unless told; the typed reads their default).
/// </summary>
public sealed class LookupResult
{
    public LookupResult(LookupData? data, string[]? results)
    {
        Data = data;
        Results = results;
    }

    /// <summary>The table searched; null when it was not found.</summary>
    public LookupData? Data { get; }

    /// <summary>The row's result cells; null when the row does not exist.</summary>
    public string[]? Results { get; }

    public string? this[int index] => AsString(index);

    public string? this[string name] => AsString(GetIndex(name));

    /// <summary>
    /// The cell as stored; for a Blueprint or Texture column the asset's file name, without folders and
    /// extension. Null for a negative index, a missing row or an index past the row's cells.
    /// </summary>
    public string? AsString(int index)
    {
        if (Results is null || index < 0 || index >= Results.Length)
            return null;
        var cell = Results[index];
        var type = Data is not null && index < Data.Results.Length ? Data.Results[index].Type : LookupData.Result.DataType.String;
        return type is LookupData.Result.DataType.Blueprint or LookupData.Result.DataType.Texture ? FileName(cell) : cell;
    }

    public string AsString(string name, string defaultValue = "") => AsString(GetIndex(name)) ?? defaultValue;

    /// <summary>The named cell is there and not empty.</summary>
    public bool Has(string name) => !string.IsNullOrEmpty(this[name]);

    /// <summary>The first result column with the name; -1 when none or when there is no table.</summary>
    public int GetIndex(string name) => Data?.GetResultIndex(name) ?? -1;

    public int AsInt(string name, int defaultValue = 0) => AsInt(GetIndex(name), defaultValue);

    public int AsInt(int index, int defaultValue = 0) =>
        int.TryParse(AsString(index), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public float AsFloat(string name, float defaultValue = 0f) => AsFloat(GetIndex(name), defaultValue);

    public float AsFloat(int index, float defaultValue = 0f) =>
        float.TryParse(AsString(index), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    /// <summary>The text after the last "/" up to the last "." after it (to the end without one).</summary>
    private static string? FileName(string? path)
    {
        if (path is null)
            return null;
        var start = path.LastIndexOf('/') + 1;
        var dot = path.LastIndexOf('.');
        return dot >= start ? path[start..dot] : path[start..];
    }
}
