using CardClient.Engine;
using CardClient.Engine.Particles;

namespace CardClient.Fx;

/// <summary>
/// Destroys its node once none of the particle systems on it and below it (hidden ones included) is alive;
/// a node without particle systems goes in its first frame. For effect templates that remove themselves.
/// </summary>
public sealed class FXCleanUp : Component
{
    [NotSerialized]
    public ParticleSystem[] particles = Array.Empty<ParticleSystem>();

    protected override void OnBegin() => particles = Node.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();

    protected override void Tick()
    {
        foreach (var system in particles)
        {
            if (system.Alive() && system.IsAlive)
                return;
        }
        World?.Destroy(Node);
    }
}
