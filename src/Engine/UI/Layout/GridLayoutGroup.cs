/*
 * Places a layout group's children in equal cells, whatever sizes the children ask for themselves.
 * Shape turns the child count and the inner width into columns and rows. PreferredSize and Arrange
 * both go through it, so for the same width the reported size matches the grid that is placed.
 */
using System.Numerics;

namespace CardClient.Engine.UI;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;
    public GridConstraint Constraint;
    public int ConstraintCount = 2;

    private (int Columns, int Rows) Shape(int count, float innerWidth)
    {
        if (count == 0)
            return (0, 0);
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                // The row count is an upper limit: 5 children with 4 rows asked give 2 columns and
                // so only 3 rows.
                columns = (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount));
                break;
            default:
                // One gap is added to the width because n cells have only n - 1 gaps: 320 wide
                // with cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001 keeps rounding
                // from losing a column that just fits.
                columns = CellSize.X + Spacing.X > 0f ? (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)) : count;
                columns = Math.Clamp(columns, 1, count);
                break;
        }
        columns = Math.Min(columns, count);
        return (columns, (int)Math.Ceiling(count / (double)columns));
    }

    public override float MinSize(int axis) => PreferredSize(axis);

    public override float PreferredSize(int axis)
    {
        var count = LayoutChildren().Count;
        var own = UISpace.LocalRectOf(Node);
        // A flexible grid's columns, and so its preferred height, follow the node's current width,
        // so the width must be settled before the height is asked for.
        var (columns, rows) = Shape(count, own.Width - Padding.Horizontal);
        var n = axis == 0 ? columns : rows;
        var cell = axis == 0 ? CellSize.X : CellSize.Y;
        var gap = axis == 0 ? Spacing.X : Spacing.Y;
        return PaddingAlong(axis) + (n == 0 ? 0f : n * cell + (n - 1) * gap);
    }

    public override void Arrange()
    {
        var children = LayoutChildren();
        if (children.Count == 0)
            return;
        var own = UISpace.LocalRectOf(Node);
        var innerW = own.Width - Padding.Horizontal;
        var innerH = own.Height - Padding.Vertical;
        var (columns, rows) = Shape(children.Count, innerW);
        var usedW = columns * CellSize.X + (columns - 1) * Spacing.X;
        var usedH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // The spare space is negative when the grid is larger than the inner area, and a non-zero
        // alignment factor then shifts it back over the padding.
        var x0 = Padding.Left + (innerW - usedW) * ChildAlignment.Horizontal();
        var y0 = Padding.Top + (innerH - usedH) * ChildAlignment.Vertical();
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            children[i].SetRectInParent(x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
