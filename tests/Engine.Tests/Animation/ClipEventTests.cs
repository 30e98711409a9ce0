/*
 * Checks when animation events go out, in what order, how often and to which methods. Play sets up
 * a node with an EventProbe, which records what it hears, and an AnimController whose first state
 * plays the clip under test. The tests then step the host in 0.25 s frames, or much longer ones,
 * and compare the record. A recurring rule is that a play cut short still sends the events it has
 * not reached, once. The log is swapped for one in memory, so reports can be checked too.
 */
using CardClient.Engine.Animation;
using CardClient.Engine.Hosting;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Tests.Animation;

/// <summary>
/// PlatformLog.Sink is shared by the whole process. xUnit runs the classes of one collection one
/// after another, so they do not replace each other's sink.
/// </summary>
[Collection("PlatformLog")]
public sealed class ClipEventTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.25f, inMemoryStore: true, rethrowComponentErrors: true);
    private readonly TestAnimationAssets _assets = new();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was in place
    /// before the constructor swaps it.
    /// </summary>
    private readonly ILogSink _previousLog = PlatformLog.Sink;

    public ClipEventTests()
    {
        PlatformLog.Sink = _log;
        // The host clamps long frames unless told otherwise.
        _host.Clock.MaximumDeltaTime = 100f;
    }

    public void Dispose()
    {
        // The sink is put back first, so whatever the host logs while closing goes to the previous
        // one.
        PlatformLog.Sink = _previousLog;
        _host.Dispose();
    }

    /// <summary>A node playing one clip in its only state; "Leave" (a trigger) moves on to an empty state.</summary>
    private (AnimController Animator, EventProbe Probe) Play(string clipJson, string wrap = "Once")
    {
        // The wrap argument counts only for clips that contain the text WRAP; for others it has no
        // effect.
        _assets.Clip("Act", clipJson.Replace("WRAP", wrap));
        // Neither transition has a blend, so a trigger changes the state within one frame.
        // "toSelf" lets Again restart Act while Act is playing; without it an any-state transition
        // is not taken into the state already current.
        var controller = _assets.Controller("Actor", """
            { "parameters": [ { "name": "Leave", "type": "Trigger" }, { "name": "Again", "type": "Trigger" } ],
              "layers": [ { "states": [
                { "name": "Act", "clip": "Act", "transitions": [ { "to": "Rest", "conditions": [ { "parameter": "Leave" } ] } ] },
                { "name": "Rest" } ],
                "anyState": [ { "to": "Act", "conditions": [ { "parameter": "Again" } ], "toSelf": true } ] } ] }
            """);
        Assert.Empty(_assets.Problems);
        var node = new Node("actor", _host.World.ActiveScene);
        var probe = node.AddComponent<EventProbe>();
        var animator = node.AddComponent<AnimController>();
        animator.Controller = controller;
        return (animator, probe);
    }

    /// <summary>
    /// Pairs an event with what the probe records for it. The values given in the event must arrive
    /// in the operation of that name. Where a name could be served in more than one way, the record
    /// tells which was called: Both is heard with the event itself, Level with the whole number.
    /// </summary>
    public static TheoryData<string, string> Receivers => new()
    {
        { """{ "function": "Hit" }""", "Hit" },
        { """{ "function": "Say", "text": "boom" }""", "Say:boom" },
        { """{ "function": "Count", "int": 3 }""", "Count:3" },
        { """{ "function": "Weigh", "float": 2.5 }""", "Weigh:2.5" },
        { """{ "function": "Full", "text": "a", "float": 1.5, "int": 7 }""", "Full:a/1.5/7" },
        { """{ "function": "Both", "text": "t", "int": 4 }""", "Both(event):4" },
        { """{ "function": "Pick", "int": 2, "float": 0.5 }""", "Pick:2@0.5" },
        { """{ "function": "Span", "text": "1-3", "float": 0.25 }""", "Span:1-3@0.25" },
        { """{ "function": "Level", "int": 5, "float": 0.5 }""", "Level(int):5" },
    };

    [Theory]
    [MemberData(nameof(Receivers))]
    public void An_event_calls_the_operation_of_its_name_with_the_parameter_it_takes(string eventJson, string heard)
    {
        // Trimming the braces and spaces off the row leaves bare keys, which are spliced in beside
        // "time" to make one event object.
        var (_, probe) = Play($$"""{ "length": 1, "events": [ { "time": 0.5, {{eventJson.Trim('{', '}', ' ')}} } ] }""");
        // The entry state already advances in its first frame, to 0.25. The event at 0.5 is
        // therefore due in the second, and the four frames after that run past the clip's end
        // without sending it again.
        _host.Step();
        Assert.Empty(probe.Heard);
        _host.Step();
        Assert.Equal(new[] { heard }, probe.Heard);
        _host.RunFrames(4);
        Assert.Single(probe.Heard);
    }

    [Fact]
    public void An_event_at_the_start_goes_out_in_the_frame_the_state_is_entered()
    {
        var (animator, probe) = Play("""{ "length": 1, "events": [ { "time": 0, "function": "Hit" } ] }""");
        _host.Step();
        Assert.Equal(new[] { "Hit" }, probe.Heard);
        // Restarting Act gives a new play with its own event at 0. The first play has already sent
        // its Hit and owes nothing, so the total is two and not three.
        animator.SetTrigger("Again");
        _host.Step();
        Assert.Equal(new[] { "Hit", "Hit" }, probe.Heard);
    }

    [Fact]
    public void A_frame_that_jumps_past_the_end_sends_every_event_once_in_time_order()
    {
        // The events are listed out of order on purpose, with the last one first.
        var (_, probe) = Play("""
            { "length": 1, "events": [ { "time": 1, "function": "ClipComplete", "text": "end" },
              { "time": 0.2, "function": "Say", "text": "early" }, { "time": 0.6, "function": "Say", "text": "late" } ] }
            """);
        // A single frame covers five times the clip's length, so all three events fall into it.
        // The two further frames show that nothing is sent later.
        _host.FrameTime = 5f;
        _host.RunFrames(3);
        Assert.Equal(new[] { "Say:early", "Say:late", "ClipComplete:end" }, probe.Heard);
    }

    /// <summary>
    /// The Loop row covers three full passes of three events, then 0.25 s of a fourth with its
    /// event at 0: 3 * 3 + 1 = 10. In the PingPong row an event falls due at every half second from
    /// 0 to 4.5, also ten, and the one at exactly 4.5 counts.
    /// </summary>
    [Theory]
    // A loop has no turning point: the event at its end and the next pass's start both go out.
    [InlineData("Loop", 3.25f, new[] { "Count:0", "Count:1", "Count:2", "Count:0", "Count:1", "Count:2", "Count:0", "Count:1", "Count:2", "Count:0" })]
    // Forth and back: the turning points go out once.
    [InlineData("PingPong", 4.5f, new[] { "Count:0", "Count:1", "Count:2", "Count:1", "Count:0", "Count:1", "Count:2", "Count:1", "Count:0", "Count:1" })]
    public void A_repeating_clip_sends_its_events_on_every_pass_a_long_frame_steps_over(string wrap, float step, string[] heard)
    {
        var (_, probe) = Play("""
            { "length": 1, "wrap": "WRAP", "events": [ { "time": 0, "function": "Count", "int": 0 },
              { "time": 0.5, "function": "Count", "int": 1 }, { "time": 1, "function": "Count", "int": 2 } ] }
            """, wrap);
        _host.FrameTime = step;
        _host.Step();
        Assert.Equal(heard, probe.Heard);
    }

    [Fact]
    public void A_state_left_early_sends_the_events_it_has_not_reached_once_and_skips_those_marked()
    {
        var (animator, probe) = Play("""
            { "length": 1, "events": [ { "time": 0.4, "function": "Say", "text": "hit" },
              { "time": 0.6, "function": "Say", "text": "sparkle", "skipWhenLeft": true },
              { "time": 1, "function": "ClipComplete", "text": "" } ] }
            """);
        // One frame brings the clip to 0.25, before the first event at 0.4, so all three are still
        // outstanding when the state is left.
        _host.Step();
        animator.SetTrigger("Leave");
        _host.Step();
        Assert.Equal("Rest", animator.GetCurrentStateInfo(0).Name);
        // Leaving sends "hit" and the completion in time order, while "sparkle" is dropped because
        // of skipWhenLeft.
        Assert.Equal(new[] { "Say:hit", "ClipComplete:" }, probe.Heard);
        _host.RunFrames(8);
        Assert.Equal(2, probe.Heard.Count);
    }

    [Fact]
    public void While_a_state_left_early_sends_what_it_owes_its_clip_is_the_one_playing()
    {
        var (animator, _) = Play("""{ "length": 1, "events": [ { "time": 1, "function": "Playing" } ] }""");
        var seen = animator.Node.AddComponent<PlayingProbe>();
        _host.Step();
        animator.SetTrigger("Leave");
        _host.Step();
        // Asked from inside the owed event, the controller still names Act at full weight. Once
        // the frame is over Rest is current, and having no clip it leaves nothing playing.
        Assert.Equal(new[] { "Act:1" }, seen.Seen);
        Assert.Equal(0, animator.GetPlayingClips(0, new List<ClipWeight>()));
    }

    [Fact]
    public void Playing_the_state_again_before_its_end_completes_the_first_play_then_starts_the_second()
    {
        var (animator, probe) = Play("""{ "length": 1, "events": [ { "time": 1, "function": "ClipComplete", "text": "act" } ] }""");
        _host.Step();
        // Act stands at 0.25 here. The restart sends the first play's completion and begins again
        // at 0, so the next four frames end exactly at 1 and complete the second play. The eight
        // after that add nothing.
        animator.SetTrigger("Again");
        _host.Step();
        Assert.Equal(new[] { "ClipComplete:act" }, probe.Heard);
        _host.RunFrames(4);
        Assert.Equal(new[] { "ClipComplete:act", "ClipComplete:act" }, probe.Heard);
        _host.RunFrames(8);
        Assert.Equal(2, probe.Heard.Count);
    }

    /// <summary>
    /// Hiding the node, disabling the component and destroying the node are different ways out of a
    /// running clip, and all must settle the same debt.
    /// </summary>
    [Theory]
    [InlineData("hide")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void A_controller_that_stops_mid_clip_sends_what_the_play_owes_once(string how)
    {
        var (animator, probe) = Play("""{ "length": 1, "events": [ { "time": 1, "function": "ClipComplete", "text": "act" } ] }""");
        _host.Step();
        switch (how)
        {
            case "hide":
                animator.Node.SetActive(false);
                break;
            case "disable":
                animator.Enabled = false;
                break;
            default:
                _host.World.Destroy(animator.Node);
                break;
        }
        // No frame has run since the stop, so the owed event went out during the stopping call
        // itself.
        Assert.Equal(new[] { "ClipComplete:act" }, probe.Heard);
        _host.RunFrames(8);
        Assert.Single(probe.Heard);
    }

    [Fact]
    public void Shown_again_a_controller_starts_over_in_its_entry_state()
    {
        var (animator, probe) = Play("""{ "length": 1, "events": [ { "time": 0, "function": "Hit" } ] }""");
        // Act sends its Hit before it is left, and Rest owes nothing when the node is hidden. The
        // second Hit can therefore only come from Act being entered anew after the node is shown.
        animator.SetTrigger("Leave");
        _host.RunFrames(2);
        Assert.Equal("Rest", animator.GetCurrentStateInfo(0).Name);
        animator.Node.SetActive(false);
        animator.Node.SetActive(true);
        _host.Step();
        Assert.Equal("Act", animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(new[] { "Hit", "Hit" }, probe.Heard);
    }

    [Fact]
    public void A_receiver_that_hides_its_node_stops_the_frame_without_sending_anything_twice()
    {
        var (animator, probe) = Play("""
            { "length": 1, "events": [ { "time": 0.25, "function": "HideSelf" }, { "time": 0.5, "function": "Say", "text": "after" } ] }
            """);
        // The first frame reaches 0.25 and calls HideSelf, which stops the controller while it is
        // still sending. The stop sends the owed event at 0.5, and the interrupted frame must not
        // send it again when it carries on.
        animator.Node.AddComponent<SelfHider>();
        _host.Step();
        Assert.False(animator.Node.ActiveSelf);
        Assert.Equal(new[] { "Say:after" }, probe.Heard);
    }

    [Fact]
    public void An_event_nobody_receives_is_reported_once_and_engine_base_operations_are_not_callable()
    {
        var (_, probe) = Play("""{ "length": 1, "wrap": "Loop", "events": [ { "time": 0.5, "function": "StopAllRoutines" } ] }""", "Loop");
        // Twelve frames are 3 s, so the looping clip passes the event at 0.5, 1.5 and 2.5. Three
        // misses, but one log record.
        _host.RunFrames(12);
        Assert.Empty(probe.Heard);
        Assert.Single(_log.Records, r => r.Message == "Animation event 'StopAllRoutines' has no receiver on 'actor'");
    }

    /// <summary>
    /// Asks about the type alone, without a node or a clip, using the names the probe offers or
    /// inherits.
    /// </summary>
    [Theory]
    [InlineData("Pick", true)]
    [InlineData("Span", true)]
    [InlineData("Odd", false)]
    [InlineData("StopAllRoutines", false)]
    public void Only_a_whole_number_or_a_text_then_a_float_make_a_two_value_operation(string function, bool receives) =>
        Assert.Equal(receives, AnimationEventSender.Receives(typeof(EventProbe), function));

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_hear_the_event()
    {
        // The shared host rethrows component errors, which would end the test at the first
        // failure. This one leaves that option out, so the failure is logged and the frame goes
        // on.
        using var host = new HeadlessHost(frameTime: 0.25f, inMemoryStore: true);
        _assets.Clip("Fails", """{ "length": 1, "events": [ { "time": 0.25, "function": "Fail" } ] }""");
        var controller = _assets.Controller("Failing", """{ "layers": [ { "states": [ { "name": "A", "clip": "Fails" } ] } ] }""");
        var node = new Node("failing", host.World.ActiveScene);
        node.AddComponent<EventProbe>();
        var second = node.AddComponent<FailCounter>();
        node.AddComponent<AnimController>().Controller = controller;
        host.RunFrames(2);
        // The event is due at 0.25, in the first of the two frames. The count shows that the
        // failure on EventProbe neither kept it from this component nor caused it to be sent
        // twice.
        Assert.Equal(1, second.Calls);
        Assert.Contains(_log.Records, r => r.Severity == LogSeverity.Error && r.Message.StartsWith("Animation event Fail on EventProbe of 'failing' failed"));
    }
}

/// <summary>
/// Records which clips the controller reports at the moment the event arrives, as name and weight.
/// The method's name is what the event's "function" refers to, and the node must also carry an
/// AnimController.
/// </summary>
public sealed class PlayingProbe : Component
{
    public readonly List<string> Seen = new();

    public void Playing()
    {
        var clips = new List<ClipWeight>();
        GetComponent<AnimController>()!.GetPlayingClips(0, clips);
        Seen.AddRange(clips.Select(c => $"{c.Clip.Name}:{c.Weight}"));
    }
}

/// <summary>
/// Switches off its own node from within an event, which stops the controller that is sending it.
/// </summary>
public sealed class SelfHider : Component
{
    public void HideSelf() => Node.SetActive(false);
}

/// <summary>
/// Counts the calls of an operation that EventProbe has under the same name, so one event reaches
/// both components.
/// </summary>
public sealed class FailCounter : Component
{
    public int Calls;

    public void Fail() => Calls++;
}
