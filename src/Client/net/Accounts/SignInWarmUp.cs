using System.Reflection;
using System.Runtime.CompilerServices;
using CardClient.Engine.Rest;
using CardClient.Net.AccountSdk;
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json;

namespace CardClient.Net;

/// <summary>
/// Writes and reads the sign-in road's records once each, through the same JSON settings as the road,
/// on a worker thread of low priority while the first match is played. The JSON library builds a
/// record type's readers and writers at its first use (about 10 ms a type); the frames that sign the
/// player in and put the call-sign picker up would otherwise pay for that one after another.
/// Records are made without their constructors for the write, so no state of the game is touched. The
/// REST operations' attributes, read at each type's first send, are read there too.
/// </summary>
public static class SignInWarmUp
{
    /// <summary>One record type and the way the client writes and (where it reads it) reads it.</summary>
    public sealed record Route(Type Type, Func<object, string> Write, Func<string, Type, object?>? Read);

    /// <summary>The records of the sign-in road: the account service's requests and answers, then the game server's account records.</summary>
    public static IReadOnlyList<Route> SignInRoutes(Assembly assembly)
    {
        var routes = new List<Route>();
        foreach (var type in ConcreteTypes(assembly).Where(t => typeof(AbstractPellixRequest).IsAssignableFrom(t)).OrderBy(t => t.FullName, StringComparer.Ordinal))
            routes.Add(new Route(type, PellixConstants.Write, null));
        foreach (var type in ConcreteTypes(assembly).Where(t => typeof(PellixResult).IsAssignableFrom(t)).OrderBy(t => t.FullName, StringComparer.Ordinal))
            routes.Add(new Route(type, PellixConstants.Write, ReadAnswer));
        routes.Add(new Route(typeof(PellixOvParams), PellixConstants.Write, null));
        foreach (var type in new[] { typeof(PlayerProfile), typeof(PlayerProfile.Details), typeof(ProfileInfo), typeof(InventoryList) })
            routes.Add(new Route(type, JsonMapper.Write, JsonMapper.Read));
        routes.Add(new Route(typeof(InventoryRequest), JsonMapper.Write, null));
        return routes;
    }

    // An account answer is read, then handed on as a JSON tree, as the account host does.
    private static object? ReadAnswer(string text, Type type)
    {
        var answer = JsonConvert.DeserializeObject(text, type, PellixConstants.JsonSettings);
        if (answer is PellixResult result)
            OvResult.JsonOf(result);
        return answer;
    }

    /// <summary>
    /// The routes, each followed by its records' member records (a list of them, their items) that no
    /// route before named, with the same writer and reader: the JSON library builds a member's readers and
    /// writers only once a value of it is met, and a record made empty has none.
    /// </summary>
    public static IReadOnlyList<Route> WithMembers(IEnumerable<Route> routes)
    {
        var all = new List<Route>();
        var seen = new HashSet<Type>();
        foreach (var route in routes)
        {
            all.Add(route);
            seen.Add(route.Type);
            var pending = new Stack<Type>(MemberRecords(route.Type).Reverse());
            while (pending.Count > 0)
            {
                var type = pending.Pop();
                if (!seen.Add(type))
                    continue;
                all.Add(route with { Type = type });
                foreach (var member in MemberRecords(type).Reverse())
                    pending.Push(member);
            }
        }
        return all;
    }

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>The record types <paramref name="type"/>'s public fields and properties hold (a collection's: its items): the client's own, and the collections of them.</summary>
    private static IEnumerable<Type> MemberRecords(Type type) => !IsOwn(type)
        ? type.GetGenericArguments().SelectMany(Records).Distinct()
        : type.GetFields(Members).Select(f => f.FieldType)
            .Concat(type.GetProperties(Members).Where(p => p.GetIndexParameters().Length == 0).Select(p => p.PropertyType))
            .SelectMany(Records)
            .Distinct();

    private static IEnumerable<Type> Records(Type type)
    {
        if (type.IsArray)
            return Records(type.GetElementType()!);
        if (type.IsGenericType && !type.ContainsGenericParameters)
        {
            var inner = type.GetGenericArguments().SelectMany(Records).ToList();
            var collection = inner.Count > 0 && !IsOwn(type) && !type.IsValueType && !type.IsInterface && !type.IsAbstract
                && type.GetConstructor(Type.EmptyTypes) is not null;
            return (collection ? new[] { type } : Array.Empty<Type>()).Concat(inner);
        }
        return IsOwn(type) && !type.IsEnum && !type.IsInterface && !type.IsAbstract && !type.ContainsGenericParameters ? new[] { type } : Array.Empty<Type>();
    }

    private static bool IsOwn(Type type) => type.Assembly.GetName().Name?.StartsWith("CardClient", StringComparison.Ordinal) == true;

    /// <summary>
    /// Writes a record of each route's type (made without its constructor) and reads the text back where
    /// the route reads. A route that fails is passed over. Returns the types that went through, in order.
    /// </summary>
    public static IReadOnlyList<Type> Prepare(IEnumerable<Route> routes, CancellationToken cancel = default)
    {
        var prepared = new List<Type>();
        foreach (var route in routes)
        {
            if (cancel.IsCancellationRequested)
                break;
            try
            {
                // The library's own collections are made as they are, empty; a record of the client's without its constructor.
                var record = IsOwn(route.Type) ? RuntimeHelpers.GetUninitializedObject(route.Type) : Activator.CreateInstance(route.Type)!;
                var text = route.Write(record);
                route.Read?.Invoke(text, route.Type);
                prepared.Add(route.Type);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or NotSupportedException or NullReferenceException or MemberAccessException or MissingMethodException or TargetInvocationException)
            {
                // A record that cannot be written empty is set up at its first real use, as without the warm-up.
            }
        }
        return prepared;
    }

    /// <summary>The REST operations of <paramref name="assembly"/>: the missions' and the account's, first sent once the player is signed in.</summary>
    public static IReadOnlyList<Type> Operations(Assembly assembly) =>
        ConcreteTypes(assembly).Where(t => typeof(RestOperation).IsAssignableFrom(t)).OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();

    /// <summary>Reads each operation type's attributes ahead; returns how many were read.</summary>
    public static int PrepareOperations(IEnumerable<Type> operations, CancellationToken cancel = default)
    {
        var prepared = 0;
        foreach (var type in operations)
        {
            if (cancel.IsCancellationRequested)
                break;
            RestOperation.PrepareShape(type);
            prepared++;
        }
        return prepared;
    }

    /// <summary>
    /// Runs the library's hex and base64 conversions that signing in uses (the account's keys, the stored
    /// secrets) once on throwaway bytes. Their vector code is compiled for this machine at its first use,
    /// a millisecond or more each, which would otherwise fall in the sign-in's frames.
    /// </summary>
    public static void PrepareConversions()
    {
        var bytes = new byte[256];
        var hex = Convert.ToHexString(bytes);
        Convert.ToHexStringLower(bytes);
        Convert.FromHexString(hex);
        var text = Convert.ToBase64String(bytes);
        Convert.FromBase64String(text);
        Convert.TryFromBase64String(text, new byte[bytes.Length], out _);
    }

    /// <summary>
    /// Starts the warm-up of the sign-in road's records, then <paramref name="more"/> (the records of the
    /// screens the sign-in leads to), then the REST operations' shapes of <paramref name="assembly"/>, then
    /// the conversions, on a background thread of low priority.
    /// </summary>
    public static Thread Start(Assembly assembly, IEnumerable<Route>? more = null, CancellationToken cancel = default)
    {
        var thread = new Thread(() =>
        {
            Prepare(WithMembers(SignInRoutes(assembly).Concat(more ?? Array.Empty<Route>())), cancel);
            PrepareOperations(Operations(assembly), cancel);
            PrepareConversions();
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "sign-in warm-up",
        };
        thread.Start();
        return thread;
    }

    private static IEnumerable<Type> ConcreteTypes(Assembly assembly) =>
        CodeWarmUp.LoadableTypes(assembly).Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters);
}
