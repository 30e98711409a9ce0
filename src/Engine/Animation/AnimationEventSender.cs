using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Animation;

/// <summary>
/// Calls a clip event's operation on the components of a node. An operation is a public method of one
/// of our own component classes (not of the engine's base classes) that takes nothing, a text, a float, a
/// whole number or the <see cref="AnimationEvent"/>, or two of the event's values: a whole number or a text,
/// then a float (an index or a range with a volume, say); content can call nothing else. The calls are
/// compiled once per component type and name.
/// </summary>
public static class AnimationEventSender
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> Invokers = new();

    private static readonly Type[] ParameterOrder = { typeof(AnimationEvent), typeof(string), typeof(float), typeof(int) };

    // The two-value forms, in the order they are preferred: the first value, then the event's float.
    private static readonly Type[] PairFirsts = { typeof(int), typeof(string) };

    /// <summary>Calls the operation on every component of the node that has it; answers how many did.</summary>
    internal static int Send(Node node, AnimationEvent e, bool rethrow)
    {
        var received = 0;
        var components = node.ComponentList;
        // By index: a receiver may add components to its node.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            var invoke = Invokers.GetOrAdd((c.GetType(), e.FunctionName), static key => Build(key.Item1, key.Item2));
            if (invoke is null)
                continue;
            received++;
            try
            {
                invoke(c, e);
            }
            catch (Exception ex)
            {
                PlatformLog.Error($"Animation event {e.FunctionName} on {c.GetType().Name} of '{node.Name}' failed: {ex}", "Animation");
                if (rethrow)
                    throw;
            }
        }
        return received;
    }

    /// <summary>True when a component of that type receives events of that name.</summary>
    public static bool Receives(Type componentType, string functionName) =>
        Invokers.GetOrAdd((componentType, functionName), static key => Build(key.Item1, key.Item2)) is not null;

    private static Action<Component, AnimationEvent>? Build(Type type, string name)
    {
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && !m.IsSpecialName && !m.IsGenericMethodDefinition && IsOurs(m.DeclaringType))
            .ToList();
        MethodInfo? chosen = null;
        Type? argument = null;
        foreach (var candidate in ParameterOrder)
        {
            chosen = candidates.FirstOrDefault(m => m.GetParameters() is [{ } p] && p.ParameterType == candidate);
            if (chosen is not null)
            {
                argument = candidate;
                break;
            }
        }
        Type? pairFirst = null;
        if (chosen is null)
        {
            foreach (var first in PairFirsts)
            {
                chosen = candidates.FirstOrDefault(m => m.GetParameters() is [{ } a, { } b] && a.ParameterType == first && b.ParameterType == typeof(float));
                if (chosen is not null)
                {
                    pairFirst = first;
                    break;
                }
            }
        }
        chosen ??= candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (chosen is null)
            return null;
        var c = Expression.Parameter(typeof(Component), "c");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        Expression[] args = (argument ?? pairFirst) switch
        {
            null => Array.Empty<Expression>(),
            _ when pairFirst is not null => new[] { Value(e, pairFirst), Value(e, typeof(float)) },
            { } one => new[] { Value(e, one) },
        };
        var call = Expression.Call(Expression.Convert(c, type), chosen, args);
        return Expression.Lambda<Action<Component, AnimationEvent>>(call, c, e).Compile();
    }

    private static Expression Value(ParameterExpression e, Type type) => type == typeof(AnimationEvent)
        ? e
        : Expression.Property(e, type == typeof(string) ? nameof(AnimationEvent.StringParameter)
            : type == typeof(float) ? nameof(AnimationEvent.FloatParameter)
            : nameof(AnimationEvent.IntParameter));

    // Methods of the component base (routines, lookups) are not operations content may call.
    private static bool IsOurs(Type? declaring) =>
        declaring is not null && declaring != typeof(Component) && typeof(Component).IsAssignableFrom(declaring) &&
        ComponentTypes.IsOwnAssembly(declaring.Assembly);
}
