using System.Reflection;
using System.Runtime.CompilerServices;
using CardClient.Shell;

namespace CardClient.Tests.Shell.App;

/// <summary>
/// Finds the seam holders of the client's assemblies by reflection: public static delegates and interfaces
/// that can be set, lists of delegates that others add to, the slots of step tables (a static
/// <c>IsRegistered(slot)</c>, or a <see cref="StepSlots{TSlot}"/>), and the settable delegates and interfaces
/// of singletons, read from the live instance.
/// </summary>
internal static class SeamWalk
{
    /// <summary>A seam: how to read it now, and what it holds before anybody fills it.</summary>
    public sealed record Seam(string Name, Func<object?> Read, object? Default);

    private static readonly object Filled = new();

    private static readonly Assembly[] Client = { typeof(ClientBoot).Assembly, typeof(GameDebug).Assembly, typeof(CardClient.Rules.Game).Assembly };

    /// <summary>Every seam, each with its value at the moment of the walk as its default (walk before the client boots).</summary>
    public static IEnumerable<Seam> Find()
    {
        foreach (var type in Client.SelectMany(a => a.GetTypes()).Where(IsOwn).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            foreach (var seam in StaticSeams(type))
                yield return seam;
            foreach (var seam in SingletonSeams(type))
                yield return seam;
        }
    }

    /// <summary>Still what a fresh run starts with: none, the same function, or an object of the same stand-in type.</summary>
    public static bool IsStandIn(object? fresh, object? now) => now switch
    {
        null => true,
        Delegate d when fresh is Delegate f => d.Method == f.Method && ReferenceEquals(d.Target, f.Target),
        _ => fresh is not null && fresh.GetType() == now.GetType() && fresh is not Delegate && !ReferenceEquals(now, Filled),
    };

    private static bool IsOwn(Type type) =>
        !type.IsDefined(typeof(CompilerGeneratedAttribute), false) && !type.Name.Contains('<') && !type.IsGenericTypeDefinition;

    private static bool IsHook(Type type) =>
        typeof(Delegate).IsAssignableFrom(type) || (type.IsInterface && type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) != true);

    private static bool IsHookList(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && typeof(Delegate).IsAssignableFrom(type.GetGenericArguments()[0]);

    private static IEnumerable<Seam> StaticSeams(Type type)
    {
        const BindingFlags Statics = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var property in type.GetProperties(Statics).Where(p => p.GetIndexParameters().Length == 0))
        {
            var name = $"{type.Name}.{property.Name}";
            if (IsHook(property.PropertyType) && property.SetMethod is { IsPublic: true })
                yield return Static(name, () => property.GetValue(null));
            else if (IsHookList(property.PropertyType))
                yield return Static(name, () => property.GetValue(null) is System.Collections.IList { Count: > 0 } list ? list : null);
            else if (property.PropertyType.IsGenericType && property.PropertyType.GetGenericTypeDefinition() == typeof(StepSlots<>))
            {
                var isRegistered = property.PropertyType.GetMethod(nameof(StepSlots<LogoutStep>.IsRegistered))!;
                foreach (var slot in Slots(property.PropertyType.GetGenericArguments()[0]))
                    yield return Static($"{name}.{slot}", () => (bool)isRegistered.Invoke(property.GetValue(null), new[] { slot })! ? Filled : null);
            }
        }
        foreach (var field in type.GetFields(Statics).Where(f => !f.IsInitOnly && !f.IsLiteral && IsHook(f.FieldType)))
            yield return Static($"{type.Name}.{field.Name}", () => field.GetValue(null));
        if (type.IsAbstract && type.IsSealed && type.GetMethod("IsRegistered", Statics) is { } registered
            && registered.GetParameters() is [{ ParameterType.IsEnum: true } parameter])
        {
            foreach (var slot in Slots(parameter.ParameterType))
                yield return Static($"{type.Name}.{slot}", () => (bool)registered.Invoke(null, new[] { slot })! ? Filled : null);
        }
    }

    private static Seam Static(string name, Func<object?> read) => new(name, read, read());

    /// <summary>The slots of a step table's enumeration, without its closing count.</summary>
    private static IEnumerable<object> Slots(Type slots) =>
        Enum.GetValues(slots).Cast<object>().Where(v => !v.ToString()!.StartsWith("Num", StringComparison.Ordinal));

    private static IEnumerable<Seam> SingletonSeams(Type type)
    {
        if (SingletonBase(type) is not { } singleton)
            yield break;
        var instance = singleton.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)!;
        var bare = Bare(type);
        const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var property in type.GetProperties(Members).Where(p => IsHook(p.PropertyType) && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0))
            yield return new Seam($"{type.Name}.{property.Name}", () => instance.GetValue(null) is { } live ? property.GetValue(live) : null, bare is null ? null : property.GetValue(bare));
        foreach (var field in type.GetFields(Members).Where(f => !f.IsInitOnly && IsHook(f.FieldType)))
            yield return new Seam($"{type.Name}.{field.Name}", () => instance.GetValue(null) is { } live ? field.GetValue(live) : null, bare is null ? null : field.GetValue(bare));
    }

    /// <summary>The closed singleton base of a type that is its own singleton; none for any other type.</summary>
    private static Type? SingletonBase(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(Singleton<>) || t.GetGenericTypeDefinition() == typeof(SingletonComponent<>))
                && t.GetGenericArguments()[0] == type)
                return t;
        }
        return null;
    }

    /// <summary>An object of the type made apart from the running client, for the defaults of its members.</summary>
    private static object? Bare(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            return null;
        }
    }
}
