using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

/// <summary>One graphic as the canvas draws it this frame.</summary>
internal readonly record struct GraphicItem(Graphic Graphic, RectF Rect, float Scale, float Alpha, RectF? Clip, bool Blocks);

/// <summary>Walks a canvas's tree in drawing order (depth first, siblings in order) and lists its graphics.</summary>
internal static class UIGraphics
{
    public static List<GraphicItem> Collect(Canvas canvas) => Collect(canvas, new List<GraphicItem>());

    /// <summary>Into a list the caller keeps (cleared first), so that drawing allocates nothing.</summary>
    public static List<GraphicItem> Collect(Canvas canvas, List<GraphicItem> items)
    {
        items.Clear();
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
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g)
                items.Add(new GraphicItem(g, screen, map.Scale.X, alpha, clip, blocks));
        }
        if (node.GetComponent<RectMask>() is { Enabled: true })
            clip = clip is { } outer ? outer.Intersect(screen) : screen;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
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
