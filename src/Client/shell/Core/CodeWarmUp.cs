using System.Reflection;
using System.Runtime.CompilerServices;

namespace CardClient.Shell;

/// <summary>
/// Compiles the code of the screens a player goes to next on a worker thread of low priority, so that
/// the first frame that runs it does not stop for the compiler. Nothing is run: methods are only
/// prepared, so no static constructor, no state and no pool is touched.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>
    /// The namespaces whose code a screen's first visit compiled in its frames: the client's screens and
    /// shell, the rules their card objects run, and the engine's scene, UI and drawing code that their
    /// templates and clones run.
    /// </summary>
    public static readonly IReadOnlyList<string> ScreenNamespaces = new[]
    {
        "CardClient.Hangar", "CardClient.Pieces", "CardClient.Menu", "CardClient.Social",
        "CardClient.Shell", "CardClient.Net", "CardClient.Net.AccountSdk", "CardClient.PvE", "CardClient.Fx",
        "CardClient.Engine", "CardClient.Engine.UI", "CardClient.Engine.UI.Events", "CardClient.Engine.Rendering",
        "CardClient.Engine.Content.Templates", "CardClient.Engine.Animation",
        "CardClient.Rules", "CardClient.Tutorial", "CardClient.Shell.AssetManagement", "CardClient.Engine.Bundles", "CardClient.Engine.Content",
    };

    /// <summary>
    /// The methods of <paramref name="assembly"/>'s types in <paramref name="namespaces"/> (nested types
    /// too) that can be compiled as they stand: with a body, neither generic nor on a generic type.
    /// </summary>
    public static IEnumerable<MethodBase> Preparable(Assembly assembly, IReadOnlyCollection<string> namespaces)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in LoadableTypes(assembly))
        {
            if (type.Namespace is not { } ns || !namespaces.Contains(ns) || type.ContainsGenericParameters || type.IsInterface)
                continue;
            var members = type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared).Where(c => !c.IsStatic));
            foreach (var method in members)
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                    continue;
                yield return method;
            }
        }
    }

    /// <summary>The types of <paramref name="assembly"/> that load; one whose dependency is missing is passed over.</summary>
    public static IReadOnlyList<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }

    /// <summary>Prepares <paramref name="methods"/> one by one; one that cannot be compiled is passed over. Returns how many were.</summary>
    public static int Prepare(IEnumerable<MethodBase> methods, CancellationToken cancel = default)
    {
        var prepared = 0;
        foreach (var method in methods)
        {
            if (cancel.IsCancellationRequested)
                break;
            try
            {
                Compile(method);
                prepared++;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException or MemberAccessException)
            {
                // A method the compiler refuses alone is compiled when first called, as without the warm-up.
            }
        }
        return prepared;
    }

    /// <summary>
    /// The runtime's own preparing passes over a method that opens a new virtual slot (an interface's
    /// implementation, an iterator's <c>MoveNext</c>): such a method is compiled through a delegate made
    /// for it, which is never called.
    /// </summary>
    private static void Compile(MethodBase method)
    {
        if (method is MethodInfo { IsVirtual: true, IsStatic: false } info
            && (info.Attributes & MethodAttributes.NewSlot) != 0
            && info.DeclaringType is { IsValueType: false } owner)
        {
            var signature = info.GetParameters().Select(p => p.ParameterType).Prepend(owner).Append(info.ReturnType).ToArray();
            RuntimeHelpers.PrepareDelegate(Delegate.CreateDelegate(System.Linq.Expressions.Expression.GetDelegateType(signature), info));
            return;
        }
        RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }

    /// <summary>The client's, the engine's and the rules' assemblies, whose code <see cref="ScreenNamespaces"/> names.</summary>
    public static IReadOnlyList<Assembly> ClientAssemblies { get; } = new[] { typeof(CodeWarmUp).Assembly, typeof(CardClient.Engine.UI.RectTransform).Assembly, typeof(CardClient.Rules.Card).Assembly };

    /// <summary>Starts the warm-up of the screens' code of <paramref name="assemblies"/> on a background thread of low priority.</summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies, CancellationToken cancel = default)
    {
        var thread = new Thread(() => Prepare(assemblies.SelectMany(a => Preparable(a, ScreenNamespaces)), cancel))
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "code warm-up",
        };
        thread.Start();
        return thread;
    }
}
