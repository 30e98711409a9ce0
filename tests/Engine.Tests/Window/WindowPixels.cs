using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Tests.Window;

/// <summary>What a window's screenshot shows in a part of it.</summary>
internal static class WindowPixels
{
    /// <summary>The bright pixels (text on a dark ground) in the rectangle.</summary>
    public static int Lit(Raylib_cs.Image image, int x, int y, int w, int h)
    {
        var lit = 0;
        for (var py = y; py < y + h; py++)
        {
            for (var px = x; px < x + w; px++)
            {
                var c = RL.GetImageColor(image, px, py);
                if (c.R + c.G + c.B > 300)
                    lit++;
            }
        }
        return lit;
    }
}
