/*
 * Checks when TimerManager fires its callbacks, in what order, and what removal and failing
 * callbacks do to the rest. Frame advances the host by one frame, during which a TimerStepper
 * component runs an optional action and then updates the manager. Callbacks made by Note record a
 * name and the frame number in _fired, so expectations such as "inner@2" fix both order and
 * timing.
 */
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class TimerManagerTests : ClientTest
{
    private readonly List<string> _fired = new();
    private TimerManager Timers => TimerManager.Instance;

    /// <summary>
    /// The frame number is read when the callback runs, not when the timer is added.
    /// </summary>
    private TimerManager.TimerCompleteDelegate Note(string name) => (_, _) => _fired.Add($"{name}@{Host.Clock.FrameCount}");

    /// <summary>One frame in which the timer step runs where the shell runs it: inside the frame.</summary>
    private void Frame(Action? beforeStep = null)
    {
        // The stepper is reused because a second one would update the manager twice in a frame.
        var probe = Host.World.FindComponent<TimerStepper>() ?? new CardClient.Engine.Node("shell", Host.World.ActiveScene).AddComponent<TimerStepper>();
        probe.BeforeStep = beforeStep;
        Host.Step();
    }

    [Fact]
    public void Ids_start_at_1_and_are_never_reused()
    {
        var a = Timers.AddTimer(1f, null);
        var b = Timers.AddTimer(1f, null);
        Timers.RemoveTimer(a);
        var c = Timers.AddTimer(1f, null);
        Assert.Equal(new uint[] { 1, 2, 3 }, new[] { a, b, c });
    }

    [Fact]
    public void Timers_expiring_in_one_step_fire_in_the_order_they_were_added_even_when_the_later_is_shorter()
    {
        Frame(() =>
        {
            Timers.AddTimer(0.01f, Note("long"));
            Timers.AddTimer(0.001f, Note("short"));
        });
        Assert.Equal(new[] { "long@1", "short@1" }, _fired);
    }

    [Fact]
    public void One_frame_added_before_the_step_fires_in_that_frame_and_one_added_by_a_callback_in_the_next()
    {
        // The outer timer is added before the step of frame 1 and fires in it. The inner one is
        // added while that step is running, so it waits for frame 2, and the third frame shows
        // that neither repeats.
        Frame(() => Timers.AddTimer(TimerManager.ONE_FRAME, (_, _) =>
        {
            _fired.Add($"outer@{Host.Clock.FrameCount}");
            Timers.AddTimer(TimerManager.ONE_FRAME, Note("inner"));
        }));
        Frame();
        Frame();
        Assert.Equal(new[] { "outer@1", "inner@2" }, _fired);
    }

    /// <summary>
    /// With steps of 0.25 the one-second timer fires on frame 4. Steps of 0.02 would nominally take
    /// 50, but 0.02 has no exact binary form and the expected frame is 51. Counting the 0.3-second
    /// frames instead would end both cases on frame 4.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 4)]
    [InlineData(0.02f, 51)]
    public void A_fixed_timer_counts_fixed_steps_whatever_the_frame_length(float fixedStep, int expectedStep)
    {
        Host.Clock.FixedDeltaTime = fixedStep;
        Host.FrameTime = 0.3f;
        Timers.AddTimer(1f, TimerManager.TimeSource.FIXED, Note("fixed"));
        // The limit of 60 ends the loop if the timer never fires, and the comparison below then
        // fails on an empty list.
        for (var i = 0; i < 60 && _fired.Count == 0; i++)
            Frame();
        Assert.Equal(new[] { $"fixed@{expectedStep}" }, _fired);
    }

    [Fact]
    public void Removing_an_unknown_or_fired_timer_changes_nothing_and_an_unknown_tag_finds_null()
    {
        var fired = Timers.AddTimer(0f, Note("done"));
        Frame();
        Timers.AddTimer(5f, Note("pending"), tag: "t");
        Timers.RemoveTimer(fired);
        Timers.RemoveTimer(999);
        Timers.RemoveAllTimers("nope");
        // An unknown tag gives null, not an empty list, so callers must check before using the
        // result.
        Assert.Null(Timers.FindTimers("nope"));
        Assert.Single(Timers.FindTimers("t")!);
        Assert.Equal(1, Timers.PendingCount);
    }

    [Fact]
    public void Removing_a_pending_timer_from_an_earlier_callback_keeps_it_from_firing()
    {
        // The first callback captures the variable, not its value, so it sees the id assigned
        // after it was added. Ten frames of 0.1 seconds run well past the victim's 0.5.
        uint victim = 0;
        Timers.AddTimer(0f, (_, _) => Timers.RemoveTimer(victim));
        victim = Timers.AddTimer(0.5f, Note("victim"));
        Host.FrameTime = 0.1f;
        for (var i = 0; i < 10; i++)
            Frame();
        Assert.Empty(_fired);
    }

    [Fact]
    public void A_failing_callback_is_logged_the_others_still_fire_and_none_fires_twice()
    {
        // The failing timer is added first, so "after" firing proves that the step went on past
        // the exception.
        Timers.AddTimer(0f, (_, _) => throw new InvalidOperationException("broken"));
        Timers.AddTimer(0f, Note("after"));
        Frame();
        Frame();
        Assert.Equal(new[] { "after@1" }, _fired);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken"));
        Assert.Equal(0, Timers.PendingCount);
    }

    [Fact]
    public void The_callback_receives_its_user_data_and_tag()
    {
        object? data = null;
        string? tag = null;
        Timers.AddTimer(0f, (d, t) => (data, tag) = (d, t), "payload", "bling");
        Frame();
        Assert.Equal("payload", data);
        Assert.Equal("bling", tag);
    }

    /// <summary>Steps the timer manager from a component, as the shell does each frame.</summary>
    private sealed class TimerStepper : CardClient.Engine.Component
    {
        public Action? BeforeStep;

        protected override void Tick()
        {
            BeforeStep?.Invoke();
            // Cleared so that the action runs in one frame only, even though the stepper lives on.
            BeforeStep = null;
            TimerManager.Instance.Update();
        }
    }
}
