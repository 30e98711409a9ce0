using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Animation;

/// <summary>
/// Calls a clip event's operation on the components of a node. An operation is a public method of one
/// of our own component classes (not of the engine's base classes) that takes nothing, a text, a float, a
/// whole number or the <see cref="AnimationEvent"/>; content can call nothing else. The calls are compiled
/// once per component type and name.
/// </summary>
public static class AnimationEventSender
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> Invokers = new();

    private static readonly Type[] ParameterOrder = { typeof(AnimationEvent), typeof(string), typeof(float), typeof(int) };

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
        chosen ??= candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (chosen is null)
            return null;
        var c = Expression.Parameter(typeof(Component), "c");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        Expression[] args = argument switch
        {
            null => Array.Empty<Expression>(),
            _ when argument == typeof(AnimationEvent) => new Expression[] { e },
            _ when argument == typeof(string) => new Expression[] { Expression.Property(e, nameof(AnimationEvent.StringParameter)) },
            _ when argument == typeof(float) => new Expression[] { Expression.Property(e, nameof(AnimationEvent.FloatParameter)) },
            _ => new Expression[] { Expression.Property(e, nameof(AnimationEvent.IntParameter)) },
        };
        var call = Expression.Call(Expression.Convert(c, type), chosen, args);
        return Expression.Lambda<Action<Component, AnimationEvent>>(call, c, e).Compile();
    }

    // Methods of the component base (routines, lookups) are not operations content may call.
    private static bool IsOurs(Type? declaring) =>
        declaring is not null && declaring != typeof(Component) && typeof(Component).IsAssignableFrom(declaring) &&
        ComponentTypes.IsOwnAssembly(declaring.Assembly);
}
