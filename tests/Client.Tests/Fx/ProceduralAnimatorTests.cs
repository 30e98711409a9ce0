/*
 * Checks how tweens run by ProceduralAnimator keep time, choose start and goal, write local or
 * world values, and call back at their end. Each test places nodes in the active scene, hands
 * tweens to the shared animator and advances through Frame, which steps the host and then the
 * animator. Callbacks made by Note write to _calls, so a test sees both their order and their
 * number. Several tests run on past the end, where a late or repeated callback would show.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class ProceduralAnimatorTests : ClientTest
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so _calls starts empty. Four frames make one
    /// second, and the frame counts below rest on that.
    /// </summary>
    public ProceduralAnimatorTests() => Host.FrameTime = 0.25f;

    private static ProceduralAnimator Animator => ProceduralAnimator.Instance;

    private Node Place(string name, Vector3 at = default)
    {
        var node = new Node(name, Host.World.ActiveScene);
        node.Transform.Position = at;
        return node;
    }

    private void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step();
            Animator.Update();
        }
    }

    /// <summary>
    /// Null data formats as nothing, so a callback without data leaves a trailing colon, as in
    /// "second:second:".
    /// </summary>
    private ProceduralAnimator.AnimationEndDelegate Note(string label) => (target, data) => _calls.Add($"{label}:{target?.Name}:{data}");

    /// <summary>
    /// The id is given when the tween object is made, not when it is added: a and b never reach the
    /// animator, yet c gets 3.
    /// </summary>
    [Fact]
    public void Ids_run_from_one_across_every_tween_made_added_or_not()
    {
        var a = new ProceduralAnimation();
        var b = ProceduralAnimation.Translate(Place("x"), Vector3.One, 1f);
        var c = Animator.Translate(Place("y"), Vector3.One, 1f, null, null);
        Assert.Equal((1u, 2u, 3u), (a.Id, b.Id, c));
    }

    /// <summary>
    /// Four frames are 1 second of a 2 second tween, so the fraction is 0.5. Linear gives (4, 0,
    /// -2); cubic gives 0.5 * 0.5 * 0.5 = 0.125, so (1, 0, -0.5).
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.125f)]
    public void A_tween_stands_at_its_fraction_midway_and_lands_exactly_on_its_goal(bool cubic, float atOneSecond)
    {
        var node = Place("piece");
        var tween = ProceduralAnimation.Translate(node, new Vector3(8, 0, -4), 2f);
        if (cubic)
            tween.EaseCubic();
        tween.SetOnEnd(Note("end"), "data");
        Animator.AddAnimation(tween);
        Frame(4);
        Assert.Equal(new Vector3(8, 0, -4) * atOneSecond, node.Transform.Position);
        Frame(4);
        Assert.Equal(new Vector3(8, 0, -4), node.Transform.Position);
        Assert.Equal(new[] { "end:piece:data" }, _calls);
        Assert.False(Animator.HasAnimationPlaying());
        Frame(2);
        Assert.Single(_calls);
    }

    [Fact]
    public void Tweens_ending_together_call_back_in_list_order_after_both_left_and_a_new_one_moves_next_frame()
    {
        var first = Place("first");
        var second = Place("second");
        var third = Place("third", new Vector3(1, 0, 0));
        // Both tweens end in the second frame. This callback already finds the second one gone, so
        // finished tweens leave the list before the first callback runs.
        Animator.Translate(first, Vector3.UnitX, 0.5f, (t, _) =>
        {
            _calls.Add($"first sees second playing: {Animator.HasAnimationPlaying(second)}");
            Animator.Translate(third, new Vector3(3, 0, 0), 0.5f, Note("third"), null);
            // If (5, 0, 0) survives this frame, the new tween has not been stepped yet. The next
            // frame then gives 2, half way from 1 to 3; a start taken from the moved node would
            // give 4.
            third.Transform.Position = new Vector3(5, 0, 0);
        }, null);
        Animator.Translate(second, Vector3.UnitY, 0.5f, Note("second"), null);
        Frame(2);
        Assert.Equal(new[] { "first sees second playing: False", "second:second:" }, _calls);
        Assert.Equal(new Vector3(5, 0, 0), third.Transform.Position);
        Frame();
        // The start was taken when the tween was added, before the callback moved the node.
        Assert.Equal(new Vector3(2, 0, 0), third.Transform.Position);
    }

    [Fact]
    public void A_removed_tween_never_calls_back_and_removing_an_unknown_id_does_nothing()
    {
        var node = Place("piece");
        var id = Animator.Translate(node, Vector3.One, 1f, Note("end"), null);
        Frame();
        Animator.RemoveAnimation(id);
        Animator.RemoveAnimation(999);
        Frame(8);
        Assert.Empty(_calls);
        Assert.Null(Animator.FindAnimation(id));
        Assert.False(Animator.HasAnimationPlaying(node));
    }

    /// <summary>
    /// Only half a second of the 5 second length has passed, so it is the destroyed target that
    /// ends the tween. The callback gets the same reference and has to check Alive before using it.
    /// </summary>
    [Fact]
    public void A_tween_on_a_destroyed_node_ends_on_the_next_frame_and_hands_back_the_gone_node()
    {
        var node = Place("doomed");
        Node? handed = null;
        Animator.Translate(node, Vector3.One, 5f, (t, _) => handed = t, null);
        Frame();
        Host.World.Destroy(node);
        Frame();
        Assert.Same(node, handed);
        Assert.False(handed.Alive());
        Assert.False(Animator.HasAnimationPlaying());
    }

    [Fact]
    public void A_driven_tween_follows_its_driver_up_to_the_goal_and_runs_until_removed()
    {
        var node = Place("piece");
        var driver = Place("driver");
        // A driven tween does not end by its length, here zero: the driver's local X serves as the
        // fraction. 0.5 gives 5, 1 gives 10, and 1.5 is held at 10. Reaching the goal does not end
        // it either, so whoever added it has to remove it.
        var tween = ProceduralAnimation.Translate(node, new Vector3(10, 0, 0), 0f);
        tween.SetInterpolationNode(driver, ProceduralAnimator.InterpolationField.TRANSLATE_X);
        var id = Animator.AddAnimation(tween);
        foreach (var (x, expected) in new[] { (0.5f, 5f), (1f, 10f), (1.5f, 10f) })
        {
            driver.Transform.LocalPosition = new Vector3(x, 0, 0);
            Frame();
            Assert.Equal(expected, node.Transform.Position.X, 4);
        }
        Frame(20);
        Assert.True(Animator.HasAnimationPlaying(node));
        Animator.RemoveAnimation(id);
        Assert.False(Animator.HasAnimationPlaying());
    }

    [Fact]
    public void A_tween_towards_a_moving_node_ends_where_that_node_stood_last()
    {
        var node = Place("piece");
        var goal = Place("goal", new Vector3(4, 0, 0));
        // The goal's position is read while the tween runs, not fixed when it is added; otherwise
        // the piece would land on (4, 0, 0).
        Animator.Translate(node, goal, 1f, null, null);
        Frame(2);
        goal.Transform.Position = new Vector3(0, 6, 0);
        Frame(2);
        Assert.Equal(new Vector3(0, 6, 0), node.Transform.Position);
    }

    [Fact]
    public void A_given_start_is_used_instead_of_where_the_target_stands()
    {
        var node = Place("piece", new Vector3(100, 0, 0));
        var tween = ProceduralAnimation.Translate(node, new Vector3(4, 0, 0), 1f);
        // Set before the tween is added, since a missing start is taken at that moment. Half way
        // from 0 to 4 is 2; from the node's own 100 it would be 52.
        tween.StartPosition = Vector3.Zero;
        Animator.AddAnimation(tween);
        Frame(2);
        Assert.Equal(new Vector3(2, 0, 0), node.Transform.Position);
    }

    [Fact]
    public void A_tween_of_no_length_is_reported_ends_in_its_first_step_and_leaves_the_target_where_it_was()
    {
        var node = Place("piece", new Vector3(1, 1, 1));
        // The error is logged by the call itself, before any frame. The tween is added all the
        // same, so its callback still runs.
        var id = Animator.Translate(node, new Vector3(9, 9, 9), 0f, Note("end"), null);
        Assert.True(Logs.Has(LogLevel.Error, $"Invalid Length for Procedural Animation {id} on Target piece"));
        Frame();
        Assert.Equal(new Vector3(1, 1, 1), node.Transform.Position);
        Assert.Equal(new[] { "end:piece:" }, _calls);
    }

    [Fact]
    public void Rotation_and_scale_tweens_reach_their_goals_local_or_in_the_world()
    {
        var parent = Place("parent");
        // The turned parent makes local and world rotation differ. Had the goal been written as a
        // local rotation, the dot product below would be cos 45°, about 0.71, instead of nearly 1.
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var node = new Node("child");
        node.SetParent(parent);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var tween = new ProceduralAnimation { Target = node, Length = 1f, DestinationRotation = turn, DestinationScale = new Vector3(2, 2, 2) };
        tween.AnimateRotation(false).AnimateScale(true);
        Animator.AddAnimation(tween);
        Frame(4);
        Assert.True(Quaternion.Dot(turn, node.Transform.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(2, 2, 2), node.Transform.LocalScale);
    }

    /// <summary>
    /// True picks the local bits and false the world bits: position 1 or 2, rotation 4 or 8, and
    /// scale 16 either way. So 1 + 4 + 16 = 21 and 2 + 8 + 16 = 26; 26 without the rotation's 8 is
    /// 18.
    /// </summary>
    public static TheoryData<Func<ProceduralAnimation, ProceduralAnimation>, uint> FlagSetters => new()
    {
        { t => t.AnimateTransform(true), 21u },
        { t => t.AnimateTransform(false), 26u },
        { t => t.AnimateScale(true), 16u },
        { t => t.AnimateScale(false), 16u },
        { t => t.AnimatePosition(true), 1u },
        { t => t.AnimateRotation(false), 8u },
        { t => t.SetFlag(ProceduralAnimation.TRANSFORM).UnsetFlag(ProceduralAnimation.ROTATION), 18u },
    };

    [Theory]
    [MemberData(nameof(FlagSetters))]
    public void Flag_setters_add_their_bits(Func<ProceduralAnimation, ProceduralAnimation> set, uint flags)
    {
        Assert.Equal(flags, set(new ProceduralAnimation()).Flags);
    }

    [Fact]
    public void World_position_wins_over_local_when_both_are_set()
    {
        var parent = Place("parent", new Vector3(10, 0, 0));
        var node = new Node("child");
        node.SetParent(parent);
        // Translate has set the world bit and AnimatePosition(true) adds the local one. Applied as
        // a local position, the goal would put the child at 11 in the world.
        var tween = ProceduralAnimation.Translate(node, new Vector3(1, 0, 0), 0.25f).AnimatePosition(true);
        Animator.AddAnimation(tween);
        Frame();
        Assert.Equal(new Vector3(1, 0, 0), node.Transform.Position);
    }

    [Fact]
    public void A_callback_that_removes_a_tween_ended_in_the_same_step_drops_that_tweens_callback()
    {
        uint second = 0;
        Animator.Translate(Place("a"), Vector3.One, 0.25f, (_, _) =>
        {
            _calls.Add("a");
            // The variable is captured, not its value, so it holds the real id by the time this
            // runs. The removal hits a tween that has finished but not yet called back.
            Animator.RemoveAnimation(second);
        }, null);
        second = Animator.Translate(Place("b"), Vector3.One, 0.25f, Note("b"), null);
        Frame(3);
        Assert.Equal(new[] { "a" }, _calls);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_neither_skips_the_next_nor_runs_again()
    {
        Animator.Translate(Place("a"), Vector3.One, 0.25f, (_, _) => throw new InvalidOperationException("boom"), null);
        Animator.Translate(Place("b"), Vector3.One, 0.25f, Note("b"), null);
        Frame(3);
        Assert.Equal(new[] { "b:b:" }, _calls);
        Assert.True(Logs.Has(LogLevel.Error, "end callback failed"));
        Assert.False(Animator.HasAnimationPlaying());
    }

    [Fact]
    public void A_step_asked_for_from_a_callback_is_refused_so_nothing_is_called_twice()
    {
        Animator.Translate(Place("a"), Vector3.One, 0.25f, (_, _) =>
        {
            _calls.Add("a");
            // A nested step could go through the same finished tweens again, so the animator logs
            // an error and does nothing.
            Animator.Update(1f);
        }, null);
        Animator.Translate(Place("b"), Vector3.One, 0.25f, Note("b"), null);
        Frame(2);
        Assert.Equal(new[] { "a", "b:b:" }, _calls);
        Assert.True(Logs.Has(LogLevel.Error, "called from an end callback"));
    }

    [Fact]
    public void A_tween_added_twice_runs_once()
    {
        var tween = ProceduralAnimation.Translate(Place("a"), Vector3.One, 0.25f);
        tween.SetOnEnd(Note("a"), null);
        Animator.AddAnimation(tween);
        Animator.AddAnimation(tween);
        Frame(3);
        Assert.Equal(new[] { "a:a:" }, _calls);
    }

    [Fact]
    public void Removing_all_tweens_calls_back_none()
    {
        Animator.Translate(Place("a"), Vector3.One, 1f, Note("a"), null);
        Animator.Rotate(Place("b"), Quaternion.Identity, 1f, Note("b"), null);
        Frame();
        Animator.RemoveAllAnimations();
        Frame(8);
        Assert.Empty(_calls);
        Assert.False(Animator.HasAnimationPlaying());
    }
}
