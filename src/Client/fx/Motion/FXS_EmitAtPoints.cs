using CardClient.Engine;
using CardClient.Engine.Particles;

namespace CardClient.Fx;

/// <summary>
/// Emits one particle at each of <see cref="points"/> in turn, <see cref="rate"/> times a second, by moving
/// its node (and its particle system, which should simulate in world space) from point to point in the late
/// step; the node is left at the last point.
/// </summary>
public sealed class FXS_EmitAtPoints : Component
{
    public Node[] points = Array.Empty<Node>();
    public float rate = 5f;

    [NotSerialized]
    public ParticleSystem? partSys;

    [NotSerialized]
    public float emissionRate;

    [NotSerialized]
    public float lastEmit;

    protected override void OnBegin()
    {
        partSys = GetComponent<ParticleSystem>();
        emissionRate = rate > 0f ? 1f / rate : float.MaxValue;
        lastEmit = World!.Runtime.Clock.Time;
    }

    protected override void LateTick()
    {
        var now = World!.Runtime.Clock.Time;
        if (now <= lastEmit + emissionRate)
            return;
        foreach (var point in points)
        {
            if (!point.Alive())
                continue;
            Transform.Position = point.Transform.Position;
            partSys?.Emit(1);
        }
        lastEmit = now;
    }
}
