/*
 * Drives the static animator on a small box and checks position, opacity and callbacks at chosen
 * frames. Moves write the anchored position and fades write the alpha of a CanvasGroup, which the
 * tests never add themselves. The two kinds run side by side on one node, but a new move replaces
 * a running one. Time comes from the world's clock at 60 frames a second, so 30 frames are half a
 * second.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

public sealed class UIAnimationTests : WidgetTest
{
    private Node Box()
    {
        var box = UIBuilder.Make("Box", Canvas);
        box.GetComponent<RectTransform>()!.SetRectInParent(0f, 0f, 50f, 50f);
        return box;
    }

    /// <summary>
    /// No frame is run here, so the end value and the callback must both come from within the
    /// FadeTo call itself.
    /// </summary>
    [Fact]
    public void A_fade_of_no_time_sets_the_end_opacity_and_calls_back_before_it_returns()
    {
        var box = Box();
        var calls = new List<Node>();
        UIAnimator.FadeTo(box, 0f, 1f, 0.3f, UIAnimation.eEase.Linear, calls.Add);

        Assert.Equal(new[] { box }, calls);
        Assert.Equal(0.3f, box.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(UIAnimator.IsAnimating(box));
    }

    [Fact]
    public void A_move_eases_the_anchored_position_and_completes_on_time_with_one_callback()
    {
        var box = Box();
        var calls = 0;
        // The Z values 5 and 9 have no effect on the result, as the anchored position has only X
        // and Y.
        UIAnimator.MoveTo(box, 1f, new Vector3(0f, 10f, 5f), new Vector3(100f, 30f, 9f), UIAnimation.eEase.SineInOut, _ => calls++);
        Assert.Equal(new Vector2(0f, 10f), RectOf(box).AnchoredPosition);

        Host.RunFrames(30);
        // Half of the 1 s has passed, and the sine curve is symmetric, so X is halfway: 50.
        Assert.Equal(50f, RectOf(box).AnchoredPosition.X, 2);
        Assert.True(UIAnimator.IsAnimating(box));

        // This makes 61 frames, one more than 1 s needs, so rounding in the summed frame times
        // cannot leave the move unfinished.
        Host.RunFrames(31);
        Assert.Equal(new Vector2(100f, 30f), RectOf(box).AnchoredPosition);
        Assert.Equal(1, calls);
        Assert.False(UIAnimator.IsAnimating(box));
    }

    [Fact]
    public void A_second_move_drops_the_first_without_its_end_or_callback_while_a_fade_runs_alongside()
    {
        var box = Box();
        var done = new List<string>();
        UIAnimator.MoveTo(box, 1f, Vector3.Zero, new Vector3(500f, 0f, 0f), UIAnimation.eEase.Linear, _ => done.Add("first move"));
        UIAnimator.FadeTo(box, 0.5f, 1f, 0f, UIAnimation.eEase.Linear, _ => done.Add("fade"));
        Host.RunFrames(6);
        UIAnimator.MoveTo(box, 0.5f, new Vector3(10f, 0f, 0f), new Vector3(20f, 0f, 0f), UIAnimation.eEase.Linear, _ => done.Add("second move"));

        // The fade ends 0.5 s after the start and the second move at 0.1 + 0.5 = 0.6 s, which
        // gives the order below. Two more seconds also pass the 1 s at which the dropped move
        // would have ended and called back.
        Host.RunFrames(120);

        Assert.Equal(new[] { "fade", "second move" }, done);
        Assert.Equal(new Vector2(20f, 0f), RectOf(box).AnchoredPosition);
        Assert.Equal(0f, box.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Forcing_completion_applies_every_end_state_now_and_calls_each_callback_once()
    {
        var box = Box();
        var calls = 0;
        UIAnimator.MoveTo(box, 5f, Vector3.Zero, new Vector3(40f, 0f, 0f), UIAnimation.eEase.SineOut, _ => calls++);
        UIAnimator.FadeTo(box, 5f, 1f, 0.5f, UIAnimation.eEase.SineIn, _ => calls++);

        UIAnimator.ForceCompleteAnimations(box);
        // The frames after the forced end would expose an animation still queued, which would
        // raise the count above 2.
        Host.RunFrames(2);

        Assert.Equal((40f, 0.5f, 2), (RectOf(box).AnchoredPosition.X, box.GetComponent<CanvasGroup>()!.Alpha, calls));
        Assert.False(UIAnimator.IsAnimating(box));
    }

    [Fact]
    public void A_node_without_a_UI_rectangle_or_no_node_is_left_alone_and_never_calls_back()
    {
        var bare = new Node("Bare", Host.World.ActiveScene);
        var calls = 0;
        // A duration of 0 would finish inside the call, so a count of 0 straight afterwards proves
        // that these calls were refused and not merely pending.
        UIAnimator.MoveTo(bare, 0f, Vector3.Zero, Vector3.One, UIAnimation.eEase.Linear, _ => calls++);
        UIAnimator.FadeTo(bare, 0f, 1f, 0f, UIAnimation.eEase.Linear, _ => calls++);
        UIAnimator.FadeTo(null, 0f, 1f, 0f, UIAnimation.eEase.Linear, _ => calls++);

        Assert.Equal(0, calls);
        Assert.Null(bare.GetComponent<CanvasGroup>());
        Assert.False(UIAnimator.IsAnimating(bare));
    }

    [Fact]
    public void Animations_follow_the_worlds_scaled_time()
    {
        var box = Box();
        Host.Clock.TimeScale = 0f;
        UIAnimator.MoveTo(box, 0.5f, Vector3.Zero, new Vector3(10f, 0f, 0f), UIAnimation.eEase.Linear, null);
        // 60 frames are 1 s of real time, twice the move's length, yet the box has not left its
        // start.
        Host.RunFrames(60);
        Assert.Equal(0f, RectOf(box).AnchoredPosition.X);

        Host.Clock.TimeScale = 1f;
        Host.RunFrames(31);
        Assert.Equal(10f, RectOf(box).AnchoredPosition.X);
    }
}
