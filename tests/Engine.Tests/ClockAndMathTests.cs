/*
 * Covers small engine services that need no content: the frame clock, seeded random ranges,
 * curves, noise and the rolling log file. The clock tests step a HeadlessHost with a fixed frame
 * time, so times can be compared with exact numbers. The others call their type directly, and only
 * the log test touches the disk, in a folder of its own.
 */
using CardClient.Engine.Hosting;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Tests;

public sealed class ClockAndMathTests
{
    [Fact]
    public void The_clock_counts_scaled_unscaled_and_frames()
    {
        using var host = new HeadlessHost(frameTime: 0.25f, inMemoryStore: true);
        host.Clock.TimeScale = 2f;
        // Each frame of 0.25 s counts as 0.5 s at scale 2, so three frames give 1.5 s scaled and
        // 0.75 s unscaled.
        host.RunFrames(3);
        Assert.Equal(3, host.Clock.FrameCount);
        Assert.Equal(0.5f, host.Clock.DeltaTime);
        Assert.Equal(0.25f, host.Clock.UnscaledDeltaTime);
        Assert.Equal(1.5f, host.Clock.Time);
        Assert.Equal(0.75f, host.Clock.UnscaledTime);
        Assert.Equal(0.75, host.Clock.RealtimeSinceStartup, 6);
        Assert.Equal(0.5f, host.Clock.SmoothDeltaTime, 4);
    }

    [Fact]
    public void A_frame_longer_than_the_limit_counts_as_the_limit()
    {
        using var host = new HeadlessHost(frameTime: 5f, inMemoryStore: true);
        host.Step();
        Assert.Equal(host.Clock.MaximumDeltaTime, host.Clock.DeltaTime);
    }

    [Fact]
    public void The_same_seed_gives_the_same_ranges()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seqA = Enumerable.Range(0, 20).Select(_ => a.Range(0, 100)).ToArray();
        var seqB = Enumerable.Range(0, 20).Select(_ => b.Range(0, 100)).ToArray();
        Assert.Equal(seqA, seqB);
        Assert.All(seqA, v => Assert.InRange(v, 0, 99));
        // The upper bound of whole-number ranges is exclusive, yet an empty range gives its bound
        // instead of failing.
        Assert.Equal(5, a.Range(5, 5));
        // Bounds in the wrong order are accepted and still give a value between them.
        Assert.InRange(a.Range(2f, 1f), 1f, 2f);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    public void A_linear_curve_interpolates_and_clamps(float t, float expected)
    {
        Assert.Equal(expected, Curve.Linear(0, 0, 1, 10).Evaluate(t), 4);
    }

    [Fact]
    public void An_ease_curve_is_flat_at_its_ends_and_passes_its_middle()
    {
        var curve = Curve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        // A straight line would give exactly 0.05 here, so a smaller value shows the slow start.
        Assert.True(curve.Evaluate(0.05f) < 0.05f);
    }

    [Fact]
    public void Perlin_noise_is_repeatable_smooth_and_within_0_to_1()
    {
        Assert.Equal(Noise.Perlin(3.3f, 7.1f), Noise.Perlin(3.3f, 7.1f));
        for (var i = 0; i < 200; i++)
        {
            var x = i * 0.37f;
            var v = Noise.Perlin(x, x * 0.5f);
            Assert.InRange(v, 0f, 1f);
            // A step of 0.001 may move the value by less than 0.01, which rules out jumps between
            // neighbouring points.
            Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, x * 0.5f) - v) < 0.01f);
        }
    }

    [Fact]
    public void The_rolling_log_file_rolls_over_and_keeps_a_few_files()
    {
        var dir = Path.Combine(Path.GetTempPath(), "roll-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The sink must be closed before its files are listed and read, and before the folder
            // is deleted.
            using (var sink = new RollingFileLogSink(Path.Combine(dir, "client.log"), maxBytes: 200, keep: 2))
            {
                // Twenty messages of 30 characters make at least 600 bytes against a limit of 200,
                // so the file rolls more than once.
                for (var i = 0; i < 20; i++)
                    sink.Write(new LogRecord(LogSeverity.Info, "T", $"line {i:D2} with some padding text"));
            }
            var files = Directory.GetFiles(dir).Select(Path.GetFileName).OrderBy(n => n).ToArray();
            // keep: 2 counts the rolled files only; the current one comes on top, making three.
            Assert.Equal(new[] { "client.1.log", "client.2.log", "client.log" }, files);
            Assert.Contains("line 19", File.ReadAllText(Path.Combine(dir, "client.log")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
