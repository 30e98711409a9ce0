/*
 * Holds the real client and engine sources to the folder tables read from the architecture
 * document. Each theory runs once per project: it picks that project's source and table by name,
 * passes them to FolderRules and fails with the messages that come back. The last test instead
 * pins chosen rows and answers of the client table itself, so that loosening the document is
 * noticed as well.
 */
using Microsoft.CodeAnalysis;

namespace CardClient.Tests.Architecture;

/// <summary>
/// The folders of src/Client and of src/Engine use one another only as their folder tables of
/// docs/ARCHITECTURE.md allow, and every crossing a table names is one the code uses.
/// </summary>
public sealed class FolderDependencyTests
{
    public const string Client = "src/Client";
    public const string Engine = "src/Engine";

    /// <summary>
    /// Two theories need the same references, so each project's list is gathered on first use and
    /// kept for the run, as xUnit makes a new instance for each test.
    /// </summary>
    private static readonly Dictionary<string, Lazy<IReadOnlyList<TypeReference>>> References = new()
    {
        [Client] = new(() => TypeReferences.In(ProjectSource.Client).ToList()),
        [Engine] = new(() => TypeReferences.In(ProjectSource.Engine).ToList()),
    };

    public static TheoryData<string> Projects => new() { Client, Engine };

    /// <summary>
    /// The folder checks rest on this one: a name that does not bind cannot be traced to the folder
    /// that declares it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Projects))]
    public void The_source_compiles_as_it_is_read_here(string project)
    {
        var errors = Source(project).Compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && !ProjectSource.IsGeneratorGap(d))
            .Take(10)
            .Select(d => d.ToString());

        Assert.True(!errors.Any(), string.Join("\n", errors));
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void Every_file_is_in_a_folder_of_the_table_and_in_that_folders_namespace(string project)
    {
        var faults = FolderRules.Misplaced(Table(project), Source(project)).ToList();

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_folder_uses_only_lower_folders_and_its_named_crossings(string project)
    {
        // Two uses of one type on the same line give the same message, so repeats are dropped.
        var faults = FolderRules.Violations(Table(project), Source(project), References[project].Value).Distinct().ToList();

        Assert.True(faults.Count == 0, "Uses the folder table does not allow:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void Every_crossing_the_table_names_is_one_the_code_uses(string project)
    {
        var faults = FolderRules.UnusedCrossings(Table(project), Source(project), References[project].Value).ToList();

        Assert.True(faults.Count == 0, "Crossings no code needs:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_client_table_names_the_coming_folders_and_keeps_the_match_presentation_in_its_order()
    {
        var table = Table(Client);

        foreach (var folder in new[] { "events/", "fx/", "pieces/", "board/", "sequences/", "battle/", "hangar/", "pve/", "tutorial/", "debug/" })
            Assert.Contains(table.Rows, r => r.Folder == folder);
        // The folders go in backwards and the sort is stable, so two folders sharing a layer would
        // stay in the wrong order and fail: the layers must rise strictly from events/ to battle/.
        Assert.Equal(
            new[] { "events/", "fx/", "pieces/", "board/", "sequences/", "battle/" },
            new[] { "battle/", "sequences/", "board/", "pieces/", "fx/", "events/" }.OrderBy(f => Row(table, f).Layer));
        // Allowed either by a lower layer or by a named crossing; the four refusals below hold
        // only while the target is not lower and no crossing covers the type.
        Assert.True(table.Allows("battle/Screen/GameUI.cs", Row(table, "battle/"), Row(table, "sequences/"), "SequenceManager", []));
        Assert.False(table.Allows("events/EventManager.cs", Row(table, "events/"), Row(table, "fx/"), "FXManager", []));
        Assert.False(table.Allows("pieces/Tokens/TokenView.cs", Row(table, "pieces/"), Row(table, "battle/"), "GameUI", []));
        Assert.False(table.Allows("sequences/engine/Sequence.cs", Row(table, "sequences/"), Row(table, "battle/"), "GameUI", []));
        Assert.False(table.Allows("net/Server/ServerInterface.cs", Row(table, "net/"), Row(table, "match/"), "ClientMatch", []));
    }

    private static ProjectSource Source(string project) => project == Engine ? ProjectSource.Engine : ProjectSource.Client;

    private static FolderTable Table(string project) =>
        FolderTable.Read(ProjectSource.ArchitectureDoc(), project == Engine ? FolderTable.EngineHeading : FolderTable.ClientHeading);

    /// <summary>
    /// Throws when the table lists the folder twice or not at all.
    /// </summary>
    private static FolderRow Row(FolderTable table, string folder) => table.Rows.Single(r => r.Folder == folder);
}
