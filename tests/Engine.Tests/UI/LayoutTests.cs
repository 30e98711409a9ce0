/*
 * Checks the positions and sizes that rows, columns, grids and size fitters give to their children
 * or themselves. A test builds a parent with a layout component, adds children, calls
 * RefreshLayout and only then reads rectangles, since the expected values exist only once layout
 * has run. Rectangles are local to the parent, so the parent's own place does not enter the
 * numbers.
 */
using CardClient.Engine.Drawing;
using CardClient.Engine.UI;

namespace CardClient.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UITestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private RectF RectOf(Node n) => n.GetComponent<RectTransform>()!.LocalRect;

    [Fact]
    public void A_row_places_children_left_to_right_with_padding_and_spacing_keeping_their_sizes()
    {
        var row = _kit.Root.Child("Row", 0f, 0f, 400f, 100f);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(5f, 5f, 10f, 10f);
        group.Spacing = 10f;
        // With control of both axes off, the group only positions the children and leaves their
        // sizes as they were created.
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        var a = row.Child("A", 0f, 0f, 50f, 20f);
        var b = row.Child("B", 0f, 0f, 70f, 30f);
        _kit.Reader.RefreshLayout();
        Assert.Equal(new RectF(5f, 10f, 50f, 20f), RectOf(a));
        // B starts after the left padding, A and the spacing: 5 + 50 + 10 = 65.
        Assert.Equal(new RectF(65f, 10f, 70f, 30f), RectOf(b));
        // Axis 0 is the width, 5 + 50 + 10 + 70 + 5 = 140. Axis 1 is the height, which follows the
        // tallest child: 10 + 30 + 10 = 50.
        Assert.Equal(140f, group.PreferredSize(0));
        Assert.Equal(50f, group.PreferredSize(1));
    }

    [Fact]
    public void A_column_that_controls_and_expands_shares_the_room_by_flexible_weight()
    {
        var column = _kit.Root.Child("Column", 0f, 0f, 200f, 300f);
        var group = column.AddComponent<VerticalLayoutGroup>();
        // This is what widens the 10-unit children to the column's full 200.
        group.ChildForceExpandWidth = true;
        var fixedRow = column.Child("Fixed", 0f, 0f, 10f, 10f);
        var e = fixedRow.AddComponent<LayoutElement>();
        e.PreferredHeight = 60f;
        var one = column.Child("One", 0f, 0f, 10f, 10f);
        one.AddComponent<LayoutElement>().FlexibleHeight = 1f;
        var two = column.Child("Two", 0f, 0f, 10f, 10f);
        two.AddComponent<LayoutElement>().FlexibleHeight = 2f;
        _kit.Reader.RefreshLayout();
        // 60 fixed; one and two prefer their current 10 and share the remaining 220 as 1 : 2.
        Assert.Equal(new RectF(0f, 0f, 200f, 60f), RectOf(fixedRow));
        Assert.Equal(60f, RectOf(one).Y, 3);
        Assert.Equal(10f + 220f / 3f, RectOf(one).Height, 3);
        // Two receives 10 + 440 / 3, so its lower edge falls exactly on the column's end: the
        // flexible weights leave no room unused.
        Assert.Equal(300f, RectOf(two).Bottom, 3);
    }

    [Fact]
    public void Centred_children_of_a_row_sit_in_the_middle_of_the_spare_room()
    {
        var row = _kit.Root.Child("Row", 0f, 0f, 300f, 100f);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.Spacing = 20f;
        var a = row.Child("A", 0f, 0f, 100f, 40f);
        var b = row.Child("B", 0f, 0f, 100f, 40f);
        _kit.Reader.RefreshLayout();
        // The children and the gap take 100 + 20 + 100 = 220 of 300, so half of the spare 80 comes
        // before A. Vertically, (100 - 40) / 2 = 30.
        Assert.Equal(new RectF(40f, 30f, 100f, 40f), RectOf(a));
        Assert.Equal(160f, RectOf(b).X);
    }

    [Fact]
    public void A_grid_fills_rows_of_its_column_count_and_skips_hidden_and_ignored_children()
    {
        // The children are created 1 by 1, so the 40 by 30 found afterwards can only come from
        // CellSize. Columns step by 40 + 5 = 45 and rows by 30 + 10 = 40, filling a row before
        // starting the next.
        var grid = _kit.Root.Child("Grid", 0f, 0f, 500f, 500f);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new System.Numerics.Vector2(40f, 30f);
        g.Spacing = new System.Numerics.Vector2(5f, 10f);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        var cells = Enumerable.Range(0, 4).Select(i => grid.Child($"C{i}", 0f, 0f, 1f, 1f)).ToList();
        var hidden = grid.Child("Hidden", 0f, 0f, 1f, 1f);
        hidden.SetActive(false);
        grid.Child("Ignored", 0f, 0f, 1f, 1f).AddComponent<LayoutElement>().IgnoreLayout = true;
        _kit.Reader.RefreshLayout();
        Assert.Equal(new RectF(0f, 0f, 40f, 30f), RectOf(cells[0]));
        Assert.Equal(new RectF(45f, 0f, 40f, 30f), RectOf(cells[1]));
        Assert.Equal(new RectF(0f, 40f, 40f, 30f), RectOf(cells[2]));
        Assert.Equal(new RectF(45f, 40f, 40f, 30f), RectOf(cells[3]));
        // The hidden and ignored children come last, so counting them would not move the four
        // cells; it would add a third row. Two rows of 30 and one gap of 10 make 70, where three
        // rows would make 110.
        Assert.Equal(70f, g.PreferredSize(1));
    }

    [Fact]
    public void A_size_fitter_grows_a_list_to_its_children_and_a_label_to_its_text()
    {
        var list = _kit.Root.Child("List", 0f, 0f, 200f, 10f);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4f;
        // The rows keep their own height of 30, so the list needs 3 * 30 + 2 * 4 = 98, far more
        // than the 10 it starts with.
        group.ChildControlHeight = false;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
            list.Child($"Row{i}", 0f, 0f, 200f, 30f);
        var caption = _kit.Root.Child("Caption", 0f, 200f, 10f, 10f);
        var label = caption.AddComponent<Label>();
        label.FontSize = 20f;
        label.Text = "<b>abcd</b>";
        caption.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        _kit.Reader.RefreshLayout();
        Assert.Equal(98f, RectOf(list).Height);
        // The headless renderer measures half the size per character: 4 characters at 20 = 40.
        Assert.Equal(40f, RectOf(caption).Width);
    }
}
