using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Rendering;
using CardClient.Engine.Tests.Rendering;
using CardClient.Engine.UI;
using CardClient.Tests.Window;
using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Tests.Window;

/// <summary>A 3D text in a real window, drawn again as it changes; skipped where there is no display.</summary>
[Collection(PlatformLogCollection.Name)]
public sealed class WindowTextTests
{
    // The text's first glyph, and the place where only a longer text reaches (640x360, the text's top left at
    // (-6, 1.5) ten units before the camera: 31 pixels a unit).
    private static readonly (int X, int Y, int W, int H) First = (133, 133, 40, 62);
    private static readonly (int X, int Y, int W, int H) Beyond = (200, 133, 100, 62);

    private static bool Red(Raylib_cs.Color c) => c.R > 200 && c.G < 40 && c.B < 40;
    private static bool Green(Raylib_cs.Color c) => c.G > 200 && c.R < 40 && c.B < 40;
    private static bool White(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;
    private static bool HalfRed(Raylib_cs.Color c) => c.R is > 100 and < 150 && c.G < 20;

    public static TheoryData<string, string, float[], string, Func<Raylib_cs.Color, bool>, bool> Changes => new()
    {
        // What the text becomes, its colour (r, g, b, a), where to look, what shows there, and whether it shows.
        { "a longer text reaches further", "1111", new[] { 1f, 1f, 1f, 1f }, "beyond", White, true },
        { "a new colour", "1", new[] { 1f, 0f, 0f, 1f }, "first", Red, true },
        { "a fade", "1", new[] { 1f, 0f, 0f, 0.5f }, "first", HalfRed, true },
        { "a coloured run keeps its own colour", "<color=#00FF00>1</color>111", new[] { 1f, 1f, 1f, 1f }, "first", Green, true },
        { "the rest of a text with a coloured run", "<color=#00FF00>1</color>111", new[] { 1f, 1f, 1f, 1f }, "beyond", White, true },
        { "a bold text", "<b>1111</b>", new[] { 1f, 1f, 1f, 1f }, "beyond", White, true },
        { "a shorter text leaves nothing behind", "1", new[] { 1f, 1f, 1f, 1f }, "beyond", White, false },
    };

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public void A_text_changed_after_it_was_drawn_shows_as_changed(string why, string text, float[] colour, string where,
        Func<Raylib_cs.Color, bool> shows, bool expected)
    {
        using var folder = WindowFolder.ForTest("window-text");
        using var log = new LogCapture();
        var shot = folder.File("text.png");
        using var host = new WindowHost("text", 640, 360, folder.Path, 1);
        var scene = host.Runtime.World.ActiveScene;
        var camera = scene.CreateNode("Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().BackgroundColor = new Color(0f, 0f, 0f);
        var node = scene.CreateNode("Text");
        node.Transform.LocalPosition = new Vector3(-6f, 1.5f, 0f);
        var label = node.AddComponent<Label3D>();
        label.Alignment = TextAnchor.UpperLeft;
        label.FontSize = 2f;
        // First drawn as a long white text, then changed.
        label.Text = "11111";
        host.Run(maxFrames: 2);
        label.Text = text;
        label.Color = new Color(colour[0], colour[1], colour[2], colour[3]);
        host.Run(maxFrames: 1, screenshotPath: shot, screenshotFrame: 1);

        var image = RL.LoadImage(shot);
        try
        {
            var (x, y, w, h) = where == "first" ? First : Beyond;
            var count = WindowPixels.Count(image, x, y, w, h, shows);
            Assert.True(expected ? count > 30 : count == 0, $"{why}: {count} such pixels at the {where} place");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
