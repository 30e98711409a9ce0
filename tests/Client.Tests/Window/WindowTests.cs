using CardClient.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>Runs the real window; skipped where there is no display (CI runs the tests under a virtual one).</summary>
public sealed class WindowTests : ClientTest
{
    [SkippableFact]
    public void The_window_opens_on_the_start_up_screen_with_its_logo()
    {
        using var folder = WindowFolder.ForTest("window");
        var shot = folder.File("boot.png");
        Assert.Equal(0, ClientProgram.Run(new[] { "--screenshot", shot, "--frames", "45", "--data-dir", folder.Path, "--size", "640x360", "--no-local-server" }));
        Assert.True(File.Exists(shot));

        var image = RL.LoadImage(shot);
        try
        {
            Assert.Equal(640, image.Width);
            Assert.Equal(360, image.Height);
            // The logo's blue frame runs along the top of its box (centred at 42 % of the height),
            // whether or not a popup dims the screen. Frame 45 is three quarters of a second in: the
            // logo has faded in and not yet gone.
            var framePixels = 0;
            for (var x = 150; x < 490; x++)
            {
                for (var y = 95; y < 112; y++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    if (c.B > c.R + 40)
                        framePixels++;
                }
            }
            Assert.True(framePixels > 300, $"the logo's frame is drawn ({framePixels} blue pixels)");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
