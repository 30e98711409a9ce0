using System.Numerics;
using System.Runtime.CompilerServices;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Physics;

/// <summary>The nearest collider a ray met: its node, the collider, the distance along the ray and the point.</summary>
public readonly record struct RaycastHit(Node Node, Collider Collider, float Distance, Vector3 Point);

/// <summary>
/// The colliders of one world and ray casts against them: pure geometry over the enabled colliders of active
/// nodes, so it answers the same headless as in the window.
/// </summary>
public sealed class PhysicsScene
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static readonly ConditionalWeakTable<World, PhysicsScene> Scenes = new();
    private readonly List<Collider> _colliders = new();

    private PhysicsScene()
    {
    }

    public static PhysicsScene Of(World world) => Scenes.GetValue(world, static _ => new PhysicsScene());

    public int ColliderCount => _colliders.Count;

    internal void Add(Collider collider)
    {
        if (!_colliders.Contains(collider))
            _colliders.Add(collider);
    }

    internal void Remove(Collider collider) => _colliders.Remove(collider);

    /// <summary>
    /// The nearest hit along the ray within <paramref name="maxDistance"/> among the colliders whose node's
    /// layer is in <paramref name="layerMask"/>; equally near hits go to the collider shown first.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var found = false;
        var best = float.PositiveInfinity;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << (c.Node.Layer & 31))) == 0)
                continue;
            if (!c.Raycast(ray, maxDistance, out var distance) || distance >= best)
                continue;
            best = distance;
            hit = new RaycastHit(c.Node, c, distance, ray.GetPoint(distance));
            found = true;
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first, into a list the caller keeps.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> into, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        into.Clear();
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << (c.Node.Layer & 31))) != 0 && c.Raycast(ray, maxDistance, out var distance))
                into.Add(new RaycastHit(c.Node, c, distance, ray.GetPoint(distance)));
        }
        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return into.Count;
    }

    /// <summary>The ray from a camera through a screen point (pixels from the bottom left), cast as <see cref="Raycast"/> does.</summary>
    public bool Raycast(Camera camera, Vector2 screenPoint, out RaycastHit hit, int layerMask = AllLayers) =>
        Raycast(camera.ScreenPointToRay(screenPoint), out hit, float.PositiveInfinity, layerMask);

    /// <summary>Layer masks by layer numbers.</summary>
    public static int MaskOf(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
            mask |= 1 << (layer & 31);
        return mask;
    }
}
