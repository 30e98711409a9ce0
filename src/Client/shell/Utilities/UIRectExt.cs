using System.Numerics;
using CardClient.Engine.UI;

namespace CardClient.Shell;

public static class UIRectExt
{
    /// <summary>Makes the rectangle fill its parent exactly, at scale 1.</summary>
    public static void FitToParent(this RectTransform rect)
    {
        rect.Transform.LocalScale = Vector3.One;
        rect.SetInsetAndSizeFromParentEdge(RectEdge.Bottom, 0f, 0f);
        rect.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0f, 0f);
        rect.SetInsetAndSizeFromParentEdge(RectEdge.Right, 0f, 0f);
        rect.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0f, 0f);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
    }

    /// <summary>
    /// Moves the rectangle under another parent where it stays on screen as it was: pinned to the new
    /// parent's top left at the same place and size (the tutorials lift a button above their dark layer so).
    /// </summary>
    public static void SetParentKeepingScreenRect(this RectTransform rect, RectTransform parent)
    {
        var screen = rect.ScreenRect;
        var parentScreen = parent.ScreenRect;
        var parentLocal = parent.LocalRect;
        var scale = parentLocal.Width > 0f ? parentScreen.Width / parentLocal.Width : 1f;
        if (scale <= 0f)
            scale = 1f;
        rect.Node.SetParent(parent.Node);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(screen.X - parentScreen.X, screen.Y - parentScreen.Y) / scale;
        rect.SizeDelta = new Vector2(screen.Width, screen.Height) / scale;
    }
}
