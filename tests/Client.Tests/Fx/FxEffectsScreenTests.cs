/*
 * Boots the effects screen, runs it for 600 frames, and gathers on the way what a single frame
 * cannot show: how often a bolt exists and how many different effects were played. The draws of
 * the final frame and the platform log are judged afterwards.
 */
using CardClient.Engine.Logging;
using CardClient.Engine.Particles;
using CardClient.Engine.Rendering;
using CardClient.Fx;

namespace CardClient.Tests.Fx;

public sealed class FxEffectsScreenTests : FxTest
{
    [Fact]
    public void The_screen_draws_particles_trails_and_a_bolt_from_the_fx_bundle_and_plays_each_effect_again_as_it_ends()
    {
        ClientBoot.Start(Host.Runtime, "fx-effects");
        var boltFrames = 0;
        // An effect played again is added under a new id, so the number of distinct ids grows with
        // each replay.
        var replays = new HashSet<uint>();
        for (var frame = 0; frame < 600; frame++)
        {
            Host.Step();
            // Any() counts a frame once, however many bolts are alive in it.
            if (Host.World.LiveComponents.OfType<FXS_Lightning>().Any(b => b.BoltNode is not null))
                boltFrames++;
            foreach (var fx in FXManager.Instance.Effects)
                replays.Add(fx.Id);
        }

        var draws = Reader.DrawFrame();
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= LogSeverity.Warning);
        Assert.DoesNotContain(draws, d => ReferenceEquals(d.Material, BuiltInMaterials.Fallback));
        Assert.True(draws.Count(d => d.Renderer is ParticleSystemRenderer && d.Mesh!.VertexCount > 0) >= 5);
        Assert.Contains(draws, d => d.Node.GetComponent<FXS_GenericTrail>() is not null && d.Mesh!.VertexCount > 0);
        Assert.Contains(draws, d => d.Text == "25XP");
        // Each bolt lives 1.5 s of its 1.55 s round, and the arc mine's bolts take turns with the single one.
        Assert.True(boltFrames > 590, $"a bolt was drawn in {boltFrames} of 600 frames");
        Assert.True(replays.Count > 20, $"{replays.Count} effects were played in 10 s");
    }
}
