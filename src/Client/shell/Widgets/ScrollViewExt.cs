using System.Numerics;
using CardClient.Engine.UI;

namespace CardClient.Shell;

public static class ScrollViewExt
{
    /// <summary>Stops the view and shows the top (left) of its content.</summary>
    public static void ScrollToTop(this ScrollRect view)
    {
        view.StopMovement();
        view.NormalizedPosition = new Vector2(0f, 1f);
    }

    /// <summary>Stops the view and shows the bottom (left) of its content.</summary>
    public static void ScrollToBottom(this ScrollRect view)
    {
        view.StopMovement();
        view.NormalizedPosition = new Vector2(0f, 0f);
    }
}
