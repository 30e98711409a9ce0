using System.Numerics;
using CardClient.Engine;

namespace CardClient.Net.AccountSdk;

/// <summary>Turns its node clockwise about the screen axis, one turn a second of frame time (the loading overlay's spinner).</summary>
public sealed class PellixThrobber : Component
{
    public const float DegreesPerSecond = -360f;

    protected override void Tick()
    {
        var step = DegreesPerSecond * World!.Runtime.Clock.DeltaTime * MathF.PI / 180f;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step));
    }
}
