/*
 * Resolves type names written in controller content to classes that can be instantiated, and lists
 * the fields content may fill. ControllerReader calls Find first, creates the instance from the
 * type it returns, and then passes that type's DataFields on for setting.
 */
using System.Reflection;
using CardClient.Engine.Content.Templates;

namespace CardClient.Engine.Animation;

/// <summary>The state behaviours content may name: concrete <see cref="StateBehaviour"/> classes of our own assemblies.</summary>
internal static class BehaviourTypes
{
    /// <summary>
    /// Exactly one of the result and the problem is null, so a caller that gets no type can report
    /// the problem without testing it.
    /// </summary>
    public static Type? Find(string fullName, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(fullName))
        {
            problem = "A state behaviour has no type";
            return null;
        }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!ComponentTypes.IsOwnAssembly(assembly) || assembly.IsDynamic)
                continue;
            // The first of our assemblies that knows the name decides: if its type fails the
            // checks below, the search ends with a problem and later assemblies are not asked.
            var type = assembly.GetType(fullName, throwOnError: false, ignoreCase: false);
            if (type is null)
                continue;
            // The caller creates the instance without arguments and casts it, so a type that would
            // fail at either step is turned away here.
            if (!typeof(StateBehaviour).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters ||
                type.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is null)
            {
                problem = $"'{fullName}' is not a state behaviour type";
                return null;
            }
            return type;
        }
        problem = $"Unknown state behaviour type '{fullName}'";
        return null;
    }

    /// <summary>The fields content may set: public, of the instance, writable.</summary>
    public static IReadOnlyList<FieldInfo> DataFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly).ToArray();
}
