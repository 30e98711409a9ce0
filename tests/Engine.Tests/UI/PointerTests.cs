/*
 * Checks which node receives a pointer action and which events follow from it: clicks, drags, and
 * entering or leaving. Buttons add their name to a list when clicked, and probe components note
 * the events they receive, so a test compares what was recorded with what it expects. Some tests
 * click or drag through the kit's reader; others inject raw pointer events and must then run
 * frames before the result can be read.
 */
using System.Numerics;
using CardClient.Engine.UI;
using CardClient.Engine.UI.Events;

namespace CardClient.Engine.Tests.UI;

public sealed class PointerTests : IDisposable
{
    private readonly UITestKit _kit = new();
    /// <summary>
    /// Buttons of one test share this list, so it shows the order of the clicks as well as who got
    /// them. It starts empty in each test case, because xUnit creates a new instance.
    /// </summary>
    private readonly List<string> _clicks = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_click_goes_to_the_top_most_button_under_the_pointer()
    {
        _kit.Root.Button("Under", 100f, 100f, 200f, 100f, _clicks);
        _kit.Root.Button("Over", 150f, 120f, 100f, 50f, _clicks);
        // The first point lies inside both buttons and goes to the one added later; the second
        // lies inside "Under" only.
        _kit.Reader.ClickAt(new Vector2(200f, 140f));
        _kit.Reader.ClickAt(new Vector2(110f, 110f));
        Assert.Equal(new[] { "Over", "Under" }, _clicks);
    }

    [Fact]
    public void A_click_on_a_label_inside_a_button_presses_the_button()
    {
        var (button, clicks) = _kit.Root.Button("Button", 0f, 0f, 200f, 60f);
        button.Node.Stretch("Caption").AddComponent<Label>().Text = "OK";
        // The label lies on top and is what the pointer meets, but it does not handle clicks, so
        // the click has to travel up to the button that contains it.
        _kit.Reader.Click("Canvas/Button/Caption");
        Assert.Equal(new[] { "Button" }, clicks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_blocking_panel_keeps_clicks_from_the_button_under_it_unless_it_lets_the_pointer_through(bool blocks, bool clicked)
    {
        _kit.Root.Button("Back", 20f, 20f, 100f, 50f, _clicks);
        var panel = _kit.Root.Stretch("Panel");
        // The panel is fully transparent, which shows that blocking depends on the group's flag
        // and not on what can be seen.
        panel.WithImage(Color.Clear);
        panel.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
        _kit.Reader.Click("Canvas/Back");
        Assert.Equal(clicked, _clicks.Contains("Back"));
    }

    [Fact]
    public void A_canvas_of_a_higher_sort_order_is_on_top_whatever_the_order_the_canvases_were_made()
    {
        // The higher canvas is made first, so a rule that let the most recent canvas win would
        // pick LowButton and fail.
        var high = _kit.MakeCanvas("High", sortOrder: 10);
        var low = _kit.MakeCanvas("Low", sortOrder: 5);
        high.Button("HighButton", 0f, 0f, 100f, 100f, _clicks);
        low.Button("LowButton", 0f, 0f, 100f, 100f, _clicks);
        _kit.Reader.ClickAt(new Vector2(50f, 50f));
        Assert.Equal(new[] { "HighButton" }, _clicks);
        Assert.Equal("HighButton", _kit.Reader.TopNodeAt(new Vector2(50f, 50f))?.Name);
    }

    /// <summary>
    /// Either flag alone is enough to stop the click; the group's flag reaches the button although
    /// it sits on the parent node.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Only_an_interactable_button_in_an_interactable_group_runs_its_click(bool buttonOn, bool groupOn, bool clicked)
    {
        var holder = _kit.Root.Stretch("Holder");
        holder.AddComponent<CanvasGroup>().Interactable = groupOn;
        var (button, _) = holder.Button("Button", 0f, 0f, 100f, 40f, _clicks);
        button.Interactable = buttonOn;
        _kit.Reader.Click("Canvas/Holder/Button");
        Assert.Equal(clicked, _clicks.Count == 1);
    }

    [Fact]
    public void A_press_released_outside_the_button_is_not_a_click()
    {
        _kit.Root.Button("Button", 0f, 0f, 100f, 40f, _clicks);
        _kit.Host.Input.PressPointer(new Vector2(50f, 20f));
        _kit.Host.Input.MovePointer(new Vector2(55f, 25f));
        // The press starts on the button and the release falls well to the right of its 100 units,
        // so the pair does not count as a click.
        _kit.Host.Input.ReleasePointer(new Vector2(500f, 20f));
        _kit.Host.RunFrames(3);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_clipped_button_outside_its_mask_is_not_hit()
    {
        var viewport = _kit.Root.Child("Viewport", 0f, 0f, 100f, 100f);
        viewport.AddComponent<RectMask>();
        viewport.Button("Inside", 10f, 10f, 50f, 50f, _clicks);
        viewport.Button("Outside", 150f, 10f, 50f, 50f, _clicks);
        // This point is inside the second button's own rectangle but beyond the 100-wide mask. The
        // next click, within the mask, shows that the viewport's children can still be hit.
        _kit.Reader.ClickAt(new Vector2(175f, 35f));
        _kit.Reader.ClickAt(new Vector2(35f, 35f));
        Assert.Equal(new[] { "Inside" }, _clicks);
    }

    [Fact]
    public void A_drag_reports_its_begin_each_move_with_its_delta_and_its_end_and_is_no_click()
    {
        var (button, _) = _kit.Root.Button("Card", 0f, 0f, 300f, 300f, _clicks);
        var probe = button.Node.AddComponent<DragProbe>();
        // Four steps over (80, 40) make moves of (20, 10) each.
        _kit.Reader.Drag(new Vector2(20f, 20f), new Vector2(100f, 60f), steps: 4);

        Assert.Equal("begin", probe.Events[0].Kind);
        // The drag begins with the first move, at (20, 20) + (20, 10) = (40, 30), and not at the
        // press.
        Assert.Equal(new Vector2(40f, 30f), probe.Events[0].Position);
        Assert.Equal("end", probe.Events[^1].Kind);
        Assert.Equal(new Vector2(100f, 60f), probe.Events[^1].Position);
        var drags = probe.Events.Where(e => e.Kind == "drag").ToList();
        // The first move yields both a begin and a drag, so four moves give four drags. Their
        // deltas add up to the whole distance: nothing is lost to the threshold that decides
        // whether a drag starts.
        Assert.Equal(4, drags.Count);
        Assert.All(drags, d => Assert.Equal(new Vector2(20f, 10f), d.Delta));
        Assert.Equal(new Vector2(80f, 40f), drags.Aggregate(Vector2.Zero, (s, d) => s + d.Delta));
        Assert.Single(probe.Events, e => e.Kind == "begin");
        // The release is still over the 300 by 300 button, so it is the drag that rules out the
        // click.
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_small_movement_under_the_threshold_stays_a_click_without_a_drag()
    {
        var (button, _) = _kit.Root.Button("Card", 0f, 0f, 300f, 300f, _clicks);
        var probe = button.Node.AddComponent<DragProbe>();
        // The pointer moves by only (5, 4) in total, too little to start a drag, so the release
        // still counts as a click.
        _kit.Reader.Drag(new Vector2(20f, 20f), new Vector2(25f, 24f), steps: 2);
        Assert.Empty(probe.Events);
        Assert.Equal(new[] { "Card" }, _clicks);
    }

    [Fact]
    public void Entering_and_leaving_a_node_is_reported_to_it_and_its_ancestors_once()
    {
        var outer = _kit.Root.Child("Outer", 0f, 0f, 200f, 200f);
        outer.WithImage();
        var inner = outer.Child("Inner", 0f, 0f, 50f, 50f);
        inner.WithImage();
        var outerProbe = outer.AddComponent<HoverProbe>();
        var innerProbe = inner.AddComponent<HoverProbe>();
        // The first point is over both nodes, the second over the outer one only, the third over
        // neither. Going from inner to outer must not give the outer node an exit or a second
        // enter, as the pointer never left it.
        _kit.Host.Input.MovePointer(new Vector2(10f, 10f));
        _kit.Host.Input.MovePointer(new Vector2(100f, 100f));
        _kit.Host.Input.MovePointer(new Vector2(900f, 600f));
        // The three moves are injected before any frame runs, and the expected events appear only
        // if each position is handled in turn rather than just the last.
        _kit.Host.RunFrames(3);
        Assert.Equal(new[] { "enter", "exit" }, innerProbe.Events);
        Assert.Equal(new[] { "enter", "exit" }, outerProbe.Events);
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<(string Kind, Vector2 Position, Vector2 Delta)> Events = new();
        public void OnBeginDrag(PointerEventData e) => Events.Add(("begin", e.Position, e.Delta));
        public void OnDrag(PointerEventData e) => Events.Add(("drag", e.Position, e.Delta));
        public void OnEndDrag(PointerEventData e) => Events.Add(("end", e.Position, e.Delta));
    }

    private sealed class HoverProbe : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }
}
