using Microsoft.CodeAnalysis;

namespace CardClient.Tests.Architecture;

/// <summary>The folders of src/Client use one another only as the folder table of docs/ARCHITECTURE.md allows.</summary>
public sealed class FolderDependencyTests
{
    private static readonly ClientSource Source = ClientSource.Instance;

    private static FolderTable Table =>
        FolderTable.Read(File.ReadAllText(Path.Combine(Source.ClientFolder, "..", "..", "docs", "ARCHITECTURE.md")));

    [Fact]
    public void The_client_source_compiles_as_it_is_read_here()
    {
        var errors = Source.Compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && !ClientSource.IsGeneratorGap(d))
            .Take(10)
            .Select(d => d.ToString());

        Assert.True(!errors.Any(), string.Join("\n", errors));
    }

    [Fact]
    public void Every_file_is_in_a_folder_of_the_table_and_in_that_folders_namespace()
    {
        var table = Table;
        var faults = new List<string>();
        foreach (var file in Source.Files)
        {
            var path = Source.Relative(file.FilePath);
            if (table.RowOf(path) is not { } row)
            {
                faults.Add($"src/Client/{path}: its folder is not in the folder table of docs/ARCHITECTURE.md");
                continue;
            }
            foreach (var ns in Namespaces(file))
            {
                if (ns != row.Namespace && !ns.StartsWith(row.Namespace + ".", StringComparison.Ordinal))
                    faults.Add($"src/Client/{path}: namespace {ns}, but {row.Folder} is {row.Namespace}");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_folder_uses_only_lower_folders_and_its_named_crossings()
    {
        var faults = Violations(Table, TypeReferences.In(Source)).Distinct().ToList();

        Assert.True(faults.Count == 0, "Uses the folder table does not allow:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_table_names_the_coming_folders_and_the_crossings_they_are_promised()
    {
        var table = Table;

        foreach (var folder in new[] { "fx/", "battle/", "sequences/", "hangar/", "pve/", "tutorial/", "debug/" })
            Assert.Contains(table.Rows, r => r.Folder == folder);
        Assert.True(table.Allows("fx/Voice.cs", Row(table, "fx/"), Row(table, "sequences/"), "EventManager", []));
        Assert.True(table.Allows("battle/Board.cs", Row(table, "battle/"), Row(table, "sequences/"), "CardDrawnEvent", ["BaseEvent"]));
        Assert.False(table.Allows("battle/Board.cs", Row(table, "battle/"), Row(table, "sequences/"), "SequenceQueue", []));
        Assert.False(table.Allows("net/Server/ServerInterface.cs", Row(table, "net/"), Row(table, "match/"), "ClientMatch", []));
    }

    /// <summary>One line per use the table does not allow: "file(line): folder uses Type of other folder".</summary>
    public static IEnumerable<string> Violations(FolderTable table, IEnumerable<TypeReference> references)
    {
        foreach (var reference in references)
        {
            var path = Source.Relative(reference.File.FilePath);
            if (table.RowOf(path) is not { } from || table.RowOf(Source.Relative(reference.DeclaredIn)) is not { } to)
                continue;
            // A type nested in an allowed one (a record's enumeration of its phases) comes with it.
            if (!table.Allows(path, from, to, reference.Type.Name, BaseNames(reference.Type))
                && !(reference.Type.ContainingType is { } outer && table.Allows(path, from, to, outer.Name, BaseNames(outer))))
                yield return $"{Source.Where(reference.Where)}: {from.Folder} (layer {from.Layer}) uses {reference.Type.Name} of {to.Folder} (layer {to.Layer})";
        }
    }

    private static FolderRow Row(FolderTable table, string folder) => table.Rows.Single(r => r.Folder == folder);

    private static IEnumerable<string> BaseNames(INamedTypeSymbol type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            yield return t.Name;
    }

    private static IEnumerable<string> Namespaces(SyntaxTree file) =>
        file.GetRoot().DescendantNodes()
            .OfType<Microsoft.CodeAnalysis.CSharp.Syntax.BaseNamespaceDeclarationSyntax>()
            .Select(n => n.Name.ToString());
}
