using System.Numerics;

namespace CardClient.Engine.Particles;

/// <summary>Where live particles are kept: moving with the system's node, or left where they were emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Positions are in the node's own frame: moving the node carries its particles along.</summary>
    Local,

    /// <summary>Positions are in the world: a moving node leaves its particles behind.</summary>
    World,
}

/// <summary>The volume new particles start in and the directions they leave in, about the node's +y axis.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere in a ball of <see cref="ParticleSystem.ShapeRadius"/>, moving outwards in any direction.</summary>
    Sphere,

    /// <summary>On a disc of <see cref="ParticleSystem.ShapeRadius"/> in the x-z plane, moving up within <see cref="ParticleSystem.ShapeAngle"/> of +y.</summary>
    Cone,
}

/// <summary>A value drawn at random between <see cref="Min"/> and <see cref="Max"/> (both included) for each new particle.</summary>
public struct ParticleRange
{
    public float Min;
    public float Max;

    public ParticleRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static ParticleRange Constant(float value) => new(value, value);

    internal readonly float Draw(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A number of particles emitted at once when the system's cycle reaches <see cref="Time"/> seconds.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>One colour of a <see cref="ParticleGradient"/> at a fraction (0..1) of a particle's life.</summary>
public struct ParticleGradientKey
{
    public float Time;
    public Color Color;

    public ParticleGradientKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}

/// <summary>Colours over a particle's life, blended linearly between keys (sorted by time) and held past the ends.</summary>
public sealed class ParticleGradient
{
    public List<ParticleGradientKey> Keys = new();

    public static ParticleGradient Between(Color start, Color end) => new()
    {
        Keys = { new ParticleGradientKey(0f, start), new ParticleGradientKey(1f, end) },
    };

    public Color Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Count == 0)
            return Color.White;
        if (t <= keys[0].Time)
            return keys[0].Color;
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.Time)
                continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }
}

/// <summary>One live particle. <see cref="Position"/> and <see cref="Velocity"/> are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all; it dies in the first step that brings its age to this.</summary>
    public float Lifetime;

    public float StartSize;

    /// <summary>Its size now: the start size scaled by the size over its life.</summary>
    public float Size;

    /// <summary>Its turn about the view axis, in radians.</summary>
    public float Rotation;

    public Color StartColor;

    /// <summary>Its colour now: the start colour times the colour over its life.</summary>
    public Color Color;

    /// <summary>The fraction of its life that has passed (0..1).</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
