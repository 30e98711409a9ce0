using System.Numerics;
using CardClient.Engine;

namespace CardClient.Fx;

public sealed partial class FXInstance
{
    /// <summary>Places the node for the effect's lifetime now: between its objects, on its parent, or between its points.</summary>
    public void UpdateTransform()
    {
        if (!FX.Alive())
            return;
        float a;
        if (HasEase)
            a = ease!.Evaluate(lifetime);
        else if (HasLifespan)
            a = lifetime / lifespan;
        else
            a = 0f;
        var c = EngineMath.Clamp01(a);
        var start = baseObject.Alive() ? baseObject : null;
        var end = targetObject.Alive() ? targetObject : null;
        var transform = FX.Transform;
        if (start is not null && end is not null)
        {
            var from = GetPosition(start);
            transform.Position = from + (GetPosition(end) - from) * c;
            transform.Rotation = Quaternion.Slerp(GetRotation(start), GetRotation(end), EngineMath.Clamp01(a));
        }
        else if (start is not null)
        {
            transform.Position = GetPosition(start);
            transform.Rotation = GetRotation(start);
        }
        else
        {
            transform.Position = basePosition + (targetPosition - basePosition) * c;
        }
    }

    /// <summary>The effect's place relative to an object: its offset turned into the object's frame.</summary>
    public Vector3 GetPosition(Node? parent)
    {
        if (parent is null)
            return Vector3.Zero;
        var t = parent.Transform;
        if (offsetPosition.LengthSquared() < 1e-10f)
            return t.Position;
        return Vector3.Transform(offsetPosition, t.Rotation) + t.Position;
    }

    /// <summary>The effect's turn relative to an object: the object's rotation, then the offset.</summary>
    public Quaternion GetRotation(Node? parent)
    {
        if (parent is null)
            return Quaternion.Identity;
        var r = parent.Transform.Rotation;
        return Quaternion.Dot(offsetRotation, Quaternion.Identity) > 0.999999f ? r : r * offsetRotation;
    }
}
