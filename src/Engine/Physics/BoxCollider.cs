using System.Numerics;

namespace CardClient.Engine.Physics;

/// <summary>A box in its node's space: <see cref="Center"/> and <see cref="Size"/>, turned, scaled and moved with the node.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    public override Bounds Bounds => new Bounds(Center, Vector3.Abs(Size) * 0.5f).Transformed(Transform.WorldMatrix);

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        distance = 0f;
        var world = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inverse))
            return false;
        // In the box's own space the box is axis-aligned; distances are measured back in world space.
        var origin = Vector3.Transform(ray.Origin, inverse);
        var direction = Vector3.TransformNormal(ray.Direction, inverse);
        if (direction.LengthSquared() < 1e-20f)
            return false;
        var local = new Ray(origin, direction);
        if (!new Bounds(Center, Vector3.Abs(Size) * 0.5f).IntersectRay(local, out var t))
            return false;
        var hit = Vector3.Transform(local.GetPoint(t), world);
        distance = Vector3.Dot(hit - ray.Origin, ray.Direction);
        if (distance < 0f)
            distance = 0f;
        return distance <= maxDistance;
    }
}
