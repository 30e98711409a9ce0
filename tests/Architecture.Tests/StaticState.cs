using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace CardClient.Tests.Architecture;

/// <summary>A static field, auto-property or event of the client's source, with where it is declared.</summary>
public sealed record StaticMember(ISymbol Symbol, ITypeSymbol Type, Location Where, bool IsReadOnly);

/// <summary>
/// Finds the statics of the client that live across a run (and so across tests) without going through
/// <c>RunScoped&lt;T&gt;</c> or the singleton registry. Allowed: constants; read-only statics of a value
/// that cannot change (numbers, texts, enums, structs, delegates, read-only or immutable collections,
/// arrays of such, and scopes per thread or flow); <c>[ThreadStatic]</c> fields; a <c>RunScoped&lt;T&gt;</c>;
/// the registry's own fields.
/// </summary>
public static class StaticState
{
    // The registry itself: what it holds is cleared by its reset.
    private static readonly string[] RegistryTypes = { "Singleton", "SingletonComponent", "SingletonRegistry" };

    private static readonly string[] ImmutableTypes =
    {
        "System.Type", "System.Text.RegularExpressions.Regex", "System.StringComparer", "System.Globalization.CultureInfo",
        "System.Text.Encoding", "System.Collections.Generic.IReadOnlyList`1", "System.Collections.Generic.IReadOnlyCollection`1",
        "System.Collections.Generic.IReadOnlyDictionary`2", "System.Collections.Generic.IReadOnlySet`1",
        "System.Collections.Generic.IEnumerable`1", "System.Collections.Generic.IEqualityComparer`1",
        "System.Collections.Generic.IComparer`1", "System.Threading.AsyncLocal`1", "System.Threading.ThreadLocal`1",
        "System.Text.CompositeFormat", "System.Reflection.Assembly",
        // Serializer configuration: made when its class loads and never changed after.
        "Newtonsoft.Json.JsonSerializerSettings", "Newtonsoft.Json.JsonSerializer",
        "Newtonsoft.Json.Serialization.IContractResolver", "CardClient.Rules.RecordTypeBinder",
    };

    // Process-wide by nature, each for the reason given; nothing else joins this list without one.
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["CardClient.Shell.GameDebug.ProcessSettings"] =
            "the program's own log, set once by the composition root; runs and tests log through GameDebug.Capture",
    };

    private static readonly string[] ImmutableNamespaces = { "System.Collections.Immutable", "System.Collections.Frozen" };

    /// <summary>The statics that a reset handed to <c>SingletonRegistry.Track</c> writes.</summary>
    public static IReadOnlySet<ISymbol> TrackedByRegistry(ProjectSource source)
    {
        var tracked = new HashSet<ISymbol>(SymbolEqualityComparer.Default);
        foreach (var tree in source.Files)
        {
            var model = source.Compilation.GetSemanticModel(tree);
            foreach (var call in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                if (model.GetSymbolInfo(call).Symbol is not IMethodSymbol { Name: "Track", ContainingType.Name: "SingletonRegistry" })
                    continue;
                foreach (var assignment in call.ArgumentList.DescendantNodes().OfType<AssignmentExpressionSyntax>())
                {
                    if (model.GetSymbolInfo(assignment.Left).Symbol is { IsStatic: true } written)
                        tracked.Add(written.OriginalDefinition);
                }
            }
        }
        return tracked;
    }

    public static IEnumerable<StaticMember> In(ProjectSource source)
    {
        foreach (var tree in source.Files)
        {
            var model = source.Compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                switch (node)
                {
                    case FieldDeclarationSyntax field when IsStatic(field.Modifiers):
                        foreach (var variable in field.Declaration.Variables)
                        {
                            if (model.GetDeclaredSymbol(variable) is IFieldSymbol symbol && !symbol.IsConst)
                                yield return new StaticMember(symbol, symbol.Type, variable.GetLocation(), symbol.IsReadOnly);
                        }
                        break;
                    case EventFieldDeclarationSyntax field when IsStatic(field.Modifiers):
                        foreach (var variable in field.Declaration.Variables)
                        {
                            if (model.GetDeclaredSymbol(variable) is IEventSymbol symbol)
                                yield return new StaticMember(symbol, symbol.Type, variable.GetLocation(), false);
                        }
                        break;
                    case PropertyDeclarationSyntax property when IsStatic(property.Modifiers) && IsAuto(property):
                        if (model.GetDeclaredSymbol(property) is IPropertySymbol prop)
                            yield return new StaticMember(prop, prop.Type, property.Identifier.GetLocation(), prop.SetMethod is null);
                        break;
                }
            }
        }
    }

    /// <summary>Why the static breaks the rule; none when it keeps it.</summary>
    public static string? Fault(StaticMember member, IReadOnlySet<ISymbol> tracked)
    {
        var owner = member.Symbol.ContainingType;
        if (tracked.Contains(member.Symbol.OriginalDefinition) || ProcessWide.ContainsKey(owner.ToDisplayString() + "." + member.Symbol.Name))
            return null;
        if (RegistryTypes.Contains(owner.Name) && owner.ContainingNamespace.ToDisplayString() == "CardClient.Shell")
            return null;
        if (member.Symbol.GetAttributes().Any(a => a.AttributeClass?.Name == "ThreadStaticAttribute"))
            return null;
        if (member.Type is INamedTypeSymbol { Name: "RunScoped" })
            return member.IsReadOnly ? null : "a RunScoped<T> static must be read-only";
        if (!member.IsReadOnly)
            return "it can be set, and no reset clears it";
        return IsImmutable(member.Type) ? null : $"its {member.Type.ToDisplayString()} can change, and no reset clears it";
    }

    private static bool IsImmutable(ITypeSymbol type) => IsImmutable(type, new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default));

    private static bool IsImmutable(ITypeSymbol type, HashSet<ITypeSymbol> seen)
    {
        if (type.SpecialType != SpecialType.None || type.IsValueType || type.TypeKind is TypeKind.Enum or TypeKind.Delegate)
            return true;
        if (type is IArrayTypeSymbol array)
            return IsImmutable(array.ElementType, seen);
        if (type is not INamedTypeSymbol named)
            return false;
        for (var t = named.OriginalDefinition; t is not null; t = t.BaseType?.OriginalDefinition)
        {
            var ns = t.ContainingNamespace.ToDisplayString();
            if (ImmutableTypes.Contains(ns + "." + t.MetadataName) || ImmutableNamespaces.Contains(ns))
                return true;
        }
        // One of our classes whose every field, its bases' included, is read-only and holds an unchangeable
        // value. Library classes are not looked into: what they keep behind an abstract field is not seen.
        if (named.TypeKind != TypeKind.Class || !named.ContainingAssembly.Name.StartsWith("CardClient", StringComparison.Ordinal) && named.DeclaringSyntaxReferences.IsEmpty)
            return false;
        if (!seen.Add(named))
            return named.TypeKind == TypeKind.Class;
        for (var t = named; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            foreach (var field in t.GetMembers().OfType<IFieldSymbol>().Where(f => !f.IsStatic && !f.IsConst))
            {
                if (!field.IsReadOnly || !IsImmutable(field.Type, seen))
                    return false;
            }
        }
        return true;
    }

    private static bool IsStatic(SyntaxTokenList modifiers) => modifiers.Any(SyntaxKind.StaticKeyword);

    private static bool IsAuto(PropertyDeclarationSyntax property) =>
        property.ExpressionBody is null
        && property.AccessorList is { } accessors
        && accessors.Accessors.All(a => a.Body is null && a.ExpressionBody is null);
}
