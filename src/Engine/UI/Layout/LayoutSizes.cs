/*
 * Answers how large a node wants to be along one axis, for layout groups and the content size
 * fitter. Min, Preferred and Flexible try their sources in the same order and return at the first
 * that answers. A linear group answers by asking these methods about its own children, so a query
 * can run down through nested groups.
 */
namespace CardClient.Engine.UI;

/// <summary>
/// The minimum, preferred and flexible sizes of a node along an axis (0 across, 1 down): a layout
/// element's own values first, then a layout group's or a label's, and otherwise the node's current size.
/// </summary>
public static class LayoutSizes
{
    public static float Min(Node node, int axis)
    {
        var e = Element(node);
        var own = e is null ? -1f : axis == 0 ? e.MinWidth : e.MinHeight;
        // Zero is a real request and ends the search; only a negative value falls through.
        if (own >= 0f)
            return own;
        if (node.GetComponent<LayoutGroup>() is { Enabled: true } g)
            return g.MinSize(axis);
        if (node.GetComponent<ILayoutSource>() is { } s)
            return axis == 0 ? s.MinWidth : s.MinHeight;
        // Unlike Preferred, this does not fall back to the current size, so a plain node can be
        // shrunk to nothing.
        return 0f;
    }

    public static float Preferred(Node node, int axis)
    {
        var e = Element(node);
        var own = e is null ? -1f : axis == 0 ? e.PreferredWidth : e.PreferredHeight;
        // An element asking for 50 with a minimum of 80 gets 80.
        if (own >= 0f)
            return MathF.Max(own, Min(node, axis));
        if (node.GetComponent<LayoutGroup>() is { Enabled: true } g)
            return g.PreferredSize(axis);
        if (node.GetComponent<ILayoutSource>() is { } s)
            return axis == 0 ? s.PreferredWidth : s.PreferredHeight;
        return Current(node, axis);
    }

    public static float Flexible(Node node, int axis)
    {
        var e = Element(node);
        var own = e is null ? -1f : axis == 0 ? e.FlexibleWidth : e.FlexibleHeight;
        if (own >= 0f)
            return own;
        if (node.GetComponent<LayoutGroup>() is { Enabled: true } g)
            return g.FlexibleSize(axis);
        return 0f;
    }

    public static float Current(Node node, int axis)
    {
        var r = UISpace.LocalRectOf(node);
        return axis == 0 ? r.Width : r.Height;
    }

    internal static bool Ignored(Node node) => Element(node) is { IgnoreLayout: true };

    /// <summary>
    /// A disabled element counts as absent, so its IgnoreLayout has no effect either.
    /// </summary>
    private static LayoutElement? Element(Node node) => node.GetComponent<LayoutElement>() is { Enabled: true } e ? e : null;
}
