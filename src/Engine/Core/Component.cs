using System.Collections;

namespace CardClient.Engine;

/// <summary>
/// Base of every component. The engine calls the steps on the main thread:
/// <see cref="OnCreate"/> once, when the node is first active in a loaded scene;
/// <see cref="OnActivate"/> each time the component becomes active (node shown, component enabled);
/// <see cref="OnBegin"/> once, at the start of the first frame in which it is active;
/// <see cref="Tick"/> and <see cref="LateTick"/> every frame while active;
/// <see cref="OnDeactivate"/> when it stops being active; <see cref="OnRemove"/> once, when destroyed.
/// A component only pays for the per-frame steps it overrides.
/// </summary>
public abstract class Component : EngineObject
{
    private Node? _node;
    private bool _enabled = true;

    protected Component() : base(string.Empty)
    {
    }

    internal LifecycleState State { get; set; } = LifecycleState.Fresh;
    internal bool IsActiveStep { get; set; }
    internal bool HasBegun { get; set; }
    internal List<Routine>? OwnedRoutines { get; set; }

    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");
    public Transform Transform => Node.Transform;

    public override string Name
    {
        get => _node?.Name ?? string.Empty;
        set
        {
            if (_node is not null)
                _node.Name = value;
        }
    }

    /// <summary>True while the component is enabled and its node is active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => IsActiveStep;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_node is not null && !IsDestroyed)
                Lifecycle.Refresh(this);
        }
    }

    public World? World => _node?.Scene?.World;

    internal void Attach(Node node)
    {
        if (_node is not null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_node.Name}'.");
        _node = node;
    }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivate() { }
    protected internal virtual void OnBegin() { }
    protected internal virtual void Tick() { }
    protected internal virtual void LateTick() { }
    protected internal virtual void OnDeactivate() { }
    protected internal virtual void OnRemove() { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Starts a frame-stepped routine owned by this component; it runs to its first wait now.
    /// The routine stops when the component is deactivated or removed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on removed component {GetType().Name} of '{Name}'.");
        if (!IsActiveStep)
            throw new InvalidOperationException($"Cannot start a routine on inactive component {GetType().Name} of '{Name}'.");
        var runtime = World?.Runtime ?? throw new InvalidOperationException("Component is not in a running world.");
        return runtime.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (OwnedRoutines is null)
            return;
        foreach (var r in OwnedRoutines.ToArray())
            r.Stop();
        OwnedRoutines.Clear();
    }
}

internal enum LifecycleState
{
    Fresh,
    Created,
    Removed,
}
