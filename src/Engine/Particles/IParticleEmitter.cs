namespace CardClient.Engine.Particles;

/// <summary>
/// What animation events ask of a node's particle system: a burst of particles now, and the constant
/// emission rate over time. The particle system component answers it.
/// </summary>
public interface IParticleEmitter
{
    /// <summary>Emits that many particles at once; 0 or fewer emits nothing.</summary>
    void Emit(int count);

    /// <summary>Particles per second while the system plays.</summary>
    float EmissionRate { get; set; }
}
