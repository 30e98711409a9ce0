using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Particles;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// One effect object: a node instantiated from an effect template (destroyed with the effect) or a node
/// played in place (hidden when it ends). It is placed at a point, on a followed parent (the template's own
/// placement kept as the offset from it), or travelling between two points or two objects along an ease
/// curve, and it decides when it has expired: by its controls, else its particles, else its curve, else its
/// life span. An effect whose followed parent or travel object is destroyed expires too, rather than
/// following a transform that is gone. Particle systems and controls are collected once, at creation.
/// </summary>
public sealed partial class FXInstance
{
    /// <summary>The life span of an effect that has none.</summary>
    public const float NoLifespan = float.MaxValue;

    private static readonly RunScoped<IdSource> Ids = new(static () => new IdSource());

    private readonly bool isInstance;
    private Node? baseObject;
    private Vector3 basePosition;
    private Node? targetObject;
    private Vector3 targetPosition;
    private Vector3 offsetPosition;
    private Quaternion offsetRotation = Quaternion.Identity;
    private Curve? ease;
    private float lifetime;
    private float lifespan = NoLifespan;
    private ParticleSystem[]? systems;
    private readonly bool hasLoopingSystem;
    private readonly FXControl[]? controls;

    /// <summary>Called with the id when the effect expires (not when it is removed).</summary>
    public FXManager.OnFxCompleteDelegate? OnComplete;

    /// <summary>Wraps an effect node; <paramref name="instanced"/> says the node was made for the effect and goes with it.</summary>
    public FXInstance(Node node, string? tag, bool instanced)
    {
        Id = Ids.Value.Take();
        FX = node;
        Tag = tag;
        isInstance = instanced;
        var found = new List<ParticleSystem>();
        var foundControls = new List<FXControl>();
        Collect(node, found, foundControls);
        if (found.Count > 0)
        {
            systems = found.ToArray();
            foreach (var system in systems)
                hasLoopingSystem |= system.Looping;
        }
        if (foundControls.Count > 0)
            controls = foundControls.ToArray();
    }

    public uint Id { get; }
    public Node FX { get; }
    public string? Tag { get; set; }
    public bool HideOnComplete { get; set; }

    /// <summary>Seconds the effect has run under the manager.</summary>
    public float Lifetime => lifetime;

    public bool HasLifespan => lifespan != NoLifespan;

    public bool HasEase => ease is { Keys.Count: > 0 };

    /// <summary>
    /// Whether the effect ends by itself: false when nothing can end it (a looping particle system without
    /// controls, or none of controls, particle systems, ease curve and life span); such an effect runs until
    /// its owner removes it.
    /// </summary>
    public bool WillComplete
    {
        get
        {
            if (controls is not null)
                return true;
            if (systems is not null)
                return !hasLoopingSystem;
            return HasEase || HasLifespan;
        }
    }

    /// <summary>The particle systems collected at creation (empty when none).</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => systems ?? Array.Empty<ParticleSystem>();

    /// <summary>The controls collected at creation (empty when none).</summary>
    public IReadOnlyList<FXControl> Controls => controls ?? Array.Empty<FXControl>();

    /// <summary>Instantiates an effect template into the running world and wraps the new node; null (logged) when that fails.</summary>
    public static FXInstance? Create(Template? template, string? tag) =>
        Create(template, tag, EngineRuntime.HasCurrent ? EngineRuntime.Current.World : null);

    public static FXInstance? Create(Template? template, string? tag, World? world)
    {
        if (template is null)
        {
            GameDebug.Error("The FX template is missing (tag {0})", tag);
            return null;
        }
        Node? node = null;
        try
        {
            if (world is not null)
                node = template.Instantiate(world);
        }
        catch (Exception e)
        {
            GameDebug.Error("FX template {0} failed to instantiate: {1}", template.Name, e.Message);
            return null;
        }
        if (node is null)
        {
            GameDebug.Error("FX template {0} failed to instantiate", template.Name);
            return null;
        }
        return new FXInstance(node, tag, instanced: true);
    }

    /// <summary>Plays a node where it stands: shown, its particles restarted, hidden again when it ends.</summary>
    public static FXInstance? Play(Node? node, string? tag)
    {
        if (!node.Alive())
            return null;
        var fx = new FXInstance(node, tag, instanced: false);
        fx.basePosition = fx.targetPosition = node.Transform.Position;
        fx.UpdateTransform();
        fx.HideOnComplete = true;
        node.SetActive(true);
        fx.ResetAndPlay();
        return fx;
    }

    /// <summary>Restarts every particle system of the effect from empty.</summary>
    public void ResetAndPlay()
    {
        if (systems is null)
            return;
        foreach (var system in systems)
        {
            if (system.Alive())
                system.Restart();
        }
    }

    public bool SetPosition(Vector3 point)
    {
        basePosition = targetPosition = point;
        UpdateTransform();
        return true;
    }

    /// <summary>Turns the effect further by <paramref name="rotation"/>; its particles start turned by the same yaw.</summary>
    public bool SetRotation(Quaternion rotation)
    {
        if (baseObject is not null)
            offsetRotation *= rotation;
        if (FX.Alive())
            FX.Transform.Rotation *= rotation;
        if (systems is not null)
        {
            var yaw = EngineMath.Wrap360(EngineMath.ToEulerDegrees(rotation).Y) * EngineMath.Deg2Rad;
            foreach (var system in systems)
            {
                if (system.Alive())
                    system.StartRotation = new ParticleRange(system.StartRotation.Min + yaw, system.StartRotation.Max + yaw);
            }
        }
        UpdateTransform();
        return true;
    }

    /// <summary>Follows <paramref name="parent"/>, keeping the node's current placement as the offset from it.</summary>
    public bool SetParentObject(Node? parent)
    {
        if (!parent.Alive() || !FX.Alive())
            return false;
        baseObject = parent;
        offsetPosition = FX.Transform.Position;
        offsetRotation = FX.Transform.Rotation;
        UpdateTransform();
        return true;
    }

    /// <summary>Travels from one object to another along <paramref name="easeCurve"/> (lifetime to fraction of the way).</summary>
    public bool SetTargetObjects(Node? start, Node? end, Curve? easeCurve)
    {
        if (!start.Alive() || !end.Alive() || easeCurve is null)
            return false;
        baseObject = start;
        targetObject = end;
        ease = easeCurve;
        UpdateTransform();
        return true;
    }

    /// <summary>Travels from one point to another along <paramref name="easeCurve"/>.</summary>
    public bool SetTargetPositions(Vector3 start, Vector3 end, Curve? easeCurve)
    {
        if (easeCurve is null)
            return false;
        basePosition = start;
        targetPosition = end;
        ease = easeCurve;
        UpdateTransform();
        return true;
    }

    /// <summary>A time above 0 becomes the most the effect may live; anything else is refused.</summary>
    public bool SetLifespan(float time)
    {
        if (!(time > 0f))
            return false;
        lifespan = time;
        return true;
    }

    public void SetConfig(BlingConfig config)
    {
        if (controls is null)
            return;
        foreach (var control in controls)
        {
            if (control.Alive())
                control.SetConfig(config);
        }
    }

    public void SetVisible(bool visible)
    {
        if (FX.Alive())
            FX.SetActive(visible);
    }

    /// <summary>Hides the node when asked to, then calls the completion callback with the id.</summary>
    public void Call()
    {
        if (HideOnComplete && FX.Alive())
            FX.SetActive(false);
        OnComplete?.Invoke(Id);
    }

    /// <summary>Forgets the objects it was placed on and destroys the node it was made with.</summary>
    public void Destroy()
    {
        baseObject = null;
        targetObject = null;
        if (isInstance && FX.Alive())
            FX.Scene?.World.Destroy(FX);
        systems = null;
    }

    /// <summary>One frame: false (and nothing changes) once expired; otherwise the life grows and the placement follows.</summary>
    public bool Update(float deltaTime)
    {
        if (HasExpired())
            return false;
        lifetime += deltaTime;
        UpdateTransform();
        return true;
    }

    public bool HasExpired()
    {
        if (!FX.Alive() || Gone(baseObject) || Gone(targetObject))
            return true;
        if (controls is not null)
        {
            foreach (var control in controls)
            {
                if (control.Alive() && !control.IsComplete)
                    return false;
            }
            return true;
        }
        if (systems is not null)
        {
            if (hasLoopingSystem)
                return false;
            foreach (var system in systems)
            {
                if (system.Alive() && system.IsAlive)
                    return false;
            }
            return true;
        }
        if (HasEase)
            return lifetime > ease!.Keys[^1].Time;
        return HasLifespan && lifetime > lifespan;
    }

    private static bool Gone(Node? placedOn) => placedOn is not null && placedOn.IsDestroyed;

    private static void Collect(Node node, List<ParticleSystem> found, List<FXControl> foundControls)
    {
        foreach (var c in node.Components)
        {
            if (c.IsDestroyed)
                continue;
            if (c is ParticleSystem system)
                found.Add(system);
            else if (c is FXControl control)
                foundControls.Add(control);
        }
        // The node itself counts shown or not (a node played in place is shown after this); below it, hidden subtrees do not.
        foreach (var child in node.Children)
        {
            if (child.ActiveSelf)
                Collect(child, found, foundControls);
        }
    }

    private sealed class IdSource
    {
        private uint _next = 1;

        public uint Take() => _next++;
    }
}
