using System.Numerics;
using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

/// <summary>Works out where a UI node lies: its rectangle in its parent and how that maps to screen pixels.</summary>
internal static class UISpace
{
    public static RectF LocalRectOf(Node node) => Resolve(node).Local;

    public static RectF ScreenRectOf(Node node)
    {
        var (local, map) = Resolve(node);
        return map.Apply(local);
    }

    /// <summary>
    /// The node's rectangle (in its own coordinates, which are its parent's before its own scale) and the
    /// mapping of those coordinates to the screen. A screen canvas fills the screen; a node without a
    /// rectangle takes its parent's.
    /// </summary>
    public static (RectF Local, UIMapping Map) Resolve(Node node)
    {
        var canvas = node.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsScreenCanvas)
            return ScreenOf(canvas);
        if (node.Parent is null)
        {
            var (w, h) = ScreenSize(node);
            return (new RectF(0f, 0f, w, h), UIMapping.Identity);
        }
        var (parentRect, parentMap) = Resolve(node.Parent);
        return Child(node, parentRect, parentMap);
    }

    public static (RectF Local, UIMapping Map) ScreenOf(Canvas canvas)
    {
        var (w, h) = ScreenSize(canvas.Node);
        var scale = canvas.ScaleFor(w, h);
        return (new RectF(0f, 0f, w / scale, h / scale), new UIMapping(new Vector2(scale), Vector2.Zero));
    }

    public static (RectF Local, UIMapping Map) Child(Node node, RectF parentRect, UIMapping parentMap)
    {
        var rt = node.GetComponent<RectTransform>();
        if (rt is null)
            return (parentRect, parentMap);
        var local = rt.Place(parentRect);
        var scale = new Vector2(node.Transform.LocalScale.X, node.Transform.LocalScale.Y);
        var pivot = new Vector2(local.X + rt.Pivot.X * local.Width, local.Y + rt.Pivot.Y * local.Height);
        return (local, parentMap.ScaledAbout(pivot, scale));
    }

    public static (float Width, float Height) ScreenSize(Node node)
    {
        var renderer = node.Scene?.World.Runtime.Renderer;
        return renderer is null ? (0f, 0f) : (renderer.Width, renderer.Height);
    }
}
