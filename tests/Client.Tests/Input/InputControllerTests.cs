/*
 * Feeds scripted pointer input to an InputController and compares the gestures it raises with the
 * expected list. The scene holds a camera and two boxes, A and B, and each handler logs its frame,
 * gesture and the object hit. Tests press, move and release over a box, run frames in between,
 * then read the log through Kinds, which leaves out frame numbers and repeated drag events. The
 * last test skips input and asks the controller directly which of two hits is nearer.
 */
using System.Numerics;
using CardClient.Input;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Physics;
using CardClient.Engine.Rendering;
using CardClient.Tests.Fx;

namespace CardClient.Tests.Input;

/// <summary>The one-pointer recogniser turns presses, holds and moves of the mouse into gestures on what lies under it.</summary>
public sealed class InputControllerTests : FxTest
{
    private readonly InputController _input;
    private readonly Node _a;
    private readonly Node _b;
    /// <summary>
    /// Entries read "frame:gesture:object", with "-" for no object, as in "12:down:A".
    /// </summary>
    private readonly List<string> _heard = new();

    public InputControllerTests()
    {
        var camera = Scene.CreateNode("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        _a = Box("A", new Vector3(-2f, 0f, 0f));
        _b = Box("B", new Vector3(2f, 0f, 0f));
        _input = Scene.CreateNode("Input").AddComponent<InputController>();
        _input.uiCamera = camera;
        _input.OnPointerDownHandler += p => Heard("down", p);
        _input.OnPointerUpHandler += p => Heard("up", p);
        _input.OnPointerClickHandler += p => Heard("click", p);
        _input.OnPointerDoubleClickHandler += p => Heard("double", p);
        _input.OnBeginHoldHandler += p => Heard("hold", p);
        _input.OnEndHoldHandler += p => Heard("endhold", p);
        _input.OnBeginDragHandler += p => Heard("begindrag", p);
        _input.OnDragHandler += p => Heard("drag", p);
        _input.OnEndDragHandler += p => Heard("enddrag", p);
        // One frame passes with the handlers in place before a test presses anything.
        Host.Step();
    }

    private Node Box(string name, Vector3 at)
    {
        var node = Scene.CreateNode(name);
        node.Transform.Position = at;
        // Two units wide around x = -2 and x = 2, so A ends at -1 and B starts at 1. The gap keeps
        // a pointer at one centre clear of the other box.
        node.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        return node;
    }

    private void Heard(string what, PointerInfo info) => _heard.Add($"{Host.World.Runtime.Clock.FrameCount}:{what}:{info.hitObject?.Name ?? "-"}");

    /// <summary>
    /// The camera's screen point and the pointer count Y from opposite edges, so it is flipped: on
    /// a screen 720 high, 200 becomes 520.
    /// </summary>
    private Vector2 Over(Node node)
    {
        var camera = _input.uiCamera!;
        var s = camera.WorldToScreenPoint(node.Transform.Position);
        return new Vector2(s.X, camera.ScreenSize.Y - s.Y);
    }

    /// <summary>
    /// Cuts the frame number off, so "12:down:A" becomes "down:A". Plain drag events are dropped
    /// because their number depends on the frames run, while "begindrag" and "enddrag" do not start
    /// with "drag:" and stay.
    /// </summary>
    private List<string> Kinds() => _heard.Select(h => string.Join(":", h.Split(':').Skip(1))).Where(h => !h.StartsWith("drag:")).ToList();

    /// <summary>
    /// The first value is the number of frames held: 6 falls short of the hold time and 14 goes
    /// past it.
    /// </summary>
    public static TheoryData<int, string[]> PressAndRelease() => new()
    {
        // Held for a few frames, then let go where it was pressed: a click, then the pointer up.
        { 6, new[] { "down:A", "click:A", "up:A" } },
        // Held still past the hold time: a hold whose release ends it, with no click.
        { 14, new[] { "down:A", "hold:A", "endhold:A", "up:A" } },
    };

    [Theory]
    [MemberData(nameof(PressAndRelease))]
    public void A_press_released_in_place_is_a_click_or_a_hold_by_its_time(int frames, string[] expected)
    {
        Host.Input.PressPointer(Over(_a));
        Host.RunFrames(frames);
        Host.Input.ReleasePointer(Over(_a));
        Host.RunFrames(3);

        Assert.Equal(expected, Kinds());
    }

    [Fact]
    public void Two_quick_clicks_on_one_object_make_a_double_click()
    {
        // Each round is one frame down and two frames up, close enough together for the second
        // click to be reported as a double click in place of a plain one.
        for (var i = 0; i < 2; i++)
        {
            Host.Input.PressPointer(Over(_a));
            Host.Step();
            Host.Input.ReleasePointer(Over(_a));
            Host.RunFrames(2);
        }

        Assert.Equal(new[] { "down:A", "click:A", "up:A", "down:A", "double:A", "up:A" }, Kinds());
    }

    /// <summary>
    /// 12 and 13 pixels lie on either side of the threshold.
    /// </summary>
    [Theory]
    [InlineData(12f, false)]
    [InlineData(13f, true)]
    public void A_drag_starts_past_a_hundredth_of_the_larger_screen_side_with_the_whole_move_as_its_delta(float move, bool drags)
    {
        var at = Over(_a);
        Host.Input.PressPointer(at);
        Host.Step();
        Host.Input.MovePointer(at + new Vector2(move, 0f));
        Host.Step();

        Assert.Equal(drags, _input.IsDragging);
        if (drags)
        {
            // Normalised to the screen height over the 9:16 aspect: x / (720 × 0.5625).
            Assert.Equal(move / (720f * 0.5625f), _input.pointerInfo.delta.X, 4);
        }
    }

    [Fact]
    public void A_drag_released_over_another_object_ends_there_and_the_pointer_up_follows_a_frame_later_without_a_click()
    {
        Host.Input.PressPointer(Over(_a));
        Host.Step();
        Host.Input.MovePointer(Over(_b));
        Host.Step();
        Host.Input.ReleasePointer(Over(_b));
        Host.RunFrames(3);

        Assert.Equal(new[] { "down:A", "begindrag:A", "enddrag:B", "up:B" }, Kinds());
        // The frame number is the part before the first colon. The two events must lie exactly one
        // frame apart.
        var end = int.Parse(_heard.First(h => h.Contains("enddrag")).Split(':')[0]);
        var up = int.Parse(_heard.First(h => h.Contains(":up:")).Split(':')[0]);
        Assert.Equal(end + 1, up);
    }

    [Fact]
    public void Switched_off_it_raises_nothing()
    {
        _input.EnableInputEvents = false;
        Host.Input.PressPointer(Over(_a));
        // Longer than the 14 frames that make a hold, so the silence covers the hold events as
        // well as the click.
        Host.RunFrames(20);
        Host.Input.ReleasePointer(Over(_a));
        Host.RunFrames(3);

        Assert.Empty(_heard);
    }

    /// <summary>
    /// Sets the two hits and their distances itself and calls the controller's own choice, so exact
    /// ties can be tested without placing objects in the scene.
    /// </summary>
    private sealed class Probe : InputController
    {
        public Node? Nearest(Node? ui, float uiDistance, Node? ray, float rayDistance)
        {
            eventSystemHitObj = ui;
            eventSystemHitDist = uiDistance;
            raycastHitObj = ray;
            raycastHitDist = rayDistance;
            return GetNearestHitObj();
        }
    }

    /// <summary>
    /// An infinite distance stands for no hit on that side, and the test then passes null for its
    /// object. A is always the ui's hit and B the scene's, so 6 against 5 gives B.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, null)]
    [InlineData(4f, 5f, "A")]
    [InlineData(6f, 5f, "B")]
    [InlineData(float.PositiveInfinity, 5f, "B")]
    [InlineData(4f, float.PositiveInfinity, "A")]
    public void The_object_under_the_pointer_is_the_nearer_of_the_ui_and_the_scene_none_when_equally_near(float ui, float ray, string? expected)
    {
        var probe = Scene.CreateNode("Probe").AddComponent<Probe>();

        Assert.Equal(expected, probe.Nearest(float.IsPositiveInfinity(ui) ? null : _a, ui, float.IsPositiveInfinity(ray) ? null : _b, ray)?.Name);
    }
}
