using System.Collections.Concurrent;
using System.Reflection;
using CardClient.Engine.Logging;

namespace CardClient.Engine;

/// <summary>
/// The one place where component steps are called and their order is kept. Every step runs behind
/// a guard: a failing component is logged and the frame goes on.
/// </summary>
internal static class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, StepMask> Masks = new();

    [Flags]
    internal enum StepMask
    {
        None = 0,
        Tick = 1,
        LateTick = 2,
        Begin = 4,
    }

    internal static StepMask MaskOf(Type type) => Masks.GetOrAdd(type, static t =>
    {
        var mask = StepMask.None;
        if (Overrides(t, nameof(Component.Tick))) mask |= StepMask.Tick;
        if (Overrides(t, nameof(Component.LateTick))) mask |= StepMask.LateTick;
        if (Overrides(t, nameof(Component.OnBegin))) mask |= StepMask.Begin;
        return mask;
    });

    private static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    /// <summary>Brings a component of an active node to life: create, then activate.</summary>
    internal static void Bring(Component c)
    {
        if (c.State == LifecycleState.Removed)
            throw new InvalidOperationException($"Step on removed component {c.GetType().Name}.");
        if (c.State == LifecycleState.Fresh)
        {
            c.State = LifecycleState.Created;
            c.World!.Register(c);
            Call(c, "OnCreate", static x => x.OnCreate());
        }
        if (!c.IsDestroyed && c.Enabled && !c.IsActiveStep && c.Node.ActiveInHierarchy)
        {
            c.IsActiveStep = true;
            Call(c, "OnActivate", static x => x.OnActivate());
        }
    }

    internal static void Deactivate(Component c)
    {
        if (!c.IsActiveStep)
            return;
        c.IsActiveStep = false;
        c.StopAllRoutines();
        Call(c, "OnDeactivate", static x => x.OnDeactivate());
    }

    /// <summary>Re-evaluates one component after its enabled flag changed.</summary>
    internal static void Refresh(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c.Enabled && c.Node.ActiveInHierarchy)
            Bring(c);
        else
            Deactivate(c);
    }

    /// <summary>Re-evaluates a subtree after its activity may have changed, parents first.</summary>
    internal static void Refresh(Node root)
    {
        foreach (var node in root.DescendantsAndSelf())
        {
            if (node.IsDestroyed)
                continue;
            var active = node.ActiveInHierarchy;
            foreach (var c in node.ComponentList.ToArray())
            {
                if (c.IsDestroyed)
                    continue;
                // A disabled component on a shown node is still created; it is activated once enabled.
                if (active)
                    Bring(c);
                else
                    Deactivate(c);
            }
        }
    }

    internal static void Remove(Component c)
    {
        if (c.State == LifecycleState.Removed)
            return;
        Deactivate(c);
        var wasCreated = c.State == LifecycleState.Created;
        c.State = LifecycleState.Removed;
        if (wasCreated)
            Call(c, "OnRemove", static x => x.OnRemove());
        c.IsDestroyed = true;
    }

    internal static void Begin(Component c)
    {
        c.HasBegun = true;
        if ((MaskOf(c.GetType()) & StepMask.Begin) != 0)
            Call(c, "OnBegin", static x => x.OnBegin());
    }

    internal static void Call(Component c, string step, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception e)
        {
            var world = c.World;
            PlatformLog.Error($"{c.GetType().Name}.{step} on '{c.Name}' failed: {e}", "Engine");
            if (world?.Runtime.Options.RethrowComponentErrors == true)
                throw;
        }
    }
}
