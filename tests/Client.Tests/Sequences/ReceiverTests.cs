/*
 * Calls the receiver components directly, as animation clips would, and checks what they pass on.
 * AnimControllerEvent sets triggers and floats on animators and reports clip ends, SequenceEvent
 * posts events under its method names, and TokensEvent forwards calls to a piece higher in the
 * node tree. Posted events wait in EventManager until its Update runs, so tests that read _heard
 * must call Update first.
 */
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Events;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Events;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences;

public sealed class ReceiverTests : ClientTest
{
    private readonly List<AnimationEventEvent> _heard = new();

    /// <summary>
    /// The test framework builds a new instance for each test case, so _heard starts empty every
    /// time.
    /// </summary>
    public ReceiverTests() => EventManager.Instance.AddListener(BaseEvent.Type.AnimationEvent, e => _heard.Add((AnimationEventEvent)e));

    private Node Tile(string name = "tile") => new(name, Host.World.ActiveScene);

    private static Node Child(Node parent, string name)
    {
        var child = new Node(name);
        child.SetParent(parent);
        return child;
    }

    [Fact]
    public void A_trigger_with_a_path_is_set_on_the_controller_of_that_child_and_one_without_a_path_does_nothing()
    {
        var tile = Tile();
        var receiver = tile.AddComponent<AnimControllerEvent>();
        var own = tile.AddComponent<StandInAnimator>();
        var deep = Child(Child(tile, "a"), "b").AddComponent<StandInAnimator>();

        // The part after the last slash is the trigger and the rest is the path to a child:
        // "a/b/Go" sets Go on b. The other three calls must leave both animators alone: the first
        // has no path, the second names a child that does not exist, and the third reaches a,
        // which has no animator.
        receiver.AnimControllerSetTrigger("a/b/Go");
        receiver.AnimControllerSetTrigger("Go");
        receiver.AnimControllerSetTrigger("a/missing/Go");
        receiver.AnimControllerSetTrigger("a/Go");

        Assert.Equal(new[] { "Go" }, deep.Triggers);
        Assert.Empty(own.Triggers);
    }

    [Fact]
    public void A_random_float_below_an_integer_parameter_of_1_is_always_0_and_otherwise_a_whole_number_in_range()
    {
        var tile = Tile();
        var receiver = tile.AddComponent<AnimControllerEvent>();
        var animator = tile.AddComponent<StandInAnimator>();

        // The integer parameter is an exclusive upper bound, so 1 leaves only 0.
        for (var i = 0; i < 20; i++)
            receiver.AnimControllerSetRandomFloat(new AnimationEvent(0f, "AnimControllerSetRandomFloat", "Fidget", 0f, 1));
        // With a bound of 3 the values are 0, 1 and 2. If the draws are even, the chance that 50
        // of them miss one value is about 5 in a billion, so the check for three distinct values
        // is stable.
        for (var i = 0; i < 50; i++)
            receiver.AnimControllerSetRandomFloat(new AnimationEvent(0f, "AnimControllerSetRandomFloat", "Pick", 0f, 3));

        // The animator keeps the floats in call order, so the first 20 belong to the first loop.
        Assert.All(animator.Floats.Take(20), f => Assert.Equal(("Fidget", 0f), f));
        var picks = animator.Floats.Skip(20).Select(f => f.Value).ToList();
        Assert.All(picks, v => Assert.Contains(v, new[] { 0f, 1f, 2f }));
        Assert.Equal(3, picks.Distinct().Count());
    }

    [Fact]
    public void A_random_float_on_a_node_without_a_controller_does_nothing()
    {
        var receiver = Tile().AddComponent<AnimControllerEvent>();
        receiver.AnimControllerSetRandomFloat(new AnimationEvent(0f, "AnimControllerSetRandomFloat", "Fidget", 0f, 3));
        // The missing animator is passed over silently; even a logged warning would fail the test.
        Assert.Empty(Logs.Lines);
    }

    [Theory]
    [InlineData("Attack", "Attack")]
    [InlineData("", "Idle")]
    [InlineData(null, "Idle")]
    public void A_clip_end_is_logged_and_posted_with_its_name_or_the_first_of_the_heaviest_clips_playing(string? given, string reported)
    {
        var tile = Tile("unit tile");
        var receiver = tile.AddComponent<AnimControllerEvent>();
        var animator = tile.AddComponent<StandInAnimator>();
        // Idle and Turn tie at 0.4, and Idle is reported because it comes first; Walk is earlier
        // still but lighter. Attack is not playing at all, which shows that a given name is passed
        // on unchecked.
        animator.Playing.AddRange(new[] { new PlayingClip("Walk", 0.2f), new PlayingClip("Idle", 0.4f), new PlayingClip("Turn", 0.4f) });

        receiver.ClipComplete(given);
        EventManager.Instance.Update();

        var record = Assert.Single(_heard);
        Assert.Same(tile, record.Target);
        Assert.Equal(("ClipComplete", reported), (record.EventName, record.Param));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Trace && l.Group == LogGroup.Events && l.Message == "Clip Complete: unit tile " + reported);
    }

    [Fact]
    public void A_clip_end_without_a_name_on_a_controller_playing_nothing_posts_an_empty_name()
    {
        var tile = Tile();
        var receiver = tile.AddComponent<AnimControllerEvent>();
        tile.AddComponent<StandInAnimator>();

        receiver.ClipComplete("");
        EventManager.Instance.Update();

        // With neither a given name nor a playing clip the event is still posted, and its Param is
        // empty rather than null.
        Assert.Equal(string.Empty, Assert.Single(_heard).Param);
    }

    [Fact]
    public void Each_sequence_event_posts_its_own_name_with_the_node_and_the_clip_text()
    {
        var tile = Tile();
        var receiver = tile.AddComponent<SequenceEvent>();

        receiver.CombatHit("h");
        receiver.CombatDodge("d");
        // A null clip text is posted as an empty string.
        receiver.Die(null);
        receiver.Move("m");
        // Nothing is heard before Update, which then delivers the four events in the order they
        // were posted.
        Assert.Empty(_heard);
        EventManager.Instance.Update();

        Assert.Equal(new[] { ("CombatHit", "h"), ("CombatDodge", "d"), ("Die", ""), ("Move", "m") },
            _heard.Select(e => (e.EventName, e.Param)));
        Assert.All(_heard, e => Assert.Same(tile, e.Target));
    }

    [Fact]
    public void Piece_calls_from_a_model_reach_the_nearest_piece_above_it_and_nothing_fails_without_one()
    {
        var root = Tile("piece");
        var token = root.AddComponent<StandInToken>();
        // The model sits two levels below the piece, so the receiver has to climb past
        // tileTransform to find it.
        var model = Child(Child(root, "tileTransform"), "model");
        var receiver = model.AddComponent<TokensEvent>();

        receiver.SetActiveAnimLength(1.5f);
        receiver.AnimationSequenceStart();
        receiver.RotateToTarget(0.25f);
        receiver.ResetRotation(0.5f);
        receiver.MoveToTargetPosition(0.75f);
        receiver.MoveToHomePosition(1f);
        receiver.AnimationSequenceEnd();
        // This call and the next two must go through without failing, yet the expected list has no
        // entry for them.
        receiver.SetNextPhase(2);
        receiver.PlayDeathFX();
        receiver.Discard();
        // No piece stands above this node, so the call must end without an exception and without
        // reaching the other piece.
        Tile("loose model").AddComponent<TokensEvent>().SetActiveAnimLength(1f);

        // Compares order as well as content, so a call forwarded twice, late or with another
        // number would fail.
        Assert.Equal(new[]
        {
            "SetActiveAnimLength 1.5", "AnimationSequenceStart", "RotateToTarget 0.25", "ResetRotation 0.5",
            "MoveToTargetPosition 0.75", "MoveToHomePosition 1", "AnimationSequenceEnd",
        }, token.Calls);
    }
}
