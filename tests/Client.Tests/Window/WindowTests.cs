using CardClient.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>Runs the real window; skipped where there is no display (CI runs the tests under a virtual one).</summary>
public sealed class WindowTests : ClientTest
{
    [SkippableFact]
    public void The_window_opens_and_its_screenshot_shows_the_background_and_the_caption()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var dir = Path.Combine(Path.GetTempPath(), "window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "boot.png");
        try
        {
            Assert.Equal(0, ClientProgram.Run(new[] { "--screenshot", shot, "--frames", "5", "--data-dir", dir, "--size", "640x360" }));
            Assert.True(File.Exists(shot));

            var image = RL.LoadImage(shot);
            try
            {
                Assert.Equal(640, image.Width);
                Assert.Equal(360, image.Height);
                var background = RL.GetImageColor(image, 10, 10);
                Assert.True(background.R + background.G + background.B > 30, "background is not black");
                var textPixels = 0;
                for (var x = 400; x < 640; x++)
                {
                    for (var y = 320; y < 360; y++)
                    {
                        var c = RL.GetImageColor(image, x, y);
                        if (c.R > background.R + 60)
                            textPixels++;
                    }
                }
                Assert.True(textPixels > 20, $"caption drawn in the bottom right ({textPixels} light pixels)");
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }
}
