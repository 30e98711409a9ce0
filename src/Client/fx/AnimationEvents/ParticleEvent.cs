using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Particles;

namespace CardClient.Fx;

/// <summary>Animation events on the particle systems below this node, named by path in the event's text.</summary>
public sealed class ParticleEvent : Component
{
    /// <summary>Sets the emission rate of the named descendant's particle system to the event's number.</summary>
    public void ParticleSetEmissionRate(AnimationEvent e)
    {
        if (Emitter(e.StringParameter) is { } emitter)
            emitter.EmissionRate = e.FloatParameter;
    }

    /// <summary>The named descendant's particle system emits the event's whole number of particles at once.</summary>
    public void ParticleBurstEmit(AnimationEvent e) => Emitter(e.StringParameter)?.Emit(e.IntParameter);

    private IParticleEmitter? Emitter(string path) =>
        string.IsNullOrEmpty(path) ? null : Node.FindChild(path)?.GetComponent<IParticleEmitter>();
}
