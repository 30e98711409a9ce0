/*
 * Drives an AnimController frame by frame in a headless host and checks its states, transitions,
 * blends and parameters. The constructor builds one small controller from JSON, Place puts a node
 * playing it into the live scene, and the tests set parameters and step the host. Frames last 0.25
 * s, so expected values follow from counting frames. Those counts depend on the clip lengths,
 * speeds and blend times in the constructor.
 */
using CardClient.Engine.Animation;
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests.Animation;

public sealed class AnimControllerTests : IDisposable
{
    // Quarter-second frames add up exactly.
    private readonly HeadlessHost _host = new(frameTime: 0.25f, inMemoryStore: true, rethrowComponentErrors: true);
    private readonly TestAnimationAssets _assets = new();
    private readonly AnimationController _controller;

    public AnimControllerTests()
    {
        // IdleLoop holds x at 0 and MoveOnce holds it at 10, so during a blend the node's x shows
        // directly how much of Move is mixed in.
        _assets.Clip("IdleLoop", """{ "length": 1, "wrap": "Loop", "curves": [ { "path": "", "property": "position.x", "curve": [[0, 0], [1, 0]] } ] }""");
        _assets.Clip("MoveOnce", """{ "length": 1, "curves": [ { "path": "", "property": "position.x", "curve": [[0, 10], [1, 10]] } ] }""");
        _assets.Clip("AttackOnce", """{ "length": 2 }""");
        // With the defaults no condition holds: Go is not set, Armed is off, Count is 1 and Side
        // is 0. A placed node therefore stays in Idle until a test changes something. Move returns
        // by exit time alone, and Down has no clip.
        _controller = _assets.Controller("Tile", """
            { "parameters": [
                { "name": "Go", "type": "Trigger" }, { "name": "Armed", "type": "Bool" },
                { "name": "Count", "type": "Int", "default": 1 }, { "name": "Side", "type": "Float" } ],
              "layers": [ { "name": "Base", "entry": "Idle",
                "states": [
                  { "name": "Idle", "clip": "IdleLoop", "transitions": [
                      { "to": "Move", "conditions": [ { "parameter": "Go" } ], "blend": 0.5 },
                      { "to": "Attack", "conditions": [ { "parameter": "Armed" }, { "parameter": "Count", "mode": "Greater", "threshold": 2 } ] } ] },
                  { "name": "Move", "clip": "MoveOnce", "speed": 2, "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
                  { "name": "Attack", "clip": "AttackOnce" },
                  { "name": "Down" } ],
                "anyState": [ { "to": "Down", "conditions": [ { "parameter": "Side", "mode": "Less", "threshold": -0.5 } ] } ] } ] }
            """);
        // A mistake in the JSON above fails here, before it can show up as a puzzling state in
        // some test.
        Assert.Empty(_assets.Problems);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The node goes into the active scene because a controller on a node outside a scene does not
    /// play. No frame has run when this returns.
    /// </summary>
    private AnimController Place()
    {
        var node = new Node("tile", _host.World.ActiveScene);
        var animator = node.AddComponent<AnimController>();
        animator.Controller = _controller;
        return animator;
    }

    private static string State(AnimController a) => a.GetCurrentStateInfo(0).Name;

    [Fact]
    public void It_starts_in_the_entry_state_and_a_trigger_moves_it_on_once()
    {
        var animator = Place();
        Assert.True(animator.IsInitialized);
        Assert.Equal("Idle", State(animator));

        // The first frame only begins the 0.5 s blend; the two after it add 0.25 s each and
        // complete it. Move then runs out and the fourth frame is back in Idle. A trigger still
        // set would start a new blend in the fifth frame and have Move current again by the
        // seventh, where Idle is asserted.
        animator.SetTrigger("Go");
        _host.Step();
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Move", animator.GetNextStateInfo(0).Name);
        _host.RunFrames(2);
        Assert.Equal("Move", State(animator));
        Assert.False(animator.IsInTransition(0));
        // The transition used the trigger up: the next Idle is not left again by it.
        _host.RunFrames(4);
        Assert.Equal("Idle", State(animator));
        _host.RunFrames(4);
        Assert.Equal("Idle", State(animator));
    }

    [Fact]
    public void A_state_is_left_by_its_exit_time_after_its_clip_at_the_state_speed()
    {
        var animator = Place();
        animator.SetTrigger("Go");
        _host.RunFrames(3); // the 0.5 s blend is over
        var move = animator.GetCurrentStateInfo(0);
        Assert.Equal("Move", move.Name);
        Assert.Equal(0.5f, move.Length); // one second at speed 2
        // Entered in the first frame; four frames of 0.25 s at speed 2 make two clip seconds.
        Assert.Equal(1f, move.NormalizedTime, 4);
        // The exit time 1 was reached at the end of the last frame and is acted on in this one.
        // The transition has no blend, so Idle is current at once.
        _host.Step();
        Assert.Equal("Idle", State(animator));
    }

    /// <summary>
    /// Attack needs Armed and a Count above 2. The first row lacks the bool; the second has Count
    /// at exactly 2, which Greater does not accept; the third meets both.
    /// </summary>
    [Theory]
    [InlineData(false, 5, "Idle")]
    [InlineData(true, 2, "Idle")]
    [InlineData(true, 3, "Attack")]
    public void A_transition_needs_all_its_conditions(bool armed, int count, string expected)
    {
        var animator = Place();
        animator.SetBool("Armed", armed);
        animator.SetInteger("Count", count);
        _host.RunFrames(2);
        Assert.Equal(expected, State(animator));
    }

    [Fact]
    public void A_transition_from_any_state_is_tried_first_and_not_taken_again_into_the_same_state()
    {
        var animator = Place();
        // Idle's own way to Attack is open as well, so ending up in Down shows that the any-state
        // transition came first.
        animator.SetBool("Armed", true);
        animator.SetInteger("Count", 3);
        animator.SetFloat("Side", -1f);
        _host.Step();
        Assert.Equal("Down", State(animator));
        var entered = animator.GetCurrentStateInfo(0).NormalizedTime;
        // Side stays at -1, so the any-state condition holds in these frames too. Entering Down
        // afresh each time would keep its time from growing.
        _host.RunFrames(3);
        // Still the same play of Down: its time ran on instead of starting again every frame.
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime > entered);
    }

    [Fact]
    public void During_a_blend_both_clips_play_with_shares_that_add_up_and_the_pose_mixes()
    {
        var animator = Place();
        animator.SetTrigger("Go");
        _host.Step(); // the transition begins: Move at share 0
        _host.Step(); // 0.25 of 0.5 s
        var clips = new List<ClipWeight>();
        // The state being left comes first in the list. With shares of one half, x is 0 * 0.5 + 10
        // * 0.5 = 5.
        Assert.Equal(2, animator.GetPlayingClips(0, clips));
        Assert.Equal(("IdleLoop", 0.5f), (clips[0].Clip.Name, clips[0].Weight));
        Assert.Equal(("MoveOnce", 0.5f), (clips[1].Clip.Name, clips[1].Weight));
        Assert.Equal(5f, animator.Node.Transform.LocalPosition.X, 4);
        // The blend reaches 0.5 of 0.5 s, so Idle drops out of the list and x is all Move's.
        _host.Step();
        Assert.Equal(1, animator.GetPlayingClips(0, clips));
        Assert.Equal(10f, animator.Node.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Parameters_are_known_by_name_and_type_without_playing()
    {
        // Created without a scene, the node never goes live, yet the controller's parameters can
        // be queried. Names are case-sensitive: 'go' is not 'Go'.
        var node = new Node("idle");
        var animator = node.AddComponent<AnimController>();
        animator.Controller = _controller;
        Assert.False(animator.IsInitialized); // a template does not play
        Assert.True(animator.HasParameter("Go"));
        Assert.True(animator.HasParameter("Side", AnimParameterType.Float));
        Assert.False(animator.HasParameter("Side", AnimParameterType.Trigger));
        Assert.False(animator.HasParameter("go"));
    }

    [Fact]
    public void Integer_parameters_start_at_their_defaults_and_a_rebind_restores_them()
    {
        var animator = Place();
        Assert.Equal(1, animator.GetInteger("Count"));
        animator.SetInteger("Count", 7);
        animator.SetTrigger("Go");
        _host.RunFrames(3);
        // After three frames the node is in Move. Rebind takes it back to the entry state at once,
        // without a frame in between.
        animator.Rebind();
        Assert.Equal(1, animator.GetInteger("Count"));
        Assert.Equal("Idle", State(animator));
    }

    [Fact]
    public void Speed_scales_every_layer_and_a_speed_of_zero_holds_the_state()
    {
        var animator = Place();
        // At speed 0 the trigger is still acted on and the blend begins, but neither the blend nor
        // Move's time advances over the ten frames.
        animator.Speed = 0f;
        animator.SetTrigger("Go");
        _host.RunFrames(10);
        Assert.Equal("Move", animator.GetNextStateInfo(0).Name);
        Assert.Equal(0f, animator.GetNextStateInfo(0).NormalizedTime);
        // NaN must not get through, because time multiplied by it would be NaN from then on.
        animator.Speed = float.NaN;
        Assert.Equal(0f, animator.Speed);
        animator.Speed = 2f;
        _host.Step(); // half a second of blend at twice the speed
        Assert.Equal("Move", State(animator));
    }

    [Fact]
    public void A_controller_given_after_the_node_went_live_binds_on_its_first_use()
    {
        var node = new Node("late", _host.World.ActiveScene);
        var animator = node.AddComponent<AnimController>();
        Assert.False(animator.IsInitialized);
        // The component was already live without a controller, so this covers binding outside the
        // moment of going live.
        animator.Controller = _controller;
        _host.Step();
        Assert.Equal("Idle", State(animator));
    }
}
