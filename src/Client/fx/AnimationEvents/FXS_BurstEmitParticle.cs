using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Particles;

namespace CardClient.Fx;

/// <summary>Animation events on a list of particle systems, picked by the event's whole number; an index outside the list does nothing.</summary>
public sealed class FXS_BurstEmitParticle : Component
{
    public Node[] ParticleSystems = Array.Empty<Node>();

    /// <summary>Emits the event's number of particles, cut to a whole number.</summary>
    public void burst(AnimationEvent e) => Emitter(e.IntParameter)?.Emit((int)e.FloatParameter);

    public void DisableParticles(AnimationEvent e) => At(e.IntParameter)?.SetActive(false);

    public void EnableParticles(AnimationEvent e) => At(e.IntParameter)?.SetActive(true);

    public void SetRate(AnimationEvent e)
    {
        if (Emitter(e.IntParameter) is { } emitter)
            emitter.EmissionRate = e.FloatParameter;
    }

    private Node? At(int index) =>
        index >= 0 && index < ParticleSystems.Length && ParticleSystems[index].Alive() ? ParticleSystems[index] : null;

    private IParticleEmitter? Emitter(int index) => At(index)?.GetComponent<IParticleEmitter>();
}
