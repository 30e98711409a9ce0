using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace CardClient.Tests.Architecture;

/// <summary>A use in one source file of a type or member declared in another source file of the client.</summary>
public sealed record TypeReference(SyntaxTree File, Location Where, INamedTypeSymbol Type, string DeclaredIn);

/// <summary>Every name in the client's source traced to the client file that declares it.</summary>
public static class TypeReferences
{
    public static IEnumerable<TypeReference> In(ProjectSource source)
    {
        foreach (var tree in source.Files)
        {
            var model = source.Compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is not (SimpleNameSyntax or ImplicitObjectCreationExpressionSyntax))
                    continue;
                var info = model.GetSymbolInfo(node);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (Target(symbol) is not ({ } type, { } declaring))
                    continue;
                var file = declaring.SyntaxTree.FilePath;
                if (file != tree.FilePath && source.Files.Any(f => f.FilePath == file))
                    yield return new TypeReference(tree, node.GetLocation(), type, file);
            }
        }
    }

    /// <summary>The named type a symbol stands for or belongs to, and where the symbol itself is declared.</summary>
    private static (INamedTypeSymbol?, SyntaxReference?) Target(ISymbol? symbol)
    {
        switch (symbol)
        {
            case IAliasSymbol alias:
                return Target(alias.Target);
            case IArrayTypeSymbol array:
                return Target(array.ElementType);
            case IPointerTypeSymbol pointer:
                return Target(pointer.PointedAtType);
            case INamedTypeSymbol named:
                var type = named.OriginalDefinition;
                return (type, type.DeclaringSyntaxReferences.FirstOrDefault());
            case IMethodSymbol method:
                var original = (method.ReducedFrom ?? method).OriginalDefinition;
                return Member(original, original.ContainingType);
            case IPropertySymbol or IFieldSymbol or IEventSymbol:
                return Member(symbol.OriginalDefinition, symbol.ContainingType);
            default:
                return (null, null);
        }
    }

    // A member declared in source is placed by its own declaration (a partial class may span files); an
    // implicit one (a record's members, a default constructor) by its type's.
    private static (INamedTypeSymbol?, SyntaxReference?) Member(ISymbol member, INamedTypeSymbol? type)
    {
        if (type is null)
            return (null, null);
        type = type.OriginalDefinition;
        return (type, member.DeclaringSyntaxReferences.FirstOrDefault() ?? type.DeclaringSyntaxReferences.FirstOrDefault());
    }
}
