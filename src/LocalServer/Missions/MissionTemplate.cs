using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.LocalServer.Missions;

/// <summary>
/// The mission template as the service serves and reads it: the shipped document with its stage lengths
/// divided by the time scale (a person trying the campaign by hand shortens them), its version (a digest
/// of the served text), and the pages the service decides outcomes with, rows read by column name.
/// </summary>
public sealed class MissionTemplate
{
    public const string FileName = "missions-1.json";

    private readonly Dictionary<string, Dictionary<string, JObject>> _pages = new(StringComparer.OrdinalIgnoreCase);

    private MissionTemplate(string text, JObject document)
    {
        Text = text;
        Version = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
        foreach (var page in document.Properties())
        {
            var rows = new Dictionary<string, JObject>(StringComparer.OrdinalIgnoreCase);
            if (page.Value is JObject rowObjects)
            {
                foreach (var row in rowObjects.Properties())
                {
                    if (row.Value is JObject cells && cells["ID:S"]?.Type == JTokenType.String)
                        rows.TryAdd((string)cells["ID:S"]!, cells);
                }
            }
            _pages[page.Name] = rows;
        }
        Stages = Page("DT_MissionStage").Values.Select(r => new StageRow(this, r)).OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
        Conditions = new MissionConditions(this);
    }

    /// <summary>The served text.</summary>
    public string Text { get; }

    public string Version { get; }

    /// <summary>Every stage, in name order (so a mission's stages come in the order their indexes count).</summary>
    public IReadOnlyList<StageRow> Stages { get; }

    public MissionConditions Conditions { get; }

    /// <summary>Reads the template text, each "Duration" cell divided by <paramref name="timeScale"/> (at least 1 s).</summary>
    public static MissionTemplate Read(string text, double timeScale = 1.0)
    {
        var document = JObject.Parse(text);
        if (timeScale != 1.0 && document["DT_MissionStage"] is JObject stages)
        {
            foreach (var row in stages.Properties().Select(p => p.Value).OfType<JObject>())
            {
                foreach (var cell in row.Properties().Where(p => Column(p.Name) == "Duration"))
                {
                    if (int.TryParse((string?)cell.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
                        cell.Value = Math.Max(1, (int)Math.Round(seconds / timeScale)).ToString(CultureInfo.InvariantCulture);
                }
            }
            text = document.ToString(Formatting.None);
        }
        return new MissionTemplate(text, document);
    }

    public IReadOnlyDictionary<string, JObject> Page(string name) =>
        _pages.TryGetValue(name, out var rows) ? rows : new Dictionary<string, JObject>();

    public JObject? Row(string page, string? name) =>
        name is { Length: > 0 } && _pages.TryGetValue(page, out var rows) && rows.TryGetValue(name, out var row) ? row : null;

    public StageRow? Stage(string name) => Stages.FirstOrDefault(s => s.Name == name);

    /// <summary>A cell's text by column name without regard to case, the cell's own default when empty; none when absent.</summary>
    public static string? Cell(JObject? row, string column)
    {
        if (row is null)
            return null;
        foreach (var member in row.Properties())
        {
            if (!string.Equals(Column(member.Name), column, StringComparison.OrdinalIgnoreCase))
                continue;
            var text = member.Value.Type == JTokenType.String ? (string?)member.Value : null;
            if (!string.IsNullOrEmpty(text))
                return text;
            var eq = member.Name.IndexOf('=');
            return eq < 0 ? string.Empty : member.Name[(eq + 1)..];
        }
        return null;
    }

    public static string CellText(JObject? row, string column) => Cell(row, column) ?? string.Empty;

    public static int Int(JObject? row, string column, int fallback) =>
        int.TryParse(Cell(row, column), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static float Float(JObject? row, string column, float fallback) =>
        float.TryParse(Cell(row, column), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static bool Bool(JObject? row, string column) =>
        Cell(row, column)?.ToUpperInvariant() is "YES" or "TRUE" or "1" or "T";

    private static string Column(string memberName)
    {
        var colon = memberName.IndexOf(':');
        return colon < 0 ? memberName : memberName[..colon];
    }
}
