/*
 * Checks the easing curves at known points, and the spring and angle helpers by their results. The
 * springs take their speed from the host's frame time, so those tests set it or step one frame
 * before they measure.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class EaseTests : ClientTest
{
    /// <summary>
    /// The expected values follow from the formulas: CubicIn at 0.5 is 0.5³ = 0.125, CubicInOut at
    /// 0.25 is 4 × 0.25³ = 0.0625, and QuinticInOut at 0.25 is 16 × 0.25⁵ = 0.015625.
    /// </summary>
    public static TheoryData<string, float, float> Curves => new()
    {
        { nameof(Ease.CubicIn), 0.5f, 0.125f },
        { nameof(Ease.CubicOut), 0.5f, 0.875f },
        { nameof(Ease.CubicInOut), 0.25f, 0.0625f },
        { nameof(Ease.CubicInOut), 0.75f, 0.9375f },
        { nameof(Ease.CircIn), 1f, 1f },
        { nameof(Ease.CircOut), 0f, 0f },
        { nameof(Ease.CircInOut), 0.5f, 0.5f },
        { nameof(Ease.SineIn), 1f, 1f },
        { nameof(Ease.SineOut), 1f, 1f },
        { nameof(Ease.SineInOut), 0.5f, 0.5f },
        { nameof(Ease.QuinticIn), 0.5f, 0.03125f },
        { nameof(Ease.QuinticOut), 1f, 1f },
        { nameof(Ease.QuinticInOut), 0.25f, 0.015625f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Easing_curves_give_their_known_values(string curve, float t, float expected)
    {
        var f = typeof(Ease).GetMethod(curve, new[] { typeof(float) })!;
        Assert.Equal(expected, (float)f.Invoke(null, new object[] { t })!, 5);
    }

    /// <summary>
    /// A frame of 1/60 s covers 1/8 of the gap. A frame of 1/30 s must equal two of those: 1 -
    /// 0.875² = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.125f)]
    [InlineData(1f / 30f, 0.234375f)]
    public void The_spring_speed_covers_the_same_distance_per_second_at_any_frame_rate(float frameTime, float expected)
    {
        Host.FrameTime = frameTime;
        Host.Step();
        Assert.Equal(expected, Ease.SPRING_SPEED, 5);
    }

    [Fact]
    public void A_spring_by_reference_snaps_exactly_onto_its_target()
    {
        Host.Step();
        var value = 0f;
        var frames = 0;
        // Each call leaves 7/8 of the gap, so about 0.018 remains after 30 calls and 0.000006
        // after 90. The loop ends only because the spring finally snaps.
        while (!Ease.SpringTo(ref value, 1f))
            frames++;
        Assert.Equal(1f, value);
        Assert.InRange(frames, 30, 90);
        Assert.Equal(0.125f, Ease.SpringTo(0f, 1f), 5);
    }

    [Fact]
    public void A_transform_spring_moves_a_step_and_snaps_when_the_step_is_tiny()
    {
        Host.Step();
        var t = new Node("n", Host.World.ActiveScene).Transform;
        Assert.False(Ease.SpringToTarget(t, new Vector3(8, 0, 0)));
        Assert.Equal(1f, t.LocalPosition.X, 5);
        // The gap is now about 0.0001 and an eighth of it is too small a step, so the spring snaps
        // and reports true.
        t.LocalPosition = new Vector3(7.9999f, 0, 0);
        Assert.True(Ease.SpringToTarget(t, new Vector3(8, 0, 0)));
        Assert.Equal(new Vector3(8, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void LerpAngle_takes_the_short_way_and_stays_within_0_to_360()
    {
        var mid = Ease.LerpAngle(new Vector3(0, 350, 0), new Vector3(0, 10, 0), 0.5f);
        // The short way from 350 to 10 is 20 degrees through 0. Rounding may leave the middle just
        // above 0 or just below 360, and both are accepted.
        Assert.True(mid.Y < 0.01f || mid.Y > 359.99f, $"got {mid.Y}");
        var quarter = Ease.LerpAngle(Vector3.Zero, new Vector3(0, 90, 0), 0.5f);
        Assert.Equal(45f, quarter.Y, 3);
    }
}
