using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

/// <summary>One graphic as the canvas draws it this frame.</summary>
internal readonly record struct GraphicItem(Graphic Graphic, RectF Rect, float Scale, float Alpha, RectF? Clip, bool Blocks);

/// <summary>Walks a canvas's tree in drawing order (depth first, siblings in order) and lists its graphics.</summary>
internal static class UIGraphics
{
    public static List<GraphicItem> Collect(Canvas canvas)
    {
        var items = new List<GraphicItem>();
        var node = canvas.Node;
        if (!node.ActiveInHierarchy)
            return items;
        var (local, map) = UISpace.Resolve(node);
        var (alpha, _, blocks) = node.Parent is null ? (1f, true, true) : CanvasGroup.StateAt(node.Parent);
        Walk(node, local, map, alpha, blocks, null, items);
        return items;
    }

    private static void Walk(Node node, RectF local, UIMapping map, float alpha, bool blocks, RectF? clip, List<GraphicItem> items)
    {
        var group = node.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        var screen = map.Apply(local);
        foreach (var c in node.Components)
        {
            if (c is Graphic { Enabled: true, IsDestroyed: false } g)
                items.Add(new GraphicItem(g, screen, map.Scale.X, alpha, clip, blocks));
        }
        if (node.GetComponent<RectMask>() is { Enabled: true })
            clip = clip is { } outer ? outer.Intersect(screen) : screen;
        foreach (var child in node.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed)
                continue;
            // A nested canvas that sorts on its own is drawn (and hit) as its own unit.
            if (child.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true })
                continue;
            var (childRect, childMap) = UISpace.Child(child, local, map);
            Walk(child, childRect, childMap, alpha, blocks, clip, items);
        }
    }
}
