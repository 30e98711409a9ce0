/*
 * Checks two kinds of camera shake frame by frame against formulas worked out here: the noise
 * shake of FXS_CameraShaker, which turns the node, and the jolt of CameraShake, which both moves
 * and turns it. Each test steps once after adding a component, starts a shake, and compares the
 * node's local transform with the value expected for the elapsed time. CameraShake is started
 * through a static call that reaches one current instance, so the order in which instances begin
 * matters.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class CameraShakeTests : ClientTest
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so frame times add up without rounding and a
    /// 0.75 second shake ends on frame 12 precisely.
    /// </summary>
    public CameraShakeTests() => Host.FrameTime = 0.0625f;

    private Node Camera() => new("Camera", Host.World.ActiveScene);

    /// <summary>
    /// Each axis reads the noise along its own row, centres it by taking off 0.5, and fades it by
    /// the share of time left. With amplitude 3 and u at 0.5, a noise value of 1 gives 3 * 0.5 *
    /// 0.5 = 0.75 degrees.
    /// </summary>
    private static Vector3 Expected(FXS_CameraShaker s, float u)
    {
        float Axis(float row) => s.amplitude * (Noise.Perlin(u * s.scale, row) - 0.5f) * (1f - Math.Clamp(u, 0f, 1f));
        return new Vector3(Axis(s.scaleYX), Axis(s.scaleYY), Axis(s.scaleYZ));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit of
    /// 0.99999 allows a difference of about half a degree.
    /// </summary>
    private static void AssertTurned(Vector3 euler, Node node) =>
        Assert.True(MathF.Abs(Quaternion.Dot(EngineMath.FromEulerDegrees(euler), node.Transform.LocalRotation)) > 0.99999f,
            $"expected {euler}, found {node.Transform.LocalEulerAngles}");

    [Fact]
    public void A_medium_shake_follows_the_noise_fades_out_linearly_and_ends_at_zero_after_its_duration()
    {
        var camera = Camera();
        var shaker = camera.AddComponent<FXS_CameraShaker>();
        Host.Step();
        shaker.CameraShakeMedium();
        var start = Host.Clock.Time;
        Assert.Equal((0.75f, 3f, 3f), (shaker.durration, shaker.amplitude, shaker.scale));
        // The rows are known only by their range, so Expected reads them back from the shaker.
        Assert.All(new[] { shaker.scaleYX, shaker.scaleYY, shaker.scaleYZ }, r => Assert.InRange(r, 0f, 10f));
        for (var frame = 1; frame < 12; frame++)
        {
            Host.Step();
            var u = (Host.Clock.Time - start) / 0.75f;
            var expected = Expected(shaker, u);
            AssertTurned(expected, camera);
            // Centred noise reaches half the amplitude at most, so 3 gives a bound of 1.5 degrees
            // that shrinks to zero with the fade.
            Assert.All(new[] { expected.X, expected.Y, expected.Z }, a => Assert.True(MathF.Abs(a) <= 1.5f * (1f - u) + 1e-5f));
        }
        Host.Step();
        Assert.False(shaker.isShaking);
        Assert.Equal(Quaternion.Identity, camera.Transform.LocalRotation);
    }

    [Fact]
    public void A_large_shake_during_a_small_one_starts_over_at_the_large_amplitude_and_lasts_its_own_second()
    {
        var camera = Camera();
        var shaker = camera.AddComponent<FXS_CameraShaker>();
        Host.Step();
        shaker.CameraShakeSmall();
        Host.RunFrames(3);
        shaker.CameraShakeLarge();
        Assert.Equal((1f, 7f, 4f), (shaker.durration, shaker.amplitude, shaker.scale));
        // One second is 16 frames counted from the restart. If the three frames of the small shake
        // still counted, the shaking would stop before these 15 are over.
        Host.RunFrames(15);
        Assert.True(shaker.isShaking);
        Host.Step();
        Assert.False(shaker.isShaking);
    }

    [Fact]
    public void A_custom_shake_of_no_duration_is_over_at_once_without_turning_the_node()
    {
        var camera = Camera();
        var shaker = camera.AddComponent<FXS_CameraShaker>();
        Host.Step();
        shaker.CameraShakeCustom(0f, 3f, 5f);
        Host.Step();
        Assert.False(shaker.isShaking);
        Assert.Equal(Quaternion.Identity, camera.Transform.LocalRotation);
    }

    [Fact]
    public void A_jolt_flips_side_every_frame_within_its_shrinking_bounds_and_comes_to_rest_after_its_duration()
    {
        var node = Camera();
        node.AddComponent<CameraShake>();
        Host.Step();
        CameraShake.Shake(0.25f, 1f);
        var signs = new List<float>();
        for (var frame = 1; frame < 16; frame++)
        {
            Host.Step();
            // The share of the one second still left sets the bounds. After 4 frames it is 0.75,
            // so X and Y stay within 0.25 * 0.5625, about 0.141, and Z is 0.25 * 0.75^4, about
            // 0.079, on either side.
            var left = 1f - frame * 0.0625f;
            var p = node.Transform.LocalPosition;
            Assert.True(MathF.Abs(p.X) <= 0.25f * left * left + 1e-6f && MathF.Abs(p.Y) <= 0.25f * left * left + 1e-6f);
            Assert.Equal(0.25f * MathF.Pow(left, 4), MathF.Abs(p.Z), 5);
            signs.Add(MathF.Sign(p.Z));
        }
        Assert.All(signs.Zip(signs.Skip(1)), pair => Assert.Equal(-pair.First, pair.Second));
        // The sixteenth step completes the second, and the node must return to rest exactly.
        Host.Step();
        Assert.Equal(Vector3.Zero, node.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, node.Transform.LocalRotation);
    }

    [Fact]
    public void Of_two_jolts_only_the_one_that_began_last_is_started_and_triggers_reach_it()
    {
        var first = Camera();
        first.AddComponent<CameraShake>();
        // This step lets the first instance begin before the second exists, which makes the second
        // the current one.
        Host.Step();
        var second = Camera();
        second.AddComponent<CameraShake>();
        Host.Step();
        new Node("trigger", Host.World.ActiveScene).AddComponent<CameraShakeTrigger>();
        Host.RunFrames(2);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        Assert.NotEqual(Vector3.Zero, second.Transform.LocalPosition);
        Assert.Equal(0.1f, second.GetComponent<CameraShake>()!.m_Intensity);
    }

    [Fact]
    public void Entering_a_state_with_a_shake_on_it_jolts_the_current_instance()
    {
        var node = Camera();
        var jolt = node.AddComponent<CameraShake>();
        var assets = new FxTestAssets();
        var animator = new Node("rocket", Host.World.ActiveScene).AddComponent<CardClient.Engine.Animation.AnimController>();
        // Nothing here calls Shake directly. The values 0.5 and 2 can reach the jolt only through
        // the behaviour on the state, which is entered as the controller starts.
        animator.Controller = assets.Controller("Blast", """
            { "layers": [ { "states": [ { "name": "Boom",
                "behaviours": [ { "type": "CardClient.Fx.CameraShakeOnState", "fields": { "m_Intensity": 0.5, "m_Duration": 2 } } ] } ] } ] }
            """);
        Host.Step();
        Host.Step();
        Assert.Equal((0.5f, 2f), (jolt.m_Intensity, jolt.m_Duration));
        Assert.NotEqual(Vector3.Zero, node.Transform.LocalPosition);
    }

    [Fact]
    public void Two_shakers_on_one_node_add_up_instead_of_overwriting_each_other()
    {
        var camera = Camera();
        var shaker = camera.AddComponent<FXS_CameraShaker>();
        camera.AddComponent<CameraShake>();
        Host.Step();
        shaker.CameraShakeLarge();
        var start = Host.Clock.Time;
        CameraShake.Shake(0.25f, 0.5f);
        Host.Step();
        var u = (Host.Clock.Time - start) / 1f;
        var left = 1f - 0.0625f / 0.5f;
        // The jolt's roll is twice its intensity times the fourth power of the time left, negative
        // on the first frame. With 0.875 left that is about -0.29 degrees, added to the noise turn
        // around Z.
        var roll = 0.25f * 2f * MathF.Pow(left, 4) * -1f;
        AssertTurned(Expected(shaker, u) + new Vector3(0, 0, roll), camera);
        Assert.NotEqual(Vector3.Zero, camera.Transform.LocalPosition);
        Host.RunFrames(8); // the jolt is over, the noise shake goes on alone
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
        AssertTurned(Expected(shaker, (Host.Clock.Time - start) / 1f), camera);
        // These bring the total to 17 frames, past the 16 of the large shake, so nothing may
        // remain of either turn.
        Host.RunFrames(8);
        Assert.Equal(Quaternion.Identity, camera.Transform.LocalRotation);
    }
}
