/*
 * Tests RecyclingScrollWindow, which shows a long list with just enough row nodes to fill the view
 * and refills them as they come into sight. List builds a live window, registers the index
 * callback and hands SetItems the Bind method, which fills a row with an item's label and counts
 * its calls. PointerScript then drags or scrolls one frame per step. Tests compare the content
 * position, the selected index and the labels of the active rows, and they wait for a snap to end
 * before checking where it stopped.
 */
using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Tests.Shell.Widgets;

/// <summary>A vertical list at (100, 100), 300 wide and 400 high, of 40-unit rows: ten rows in sight.</summary>
public sealed class RecyclingScrollWindowTests : WidgetTest
{
    /// <summary>
    /// This is the centre of the list, so a press lands on it and there is room to drag either way.
    /// </summary>
    private static readonly Vector2 Middle = new(250f, 300f);
    private readonly List<int> _shown = new();
    /// <summary>
    /// Counts the calls of Bind, which shows how often rows are filled rather than how many exist.
    /// </summary>
    private int _binds;

    /// <summary>
    /// Free scrolling is chosen on the template, before the live copy is made. The frame at the end
    /// lays out the first rows.
    /// </summary>
    private RecyclingScrollWindow List(int items, bool free = false)
    {
        var template = Template();
        var built = ScrollWindowTemplates.List("List", template, 100f, 100f, 300f, 400f, 40f);
        built.FreeScrolling = free;
        var window = Live(template).FindChild("List")!.GetComponent<RecyclingScrollWindow>()!;
        window.AddIndexChangedCallback(_shown.Add);
        window.SetItems(items, Bind);
        Host.RunFrames(1);
        return window;
    }

    private void Bind(Node row, int index)
    {
        _binds++;
        row.FindChild("Label")!.GetComponent<Label>()!.Text = "Item " + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The position falls as the list moves forward: item n is at the top at -40n.
    /// </summary>
    private static float Y(ScrollWindow window) => window.Content!.AnchoredPosition.Y;

    /// <summary>The labels of the rows in sight, top first.</summary>
    private static string[] ShownRows(RecyclingScrollWindow window) => window.Rows
        .Where(r => r.ActiveSelf)
        .OrderBy(r => r.GetComponent<RectTransform>()!.AnchoredPosition.Y)
        .Select(r => r.FindChild("Label")!.GetComponent<Label>()!.Text)
        .ToArray();

    /// <summary>
    /// Fails if the snap takes more than 60 frames, so a snap that never ends can't hang the test.
    /// </summary>
    private void SettleSnap(ScrollWindow window) => Assert.True(Host.RunUntil(() => !window.IsSnapping, 60));

    [Fact]
    public void A_long_list_keeps_nodes_only_for_the_rows_in_sight_while_it_is_dragged()
    {
        var window = List(10_000);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"Item {i}"), ShownRows(window));
        var most = 0;
        // The first 12 pixels only start the drag and don't move the content. The 30 steps of 7
        // then move it by 210, or 5.25 rows.
        var pointer = new PointerScript(Host).Press(Middle).MoveBy(0f, -12f);
        for (var i = 0; i < 30; i++)
        {
            pointer.MoveBy(0f, -7f);
            most = Math.Max(most, window.Content!.Node.ChildCount);
            // Ten rows fill the height exactly, and an eleventh is needed while the top and bottom
            // rows are cut.
            Assert.InRange(window.Rows.Count(r => r.ActiveSelf), 10, 11);
        }
        pointer.Release();

        Assert.InRange(most, 10, 11);
        Assert.Equal(11, window.Rows.Count);
        // Only the rows that came into sight were filled again, not every row every frame.
        Assert.InRange(_binds, 11, 20);
    }

    [Fact]
    public void A_drag_snaps_to_the_nearest_row_and_reports_the_item_at_the_top()
    {
        var window = List(10_000);
        // The content moves by 130, which is 3.25 rows, so it settles on row 3 at -120. Steps of
        // 10 pixels are too slow to gather speed for a flick.
        new PointerScript(Host).Press(Middle).MoveBy(0f, -12f).MoveBy(0f, -130f, steps: 13).Release();
        SettleSnap(window);

        Assert.Equal((3, -120f), (window.Value, Y(window)));
        Assert.Equal(3, _shown[^1]);
        Assert.Equal(Enumerable.Range(3, 10).Select(i => $"Item {i}"), ShownRows(window));
    }

    [Fact]
    public void Jumping_far_into_the_list_fills_the_same_few_rows_with_the_items_there()
    {
        var window = List(10_000);
        window.Value = 5000;
        SettleSnap(window);
        // One more frame after the snap lets the rows catch up with the final position.
        Host.RunFrames(1);

        Assert.Equal(-200_000f, Y(window));
        Assert.Equal(Enumerable.Range(5000, 10).Select(i => $"Item {i}"), ShownRows(window));
        Assert.Equal(11, window.Rows.Count);
        Assert.Equal((5000, 5009), (window.FirstShownIndex, window.LastShownIndex));
    }

    [Fact]
    public void The_last_page_shows_the_last_item_at_the_bottom()
    {
        var window = List(10_000);
        window.SetToLast();
        SettleSnap(window);
        Host.RunFrames(1);
        // The last page starts ten rows before the end: 10,000 - 10 = 9990. An index of 9991 would
        // leave a gap below the last item, so it is refused with a warning.
        Assert.Equal(9990, window.Value);
        Assert.Equal("Item 9999", ShownRows(window)[^1]);
        Assert.True(window.IsAtLast());
        window.Value = 9991;
        Assert.True(Warned("Trying to set a ScrollWindow to and invalid value"));
    }

    [Fact]
    public void A_free_list_stays_where_it_is_let_go_and_the_wheel_moves_it_a_row_a_notch()
    {
        var window = List(200, free: true);
        var pointer = new PointerScript(Host).Press(Middle).MoveBy(0f, -12f).MoveBy(0f, -130f, steps: 13).Release();
        // These frames would be enough for a snap to show. The content stays at -130 while Value
        // still gives the nearest row, 3.
        Host.RunFrames(20);
        Assert.Equal((-130f, 3), (Y(window), window.Value));

        pointer.Hover(Middle).Scroll(-2f);
        Host.RunFrames(1);
        // Two notches move two rows of 40, from -130 to -210. That is 5.25 rows, so item 5 is the
        // top one, partly cut.
        Assert.Equal((-210f, 5), (Y(window), window.Value));
        Assert.Equal("Item 5", ShownRows(window)[0]);
    }

    [Fact]
    public void Fewer_items_than_rows_in_sight_give_one_page_and_no_items_give_no_rows()
    {
        var window = List(4);
        Assert.Equal((1, 4), (window.PageCount, window.Rows.Count));
        Assert.Equal(new[] { "Item 0", "Item 1", "Item 2", "Item 3" }, ShownRows(window));

        window.SetItems(0, Bind);
        Host.RunFrames(1);
        // An empty list has the index -1 and no row nodes. The drag after it checks that input on
        // such a list logs no warning or error.
        Assert.Equal((-1, 0), (window.Value, window.Content!.Node.ChildCount));
        new PointerScript(Host).Press(Middle).MoveBy(0f, -40f).Release();
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= Engine.Logging.LogSeverity.Warning);
    }
}
