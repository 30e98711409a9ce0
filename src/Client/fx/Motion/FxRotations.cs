using System.Numerics;
using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>Turning nodes so that one of their axes points somewhere, as the effect components do.</summary>
internal static class FxRotations
{
    /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>; identity for a zero vector.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite: a half turn about any axis at a right angle to both.
            var axis = Vector3.Cross(MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>Turns the node so that its up axis (+y) points along <paramref name="up"/> in the world.</summary>
    public static void SetUp(Transform transform, Vector3 up)
    {
        if (up.LengthSquared() >= 1e-12f)
            transform.Rotation = FromTo(Vector3.UnitY, up);
    }

    /// <summary>Turns the node so that its forward axis (+z) points along <paramref name="forward"/>, keeping world up above.</summary>
    public static void SetForward(Transform transform, Vector3 forward)
    {
        if (forward.LengthSquared() >= 1e-12f)
            transform.Rotation = EngineMath.LookRotation(forward, Vector3.UnitY);
    }
}
