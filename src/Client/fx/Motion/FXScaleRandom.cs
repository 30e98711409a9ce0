using System.Numerics;
using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>Gives its node a new random scale between <see cref="min"/> and <see cref="max"/> every frame.</summary>
public sealed class FXScaleRandom : Component
{
    public Vector3 min = Vector3.One;
    public Vector3 max = Vector3.One;

    protected override void Tick()
    {
        var random = World!.Runtime.Random;
        var x = random.Range(min.X, max.X);
        var y = random.Range(min.Y, max.Y);
        var z = random.Range(min.Z, max.Z);
        Transform.LocalScale = new Vector3(x, y, z);
    }
}
