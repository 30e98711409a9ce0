using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>Destroys its node once more than <see cref="lifeSpan"/> seconds of engine time have passed since its first frame.</summary>
public sealed class FXS_Euthanize : Component
{
    public float lifeSpan = 1f;
    public float startTime;

    protected override void OnBegin() => startTime = World!.Runtime.Clock.Time;

    protected override void Tick()
    {
        if (World!.Runtime.Clock.Time - startTime > lifeSpan)
            World.Destroy(Node);
    }
}
