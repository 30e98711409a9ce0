/*
 * Checks how RunRealTime and FramePacer hold a frame rate, on a clock that moves only by hand. The
 * pacer's wait is a callback that notes the span and advances the clock, and the Work component
 * advances it by the cost of each frame. Real time is thus the sum of costs and waits, and the
 * results do not depend on the speed of the machine.
 */
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests.Hosting;

public sealed class FramePacerTests
{
    /// <summary>A clock that moves only when told: by the host's waits and by the work a frame does.</summary>
    private sealed class ManualTime : TimeProvider
    {
        private long _ticks;

        /// <summary>
        /// One unit is one TimeSpan tick, so Advance can add span.Ticks without converting.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan span) => _ticks += span.Ticks;
    }

    /// <summary>Each frame's work takes the time the test gives it, and the component notes what the clock said.</summary>
    private sealed class Work : Component
    {
        public ManualTime? Time;
        public Func<int, TimeSpan>? Cost;
        public readonly List<(double Real, float Unscaled)> Frames = new();

        protected internal override void Tick()
        {
            // The clock is read before the frame's cost is added, so a cost shows up in the next
            // frame's delta. The frame is already in the list when Cost is called, so its numbers
            // start at 1.
            var clock = World!.Runtime.Clock;
            Frames.Add((clock.RealtimeSinceStartup, clock.UnscaledDeltaTime));
            Time!.Advance(Cost!(Frames.Count));
        }
    }

    private static (HeadlessHost Host, Work Work, List<TimeSpan> Waits) Paced(Func<int, TimeSpan> cost, out FramePacer pacer)
    {
        var time = new ManualTime();
        var waits = new List<TimeSpan>();
        pacer = new FramePacer(time, span =>
        {
            waits.Add(span);
            time.Advance(span);
        });
        // A fixed step of 1 s is far from each length the tests expect, so it cannot pass for a
        // measured one.
        var host = new HeadlessHost(frameTime: 1f, inMemoryStore: true);
        var work = new Work { Time = time, Cost = cost };
        host.World.LoadScene("Paced", scene => scene.CreateNode("Work").AddComponent(work));
        return (host, work, waits);
    }

    [Fact]
    public void Frames_last_one_period_of_the_target_rate_in_real_time()
    {
        var (host, work, waits) = Paced(_ => TimeSpan.FromMilliseconds(4), out var pacer);
        using (host)
        {
            host.RunRealTime(61, pacer);

            // The first frame learns no time; every later one the 1/60 s the pacer kept it to.
            Assert.Equal(61, work.Frames.Count);
            Assert.Equal(0f, work.Frames[0].Unscaled);
            Assert.All(work.Frames.Skip(1), f => Assert.Equal(1f / 60f, f.Unscaled, 5));
            Assert.Equal(1.0, work.Frames[^1].Real, 5);
            // A period of 16.67 ms less 4 ms of work leaves a wait of about 12.67 ms.
            Assert.All(waits, w => Assert.Equal(1.0 / 60 - 0.004, w.TotalSeconds, 6));
        }
    }

    [Fact]
    public void A_frame_that_runs_long_waits_nothing_and_the_next_frame_learns_its_length()
    {
        var (host, work, waits) = Paced(frame => TimeSpan.FromMilliseconds(frame == 2 ? 50 : 1), out var pacer);
        using (host)
        {
            host.RunRealTime(4, pacer);

            // Four frames but three waits: the 50 ms of frame 2 already exceed the period. Index 2
            // is the third frame, which learns that length; the fourth is back at one period, so
            // the lost time is not caught up.
            Assert.Equal(3, waits.Count);
            Assert.Equal(0.050f, work.Frames[2].Unscaled, 5);
            Assert.Equal(1f / 60f, work.Frames[3].Unscaled, 5);
        }
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(3.0)]
    public void A_wait_that_oversleeps_is_made_up_by_the_next_so_the_rate_holds(double overshootMs)
    {
        var time = new ManualTime();
        var overshoot = TimeSpan.FromMilliseconds(overshootMs);
        var pacer = new FramePacer(time, span => time.Advance(span + overshoot));
        var work = new Work { Time = time, Cost = _ => TimeSpan.FromMilliseconds(4) };
        using var host = new HeadlessHost(frameTime: 1f, inMemoryStore: true);
        host.World.LoadScene("Paced", scene => scene.CreateNode("Work").AddComponent(work));

        host.RunRealTime(61, pacer);

        // 60 periods from the first frame to the last, each frame late by no more than one oversleep.
        Assert.InRange(work.Frames[^1].Real - work.Frames[0].Real, 1.0, 1.0 + overshoot.TotalSeconds + 1e-6);
        // The second frame is skipped as well, because it carries the first oversleep in full.
        // After that each frame starts equally late, so the gaps equal the period again.
        Assert.All(work.Frames.Skip(2), f => Assert.Equal(1f / 60f, f.Unscaled, 4));
    }

    /// <summary>
    /// At 30 the 2 ms of work are filled up to 33.3 ms; at 0 there is no wait, and a frame lasts
    /// just its 2 ms.
    /// </summary>
    [Theory]
    [InlineData(30, 1f / 30f)]
    [InlineData(0, 0.002f)]
    public void The_devices_target_rate_sets_the_pace_and_0_runs_unlimited(int rate, float frameLength)
    {
        var (host, work, waits) = Paced(_ => TimeSpan.FromMilliseconds(2), out var pacer);
        using (host)
        {
            host.Device.TargetFrameRate = rate;
            host.RunRealTime(5, pacer);

            Assert.All(work.Frames.Skip(1), f => Assert.Equal(frameLength, f.Unscaled, 5));
            Assert.Equal(rate == 0, waits.Count == 0);
        }
    }

    [Fact]
    public void The_run_ends_when_the_game_asks_to_quit()
    {
        var (host, work, _) = Paced(_ => TimeSpan.Zero, out var pacer);
        using (host)
        {
            // Quit is called in the middle of the third frame, which still counts. The limit of
            // 100 frames ends the run even if quitting has no effect, so the test fails rather
            // than hangs.
            work.Cost = frame =>
            {
                if (frame == 3)
                    host.Device.Quit();
                return TimeSpan.Zero;
            };
            host.RunRealTime(100, pacer);

            Assert.Equal(3, work.Frames.Count);
        }
    }
}
