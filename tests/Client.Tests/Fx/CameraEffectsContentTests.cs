/*
 * Spawns effects from the shipped event bundle beside the shipped battle camera rig and checks how
 * they move it. The constructor loads both bundles, stops on any load problem, then spawns the rig
 * and steps one frame before a test begins. Each test spawns its effect through Make, samples the
 * camera or rig after every step, and judges the collected samples at the end.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

/// <summary>The shipped battle camera rig moved by the shipped event animations: a blast's jolt, a death's zoom.</summary>
public sealed class CameraEffectsContentTests : ClientTest
{
    private readonly AnimController _rig;
    private readonly AssetBundle _events = new(CameraRigContentTests.ShippedBundle("eventanim1"));

    public CameraEffectsContentTests()
    {
        var scenes = new AssetBundle(CameraRigContentTests.ShippedBundle("scenes"));
        Assert.Empty(scenes.Problems);
        Assert.Empty(_events.Problems);
        _rig = ((Template)scenes.LoadAsset("BattleCameraRig")!).Instantiate(Host.World).GetComponent<AnimController>()!;
        Host.Step();
    }

    private Node Make(string name) => ((Template)_events.LoadAsset(name)!).Instantiate(Host.World);

    [Fact]
    public void A_commanders_blast_jolts_the_rigs_camera_and_the_jolt_dies_away()
    {
        var camera = _rig.Node.FindChild("Main Camera")!;
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);

        Make("CommanderDeath_Blast");
        var offsets = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            Host.Step();
            offsets.Add(camera.Transform.LocalPosition.Length());
        }

        // The peak may fall in any of the first five frames. By the 21st sample the offset must be
        // below that peak, and the last one must be exactly zero.
        Assert.True(offsets.Take(5).Max() > 0.1f, "the camera does not move at the blast");
        Assert.True(offsets[20] < offsets.Take(5).Max(), "the jolt does not die away");
        Assert.Equal(0f, offsets[^1]);
    }

    [Theory]
    [InlineData(3f, "ZoomPlayer")]
    [InlineData(-3f, "ZoomOpponent")]
    public void A_colossars_death_zooms_the_rig_to_its_side_and_back_to_idle(float z, string zoom)
    {
        var home = _rig.Node.Transform.LocalPosition;
        var vignette = Make("Death_Colossar_Vignette");
        // The side is chosen by z, so the node is placed before the first step: 3 leads to
        // ZoomPlayer, -3 to ZoomOpponent.
        vignette.Transform.Position = new Vector3(0f, 0f, z);

        var states = new List<string>();
        var farthest = 0f;
        for (var i = 0; i < 150; i++)
        {
            Host.Step();
            // The zoom is only passed through and the run ends in Idle, so the state is recorded
            // every frame.
            states.Add(_rig.GetCurrentStateInfo(0).Name);
            farthest = MathF.Max(farthest, Vector3.Distance(home, _rig.Node.Transform.LocalPosition));
        }

        Assert.Contains(zoom, states);
        Assert.True(farthest > 1f, "the rig does not move");
        Assert.Equal("Idle", states[^1]);
        Assert.True(Vector3.Distance(home, _rig.Node.Transform.LocalPosition) < 1e-3f);
    }
}
