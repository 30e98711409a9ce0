/*
 * Runs the three folder checks on a three-file project held in memory, with a table of its own, so
 * the rules are tested apart from the real source. The sound project must give no message; each
 * fault case swaps or adds one file and expects one exact message. Check does the shared work of
 * building the source, reading the table and gathering the references.
 */
namespace CardClient.Tests.Architecture;

/// <summary>The folder checks on a small project of their own: each fault is found and named as the real project's would be.</summary>
public sealed class FolderRulesTests
{
    /// <summary>
    /// The heading must equal FolderTable.ClientHeading, which Check asks for. Layers rise from
    /// low/ (0) to high/ (2), and the only upward use allowed is Hook from low/.
    /// </summary>
    private const string Table = """
        ## Folder dependencies

        | Folder | Namespace | Layer | Crossings upward or sideways |
        |---|---|---|---|
        | `low/` | `Fixture.Low` | 0 | `low/` → `high/`: `Hook` (the high folder registers it) |
        | `mid/` | `Fixture.Mid` | 1 | |
        | `high/` | `Fixture.High` | 2 | |
        """;

    /// <summary>
    /// Keeps the table with no use to spare: Bus needs the crossing to reach Hook (layer 0 to 2),
    /// while Piece uses Bus (1 to 0) and Screen uses Piece (2 to 1) downward. Without the Hook
    /// field in Bus the crossing would count as unused.
    /// </summary>
    private static readonly Dictionary<string, string> Sound = new()
    {
        ["low/Bus.cs"] = "namespace Fixture.Low; public sealed class Bus { public Fixture.High.Hook? Hook; }",
        ["mid/Piece.cs"] = "namespace Fixture.Mid; public sealed class Piece { public Fixture.Low.Bus Bus = new(); }",
        ["high/Screen.cs"] = "namespace Fixture.High; public sealed class Screen { public Fixture.Mid.Piece Piece = new(); } public sealed class Hook { }",
    };

    /// <summary>
    /// Each row gives the file, its new text, the list to look in and the one message expected
    /// there.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // A lower folder uses a higher one.
        {
            "mid/Piece.cs", "namespace Fixture.Mid; public sealed class Piece { public Fixture.High.Screen? Screen; }",
            "violation", "fixture/mid/Piece.cs(1): mid/ (layer 1) uses Screen of high/ (layer 2)"
        },
        // A crossing names a type only for one folder: another folder of the layer may not use it.
        {
            "mid/Piece.cs", "namespace Fixture.Mid; public sealed class Piece { public Fixture.High.Hook? Hook; }",
            "violation", "fixture/mid/Piece.cs(1): mid/ (layer 1) uses Hook of high/ (layer 2)"
        },
        // The crossing's use has gone.
        {
            "low/Bus.cs", "namespace Fixture.Low; public sealed class Bus { }",
            "unused", "docs/ARCHITECTURE.md: the crossing `low/` → `high/` names `Hook`, which no file of fixture/low/ uses across: take it out of the table"
        },
        {
            "high/Screen.cs", "namespace Fixture.Mid; public sealed class Screen { } public sealed class Hook { }",
            "misplaced", "fixture/high/Screen.cs: namespace Fixture.Mid, but high/ is Fixture.High"
        },
        {
            "side/Extra.cs", "namespace Fixture.Side; public sealed class Extra { }",
            "misplaced", "fixture/side/Extra.cs: its folder is not in the folder table of docs/ARCHITECTURE.md"
        },
    };

    [Fact]
    public void A_project_that_keeps_its_table_has_no_faults()
    {
        var (misplaced, violations, unused) = Check(Sound);

        Assert.Empty(misplaced.Concat(violations).Concat(unused));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_named_with_its_file_and_rule(string file, string text, string kind, string message)
    {
        // Replaces a file of the sound project or, as with side/Extra.cs, adds one; the copy
        // leaves the shared dictionary unchanged for the other cases.
        var project = new Dictionary<string, string>(Sound) { [file] = text };

        var (misplaced, violations, unused) = Check(project);

        // Only the list of the row's kind is compared, since one change can upset another rule
        // too: moving Hook to Fixture.Mid leaves the name Fixture.High.Hook in Bus undeclared.
        var found = kind switch { "violation" => violations, "unused" => unused, _ => misplaced };
        Assert.Equal(new[] { message }, found);
    }

    [Fact]
    public void A_crossing_to_a_folder_below_is_unused_because_no_use_needs_it()
    {
        // The text replaced must match the table's row exactly, or the table stays as it was and
        // no unused crossing is found.
        var table = Table.Replace("| `mid/` | `Fixture.Mid` | 1 | |", "| `mid/` | `Fixture.Mid` | 1 | `mid/` → `low/`: `Bus` |");

        var (_, violations, unused) = Check(Sound, table);

        // Piece does use Bus, but layer 0 is below layer 1, so the use is allowed before any
        // crossing is looked at and never marks this one as used.
        Assert.Empty(violations);
        Assert.Equal(new[] { "docs/ARCHITECTURE.md: the crossing `mid/` → `low/` names `Bus`, which no file of fixture/mid/ uses across: take it out of the table" }, unused);
    }

    private static (List<string> Misplaced, List<string> Violations, List<string> Unused) Check(IReadOnlyDictionary<string, string> files, string table = Table)
    {
        var source = ProjectSource.Of("fixture", files);
        var folders = FolderTable.Read(table, FolderTable.ClientHeading);
        var references = TypeReferences.In(source).ToList();
        // The rules are lazy iterators; making lists runs them here, once each.
        return (
            FolderRules.Misplaced(folders, source).ToList(),
            FolderRules.Violations(folders, source, references).Distinct().ToList(),
            FolderRules.UnusedCrossings(folders, source, references).ToList());
    }
}
