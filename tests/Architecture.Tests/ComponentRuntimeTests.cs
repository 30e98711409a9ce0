/*
 * Walks each member access in the client's source, lets the semantic model say what it binds to,
 * and gathers the reads of EngineRuntime.Current made in instance members of component types. All
 * finds are gathered first, so one failing run names each place with its file and line.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace CardClient.Tests.Architecture;

/// <summary>A component reads the clock and the services through its own world, never the current runtime.</summary>
public sealed class ComponentRuntimeTests
{
    [Fact]
    public void No_component_member_reads_EngineRuntime_Current()
    {
        var source = ProjectSource.Client;
        var faults = new List<string>();
        foreach (var tree in source.Files)
        {
            var model = source.Compilation.GetSemanticModel(tree);
            foreach (var access in tree.GetRoot().DescendantNodes().OfType<MemberAccessExpressionSyntax>())
            {
                if (model.GetSymbolInfo(access).Symbol is not IPropertySymbol { Name: "Current", ContainingType.Name: "EngineRuntime" })
                    continue;
                // A type declaration is a member too, so it is passed over to reach the method,
                // property or field around the access; a lambda or local function counts as part
                // of that member.
                var member = access.Ancestors().OfType<MemberDeclarationSyntax>().FirstOrDefault(m => m is not TypeDeclarationSyntax);
                var type = access.Ancestors().OfType<TypeDeclarationSyntax>().FirstOrDefault();
                if (member is null || type is null || model.GetDeclaredSymbol(type) is not INamedTypeSymbol owner || IsStatic(model, member))
                    continue;
                if (IsComponent(owner))
                    faults.Add($"{source.Where(access.GetLocation())}: {owner.Name} reads EngineRuntime.Current; use World.Runtime");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A field declaration can declare several variables and so has no single symbol; its modifiers
    /// are read instead.
    /// </summary>
    private static bool IsStatic(SemanticModel model, MemberDeclarationSyntax member) =>
        model.GetDeclaredSymbol(member) is { IsStatic: true }
        || (member is FieldDeclarationSyntax field && field.Modifiers.Any(m => m.Text == "static"));

    /// <summary>
    /// The walk starts at the base type, so Component itself does not count, but an indirect
    /// subclass does.
    /// </summary>
    private static bool IsComponent(INamedTypeSymbol type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t.Name == "Component" && t.ContainingNamespace.ToDisplayString() == "CardClient.Engine")
                return true;
        }
        return false;
    }
}
