using System.Text.RegularExpressions;

namespace CardClient.Tests.Architecture;

/// <summary>One row of the folder table: a folder of src/Client, its namespace and its layer.</summary>
public sealed record FolderRow(string Folder, string Namespace, int Layer);

/// <summary>A named use of a folder that is not below: from a folder (or a part of it), these types of another.</summary>
public sealed record Crossing(string From, string To, IReadOnlyList<string> Types, IReadOnlyList<string> BaseTypes)
{
    /// <summary>Whether the crossing covers a file's use of a type (by name, with the names of its base types) of its target.</summary>
    public bool Covers(string relativePath, string to, string typeName, IEnumerable<string> baseTypeNames) =>
        relativePath.StartsWith(From == FolderTable.Root ? "" : From, StringComparison.Ordinal)
        && To == to
        && (Types.Contains(typeName) || BaseTypes.Contains(typeName) || baseTypeNames.Any(BaseTypes.Contains));

    /// <summary>The name of the crossing's that a use of the type covers: the type itself, or the base type named with its subclasses.</summary>
    public string? NameCovering(string typeName, IEnumerable<string> baseTypeNames) =>
        Types.Contains(typeName) || BaseTypes.Contains(typeName) ? typeName : baseTypeNames.FirstOrDefault(BaseTypes.Contains);
}

/// <summary>
/// A folder table of docs/ARCHITECTURE.md, read as the tests' rules: the rows between its heading and the
/// next heading. A folder uses only folders of a lower layer, and the named crossings of its row.
/// </summary>
public sealed partial class FolderTable
{
    /// <summary>The client's table (src/Client).</summary>
    public const string ClientHeading = "## Folder dependencies";

    /// <summary>The engine's table (src/Engine).</summary>
    public const string EngineHeading = "## Engine folder dependencies";

    public const string Root = "./";

    private FolderTable(IReadOnlyList<FolderRow> rows, IReadOnlyList<Crossing> crossings)
    {
        // Longest folder first, so that a file belongs to its nearest listed folder.
        Rows = rows.OrderByDescending(r => r.Folder.Length).ToList();
        Crossings = crossings;
    }

    public IReadOnlyList<FolderRow> Rows { get; }

    public IReadOnlyList<Crossing> Crossings { get; }

    public static FolderTable Read(string markdown, string heading)
    {
        var lines = markdown.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var start = lines.FindIndex(l => l.Trim() == heading);
        if (start < 0)
            throw new InvalidOperationException($"docs/ARCHITECTURE.md has no \"{heading}\" section");
        var rows = new List<FolderRow>();
        var crossings = new List<Crossing>();
        foreach (var line in lines.Skip(start + 1).TakeWhile(l => !l.StartsWith('#')))
        {
            var cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (!line.TrimStart().StartsWith('|') || cells.Length < 4 || !int.TryParse(cells[2], out var layer))
                continue;
            var ns = Code(cells[1]).Single();
            foreach (var folder in Code(cells[0]).Where(c => c.EndsWith('/')))
                rows.Add(new FolderRow(folder, ns, layer));
            // A part without an arrow is a remark.
            foreach (var part in cells[3].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(p => p.Contains('→')))
                crossings.Add(ReadCrossing(part));
        }
        return new FolderTable(rows, crossings);
    }

    /// <summary>The row of a file, by its path below src/Client; none for a folder the table does not list.</summary>
    public FolderRow? RowOf(string relativePath)
    {
        if (!relativePath.Contains('/'))
            return Rows.FirstOrDefault(r => r.Folder == Root);
        return Rows.FirstOrDefault(r => r.Folder != Root && relativePath.StartsWith(r.Folder, StringComparison.Ordinal));
    }

    /// <summary>Whether a file may use a type (by name, with the names of its base types) of another folder.</summary>
    public bool Allows(string relativePath, FolderRow from, FolderRow to, string typeName, IEnumerable<string> baseTypeNames)
    {
        if (from.Folder == to.Folder || to.Layer < from.Layer)
            return true;
        return Crossings.Any(c => c.Covers(relativePath, to.Folder, typeName, baseTypeNames));
    }

    // "`from/` → `to/`: `A`, `B`, `C` and its subclasses"
    private static Crossing ReadCrossing(string text)
    {
        var names = Code(text).ToList();
        if (names.Count < 3 || !names[0].EndsWith('/') || !names[1].EndsWith('/'))
            throw new InvalidOperationException("A crossing reads \"`from/` → `to/`: `Type`, ...\", not: " + text);
        var types = new List<string>();
        var bases = new List<string>();
        foreach (Match m in TypeWithSuffix().Matches(text[text.IndexOf(':')..]))
            (m.Groups[2].Success ? bases : types).Add(m.Groups[1].Value);
        return new Crossing(names[0], names[1], types, bases);
    }

    private static IEnumerable<string> Code(string cell) => CodeSpan().Matches(cell).Select(m => m.Groups[1].Value);

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex CodeSpan();

    [GeneratedRegex("`([^`]+)`( and its subclasses)?")]
    private static partial Regex TypeWithSuffix();
}
