using System.Numerics;

namespace CardClient.Engine.Particles;

/// <summary>
/// Emits, moves and retires particles. It plays in cycles of <see cref="Duration"/> seconds, over and over
/// when <see cref="Looping"/>; while it emits, <see cref="EmissionRate"/> particles a second and the
/// <see cref="Bursts"/> of each cycle join, up to <see cref="MaxParticles"/> at a time. Each particle takes
/// its lifetime, speed, size, rotation and colour when it is emitted; it then moves under
/// <see cref="GravityModifier"/>, its size and colour follow <see cref="SizeOverLifetime"/> and
/// <see cref="ColorOverLifetime"/>, and it dies when its age reaches its lifetime.
/// <para>
/// The simulation runs in the per-frame step on the scaled frame time, whether or not anything draws it, so a
/// headless run sees the very counts and lifetimes a window does; its random draws come from a generator of
/// its own, seeded by <see cref="Seed"/> or else once from the engine's random source. A
/// <c>ParticleSystemRenderer</c> on the same node draws the particles as billboards.
/// </para>
/// </summary>
public sealed class ParticleSystem : Component, IParticleEmitter
{
    /// <summary>Acceleration of a gravity modifier of 1, in units per second squared, along world -y.</summary>
    public const float Gravity = 9.81f;

    private const int InitialCapacity = 16;

    /// <summary>The shortest cycle a looping system runs, so that a long frame never loops without end.</summary>
    private const float MinimumLoop = 0.01f;

    public bool Looping = true;

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration = 5f;

    /// <summary>Starts playing from the start each time the node is shown.</summary>
    public bool PlayOnAwake = true;

    public ParticleRange StartLifetime = ParticleRange.Constant(5f);
    public ParticleRange StartSpeed = ParticleRange.Constant(5f);
    public ParticleRange StartSize = ParticleRange.Constant(1f);

    /// <summary>Radians.</summary>
    public ParticleRange StartRotation = ParticleRange.Constant(0f);

    public Color StartColor = Color.White;
    public float GravityModifier;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    /// <summary>The most particles alive at once; emission past it is dropped.</summary>
    public int MaxParticles = 1000;

    /// <summary>Particles a second while the system emits (what <see cref="EmissionRate"/> reads and sets).</summary>
    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();
    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Degrees from +y a cone's directions may lean.</summary>
    public float ShapeAngle = 25f;

    public float ShapeRadius = 1f;

    /// <summary>Multiplies each particle's start size by the curve at the fraction of its life passed; none keeps it.</summary>
    public Curve? SizeOverLifetime;

    /// <summary>Multiplies each particle's start colour by the gradient at the fraction of its life passed; none keeps it.</summary>
    public ParticleGradient? ColorOverLifetime;

    /// <summary>Above 0 seeds the system's random draws; 0 takes a seed from the engine's random source.</summary>
    public int Seed;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private RandomSource? _random;
    private bool _emitting;
    private float _time;
    private float _emitDebt;
    private bool _cycleStart;

    /// <summary>Particles per second while the system emits.</summary>
    public float EmissionRate
    {
        get => RateOverTime;
        set => RateOverTime = MathF.Max(0f, value);
    }

    /// <summary>The particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, in no particular order; valid until the next step or emission.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>True while the system still emits (playing, and a looping system or a cycle not yet over).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while it emits or any particle of it lives.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Starts emitting from the start of a cycle; a system emitting already goes on as it was.</summary>
    public void Play()
    {
        if (_emitting)
            return;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        _cycleStart = true;
    }

    /// <summary>Stops emitting; the live particles go on to the end of their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Starts over: no particles, emitting from the start of a cycle.</summary>
    public void Restart()
    {
        Stop(clear: true);
        Play();
    }

    /// <summary>Emits that many particles now, playing or not (they live out their lives either way).</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!EmitOne())
                return;
        }
    }

    /// <summary>A live particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle particle) =>
        SimulationSpace == ParticleSimulationSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);

    protected internal override void OnActivate()
    {
        if (PlayOnAwake)
            Restart();
    }

    protected internal override void Tick() => Simulate(World!.Runtime.Clock.DeltaTime);

    /// <summary>
    /// One step of <paramref name="deltaTime"/> seconds: the live particles age, the dead ones go, the others
    /// move; then, while emitting, the rate and the bursts that fall in the step emit new particles at age 0.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime < 0f || float.IsNaN(deltaTime))
            return;
        Advance(deltaTime);
        if (_emitting)
            EmitOver(deltaTime);
    }

    private void Advance(float dt)
    {
        if (_count == 0)
            return;
        var gravity = GravityIn(SimulationSpace) * (GravityModifier * dt);
        var size = SizeOverLifetime is { Keys.Count: > 0 } ? SizeOverLifetime : null;
        var colour = ColorOverLifetime is { Keys.Count: > 0 } ? ColorOverLifetime : null;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last particle takes the dead one's place; order carries no meaning.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            var t = p.NormalizedAge;
            p.Size = size is null ? p.StartSize : p.StartSize * size.Evaluate(t);
            p.Color = colour is null ? p.StartColor : Multiply(p.StartColor, colour.Evaluate(t));
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        var start = _time;
        var end = start + dt;
        var cycle = Looping ? MathF.Max(Duration, MinimumLoop) : MathF.Max(Duration, 0f);
        while (true)
        {
            var last = end >= cycle;
            var stop = last ? cycle : end;
            EmitRate(stop - start);
            EmitBursts(start, stop, includeStart: _cycleStart);
            _cycleStart = false;
            if (!last)
            {
                _time = end;
                return;
            }
            if (!Looping)
            {
                _time = cycle;
                _emitting = false;
                return;
            }
            // The next cycle: its bursts fire again, those at its start too.
            end -= cycle;
            start = 0f;
            _cycleStart = true;
        }
    }

    private void EmitRate(float seconds)
    {
        if (RateOverTime <= 0f || seconds <= 0f)
            return;
        _emitDebt += RateOverTime * seconds;
        var whole = (int)_emitDebt;
        _emitDebt -= whole;
        for (var i = 0; i < whole; i++)
        {
            if (!EmitOne())
            {
                // Past the cap the particles are dropped, not owed.
                _emitDebt = 0f;
                return;
            }
        }
    }

    /// <summary>The bursts whose time lies after <paramref name="start"/> (at it too, at a cycle's start) and up to <paramref name="stop"/>.</summary>
    private void EmitBursts(float start, float stop, bool includeStart)
    {
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if ((includeStart ? burst.Time >= start : burst.Time > start) && burst.Time <= stop)
                Emit(burst.Count);
        }
    }

    private bool EmitOne()
    {
        var cap = Math.Max(0, MaxParticles);
        if (_count >= cap)
            return false;
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(cap, Math.Max(InitialCapacity, _particles.Length * 2)));
        var random = Random;
        var (position, direction) = ShapePoint(random);
        var lifetime = StartLifetime.Draw(random);
        var speed = StartSpeed.Draw(random);
        var size = StartSize.Draw(random);
        var rotation = StartRotation.Draw(random);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Vector3.Transform(direction, Transform.Rotation);
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            Lifetime = lifetime,
            StartSize = size,
            Size = size,
            Rotation = rotation,
            StartColor = StartColor,
            Color = StartColor,
        };
        return true;
    }

    private RandomSource Random => _random ??= new RandomSource(Seed > 0 ? Seed : World?.Runtime.Random.Range(1, int.MaxValue) ?? 1);

    private (Vector3 Position, Vector3 Direction) ShapePoint(RandomSource random)
    {
        if (Shape == ParticleShape.Sphere)
        {
            var direction = RandomDirection(random);
            return (direction * (ShapeRadius * MathF.Cbrt(random.Value)), direction);
        }
        var angle = random.Range(0f, MathF.Tau);
        var radius = ShapeRadius * MathF.Sqrt(random.Value);
        var position = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        var lean = Math.Clamp(ShapeAngle, 0f, 90f) * EngineMath.Deg2Rad * MathF.Sqrt(random.Value);
        var turn = random.Range(0f, MathF.Tau);
        var sin = MathF.Sin(lean);
        return (position, new Vector3(MathF.Cos(turn) * sin, MathF.Cos(lean), MathF.Sin(turn) * sin));
    }

    private static Vector3 RandomDirection(RandomSource random)
    {
        var z = random.Range(-1f, 1f);
        var a = random.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private Vector3 GravityIn(ParticleSimulationSpace space)
    {
        var down = new Vector3(0f, -Gravity, 0f);
        return space == ParticleSimulationSpace.World ? down : Vector3.Transform(down, Quaternion.Inverse(Transform.Rotation));
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
