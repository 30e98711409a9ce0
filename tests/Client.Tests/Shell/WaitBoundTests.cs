/*
 * Tests WaitBound, which limits how long something is waited for, in its two ways of counting. The
 * owner can call Start and then RunsOut with each frame's time, or StartOnTimers can leave the
 * counting to TimerManager and call a way out at the limit. End stops either kind early. The timer
 * tests first add a TimerStepper to the scene, because that component is what updates the
 * TimerManager singleton each frame here.
 */
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

/// <summary>The one bound on a wait: it runs out once, past its limit, whoever counts it.</summary>
public sealed class WaitBoundTests : ClientTest
{
    /// <summary>
    /// Reaching the limit exactly is enough: 4 × 0.25 = 1. Otherwise the count is rounded up, as
    /// 0.46 s at 60 frames a second is 27.6 frames and runs out in the 28th. A limit of 0 runs out
    /// in the first count.
    /// </summary>
    public static TheoryData<float, float, int> Counts => new()
    {
        // limit, frame time, the count in which it runs out
        { 1f, 0.25f, 4 },
        { 1f, 0.3f, 4 },
        { 0.5f, 1f, 1 },
        { 0f, 1f / 60f, 1 },
        { 0.1f, 0.25f, 1 },
        { 0.46f, 1f / 60f, 28 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Counted_by_its_owner_it_runs_out_in_the_count_that_passes_its_limit_and_only_then(float limit, float frame, int expected)
    {
        var bound = new WaitBound();
        bound.Start("an answer", limit);

        // RunsOut adds time on each call, so the filter must be enumerated just once, which ToList
        // does. The five extra counts would expose a second run-out.
        var counts = Enumerable.Range(1, expected + 5).Where(_ => bound.RunsOut(frame)).ToList();

        Assert.Equal(new[] { expected }, counts);
        Assert.False(bound.IsWaiting);
    }

    /// <summary>
    /// Had the first wait's 0.75 s carried over, the new wait would run out at its first count
    /// instead of its second.
    /// </summary>
    [Fact]
    public void An_ended_wait_never_runs_out_and_a_new_start_counts_afresh()
    {
        var bound = new WaitBound();
        bound.Start("an answer", 1f);
        Assert.False(bound.RunsOut(0.75f));

        Assert.True(bound.End());
        Assert.False(bound.RunsOut(5f));
        Assert.False(bound.End());

        bound.Start("the next answer", 1f);
        Assert.Equal("the next answer", bound.Awaiting);
        Assert.False(bound.RunsOut(0.75f));
        Assert.True(bound.RunsOut(0.25f));
    }

    [Fact]
    public void Counted_by_the_timer_step_it_names_what_never_came_and_takes_its_way_out_once()
    {
        Stepper();
        var bound = new WaitBound();
        var wayOuts = new List<long>();
        bound.StartOnTimers("DrawSequence", "the piece of card 7", 0.46f, () => wayOuts.Add(Host.Clock.FrameCount));

        Host.RunFrames(40);

        // The list holds frame numbers, so a single 28 proves both the moment and that the way out
        // ran once.
        Assert.Equal(new long[] { 28 }, wayOuts);
        Assert.False(bound.IsWaiting);
        Assert.Equal(0, TimerManager.Instance.PendingCount);
        Assert.True(Logs.Has(LogLevel.Warning, "DrawSequence: the piece of card 7 never came within 0.46 s; going on without it"));
    }

    /// <summary>
    /// Each limit is 30 frames. The first wait is replaced after 20 and the second ended after
    /// another 20, then 40 more frames give any leftover timer time to fire.
    /// </summary>
    [Fact]
    public void A_timer_counted_wait_ended_or_replaced_before_its_limit_never_takes_the_old_way_out()
    {
        Stepper();
        var bound = new WaitBound();
        var wayOuts = new List<string>();
        bound.StartOnTimers("MoveSequence", "the end of the clip", 0.5f, () => wayOuts.Add("first"));
        Host.RunFrames(20);
        bound.StartOnTimers("MoveSequence", "the end of the other clip", 0.5f, () => wayOuts.Add("second"));
        Host.RunFrames(20);
        Assert.True(bound.End());
        Host.RunFrames(40);

        Assert.Empty(wayOuts);
        Assert.Equal(0, TimerManager.Instance.PendingCount);
        Assert.False(Logs.Has(LogLevel.Warning, "never came"));
    }

    private void Stepper() => new CardClient.Engine.Node("shell", Host.World.ActiveScene).AddComponent<TimerStepper>();

    /// <summary>Steps the timer manager from a component, as the shell does each frame.</summary>
    private sealed class TimerStepper : CardClient.Engine.Component
    {
        protected override void Tick() => TimerManager.Instance.Update();
    }
}
