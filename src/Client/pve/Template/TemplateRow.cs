/*
 * Turns one JSON object into typed cells, all within the constructor; later calls only look the
 * results up. Each member name is split into column and type, the type picks a parser, and the
 * parsed value lands in that type's dictionary. A cell that does not parse is logged and leaves
 * its dictionary as it was, so lookups then usually fall back to the caller's default.
 * TemplatePage builds the rows and drops one whose name is null.
 */
using System.Globalization;
using CardClient.Engine.Logging;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.PvE;

/// <summary>
/// One named row of a template page: typed cells read from members "Column:Type" or
/// "Column:Type=Default" (types S and X text, I integer, F float, B boolean), looked up by column name
/// without regard to case. Numbers are read in the invariant culture, whatever the device's.
/// </summary>
public sealed class TemplateRow
{
    public const string _RowKey = "ID:S";
    public const string _StringKey = "S";
    public const string _XrefKey = "X";
    public const string _IntKey = "I";
    public const string _FloatKey = "F";
    public const string _BoolKey = "B";
    public const string _CommentsKey = "COMMENTS";
    public const char _TypeDelimiter = ':';

    private const string _StringEmptyCellDefault = "";
    private const string _IntEmptyCellDefault = "0";
    private const string _FloatEmptyCellDefault = "0";
    private const string _BoolEmptyCellDefault = "FALSE";

    public static readonly IReadOnlyList<string> _BoolTrueKey = new[] { "YES", "TRUE", "1", "T" };
    public static readonly IReadOnlyList<string> _BoolFalseKey = new[] { "NO", "FALSE", "0", "F" };

    /// <summary>
    /// Text and cross-reference cells share this dictionary, while integers, floats and booleans
    /// each have their own. A column is therefore found only through the accessor of its declared
    /// type: Float on a "Cost:I" column gives the caller's default.
    /// </summary>
    public readonly Dictionary<string, string> _StringData = new(StringComparer.OrdinalIgnoreCase);
    public readonly Dictionary<string, int> _IntData = new(StringComparer.OrdinalIgnoreCase);
    public readonly Dictionary<string, float> _FloatData = new(StringComparer.OrdinalIgnoreCase);
    public readonly Dictionary<string, bool> _BoolData = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The row's name (its "ID:S" cell); none for a row that is dropped.</summary>
    public string? Name { get; private set; }

    public TemplateRow(JToken? row)
    {
        // Anything but a JSON object leaves the name null and the dictionaries empty, and nothing
        // is logged.
        if (row is not JObject cells)
            return;
        // The key must match in exact case and hold a JSON string. Otherwise the name stays null,
        // yet the loop below still reads the other cells and logs their faults.
        if (cells.TryGetValue(_RowKey, StringComparison.Ordinal, out var id) && id.Type == JTokenType.String)
            Name = (string?)id;
        else
            PlatformLog.Error("Template does not contain ID:S. This template page will not function properly.", "PvE");

        foreach (var member in cells.Properties())
        {
            // The "ID:S" member passes through here too, so the row's name can also be read as the
            // text column "ID".
            var pieces = member.Name.Split(_TypeDelimiter);
            if (string.Equals(pieces[0], _CommentsKey, StringComparison.OrdinalIgnoreCase))
                continue;
            // Only JSON strings count as cell content. A bare number becomes null and is treated
            // as an empty cell: "Cost:I=3" holding the number 5 is stored as 3.
            var value = member.Value.Type == JTokenType.String ? (string?)member.Value : null;
            if (pieces.Length == 2 && AddValue(pieces[0], pieces[1], value))
                continue;
            // Reached for a malformed header, an unknown type or an unconvertible value; the last
            // has already logged its own warning, so one bad cell logs two.
            GameDebug.Warning("Invalid Column Key Name.  name={0}. Format must be 'ColumnName:DataType'", member.Name);
        }
    }

    /// <summary>
    /// The default serves only when no cell was stored. An empty "Cost:I" cell is stored as 0, so
    /// asking with a default of 5 gives 0.
    /// </summary>
    public int Int(string column, int defaultValue) => _IntData.TryGetValue(column, out var v) ? v : defaultValue;

    public float Float(string column, float defaultValue) => _FloatData.TryGetValue(column, out var v) ? v : defaultValue;

    public bool Bool(string column, bool defaultValue) => _BoolData.TryGetValue(column, out var v) ? v : defaultValue;

    public string String(string column, string defaultValue) => _StringData.TryGetValue(column, out var v) ? v : defaultValue;

    public string Xref(string column, string defaultValue) => String(column, defaultValue);

    /// <summary>The text cell split at every ',' with each piece trimmed; empty for an empty or missing cell.</summary>
    public string[] CSV(string column)
    {
        var text = String(column, string.Empty);
        // Empty pieces are kept, so positions hold: "a, b,,c" gives "a", "b", "" and "c".
        return text.Length == 0 ? Array.Empty<string>() : Array.ConvertAll(text.Split(','), p => p.Trim());
    }

    /// <summary>Kept for callers that reflect a row onto an object; rows are read by name instead.</summary>
    public void Reflect(object target)
    {
    }

    /// <summary>
    /// The text is not trimmed, so " yes" matches no word. The value is false for unknown words
    /// too; only the result tells them from a real "NO".
    /// </summary>
    public static bool TryParseBool(string text, out bool value)
    {
        foreach (var word in _BoolTrueKey)
        {
            if (string.Equals(text, word, StringComparison.OrdinalIgnoreCase))
            {
                value = true;
                return true;
            }
        }
        foreach (var word in _BoolFalseKey)
        {
            if (string.Equals(text, word, StringComparison.OrdinalIgnoreCase))
            {
                value = false;
                return true;
            }
        }
        value = false;
        return false;
    }

    private bool AddValue(string column, string typeText, string? value)
    {
        if (column.Length == 0 || typeText.Length == 0)
            return false;
        // Only the part between the first and second '=' becomes the default: "S=a=b" gives "a".
        var typeParts = typeText.Split('=');
        var cellDefault = typeParts.Length > 1 ? typeParts[1] : string.Empty;
        // Type letters are case-sensitive, unlike column names: "Cost:i" is refused.
        switch (typeParts[0])
        {
            case _StringKey:
            case _XrefKey:
                // The last cell of a column and type wins.
                _StringData[column] = string.IsNullOrEmpty(value) ? cellDefault : value;
                return true;
            case _IntKey:
                return AddInt(column, Filled(value, cellDefault, _IntEmptyCellDefault));
            case _FloatKey:
                return AddFloat(column, Filled(value, cellDefault, _FloatEmptyCellDefault));
            case _BoolKey:
                return AddBool(column, Filled(value, cellDefault, _BoolEmptyCellDefault));
            default:
                return false;
        }
    }

    /// <summary>
    /// The cell's own text comes first, then the header's default, then the type's. An empty cell
    /// gives "3" under "I=3" and "0" under "I" or "I=".
    /// </summary>
    private static string Filled(string? value, string cellDefault, string typeDefault) =>
        !string.IsNullOrEmpty(value) ? value : cellDefault.Length > 0 ? cellDefault : typeDefault;

    private bool AddInt(string column, string text)
    {
        // Surrounding spaces and a leading sign are accepted; "1.5", "1,000" and values beyond 32
        // bits are refused.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            _IntData[column] = v;
            return true;
        }
        GameDebug.Warning("Attempting to add INT for Row={0} Col={1} but value found (value={2}) could not be converted to an INT", Name, column, text);
        return false;
    }

    private bool AddFloat(string column, string text)
    {
        // A decimal point and an exponent are accepted, but no group separators, so "1,5" is
        // refused rather than read as 15.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
        {
            _FloatData[column] = v;
            return true;
        }
        GameDebug.Warning("Attempting to add FLOAT for Row={0} Col={1} but value found (value={2}) could not be converted to a FLOAT", Name, column, text);
        return false;
    }

    private bool AddBool(string column, string text)
    {
        if (TryParseBool(text, out var v))
        {
            _BoolData[column] = v;
            return true;
        }
        GameDebug.Warning("Attempting to add BOOL for Row={0} Col={1} but value found (value={2}) could not be converted to a BOOL", Name, column, text);
        return false;
    }
}
