using System.Reflection;

namespace CardClient.Engine.Content.Templates;

/// <summary>
/// The component types content may name: concrete <see cref="Component"/> classes of our own assemblies
/// (named "CardClient" or "CardClient.*"), by full type name. Content can never make anything else.
/// </summary>
public static class ComponentTypes
{
    public static bool IsOwnAssembly(Assembly assembly)
    {
        var name = assembly.GetName().Name ?? string.Empty;
        return name == "CardClient" || name.StartsWith("CardClient.", StringComparison.Ordinal);
    }

    /// <summary>The type of that full name, or null with the reason in <paramref name="problem"/>.</summary>
    public static Type? Find(string fullName, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(fullName))
        {
            problem = "A component has no type";
            return null;
        }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!IsOwnAssembly(assembly) || assembly.IsDynamic)
                continue;
            var type = assembly.GetType(fullName, throwOnError: false, ignoreCase: false);
            if (type is null)
                continue;
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            {
                problem = $"'{fullName}' is not a concrete component type";
                return null;
            }
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            {
                problem = $"The component type '{fullName}' has no constructor without arguments";
                return null;
            }
            return type;
        }
        problem = $"Unknown component type '{fullName}'";
        return null;
    }
}
