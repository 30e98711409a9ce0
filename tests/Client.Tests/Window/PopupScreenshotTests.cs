/*
 * Checks a screenshot of the sample popup against rectangles measured beforehand. LayOut starts
 * the popup headless and reads where its parts lie; after a reset the same popup is drawn in a
 * real window. The test then samples the buttons' faces and surroundings, and counts light pixels
 * where text should be.
 */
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
        // The caller passes the size that Screenshots.Check gives the window, so a rectangle's
        // coordinates are also image pixels.
        host.Renderer.Width = width;
        host.Renderer.Height = height;
        ClientBoot.Start(host.Runtime, "popup");
        host.RunFrames(2);
        var reader = new UIReader(host);
        // The panel has a third button that this popup hides, so only the first two are measured.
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
        Skip.If(!Screenshots.HasDisplay, "no display");
        var rects = LayOut(1280, 720);
        RunReset.ResetForNewRun();

        Screenshots.Check("popup", image =>
        {
            // Theme channels run from 0 to 1 and are cut down to whole bytes, so 0.5 becomes 127;
            // the tolerance below absorbs the rounding.
            var face = new[] { UITheme.ButtonFace.R, UITheme.ButtonFace.G, UITheme.ButtonFace.B }.Select(c => (int)(c * 255f)).ToArray();
            foreach (var name in new[] { "no", "yes" })
            {
                var r = rects[name];
                // Samples just inside the middle of each of the four edges, away from the centred
                // label, so a button that is shifted or too small misses at least one point.
                foreach (var (x, y) in new[] { (r.X + 14f, r.Center.Y), (r.Right - 14f, r.Center.Y), (r.Center.X, r.Y + 6f), (r.Center.X, r.Bottom - 6f) })
                {
                    var c = RL.GetImageColor(image, (int)x, (int)y);
                    Assert.True(Math.Abs(c.R - face[0]) < 16 && Math.Abs(c.G - face[1]) < 16 && Math.Abs(c.B - face[2]) < 16,
                        $"{name} button colour at ({x}, {y}): {c.R},{c.G},{c.B}");
                }
                Assert.True(Screenshots.LightPixels(image, r, 500) > 30, $"{name} button has its label");
                // Six pixels left of the rectangle the blue channel must differ from the face by
                // more than 40, which shows that the button ends there.
                var outside = RL.GetImageColor(image, (int)r.X - 6, (int)r.Center.Y);
                Assert.True(Math.Abs(outside.B - face[2]) > 40, $"left of the {name} button is not button");
            }
            Assert.True(Screenshots.LightPixels(image, rects["title"], 500) > 200, "the title is drawn");
            Assert.True(Screenshots.LightPixels(image, rects["body"], 500) > 400, "the body is drawn");
            // The corner lies outside the popup's window, so a nearly black pixel there shows the
            // dimmed backdrop.
            var dimmed = RL.GetImageColor(image, 20, 20);
            Assert.True(dimmed.R + dimmed.G + dimmed.B < 60, "the screen behind is dimmed");
        });
    }
}
