using System.Numerics;
using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>Spins its node about an axis of its own frame at a steady rate.</summary>
public sealed class TimedRotation : Component
{
    public Vector3 localRotationAxis = Vector3.UnitY;
    public float rotationInDegreesPerSecond;

    protected override void Tick()
    {
        if (localRotationAxis.LengthSquared() < 1e-12f)
            return;
        var angle = rotationInDegreesPerSecond * World!.Runtime.Clock.DeltaTime * EngineMath.Deg2Rad;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(localRotationAxis), angle);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
