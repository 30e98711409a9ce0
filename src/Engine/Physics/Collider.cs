namespace CardClient.Engine.Physics;

/// <summary>
/// A shape that ray casts hit. Colliders take part while enabled on an active node; the layer of their
/// node is what a ray cast's layer mask selects.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The box around the shape in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The distance along the ray to where it enters the shape (0 from inside); false when it misses.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance);

    protected internal sealed override void OnActivate() => PhysicsScene.Of(World!).Add(this);

    protected internal sealed override void OnDeactivate() => PhysicsScene.Of(World!).Remove(this);
}
