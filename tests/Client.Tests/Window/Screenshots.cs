using CardClient.Engine.Drawing;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>Runs the client in a real window for a screenshot of one of its sample screens, and reads the PNG.</summary>
internal static class Screenshots
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Takes frame 5 of <paramref name="screen"/> at 1280x720 and hands the image to <paramref name="check"/>.</summary>
    public static void Check(string screen, Action<Raylib_cs.Image> check)
    {
        using var folder = WindowFolder.ForTest($"{screen}-shot");
        var shot = folder.File($"{screen}.png");
        Assert.Equal(0, ClientProgram.Run(new[] { "--screen", screen, "--screenshot", shot, "--frames", "5", "--data-dir", folder.Path, "--size", "1280x720", "--no-local-server" }));
        var image = RL.LoadImage(shot);
        try
        {
            check(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Pixels inside the rectangle whose red, green and blue add up to more than <paramref name="threshold"/>.</summary>
    public static int LightPixels(Raylib_cs.Image image, RectF r, int threshold)
    {
        var count = 0;
        for (var x = (int)r.X; x < (int)r.Right; x++)
        {
            for (var y = (int)r.Y; y < (int)r.Bottom; y++)
            {
                var c = RL.GetImageColor(image, x, y);
                if (c.R + c.G + c.B > threshold)
                    count++;
            }
        }
        return count;
    }
}
