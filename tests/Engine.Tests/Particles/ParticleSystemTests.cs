/*
 * Checks particle emission, ageing, playback and motion by stepping a host in fixed frames of
 * 0.125 s and counting or reading the particles. Spawn configures a system before it enters the
 * scene, and CountsOver records the count after each frame, so expected values can be worked out
 * by hand. Particles that a playing system emits within a frame end that frame at age 0, while
 * those added by Emit before a Step have already aged by one frame after it. Many expected counts
 * rest on that difference.
 */
using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Particles;

namespace CardClient.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    // An eighth of a second is exact in binary, so ages and lifetimes meet exactly.
    private readonly HeadlessHost _host = new(frameTime: 0.125f, inMemoryStore: true, rethrowComponentErrors: true);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets a fixed seed and a zero rate first, so that configure can override them and a test gets
    /// just the emission it asks for. The node joins the scene last, because a system that plays on
    /// awake starts then and must see its final settings.
    /// </summary>
    private ParticleSystem Spawn(Action<ParticleSystem> configure, HeadlessHost? host = null)
    {
        host ??= _host;
        var node = new Node("Particles");
        var system = node.AddComponent<ParticleSystem>();
        system.Seed = 7;
        system.RateOverTime = 0f;
        configure(system);
        host.World.ActiveScene.AddRoot(node);
        return system;
    }

    /// <summary>
    /// Advances the shared host as it counts, so a call uses up that many frames of the test. Entry
    /// i is the count after frame i + 1.
    /// </summary>
    private int[] CountsOver(ParticleSystem system, int frames)
    {
        var counts = new int[frames];
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            counts[i] = system.ParticleCount;
        }
        return counts;
    }

    [Fact]
    public void The_rate_emits_whole_particles_each_frame_and_each_dies_when_its_age_reaches_its_lifetime()
    {
        var system = Spawn(s =>
        {
            s.RateOverTime = 8f;
            s.StartLifetime = ParticleRange.Constant(1f);
        });

        // 8 per second times 0.125 s is one particle a frame. The first is born in frame 1 at age
        // 0 and reaches 1 s in frame 9, where a new one replaces it, so the count levels off at 8.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 8, 8, 8, 8 }, CountsOver(system, 12));
        Assert.All(system.Particles.ToArray(), p => Assert.True(p.Age < 1f));
    }

    [Fact]
    public void A_fractional_rate_carries_its_remainder_to_later_frames()
    {
        var system = Spawn(s =>
        {
            s.RateOverTime = 2f;
            s.StartLifetime = ParticleRange.Constant(100f);
        });

        // 2 per second is 0.25 of a particle a frame, so the carried sum reaches a whole one in
        // frames 4 and 8. Dropping the remainder would emit nothing at all.
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1, 1, 2 }, CountsOver(system, 8));
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_emitting_after_its_duration_and_stays_alive_while_particles_live()
    {
        var system = Spawn(s =>
        {
            s.Looping = false;
            s.Duration = 1f;
            s.RateOverTime = 8f;
            s.StartLifetime = ParticleRange.Constant(0.5f);
        });

        _host.RunFrames(8);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsAlive);
        // A lifetime of 0.5 s is four frames, so the particles born in frames 5 to 8 are left when
        // emission ends at 1 s.
        Assert.Equal(4, system.ParticleCount);

        // The last particle, born in frame 8, is still alive in frame 11 and dies in frame 12.
        _host.RunFrames(3);
        Assert.True(system.IsAlive);
        _host.Step();
        Assert.False(system.IsAlive);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_again_in_each_new_cycle()
    {
        var system = Spawn(s =>
        {
            s.Duration = 1f;
            s.StartLifetime = ParticleRange.Constant(10f);
            s.Bursts.Add(new ParticleBurst(0f, 5));
            s.Bursts.Add(new ParticleBurst(0.5f, 3));
        });

        // A burst fires in the frame whose end reaches its time, so the one at 0.5 s shows in the
        // fourth entry. The 10 s lifetime lets no particle die, so the counts just add up.
        var counts = CountsOver(system, 12);

        // 5 at the start, 3 at half a second, 5 more as the second cycle starts at 1 s, 3 at 1.5 s.
        Assert.Equal(new[] { 5, 5, 5, 8, 8, 8, 8, 13, 13, 13, 13, 16 }, counts);
    }

    [Theory]
    [InlineData(25, 10)]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void Emit_adds_particles_at_once_up_to_the_cap(int emitted, int expected)
    {
        var system = Spawn(s =>
        {
            s.MaxParticles = 10;
            s.PlayOnAwake = false;
        });

        system.Emit(emitted);

        // Checked without a Step: Emit adds its particles within the call. With a cap of 10,
        // asking for 25 gives 10, and a negative count adds none.
        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void A_rate_past_the_cap_is_dropped_rather_than_owed()
    {
        var system = Spawn(s =>
        {
            s.MaxParticles = 10;
            s.RateOverTime = 400f;
            s.StartLifetime = ParticleRange.Constant(0.25f);
        });

        // The rate asks for 50 particles a frame against a cap of 10. The first ten reach 0.25 s
        // in frame 3 and their places are filled in that same frame, so the count doesn't dip.
        Assert.Equal(new[] { 10, 10, 10 }, CountsOver(system, 3));
    }

    [Fact]
    public void Particles_emitted_into_a_system_that_does_not_play_live_out_their_lives()
    {
        var system = Spawn(s =>
        {
            s.PlayOnAwake = false;
            s.StartLifetime = ParticleRange.Constant(0.25f);
        });
        Assert.False(system.IsAlive);

        system.Emit(3);
        // Live particles alone keep a system alive, even while it isn't emitting.
        Assert.True(system.IsAlive);
        Assert.False(system.IsEmitting);

        // Emitted before the first Step, the particles are 0.125 s old after it and reach their
        // 0.25 s lifetime in the second.
        Assert.Equal(new[] { 3, 0 }, CountsOver(system, 2));
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Stop_lets_the_live_particles_finish_and_Stop_with_clear_and_Clear_remove_them_at_once()
    {
        var system = Spawn(s =>
        {
            s.RateOverTime = 8f;
            s.StartLifetime = ParticleRange.Constant(0.5f);
        });
        _host.RunFrames(3);

        system.Stop();
        Assert.True(system.IsAlive);
        // When emission stops the three ages are 0.25, 0.125 and 0 s. One more frame brings the
        // oldest to 0.375 s, so all three are still there; after that one dies per frame.
        Assert.Equal(new[] { 3, 2, 1, 0, 0 }, CountsOver(system, 5));
        Assert.False(system.IsAlive);

        system.Play();
        _host.RunFrames(2);
        Assert.Equal(2, system.ParticleCount);
        system.Stop(clear: true);
        Assert.False(system.IsAlive);

        system.Play();
        _host.Step();
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        // Clear removes the particles but leaves emission running, so the system still counts as
        // alive. Stop with clear ends both.
        Assert.True(system.IsAlive);
    }

    [Fact]
    public void Play_starts_a_finished_system_over_and_leaves_an_emitting_one_as_it_is()
    {
        var system = Spawn(s =>
        {
            s.Looping = false;
            s.Duration = 0.5f;
            s.StartLifetime = ParticleRange.Constant(10f);
            s.Bursts.Add(new ParticleBurst(0f, 2));
        });
        _host.Step();
        // The system is still emitting, so this call must not rewind it. A restart would fire the
        // burst at time 0 again and leave 4 particles instead of 2.
        system.Play();
        _host.RunFrames(4);
        Assert.Equal(2, system.ParticleCount);
        Assert.False(system.IsEmitting);

        system.Play();
        _host.Step();

        // By now the 0.5 s duration has run out, so Play starts over and the burst adds 2. The
        // first 2 remain, because starting over doesn't clear particles.
        Assert.Equal(4, system.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_along_world_down_by_the_modifier()
    {
        var system = Spawn(s =>
        {
            s.PlayOnAwake = false;
            // Zero speed and zero radius put the particle at rest at the emitter's origin, so
            // gravity is the one source of motion.
            s.StartSpeed = ParticleRange.Constant(0f);
            s.StartLifetime = ParticleRange.Constant(10f);
            s.ShapeRadius = 0f;
            s.GravityModifier = 2f;
            s.SimulationSpace = ParticleSimulationSpace.World;
        });
        system.Emit(1);

        _host.RunFrames(4);

        var p = system.Particles[0];
        // Four frames are 0.5 s, and velocity is acceleration times time: modifier 2 * Gravity *
        // 0.5, pointing down.
        Assert.Equal(-2f * ParticleSystem.Gravity * 0.5f, p.Velocity.Y, 4);
        Assert.Equal(0f, p.Velocity.X);
        Assert.True(p.Position.Y < 0f);
    }

    [Fact]
    public void Gravity_in_local_space_still_pulls_towards_world_down_under_a_turned_node()
    {
        var system = Spawn(s =>
        {
            s.PlayOnAwake = false;
            s.StartSpeed = ParticleRange.Constant(0f);
            s.StartLifetime = ParticleRange.Constant(10f);
            s.ShapeRadius = 0f;
            s.GravityModifier = 1f;
        });
        // After a quarter turn about z the node's own down axis points sideways in the world.
        // Gravity applied along local axes would move the particle in world x, which the check for
        // X = 0 rules out.
        system.Node.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        system.Emit(1);

        _host.RunFrames(2);

        var world = system.WorldPosition(system.Particles[0]);
        Assert.True(world.Y < -0.1f);
        Assert.Equal(0f, world.X, 4);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 3f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_move_with_their_node_and_world_particles_stay_where_they_were_emitted(ParticleSimulationSpace space, float expectedX)
    {
        var system = Spawn(s =>
        {
            s.PlayOnAwake = false;
            s.StartSpeed = ParticleRange.Constant(0f);
            s.StartLifetime = ParticleRange.Constant(10f);
            s.ShapeRadius = 0f;
            s.SimulationSpace = space;
        });
        system.Emit(1);
        _host.Step();

        // The node moves after the particle exists, which is what separates the two spaces: a
        // local particle is carried along to x = 3, a world one stays at 0.
        system.Node.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        _host.Step();

        Assert.Equal(expectedX, system.WorldPosition(system.Particles[0]).X, 5);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_each_particles_life()
    {
        var system = Spawn(s =>
        {
            s.PlayOnAwake = false;
            s.StartLifetime = ParticleRange.Constant(1f);
            s.StartSize = ParticleRange.Constant(2f);
            s.StartColor = new Color(1f, 0.5f, 1f, 1f);
            s.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
            s.ColorOverLifetime = ParticleGradient.Between(Color.White, new Color(0f, 1f, 1f, 0f));
        });
        system.Emit(1);

        _host.RunFrames(4);

        var p = system.Particles[0];
        // Four frames are half of the 1 s life. The size curve gives 0.5 there, and it scales the
        // start size: 2 * 0.5 = 1.
        Assert.Equal(1f, p.Size, 4);
        // The gradient at half life is (0.5, 1, 1, 0.5), and it multiplies the start colour
        // channel by channel: green is 0.5 * 1 = 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), p.Color);
    }

    [Fact]
    public void Start_values_are_drawn_within_their_ranges()
    {
        var system = Spawn(s =>
        {
            s.PlayOnAwake = false;
            s.StartLifetime = new ParticleRange(1f, 2f);
            s.StartSize = new ParticleRange(0.5f, 0.75f);
            s.StartSpeed = new ParticleRange(3f, 4f);
            s.StartRotation = new ParticleRange(-1f, 1f);
            s.Shape = ParticleShape.Cone;
            s.ShapeAngle = 30f;
        });

        system.Emit(200);

        foreach (var p in system.Particles)
        {
            Assert.InRange(p.Lifetime, 1f, 2f);
            Assert.InRange(p.StartSize, 0.5f, 0.75f);
            // The small margin allows for rounding when a direction is scaled by the speed and
            // measured again.
            Assert.InRange(p.Velocity.Length(), 3f - 1e-4f, 4f + 1e-4f);
            Assert.InRange(p.Rotation, -1f, 1f);
            // Within 30 degrees of +y.
            Assert.True(Vector3.Normalize(p.Velocity).Y >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
        }
        // Range checks alone would pass if all the particles shared one value. Over 100 distinct
        // lifetimes among 200 shows that they are drawn separately.
        Assert.True(system.Particles.ToArray().Select(p => p.Lifetime).Distinct().Count() > 100);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_in_every_run_and_drawing_changes_nothing()
    {
        // Builds a new host for each run so that no random state carries over. The system's own
        // Seed is left unset, so the engine seed decides the result. Twenty frames are 2.5 s,
        // longer than the longest lifetime of 1.2 s, so particles have died as well as been born.
        Particle[] Run(int engineSeed, bool draw)
        {
            using var host = new HeadlessHost(frameTime: 0.125f, seed: engineSeed, inMemoryStore: true) { Draw = draw };
            var node = new Node("Particles");
            var system = node.AddComponent<ParticleSystem>();
            system.StartLifetime = new ParticleRange(0.3f, 1.2f);
            system.StartSpeed = new ParticleRange(1f, 3f);
            system.GravityModifier = 0.5f;
            system.RateOverTime = 40f;
            host.World.ActiveScene.AddRoot(node);
            host.RunFrames(20);
            return system.Particles.ToArray();
        }

        var first = Run(3, draw: false);
        Assert.Equal(first, Run(3, draw: false));
        // Rendering must not use up random numbers or change particle state, or a drawn run would
        // differ from an undrawn one.
        Assert.Equal(first, Run(3, draw: true));
        Assert.NotEqual(first, Run(4, draw: false));
    }

    [Fact]
    public void Showing_the_node_again_starts_a_system_that_plays_on_awake_from_the_start()
    {
        var system = Spawn(s =>
        {
            s.Looping = false;
            s.Duration = 0.25f;
            s.StartLifetime = ParticleRange.Constant(10f);
            s.Bursts.Add(new ParticleBurst(0f, 3));
        });
        // Four frames go well past the 0.25 s duration, so the system has finished, with its 3
        // long-lived particles remaining.
        _host.RunFrames(4);
        Assert.Equal(3, system.ParticleCount);

        system.Node.SetActive(false);
        _host.RunFrames(2);
        system.Node.SetActive(true);
        _host.Step();

        Assert.Equal(3, system.ParticleCount);
        // Age 0 shows that these are new particles from a fresh burst. Had the old ones survived
        // hiding, the count would be 6.
        Assert.All(system.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void Emission_rate_through_the_emitter_seam_never_goes_below_zero()
    {
        var system = Spawn(_ => { });
        IParticleEmitter emitter = system;

        emitter.EmissionRate = -5f;
        // The setter clamps -5 to 0 and writes to the same rate that RateOverTime reads.
        Assert.Equal(0f, system.RateOverTime);
        emitter.EmissionRate = 12f;
        Assert.Equal(12f, system.RateOverTime);
    }
}
