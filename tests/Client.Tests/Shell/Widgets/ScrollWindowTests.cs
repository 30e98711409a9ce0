/*
 * Tests ScrollWindow, which lays pages side by side, keeps one view selected and moves the content
 * so that this view is in sight. Window builds a live copy of a paged template, records selection
 * and snap callbacks in _events and runs the first frame. Tests then set Value, or use
 * PointerScript to drag, flick and scroll. Selection changes at once, while the content follows
 * over several frames, so most position checks come after SettleSnap. Page n, counted from 0, is
 * in sight when the content is at -500n.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

/// <summary>A horizontal window of three 500-unit pages at (100, 100), 300 high, unless a test says otherwise.</summary>
public sealed class ScrollWindowTests : WidgetTest
{
    private static readonly Vector2 Middle = new(350f, 250f);
    /// <summary>
    /// Holds both kinds of callback in the order they came, so a test can check their sequence as
    /// well as their number.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// setUp changes the template before the live copy is made, for settings that must be there
    /// from the first frame. The callbacks are added to the live copy, and opening on the first
    /// page leaves _events empty.
    /// </summary>
    private ScrollWindow Window(int pages = 3, bool horizontal = true, Action<ScrollWindow>? setUp = null)
    {
        var template = Template();
        var list = Enumerable.Range(1, pages).Select(i => ($"Page {i}", $"Text {i}")).ToArray();
        var built = ScrollWindowTemplates.Paged("Pages", template, 100f, 100f, horizontal ? 500f : 300f, horizontal ? 300f : 500f, list);
        built.Horizontal = horizontal;
        setUp?.Invoke(built);
        var window = Live(template).FindChild("Pages")!.GetComponent<ScrollWindow>()!;
        window.AddSelectionCallback(v => _events.Add("selected " + v?.Node.Name));
        window.AddSnapCallback(v => _events.Add("snapped " + v?.Node.Name));
        Host.RunFrames(1);
        return window;
    }

    private static float X(ScrollWindow window) => window.Content!.AnchoredPosition.X;

    /// <summary>
    /// Allows 60 frames, so a snap that never ends fails the test instead of hanging it.
    /// </summary>
    private void SettleSnap(ScrollWindow window) => Assert.True(Host.RunUntil(() => !window.IsSnapping, 60));

    /// <summary>
    /// The borders lie at -250 and -750, and exactly on one the lower page wins. Positions beyond
    /// either end give the first or the last page.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(50f, 0)]
    [InlineData(-249f, 0)]
    [InlineData(-250f, 0)]
    [InlineData(-251f, 1)]
    [InlineData(-750f, 1)]
    [InlineData(-760f, 2)]
    [InlineData(-1000f, 2)]
    [InlineData(-1400f, 2)]
    public void The_nearest_page_is_the_one_within_half_a_page_and_an_exact_half_gives_the_lower(float x, int page)
    {
        var window = Window();
        window.Content!.AnchoredPosition = new Vector2(x, 0f);
        Assert.Equal(page, window.GetNearestIndex());
    }

    /// <summary>
    /// Six frames are half the snap time, so a full snap takes 12. By then the content has moved
    /// 500 × sin(π/4), about 353.6.
    /// </summary>
    [Fact]
    public void Selecting_a_page_snaps_onto_it_with_a_sine_ease_out_and_calls_back_once_at_the_end()
    {
        var window = Window();
        window.Value = 1;
        Assert.Equal(new[] { "selected Page2" }, _events);

        // Half the snap time: sin(pi/4) of the way.
        Host.RunFrames(6);
        Assert.Equal(-500f * MathF.Sin(MathF.PI / 4f), X(window), 1);
        Assert.Single(_events);

        SettleSnap(window);
        // The extra frames would reveal a second snap callback.
        Host.RunFrames(5);
        Assert.Equal(-500f, X(window));
        Assert.Equal(new[] { "selected Page2", "snapped Page2" }, _events);

        window.Value = 2;
        SettleSnap(window);
        Assert.Equal(-1000f, X(window));
    }

    /// <summary>
    /// Index 0 is already selected, and -1 and 3 have no view. None of the three may raise an
    /// event, and the 20 frames are longer than a snap would take.
    /// </summary>
    [Fact]
    public void Writing_the_selected_index_does_nothing_and_an_index_with_no_view_is_refused()
    {
        var window = Window();
        window.Value = 0;
        window.Value = -1;
        window.Value = 3;
        Host.RunFrames(20);
        Assert.Empty(_events);
        Assert.True(Warned("Trying to set a ScrollWindow to and invalid value"));
        Assert.Equal(0, window.Value);
    }

    [Fact]
    public void A_drag_is_followed_and_snaps_to_the_nearest_page_when_let_go()
    {
        var window = Window();
        var pointer = new PointerScript(Host).Press(Middle).MoveBy(-20f, 0f);
        // The start is read after the first move, because the pixels that begin a drag are not
        // followed like later ones.
        var start = X(window);
        pointer.MoveBy(-280f, 0f, steps: 14);
        Assert.Equal(start - 280f, X(window), 3);
        Assert.True(window.IsDragging);
        // At 280 pixels the content has passed the border at 250, so the selection changes during
        // the drag. The release adds only the snap event.
        Assert.Equal(1, window.Value);
        pointer.Release();
        SettleSnap(window);

        Assert.Equal(-500f, X(window));
        Assert.Equal(new[] { "selected Page2", "snapped Page2" }, _events);
    }

    /// <summary>
    /// A move of 50 leaves a gathered speed of 42 and turns the page, while 43 leaves 35 and
    /// doesn't. Either distance is far below half a page, so speed alone decides. A negative flick
    /// goes to the next page.
    /// </summary>
    [Theory]
    [InlineData(-50f, 2)]
    [InlineData(-43f, 1)]
    [InlineData(50f, 0)]
    [InlineData(43f, 1)]
    public void A_flick_past_the_snap_velocity_turns_one_page(float flick, int page)
    {
        var window = Window();
        window.Value = 1;
        SettleSnap(window);
        // The drag begins 12 pixels in (past the threshold of 10); each frame takes 10 off the gathered
        // movement, so 12 leaves 2, and the flick frame's own decay leaves 10 less than its sum at the release.
        var lead = MathF.CopySign(12f, flick);
        var pointer = new PointerScript(Host).Press(Middle).MoveBy(lead, 0f).MoveBy(flick, 0f);
        Assert.Equal(lead - MathF.CopySign(10f, flick) + flick - MathF.CopySign(10f, flick), window.DragVelocity.X, 3);
        pointer.Release();
        SettleSnap(window);

        Assert.Equal(page, window.Value);
        Assert.Equal(-500f * page, X(window));
    }

    /// <summary>
    /// With a snap velocity of 0 the sum stays at -12 - 150 = -162 even after five idle frames. The
    /// content has moved less than half a page, so it returns to page 0.
    /// </summary>
    [Fact]
    public void Without_a_snap_velocity_there_are_no_flicks_and_the_gathered_movement_never_decays()
    {
        var window = Window();
        window.DragSnapVelocity = 0f;
        var pointer = new PointerScript(Host).Press(Middle).MoveBy(-12f, 0f).MoveBy(-150f, 0f);
        Host.RunFrames(5);
        Assert.Equal(-162f, window.DragVelocity.X, 3);
        pointer.Release();
        SettleSnap(window);
        Assert.Equal((0, 0f), (window.Value, X(window)));
    }

    /// <summary>
    /// The content may normally lie between -1000 and 0. With a fall-off of 1, a pull of x past an
    /// end gives x - 500 (x / 1000)², so 100 becomes 95. It peaks at 500 for x = 1000 and stays
    /// there for longer pulls. A fall-off of 0 stops hard at the ends, and -1 or -3 sets no limit.
    /// </summary>
    public static TheoryData<float, float, float> FallOffs => new()
    {
        // fall-off, unbounded position, content position
        { 1f, 1000f, 500f },
        { 1f, 100f, 95f },
        { 1f, 5000f, 500f },
        { 1f, -1100f, -1095f },
        { 1f, -300f, -300f },
        { 0f, 100f, 0f },
        { 0f, -1400f, -1000f },
        { -1f, 100f, 100f },
        { -3f, -2000f, -2000f },
    };

    [Theory]
    [MemberData(nameof(FallOffs))]
    public void Past_its_ends_the_content_goes_outwards_ever_more_stiffly(float falloff, float unbounded, float expected)
    {
        var window = Window();
        window.ClampFalloff = falloff;
        window.CheckOverrides();
        Assert.Equal(expected, window.Bounded(unbounded), 3);
    }

    /// <summary>
    /// For fractions between -1 and 0 only the range is checked: the result must lie between the
    /// end and the unbounded position. The second check mirrors the first at the far end, -1000.
    /// </summary>
    [Theory]
    [InlineData(-0.5f)]
    [InlineData(-0.9f)]
    public void A_fall_off_below_one_page_never_pulls_the_content_inwards(float falloff)
    {
        var window = Window();
        window.ClampFalloff = falloff;
        window.CheckOverrides();
        foreach (var over in new[] { 1f, 10f, 100f, 250f, 400f, 1000f, 10000f })
        {
            Assert.InRange(window.Bounded(over), 0f, over);
            Assert.InRange(window.Bounded(-1000f - over), -1000f - over, -1000f);
        }
    }

    [Fact]
    public void A_drag_far_past_the_first_page_holds_the_content_one_page_beyond_it()
    {
        var window = Window();
        var pointer = new PointerScript(Host).Press(Middle).MoveBy(12f, 0f).MoveBy(300f, 0f, steps: 10);
        // 300 past the start, with two pages of reach: 300 - 500 (300 / 1000)^2.
        Assert.Equal(255f, X(window), 2);
        pointer.Release();
        SettleSnap(window);
        Assert.Equal(0f, X(window));
    }

    [Fact]
    public void A_window_without_a_page_size_stays_at_its_start_and_never_breaks()
    {
        // Without a viewport the page size is 0, which would spoil any division by it. The finite
        // check below catches a NaN or infinite position.
        var window = Window(setUp: w => w.Viewport = null);
        Assert.Equal(0f, window.PageSize);
        new PointerScript(Host).Press(Middle).MoveBy(-40f, 0f).MoveBy(-200f, 0f, steps: 4).Release();
        SettleSnap(window);
        // Every page lies at the start; the flick may turn the page, but nothing moves.
        Assert.Equal((0f, 0), (X(window), window.GetNearestIndex()));
        Assert.True(float.IsFinite(window.Content!.AnchoredPosition.Y));
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= Engine.Logging.LogSeverity.Warning);
    }

    [Fact]
    public void The_wheel_turns_one_page_per_notch()
    {
        var window = Window();
        var pointer = new PointerScript(Host).Hover(Middle).Scroll(-1f);
        SettleSnap(window);
        Assert.Equal((1, -500f), (window.Value, X(window)));
        // The first notch goes back to page 0 and the second has nowhere to go, so the wheel
        // doesn't wrap around to the last page.
        pointer.Scroll(1f).Scroll(1f);
        SettleSnap(window);
        Assert.Equal((0, 0f), (window.Value, X(window)));
    }

    [Fact]
    public void A_vertical_window_lays_its_pages_downwards_and_an_upward_drag_brings_the_next()
    {
        // The viewport is made 500 high, which gives the pages their spacing of 500 along Y.
        var window = Window(horizontal: false, setUp: w => w.Viewport!.SizeDelta = new Vector2(300f, 500f));
        Assert.Equal(new[] { 0f, 500f, 1000f }, window.GetActiveViewsInDisplayOrder().Select(v => v.RootTransform!.AnchoredPosition.Y).ToArray());
        // The 62 pixels are far less than half a page, so it is the speed of the last move that
        // turns the page.
        new PointerScript(Host).Press(new Vector2(250f, 350f)).MoveBy(0f, -12f).MoveBy(0f, -50f).Release();
        SettleSnap(window);
        Assert.Equal((1, -500f), (window.Value, window.Content!.AnchoredPosition.Y));
    }

    /// <summary>
    /// Later children are drawn above earlier ones. The pages before the selected one come first in
    /// rising order, then those after it in falling order, then the selected one. Distance
    /// therefore ranks pages only on their own side: Page5, two away, lies above Page2, one away.
    /// </summary>
    [Fact]
    public void The_selected_view_is_drawn_on_top_and_nearer_views_above_farther_ones()
    {
        var window = Window(pages: 5);
        window.Value = 2;
        var order = window.Content!.Node.Children.Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "Page1", "Page2", "Page5", "Page4", "Page3" }, order);
        Assert.Equal(order, window.GetActiveViewsInChildOrder().Select(v => v.Node.Name).ToArray());
    }

    [Fact]
    public void Hiding_the_selected_page_selects_the_next_shown_one_after_it_or_else_the_first()
    {
        var window = Window();
        window.Value = 1;
        window.SelectedView!.Node.SetActive(false);
        Assert.Equal("Page3", window.SelectedView.Node.Name);
        // The display index counts shown pages only. With Page2 hidden, Page3 is second, at index
        // 1.
        Assert.Equal(1, window.GetSelectedViewDisplayIndex());

        window.SelectedView.Node.SetActive(false);
        Assert.Equal("Page1", window.SelectedView.Node.Name);
        Assert.Equal(1, window.PageCount);
    }

    [Fact]
    public void Showing_a_page_before_the_selected_one_moves_the_content_to_where_that_page_now_lies()
    {
        var window = Window();
        var first = window.Content!.Node.FindChild("Page1")!;
        first.SetActive(false);
        // Value counts hidden views too, so 2 means Page3 although only two pages are shown. Page3
        // is the second of those and lies at -500.
        window.Value = 2;
        SettleSnap(window);
        Assert.Equal(-500f, X(window));

        first.SetActive(true);
        // Page3 is now third, so the content jumps to -1000 within the call. No frame runs and no
        // snap starts.
        Assert.Equal(-1000f, X(window));
        Assert.False(window.IsSnapping);
    }

    [Fact]
    public void A_removed_view_stays_selected_until_something_else_selects()
    {
        var window = Window();
        var selected = window.SelectedView!;
        window.RemoveView(selected.Node);
        Assert.Same(selected, window.SelectedView);
        Assert.False(window.ViewIsRegistered(selected.RootTransform));
        // The remaining views close the gap, so index 1 is now Page3.
        window.Value = 1;
        Assert.Equal("Page3", window.SelectedView!.Node.Name);
    }

    [Fact]
    public void With_two_views_the_first_cannot_be_stepped_back_from()
    {
        var window = Window(pages: 2);
        window.SetToLast();
        Assert.True(window.IsAtLast());
        window.SetToFirst();
        Assert.True(window.IsAtFirst());
        window.DecrementValue();
        Assert.Equal(0, window.Value);
        // Stepping back from the first view raises no event. No snap events appear either, as no
        // frame runs between the calls.
        Assert.Equal(new[] { "selected Page2", "selected Page1" }, _events);
    }

    [Fact]
    public void The_page_dots_follow_the_page_and_pressing_a_dot_turns_to_its_page()
    {
        var template = Template();
        var built = ScrollWindowTemplates.Paged("Pages", template, 100f, 100f, 500f, 300f, new[] { ("a", ""), ("b", ""), ("c", "") });
        // The dots are built in the same template as the window, so the live window drives the
        // live dots.
        built.ViewToggleBar = ToggleBarTemplate.Build("Dots", template, 100f, 420f, 300f, 1, 0);
        var live = Live(template);
        var window = live.FindChild("Pages")!.GetComponent<ScrollWindow>()!;
        var dots = live.FindChild("Dots")!.GetComponent<ToggleBar>()!;
        Host.RunFrames(1);
        Assert.Equal((3, 0), (dots.NumberOfSteps, dots.Value));

        window.IncrementValue();
        Assert.Equal(1, dots.Value);

        // Dot names count from 0, so Toggle2 belongs to the third page.
        Reader.Click("Canvas/Template(Clone)/Dots/Toggles/Toggle2");
        Assert.Equal(2, window.Value);
        Assert.Equal(2, dots.Value);
        // There is no page 7, so the window logs a warning for it.
        window.OnToggle(7);
        Assert.True(Warned("Something went wrong while trying to set a ScrollWindow value from its ToggleBar"));
    }

    [Fact]
    public void A_free_window_leaves_the_content_where_it_was_let_go_and_eases_back_from_past_an_end()
    {
        var window = Window();
        window.FreeScrolling = true;
        var pointer = new PointerScript(Host).Press(Middle).MoveBy(-12f, 0f).MoveBy(-100f, 0f, steps: 5);
        pointer.Release();
        Host.RunFrames(30);
        // The content rests between pages, and Value still names the nearest one.
        Assert.Equal((-100f, 0), (X(window), window.Value));

        // From -100 this drag pulls the content past its start. Free scrolling allows any place
        // inside the ends but not beyond them, so it eases back to 0.
        pointer.Press(Middle).MoveBy(12f, 0f).MoveBy(300f, 0f, steps: 5).Release();
        Assert.True(X(window) > 0f);
        SettleSnap(window);
        Assert.Equal(0f, X(window));

        pointer.Hover(Middle).Scroll(-1f);
        // A notch in a free window moves a whole page within its own frame, with no snap to wait
        // for.
        Assert.Equal(-500f, X(window));
        Assert.Equal(1, window.Value);
    }
}
