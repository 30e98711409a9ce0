/*
 * Plays animation clips whose events drive real particle systems, and counts the particles that
 * result. Quiet makes systems that emit nothing by themselves, so the counts can be traced to the
 * clip events. Nodes are assembled and given their clip first and only then added to the scene,
 * after which the host is stepped in frames of an eighth of a second. The first test also updates
 * the effect manager after each step, since that is what notices the end of an effect.
 */
using CardClient.Engine;
using CardClient.Engine.Particles;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

/// <summary>Clip events reaching real particle systems, and the effect they belong to ending with them.</summary>
public sealed class ClipDrivenParticleTests : ClientTest
{
    private readonly FxTestAssets _assets = new();

    public ClipDrivenParticleTests() => Host.FrameTime = 0.125f;

    private static ParticleSystem Quiet(Node node)
    {
        var system = node.AddComponent<ParticleSystem>();
        system.Looping = false;
        system.PlayOnAwake = false;
        system.RateOverTime = 0f;
        system.StartLifetime = ParticleRange.Constant(0.5f);
        return system;
    }

    [Fact]
    public void A_clips_burst_and_rate_events_emit_on_the_named_system_and_the_effect_ends_when_its_particles_have_died()
    {
        var root = new Node("FX_Clip");
        var sparksNode = new Node("Sparks");
        sparksNode.SetParent(root);
        var sparks = Quiet(sparksNode);
        sparks.PlayOnAwake = true;
        // Emission stops after 0.75 seconds, and the last particles live 0.5 seconds more. The
        // effect can therefore complete only after the system has stopped and emptied.
        sparks.Duration = 0.75f;
        root.AddComponent<ParticleEvent>();
        _assets.Play(root, """
            { "length": 1, "events": [
              { "time": 0.25, "function": "ParticleBurstEmit", "text": "Sparks", "int": 30 },
              { "time": 0.25, "function": "ParticleSetEmissionRate", "text": "Sparks", "float": 16 } ] }
            """);
        var fx = new FXInstance(root, "clip", instanced: true);
        Host.World.ActiveScene.AddRoot(root);
        var completed = new List<uint>();
        var id = FXManager.Instance.AddFX(fx, completed.Add);

        for (var frame = 0; frame < 3; frame++)
        {
            Host.Step();
            FXManager.Instance.Update();
        }
        // The burst came once, and the rate it set adds two particles a frame from then on.
        Assert.Equal(16f, sparks.RateOverTime);
        var afterBurst = sparks.ParticleCount;
        // The burst gives 30, and the new rate of 16 a second adds 2 per frame of 0.125 seconds,
        // for two frames at most.
        Assert.InRange(afterBurst, 30, 34);
        Host.Step();
        FXManager.Instance.Update();
        Assert.Equal(afterBurst + 2, sparks.ParticleCount);
        Assert.Empty(completed);

        // The limit of 20 frames keeps a never-ending effect from hanging the test; the check
        // below then fails on the empty list.
        for (var frame = 0; frame < 20 && completed.Count == 0; frame++)
        {
            Host.Step();
            FXManager.Instance.Update();
        }
        Assert.Equal(new[] { id }, completed);
        Assert.False(root.Alive());
    }

    [Fact]
    public void A_burst_event_number_is_cut_to_whole_particles_on_the_indexed_system()
    {
        var root = new Node("Bursts");
        var a = new Node("A");
        a.SetParent(root);
        var first = Quiet(a);
        var b = new Node("B");
        b.SetParent(root);
        var second = Quiet(b);
        var bursts = root.AddComponent<FXS_BurstEmitParticle>();
        // The event's int picks an entry of this array and its float gives the count. Index 1 with
        // 2.9 emits 2 particles on the second system, while index 5 lies past the end and emits
        // nothing.
        bursts.ParticleSystems = new[] { a, b };
        _assets.Play(root, """
            { "length": 1, "events": [
              { "time": 0.125, "function": "burst", "int": 1, "float": 2.9 },
              { "time": 0.125, "function": "burst", "int": 5, "float": 4 } ] }
            """);
        Host.World.ActiveScene.AddRoot(root);

        Host.RunFrames(2);

        Assert.Equal(0, first.ParticleCount);
        Assert.Equal(2, second.ParticleCount);
    }
}
