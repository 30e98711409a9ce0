using CardClient.Engine.Drawing;
using CardClient.Engine.Hosting;
using CardClient.Engine.Testing;
using CardClient.Shell;
using CardClient.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>The sample popup drawn in a real window: its text is there and its buttons are where their rectangles say.</summary>
public sealed class PopupScreenshotTests : ClientTest
{
    private const string Panel = ShellUITest.PopupPath + "/Window/Panel";

    /// <summary>The rectangles of the sample popup's parts, laid out headless at the window's size.</summary>
    private static Dictionary<string, RectF> LayOut(int width, int height)
    {
        using var host = new HeadlessHost(inMemoryStore: true);
        host.Renderer.Width = width;
        host.Renderer.Height = height;
        ClientBoot.Start(host.Runtime, "popup");
        host.RunFrames(2);
        var reader = new UIReader(host);
        Assert.Equal(new[] { true, true, false }, new[] { 0, 1, 2 }.Select(i => reader.IsShown($"{Panel}/Buttons/Button{i}")));
        return new Dictionary<string, RectF>
        {
            ["title"] = reader.Rect($"{Panel}/Title"),
            ["body"] = reader.Rect($"{Panel}/Body"),
            ["no"] = reader.Rect($"{Panel}/Buttons/Button0"),
            ["yes"] = reader.Rect($"{Panel}/Buttons/Button1"),
            ["window"] = reader.Rect(ShellUITest.PopupPath + "/Window"),
        };
    }

    [SkippableFact]
    public void The_popup_screenshot_shows_readable_text_and_both_buttons_where_their_rectangles_are()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var rects = LayOut(1280, 720);
        RunReset.ResetForNewRun();

        var dir = Path.Combine(Path.GetTempPath(), "popup-shot-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "popup.png");
        try
        {
            Assert.Equal(0, ClientProgram.Run(new[] { "--screen", "popup", "--screenshot", shot, "--frames", "5", "--data-dir", dir, "--size", "1280x720" }));
            var image = RL.LoadImage(shot);
            try
            {
                var face = new[] { UITheme.ButtonFace.R, UITheme.ButtonFace.G, UITheme.ButtonFace.B }.Select(c => (int)(c * 255f)).ToArray();
                foreach (var name in new[] { "no", "yes" })
                {
                    var r = rects[name];
                    foreach (var (x, y) in new[] { (r.X + 14f, r.Center.Y), (r.Right - 14f, r.Center.Y), (r.Center.X, r.Y + 6f), (r.Center.X, r.Bottom - 6f) })
                    {
                        var c = RL.GetImageColor(image, (int)x, (int)y);
                        Assert.True(Math.Abs(c.R - face[0]) < 16 && Math.Abs(c.G - face[1]) < 16 && Math.Abs(c.B - face[2]) < 16,
                            $"{name} button colour at ({x}, {y}): {c.R},{c.G},{c.B}");
                    }
                    Assert.True(LightPixels(image, r) > 30, $"{name} button has its label");
                    var outside = RL.GetImageColor(image, (int)r.X - 6, (int)r.Center.Y);
                    Assert.True(Math.Abs(outside.B - face[2]) > 40, $"left of the {name} button is not button");
                }
                Assert.True(LightPixels(image, rects["title"]) > 200, "the title is drawn");
                Assert.True(LightPixels(image, rects["body"]) > 400, "the body is drawn");
                var dimmed = RL.GetImageColor(image, 20, 20);
                Assert.True(dimmed.R + dimmed.G + dimmed.B < 60, "the screen behind is dimmed");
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

    private static int LightPixels(Raylib_cs.Image image, RectF r)
    {
        var count = 0;
        for (var x = (int)r.X; x < (int)r.Right; x++)
        {
            for (var y = (int)r.Y; y < (int)r.Bottom; y++)
            {
                var c = RL.GetImageColor(image, x, y);
                if (c.R + c.G + c.B > 500)
                    count++;
            }
        }
        return count;
    }
}
