using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Tests.Window;

/// <summary>What a window's screenshot shows in a part of it.</summary>
internal static class WindowPixels
{
    /// <summary>The bright pixels (text on a dark ground) in the rectangle.</summary>
    public static int Lit(Raylib_cs.Image image, int x, int y, int w, int h) => Count(image, x, y, w, h, c => c.R + c.G + c.B > 300);

    /// <summary>The pixels in the rectangle that the test holds true of.</summary>
    public static int Count(Raylib_cs.Image image, int x, int y, int w, int h, Func<Raylib_cs.Color, bool> test)
    {
        var count = 0;
        for (var py = y; py < y + h; py++)
        {
            for (var px = x; px < x + w; px++)
            {
                if (test(RL.GetImageColor(image, px, py)))
                    count++;
            }
        }
        return count;
    }
}
