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
}
