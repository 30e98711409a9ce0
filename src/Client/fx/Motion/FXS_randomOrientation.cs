using System.Numerics;
using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>Turns its node every frame to <see cref="offset"/> plus <see cref="axis"/> times a random 0..360 (world Euler degrees).</summary>
public sealed class FXS_randomOrientation : Component
{
    public Vector3 offset;
    public Vector3 axis;

    protected override void Tick()
    {
        var r = World!.Runtime.Random.Range(0f, 360f);
        Transform.Rotation = EngineMath.FromEulerDegrees(offset + axis * r);
    }
}
