using System.Reflection;
using System.Reflection.Emit;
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
    /// shell, the rules their card objects run, the engine's scene, UI and drawing code that their
    /// templates and clones run, and the chat, REST and web code that signing in first runs.
    /// </summary>
    public static readonly IReadOnlyList<string> ScreenNamespaces = new[]
    {
        "CardClient.Hangar", "CardClient.Pieces", "CardClient.Menu", "CardClient.Social",
        "CardClient.Shell", "CardClient.Net", "CardClient.Net.AccountSdk", "CardClient.PvE", "CardClient.Fx",
        "CardClient.Engine", "CardClient.Engine.UI", "CardClient.Engine.UI.Events", "CardClient.Engine.Rendering",
        "CardClient.Engine.Content.Templates", "CardClient.Engine.Animation",
        "CardClient.Rules", "CardClient.Tutorial", "CardClient.Shell.AssetManagement", "CardClient.Engine.Bundles", "CardClient.Engine.Content",
        "CardClient", "CardClient.Engine.Xmpp", "CardClient.Engine.Rest", "CardClient.Engine.Web", "CardClient.Engine.Storage",
        "CardClient.Engine.Platform", "CardClient.Engine.Particles",
    };

    /// <summary>
    /// The namespaces of the match's screen, whose code the first match compiles as it goes: only what a
    /// component runs as it is put away (and what that calls) is compiled ahead, for the frames that leave
    /// the match. The rest of it, most of it never run on a player's first road, would only take memory.
    /// </summary>
    public static readonly IReadOnlyList<string> MatchNamespaces = new[]
    {
        "CardClient.Battle", "CardClient.Sequences", "CardClient.Board", "CardClient.Events", "CardClient.Match", "CardClient.Input",
    };

    /// <summary>The steps a component runs as it is put away, in <paramref name="namespaces"/>.</summary>
    public static IEnumerable<MethodBase> Teardowns(Assembly assembly, IReadOnlyCollection<string> namespaces) =>
        Preparable(assembly, namespaces).Where(m => m.Name is "OnRemove" or "OnDeactivate");

    /// <summary>
    /// The methods of <paramref name="assembly"/>'s types in <paramref name="namespaces"/> (nested types
    /// too) that have a body, their static constructors among them (compiled, never run). A generic type or
    /// method comes once, instantiated over reference types: every such instantiation shares that code.
    /// One whose type arguments cannot be chosen so (a value type's constraint) is passed over.
    /// </summary>
    public static IEnumerable<MethodBase> Preparable(Assembly assembly, IReadOnlyCollection<string> namespaces)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in LoadableTypes(assembly))
        {
            if (type.Namespace is not { } ns || !namespaces.Contains(ns) || type.IsInterface)
                continue;
            if ((type.ContainsGenericParameters ? Shared(type) : type) is not { } owner)
                continue;
            var members = owner.GetMethods(Declared).Cast<MethodBase>().Concat(owner.GetConstructors(Declared));
            foreach (var member in members)
            {
                if (member.IsAbstract || member.GetMethodBody() is null)
                    continue;
                var method = member is MethodInfo { IsGenericMethodDefinition: true } generic ? Shared(generic) : member;
                if (method is null || method.ContainsGenericParameters)
                    continue;
                yield return method;
            }
        }
    }

    private static Type? Shared(Type definition) => Shared(definition.GetGenericArguments(), definition.MakeGenericType);

    private static MethodInfo? Shared(MethodInfo definition) => Shared(definition.GetGenericArguments(), definition.MakeGenericMethod);

    private static T? Shared<T>(Type[] parameters, Func<Type[], T> instantiate) where T : class
    {
        var arguments = parameters.Select(SharedArgument).ToArray();
        if (arguments.Any(a => a is null))
            return null;
        try
        {
            return instantiate(arguments!);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>A reference type that meets <paramref name="parameter"/>'s constraints: its class constraint, else object, else a type of the constraint's assembly that meets them all.</summary>
    private static Type? SharedArgument(Type parameter)
    {
        if (!parameter.IsGenericParameter)
            return parameter.IsValueType ? null : parameter;
        var attributes = parameter.GenericParameterAttributes;
        if ((attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
            return null;
        var constraints = parameter.GetGenericParameterConstraints();
        if (constraints.Any(c => c.ContainsGenericParameters))
            return null;
        var needsConstructor = (attributes & GenericParameterAttributes.DefaultConstructorConstraint) != 0;
        bool Meets(Type t) => !t.IsValueType && !t.IsInterface && !t.ContainsGenericParameters
            && constraints.All(c => c.IsAssignableFrom(t))
            && (!needsConstructor || (!t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null));
        var first = constraints.FirstOrDefault(c => c.IsClass) ?? typeof(object);
        if (Meets(first))
            return first;
        return constraints.Length == 0 ? null : LoadableTypes(constraints[0].Assembly).FirstOrDefault(Meets);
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

    /// <summary>How many calls deep the warm-up follows a prepared method into the instantiations and library code it calls.</summary>
    public const int FollowDepth = 3;

    /// <summary>
    /// Prepares <paramref name="methods"/> one by one, then what each calls that no image holds compiled
    /// ahead: a generic method or type over the caller's own types (a dictionary keyed by an enum, an
    /// async method's builder), and a package's code, which comes as IL only. These are followed
    /// <see cref="FollowDepth"/> calls deep. A method the compiler refuses is passed over. Returns how many
    /// of <paramref name="methods"/> were prepared.
    /// </summary>
    /// <param name="follow">Whether what the methods call is followed at all. Reading the calls loads every type and method they name, and following them compiles instantiations that may never run: for the screens' whole namespaces that took over 15 MB, so only the match's put-away steps are followed.</param>
    /// <param name="followOwn">Whether the client's own code that the methods call is followed too (for roots picked by name).</param>
    public static int Prepare(IEnumerable<MethodBase> methods, CancellationToken cancel = default, bool follow = true, bool followOwn = false)
    {
        var prepared = 0;
        var seen = new HashSet<MethodBase>();
        var next = new List<MethodBase>();
        foreach (var method in methods)
        {
            if (cancel.IsCancellationRequested)
                return prepared;
            if (!seen.Add(method) || !TryCompile(method))
                continue;
            prepared++;
            if (follow)
                Follow(method, next, followOwn);
        }
        for (var depth = 1; depth <= FollowDepth && next.Count > 0; depth++)
        {
            var current = next;
            next = new List<MethodBase>();
            foreach (var method in current)
            {
                if (cancel.IsCancellationRequested)
                    return prepared;
                if (seen.Add(method) && TryCompile(method) && depth < FollowDepth)
                    Follow(method, next, followOwn);
            }
        }
        return prepared;
    }

    // A generic instantiation's static constructor runs before its first call without being called: it is followed with it.
    private static void Follow(MethodBase method, List<MethodBase> next, bool followOwn)
    {
        foreach (var callee in Callees(method))
        {
            if (!FollowedInto(callee, followOwn))
                continue;
            next.Add(callee);
            if (callee.DeclaringType is { IsConstructedGenericType: true, TypeInitializer: { } initializer })
                next.Add(initializer);
        }
    }

    private static bool TryCompile(MethodBase method)
    {
        try
        {
            Compile(method);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException or MemberAccessException)
        {
            // A method the compiler refuses alone is compiled when first called, as without the warm-up.
            return false;
        }
    }

    private static readonly string RuntimeFolder = Path.GetDirectoryName(typeof(object).Assembly.Location) ?? string.Empty;

    /// <summary>A callee the runtime's own images do not hold compiled: a closed generic instantiation, or code of an assembly outside the runtime's folder (a package); the client's own only when asked, as its namespaces are prepared whole.</summary>
    private static bool FollowedInto(MethodBase callee, bool followOwn)
    {
        if (callee.IsAbstract || callee.ContainsGenericParameters || callee.DeclaringType is not { } owner || owner.ContainsGenericParameters)
            return false;
        if (owner.IsConstructedGenericType || callee.IsGenericMethod)
            return true;
        var assembly = owner.Assembly;
        if (ClientAssemblies.Contains(assembly))
            return followOwn;
        return !assembly.IsDynamic && assembly.Location.Length > 0
            && !string.Equals(Path.GetDirectoryName(assembly.Location), RuntimeFolder, StringComparison.Ordinal);
    }

    // The IL's codes by their byte: the one-byte codes, and those of two bytes after their 0xFE.
    private static readonly IReadOnlyList<OpCode> OneByteCodes = Codes(twoBytes: false);
    private static readonly IReadOnlyList<OpCode> TwoByteCodes = Codes(twoBytes: true);

    private static OpCode[] Codes(bool twoBytes)
    {
        var codes = new OpCode[256];
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode code)
                continue;
            var value = (ushort)code.Value;
            if (!twoBytes && value < 0x100)
                codes[value] = code;
            else if (twoBytes && (value & 0xFF00) == 0xFE00)
                codes[value & 0xFF] = code;
        }
        return codes;
    }

    /// <summary>
    /// The methods <paramref name="method"/>'s IL calls, makes or takes the address of, and the static
    /// constructors of the generic instantiations whose static fields it uses, resolved in its own generic context.
    /// </summary>
    public static IReadOnlyList<MethodBase> Callees(MethodBase method)
    {
        var callees = new List<MethodBase>();
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return callees;
        }
        if (il is null)
            return callees;
        var typeArguments = method.DeclaringType is { IsGenericType: true } owner ? owner.GetGenericArguments() : null;
        var methodArguments = method is MethodInfo { IsGenericMethod: true } ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            var code = il[i] == 0xFE && i + 1 < il.Length ? TwoByteCodes[il[++i]] : OneByteCodes[il[i]];
            i++;
            var operand = code.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch when i + 4 <= il.Length => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (code.OperandType is OperandType.InlineMethod or OperandType.InlineField && i + 4 <= il.Length)
            {
                try
                {
                    var token = BitConverter.ToInt32(il, i);
                    if (code.OperandType == OperandType.InlineMethod)
                    {
                        if (method.Module.ResolveMethod(token, typeArguments, methodArguments) is { } callee)
                            callees.Add(callee);
                    }
                    else if (method.Module.ResolveField(token, typeArguments, methodArguments) is { IsStatic: true, DeclaringType: { IsConstructedGenericType: true, TypeInitializer: { } initializer } })
                    {
                        callees.Add(initializer);
                    }
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or NotSupportedException)
                {
                    // A token this context cannot resolve is left to the first call.
                }
            }
            i += Math.Max(operand, 0);
        }
        return callees;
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
        // A generic method's code is chosen by its instantiation: the type's arguments, then the method's.
        var instantiation = (method.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : Type.EmptyTypes)
            .Concat(method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes)
            .Select(t => t.TypeHandle).ToArray();
        RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation.Length == 0 ? null : instantiation);
    }

    /// <summary>The client's, the engine's and the rules' assemblies, whose code <see cref="ScreenNamespaces"/> names.</summary>
    public static IReadOnlyList<Assembly> ClientAssemblies { get; } = new[] { typeof(CodeWarmUp).Assembly, typeof(CardClient.Engine.UI.RectTransform).Assembly, typeof(CardClient.Rules.Card).Assembly };

    /// <summary>Starts the warm-up of the screens' code of <paramref name="assemblies"/> on a background thread of low priority.</summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies, CancellationToken cancel = default)
    {
        var thread = new Thread(() =>
        {
            Prepare(assemblies.SelectMany(a => Preparable(a, ScreenNamespaces)), cancel, follow: false);
            Prepare(assemblies.SelectMany(a => Teardowns(a, MatchNamespaces)), cancel, followOwn: true);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "code warm-up",
        };
        thread.Start();
        return thread;
    }
}
