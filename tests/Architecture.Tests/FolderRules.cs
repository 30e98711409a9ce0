using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace CardClient.Tests.Architecture;

/// <summary>
/// The checks of a project's source against its folder table, each a list of messages that name the file
/// and line (or the table's crossing) and the rule broken; none when the source keeps the table.
/// </summary>
public static class FolderRules
{
    /// <summary>Files outside the table's folders, or outside their folder's namespace.</summary>
    public static IEnumerable<string> Misplaced(FolderTable table, ProjectSource source)
    {
        foreach (var file in source.Files)
        {
            var path = source.Relative(file.FilePath);
            if (table.RowOf(path) is not { } row)
            {
                yield return $"{source.Label}/{path}: its folder is not in the folder table of docs/ARCHITECTURE.md";
                continue;
            }
            foreach (var ns in Namespaces(file))
            {
                if (ns != row.Namespace && !ns.StartsWith(row.Namespace + ".", StringComparison.Ordinal))
                    yield return $"{source.Label}/{path}: namespace {ns}, but {row.Folder} is {row.Namespace}";
            }
        }
    }

    /// <summary>One line per use the table does not allow: "file(line): folder (layer N) uses Type of other folder (layer M)".</summary>
    public static IEnumerable<string> Violations(FolderTable table, ProjectSource source, IEnumerable<TypeReference> references)
    {
        foreach (var use in Crossing(table, source, references))
        {
            if (use.Covering is null)
                yield return $"{source.Where(use.Reference.Where)}: {use.From.Folder} (layer {use.From.Layer}) uses {use.Reference.Type.Name} of {use.To.Folder} (layer {use.To.Layer})";
        }
    }

    /// <summary>
    /// One line per type a crossing names that no file uses through it: a crossing the code no longer needs
    /// (its target is below now, or the use has gone) comes out of the table.
    /// </summary>
    public static IEnumerable<string> UnusedCrossings(FolderTable table, ProjectSource source, IEnumerable<TypeReference> references)
    {
        var used = Crossing(table, source, references)
            .Where(u => u.Covering is not null)
            .Select(u => u.Covering!.Value)
            .ToHashSet();
        foreach (var crossing in table.Crossings)
        {
            foreach (var name in crossing.Types.Concat(crossing.BaseTypes))
            {
                if (!used.Contains((crossing, name)))
                    yield return $"docs/ARCHITECTURE.md: the crossing `{crossing.From}` → `{crossing.To}` names `{name}`, which no file of {source.Label}/{crossing.From} uses across: take it out of the table";
            }
        }
    }

    private sealed record Use(TypeReference Reference, FolderRow From, FolderRow To, (Crossing Crossing, string Name)? Covering);

    // The uses of a folder that is not below, each with the crossing's name that covers it (none: a violation).
    private static IEnumerable<Use> Crossing(FolderTable table, ProjectSource source, IEnumerable<TypeReference> references)
    {
        foreach (var reference in references)
        {
            var path = source.Relative(reference.File.FilePath);
            if (table.RowOf(path) is not { } from || table.RowOf(source.Relative(reference.DeclaredIn)) is not { } to)
                continue;
            if (from.Folder == to.Folder || to.Layer < from.Layer)
                continue;
            // A type nested in an allowed one (a record's enumeration of its phases) comes with it.
            var covering = Covering(table, path, to, reference.Type)
                ?? (reference.Type.ContainingType is { } outer ? Covering(table, path, to, outer) : null);
            yield return new Use(reference, from, to, covering);
        }
    }

    private static (Crossing, string)? Covering(FolderTable table, string path, FolderRow to, INamedTypeSymbol type)
    {
        var bases = BaseNames(type).ToList();
        foreach (var crossing in table.Crossings)
        {
            if (crossing.Covers(path, to.Folder, type.Name, bases))
                return (crossing, crossing.NameCovering(type.Name, bases)!);
        }
        return null;
    }

    private static IEnumerable<string> BaseNames(INamedTypeSymbol type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            yield return t.Name;
    }

    private static IEnumerable<string> Namespaces(SyntaxTree file) =>
        file.GetRoot().DescendantNodes()
            .OfType<BaseNamespaceDeclarationSyntax>()
            .Select(n => n.Name.ToString());
}
