/*
 * Lays children out along a main axis; the row and the column differ only in which axis that is.
 * MinSize, PreferredSize and FlexibleSize report the group's needs to whatever sizes it, using the
 * same child measurements as Arrange. Arrange fits the children's main sizes to the space, then
 * places them in order, with CrossSize settling the other axis. Each child has a slot, the length
 * it takes up in the line, and a size, the length it is given; the two part only when the group
 * grows slots without controlling sizes.
 */
namespace CardClient.Engine.UI;

/// <summary>
/// Children in one row or one column, <see cref="Spacing"/> apart. A group that controls its children's
/// size gives each its preferred size (shrinking towards the minimum when space is short, growing by its
/// flexible share when there is room, every child counting as flexible when force-expanded); a group
/// that does not leaves their sizes and only places them.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing;
    public bool ChildControlWidth = true;
    public bool ChildControlHeight = true;
    public bool ChildForceExpandWidth;
    public bool ChildForceExpandHeight;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// On an axis the group does not control, minimum and preferred are both the current size.
    /// </summary>
    private float ChildMin(RectTransform c, int axis) => Controls(axis) ? LayoutSizes.Min(c.Node, axis) : LayoutSizes.Current(c.Node, axis);

    private float ChildPreferred(RectTransform c, int axis) =>
        Controls(axis) ? LayoutSizes.Preferred(c.Node, axis) : LayoutSizes.Current(c.Node, axis);

    private float ChildFlexible(RectTransform c, int axis)
    {
        var f = LayoutSizes.Flexible(c.Node, axis);
        // Force-expanding raises the weight to at least 1; a child that asks for 3 keeps its
        // larger share.
        return Expands(axis) ? MathF.Max(f, 1f) : f;
    }

    public override float MinSize(int axis) => Total(axis, ChildMin);

    public override float PreferredSize(int axis) => Total(axis, ChildPreferred);

    public override float FlexibleSize(int axis)
    {
        var children = LayoutChildren();
        if (children.Count == 0)
            return 0f;
        return axis == MainAxis ? children.Sum(c => ChildFlexible(c, axis)) : children.Max(c => ChildFlexible(c, axis));
    }

    private float Total(int axis, Func<RectTransform, int, float> size)
    {
        var children = LayoutChildren();
        if (children.Count == 0)
            return PaddingAlong(axis);
        // Lengths and gaps add up along the main axis, while across it the largest child decides.
        if (axis == MainAxis)
            return PaddingAlong(axis) + children.Sum(c => size(c, axis)) + Spacing * (children.Count - 1);
        return PaddingAlong(axis) + children.Max(c => size(c, axis));
    }

    public override void Arrange()
    {
        var children = LayoutChildren();
        if (children.Count == 0)
            return;
        var own = UISpace.LocalRectOf(Node);
        var main = MainAxis;
        var cross = 1 - main;
        var innerMain = (main == 0 ? own.Width : own.Height) - PaddingAlong(main);
        var innerCross = (cross == 0 ? own.Width : own.Height) - PaddingAlong(cross);

        var mins = children.Select(c => ChildMin(c, main)).ToArray();
        var prefs = children.Select(c => ChildPreferred(c, main)).ToArray();
        var flex = children.Select(c => ChildFlexible(c, main)).ToArray();
        var spacing = Spacing * (children.Count - 1);
        var sizes = (float[])prefs.Clone();
        var slots = (float[])prefs.Clone();
        var room = innerMain - spacing - prefs.Sum();
        if (room < 0f && Controls(main))
        {
            var minTotal = mins.Sum();
            var prefTotal = prefs.Sum();
            // How far each child stays from its minimum towards its preferred size. Minimums of 50
            // and 50, preferred sizes of 100 and 200 and a space of 200 give t = 100 / 200 = 0.5,
            // so 75 and 125. Below the total minimum t is 0 and the children overflow. The test
            // also avoids dividing by zero when the two totals are equal.
            var t = prefTotal > minTotal ? Math.Clamp((innerMain - spacing - minTotal) / (prefTotal - minTotal), 0f, 1f) : 0f;
            for (var i = 0; i < sizes.Length; i++)
                slots[i] = sizes[i] = mins[i] + (prefs[i] - mins[i]) * t;
            room = 0f;
        }
        var flexTotal = flex.Sum();
        if (room > 0f && flexTotal > 0f)
        {
            for (var i = 0; i < slots.Length; i++)
            {
                // Room is shared by weight: 90 spare with weights 1 and 2 adds 30 and 60.
                slots[i] += room * flex[i] / flexTotal;
                if (Controls(main))
                    sizes[i] = slots[i];
            }
            room = 0f;
        }
        // Room is left here only if no child is flexible, and it then shifts the whole line. When
        // uncontrolled children are too long it is negative, and the line starts at the padding
        // and runs over the far end.
        var pos = PaddingStart(main) + MathF.Max(0f, room) * Alignment(main);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var crossSize = CrossSize(c, innerCross);
            var crossPos = PaddingStart(cross) + (innerCross - crossSize) * Alignment(cross);
            // A child smaller than its slot is aligned inside it.
            var mainPos = pos + (slots[i] - sizes[i]) * Alignment(main);
            if (main == 0)
                c.SetRectInParent(mainPos, crossPos, sizes[i], crossSize);
            else
                c.SetRectInParent(crossPos, mainPos, crossSize, sizes[i]);
            pos += slots[i] + Spacing;
        }
    }

    /// <summary>
    /// Expects the inner size with the padding already taken off.
    /// </summary>
    private float CrossSize(RectTransform c, float inner)
    {
        var cross = 1 - MainAxis;
        if (!Controls(cross))
            return LayoutSizes.Current(c.Node, cross);
        var min = LayoutSizes.Min(c.Node, cross);
        // Any positive weight fills the whole cross axis; its amount does not matter here.
        if (ChildFlexible(c, cross) > 0f)
            return MathF.Max(min, inner);
        // The minimum wins over the space: with 40 inside, a preferred size of 100 and a minimum
        // of 60, the child gets 60 and overflows.
        return MathF.Max(min, MathF.Min(inner, LayoutSizes.Preferred(c.Node, cross)));
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}
