using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// The carousel's geometry, without nodes: columns and rows of the items, the scroll range, inertia and
/// snapping, the focus window and the depth and tilt of an item by its distance from the centre.
/// Positions count in carousel units: item column k sits centred at position <c>spacing × k</c>.
/// </summary>
public static class CarouselLayout
{
    /// <summary>The drag factor: screen units of pointer movement to carousel units, per 60th of a second.</summary>
    public const float DRAG_VELOCITY_MULTIPLIER = 0.4f;

    /// <summary>A 60th of a second, the unit in which velocities move the position.</summary>
    public const float FrameUnit = 0.0166666f;

    /// <summary>Share of the pull that counts when the drag goes at least as far sideways as down.</summary>
    public const float SidewaysPullShare = 0.4f;

    public static int Rows(bool twoRows) => twoRows ? 2 : 1;

    /// <summary>The column of the a-th shown item (from 0).</summary>
    public static int Column(int a, bool twoRows) => twoRows ? a / 2 : a;

    /// <summary>Odd items go in the lower row when there are two rows.</summary>
    public static bool IsLowerRow(int a, bool twoRows) => twoRows && a % 2 == 1;

    /// <summary>The lowest scroll position: a column's width once the list holds more than two items (four in two rows), else 0.</summary>
    public static float MinimumPosition(int shown, float spacing, bool twoRows) => shown > (twoRows ? 4 : 2) ? spacing : 0f;

    /// <summary>The highest scroll position: that of the last column.</summary>
    public static float MaximumPosition(int shown, float spacing, bool twoRows) => shown == 0 ? 0f : spacing * Column(shown - 1, twoRows);

    /// <summary>Velocity decay over a frame time: 0.8 per 60th of a second.</summary>
    public static float Decay(float frameTime) => MathF.Pow(0.8f, frameTime * 60f);

    /// <summary>The nearest column's position, halves to even.</summary>
    public static float Snap(float position, float spacing) =>
        spacing == 0f ? position : spacing * MathF.Round(position / spacing, MidpointRounding.ToEven);

    /// <summary>
    /// The focus window in the numbering of the shown items from 1: its centre and half-width. Items
    /// numbered from centre − half to centre + half are shaped; the others are hidden.
    /// </summary>
    public static (int Center, int Half) FocusWindow(float position, float spacing, float focusRadius, bool twoRows)
    {
        var rows = Rows(twoRows);
        var center = spacing == 0f ? 0 : (int)MathF.Ceiling(position / spacing) * rows;
        return (center, (int)MathF.Ceiling(focusRadius) * rows);
    }

    /// <summary>
    /// An item's depth and tilt by its offset from the centre: e = (item x + position) ÷ (spacing × radius)
    /// within −1..1; depth eases from the centre's to the sides' by a cubic in-out of |e|, and the tilt runs
    /// from <paramref name="rotationAtSides"/> at the left edge (e = −1) to its negative at the right.
    /// </summary>
    public static (float Depth, float Tilt) Shape(float itemX, float position, float spacing, float focusRadius,
        float depthAtCenter, float depthAtSides, float rotationAtSides)
    {
        var width = spacing * focusRadius;
        var e = width == 0f ? 0f : Math.Clamp((itemX + position) / width, -1f, 1f);
        var depth = depthAtCenter + (depthAtSides - depthAtCenter) * Ease.CubicInOut(MathF.Abs(e));
        return (depth, LerpAngle(rotationAtSides, -rotationAtSides, (e + 1f) / 2f));
    }

    /// <summary>Interpolates two angles in degrees the shorter way round.</summary>
    public static float LerpAngle(float from, float to, float t)
    {
        var delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + delta * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>
    /// The downward pull of a drag-out in screen pixels (positive downward): the drop from the start; a
    /// drag that went at least as far sideways counts only a share of it.
    /// </summary>
    public static float Pull(float startX, float startY, float x, float y)
    {
        var pull = startY - y;
        return MathF.Abs(x - startX) >= pull ? pull * SidewaysPullShare : pull;
    }

    /// <summary>
    /// The item to focus first (from 0): the fourth of two rows with at least five items, the first of two
    /// rows with fewer, the second of one row with more than two items, else the first.
    /// </summary>
    public static int FirstFocus(int shown, bool twoRows) => twoRows ? (shown >= 5 ? 3 : 0) : (shown > 2 ? 1 : 0);
}
