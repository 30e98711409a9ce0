/*
 * Checks when routines start, resume and end on a headless host whose frames are advanced by hand.
 * StartRoutine runs an iterator up to its first wait, and each Step or RunFrames call then moves
 * the clock on and resumes what is due. Steps writes the frame number to _journal at its start and
 * after each wait, so most tests compare that list with the expected frames. The routines belong
 * to _owner, a component in the active scene, whose state also decides whether they may run.
 */
using System.Collections;
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// A fixed 0.1 s per frame makes the waits countable: 0.3 s takes three frames at normal speed.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.1f, inMemoryStore: true, rethrowComponentErrors: true);
    private readonly List<string> _journal = new();
    private readonly Component _owner;

    public RoutineTests()
    {
        _owner = new Node("owner", _host.World.ActiveScene).AddComponent<Recorder>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Typed as object so that Steps(NextFrame) passes one null wait. A bare Steps(null) would make
    /// the params array itself null, and the loop would throw.
    /// </summary>
    private static readonly object? NextFrame = null;

    /// <summary>
    /// An iterator body does not run when it is called, so "start@" shows when the routine was
    /// first advanced.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        _journal.Add($"start@{_host.Clock.FrameCount}");
        foreach (var w in waits)
        {
            yield return w;
            _journal.Add($"after {Describe(w)}@{_host.Clock.FrameCount}");
        }
    }

    private static string Describe(object? w) => w switch
    {
        null => "null",
        WaitForSeconds s => $"wait {s.Seconds}",
        WaitForRealSeconds s => $"real {s.Seconds}",
        WaitForEndOfFrame => "end",
        _ => w.GetType().Name,
    };

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_next_frame()
    {
        _owner.StartRoutine(Steps(null, null));
        Assert.Equal(new[] { "start@0" }, _journal);
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { "start@0", "after null@1", "after null@2" }, _journal);
    }

    /// <summary>
    /// Covers both ways the destroying step can end: by finishing the iterator, or by yielding once
    /// more. In the second case the code up to that yield still runs, but the routine is never
    /// resumed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_whose_step_destroys_its_owner_ends_there_and_the_frame_goes_on(bool lastStep)
    {
        IEnumerator DestroyOwner()
        {
            yield return null;
            _host.World.Destroy(_owner.Node);
            if (lastStep)
                yield break;
            _journal.Add("after the owner went");
            yield return null;
            _journal.Add("never");
        }
        var routine = _owner.StartRoutine(DestroyOwner());

        _host.RunFrames(3);

        Assert.True(routine.IsDone);
        Assert.DoesNotContain("never", _journal);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        // At half speed a 0.1 s frame adds 0.05 s of scaled time. The scaled 0.3 s wait therefore
        // ends in frame 6 and the real one in frame 3.
        _host.Clock.TimeScale = 0.5f;
        var scaled = _owner.StartRoutine(Steps(new WaitForSeconds(0.3f)));
        var real = _owner.StartRoutine(Steps(new WaitForRealSeconds(0.3f)));
        _host.RunFrames(3);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        _host.RunFrames(3);
        Assert.True(scaled.IsDone);
        Assert.Contains("after real 0.3@3", _journal);
        Assert.Contains("after wait 0.3@6", _journal);
    }

    [Fact]
    public void Wait_until_and_wait_while_check_their_condition_each_frame()
    {
        var open = false;
        var until = _owner.StartRoutine(Steps(new WaitUntil(() => open)));
        var whileClosed = _owner.StartRoutine(Steps(new WaitWhile(() => !open)));
        _host.RunFrames(5);
        Assert.False(until.IsDone || whileClosed.IsDone);
        // Changed between frames; the routines notice it in the next Step, not at the moment of
        // the assignment.
        open = true;
        _host.Step();
        Assert.True(until.IsDone && whileClosed.IsDone);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_late_step_of_the_same_frame()
    {
        var node = new Node("late", _host.World.ActiveScene);
        node.AddRecorder(_journal, "R");
        _host.Step();
        // Drops what the recorder logged up to now, so the list holds the entries of a single
        // frame.
        _journal.Clear();
        _owner.StartRoutine(EndOfFrame());
        _host.Step();
        Assert.Equal(new[] { "R.Tick", "R.LateTick", "end" }, _journal);

        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            _journal.Add("end");
        }
    }

    /// <summary>
    /// The outer routine goes on in frame 2, the frame in which inner ends, and the nested iterator
    /// starts in that frame too. Its one wait ends in frame 3, and the outer code follows in that
    /// same frame, so neither handover costs a frame.
    /// </summary>
    [Fact]
    public void Nested_iterators_and_awaited_routines_run_in_place()
    {
        var inner = _owner.StartRoutine(Steps(null, null));
        _owner.StartRoutine(Outer());
        _host.RunFrames(4);
        Assert.Equal(new[] { "start@0", "after null@1", "after null@2", "inner done@2", "start@2", "after null@3", "nested done@3" }, _journal);

        IEnumerator Outer()
        {
            yield return inner;
            _journal.Add($"inner done@{_host.Clock.FrameCount}");
            yield return Steps(NextFrame);
            _journal.Add($"nested done@{_host.Clock.FrameCount}");
        }
    }

    [Fact]
    public void Stopping_one_routine_or_all_of_a_component_ends_them()
    {
        // Both routines log "start@0" before one is stopped. Only b is left to log frame 1, and
        // nothing follows once all are stopped.
        var a = _owner.StartRoutine(Steps(null, null, null));
        var b = _owner.StartRoutine(Steps(null, null, null));
        _owner.StopRoutine(a);
        _host.Step();
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        _owner.StopAllRoutines();
        _host.RunFrames(3);
        Assert.True(b.IsDone);
        Assert.Equal(new[] { "start@0", "start@0", "after null@1" }, _journal);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines()
    {
        var r = _owner.StartRoutine(Steps(null, null));
        _owner.Node.SetActive(false);
        _host.RunFrames(2);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "start@0" }, _journal);
    }

    /// <summary>
    /// Here the node stays active and only the component is disabled, which is enough for
    /// StartRoutine to throw.
    /// </summary>
    [Fact]
    public void A_routine_cannot_start_on_an_inactive_component()
    {
        _owner.Enabled = false;
        Assert.Throws<InvalidOperationException>(() => _owner.StartRoutine(Steps(NextFrame)));
    }

    [Fact]
    public void A_routine_whose_owner_is_hidden_by_its_own_step_ends_there_and_the_frame_goes_on()
    {
        IEnumerator HidesItsOwner()
        {
            yield return null;
            _journal.Add("hiding");
            // Deactivating the owner stops this routine while its own code is running. The current
            // step still runs to its end, so "after hiding" is logged.
            _owner.Node.SetActive(false);
            _journal.Add("after hiding");
        }

        _owner.StartRoutine(HidesItsOwner());
        _host.Step();
        _host.Step();

        Assert.Equal(new[] { "hiding", "after hiding" }, _journal);
    }
}
