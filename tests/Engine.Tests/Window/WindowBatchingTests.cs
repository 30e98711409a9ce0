/*
 * Renders three frames in a real window, saves the last as a screenshot and checks both the number
 * of 2D draw calls and the pixels. The scene holds three 3D texts along the bottom and a canvas
 * with coloured rectangles and a label at the top. Counting calls alone would not reveal a wrong
 * colour or a missing text, so each rectangle and each text is also looked up in the image. The
 * canvas uses one unit per pixel, which lets the layout coordinates serve as image coordinates.
 */
using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Rendering;
using CardClient.Engine.Tests.Rendering;
using CardClient.Engine.UI;
using CardClient.Tests.Window;
using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Tests.Window;

/// <summary>What the window draws when it puts several things into one GPU call; skipped where there is no display.</summary>
[Collection(PlatformLogCollection.Name)]
public sealed class WindowBatchingTests
{
    /// <summary>
    /// Black, so that anything lit in an otherwise empty area comes from the text drawn there.
    /// </summary>
    private static readonly Color Background = new(0f, 0f, 0f);

    [SkippableFact]
    public void Rectangles_drawn_in_one_call_with_text_keep_their_colours_and_the_texts_of_one_run_all_show()
    {
        using var folder = WindowFolder.ForTest("window-batching");
        using var log = new LogCapture();
        var shot = folder.File("batching.png");
        // Declared after the folder and the log, so it is disposed before them and the window
        // closes while its folder still exists.
        using var host = new WindowHost("batching", 320, 180, folder.Path, 1);
        var scene = host.Runtime.World.ActiveScene;
        var camera = scene.CreateNode("Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Background;
        // Three 3D texts side by side along the bottom: one run, one call.
        foreach (var (name, x) in new[] { ("Left", -6f), ("Middle", 0f), ("Right", 6f) })
        {
            var node = scene.CreateNode(name);
            node.Transform.LocalPosition = new Vector3(x, -3.5f, 0f);
            var label = node.AddComponent<Label3D>();
            label.Text = "88";
            label.FontSize = 2f;
        }
        var canvasNode = scene.CreateNode("Canvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var rects = new (string Name, float X, float Y, Color Color)[]
        {
            ("Red", 10f, 10f, new Color(1f, 0f, 0f)),
            ("Green", 190f, 10f, new Color(0f, 1f, 0f)),
            ("Grey", 250f, 10f, new Color(0.5f, 0.5f, 0.5f)),
        };
        foreach (var (name, x, y, color) in rects)
        {
            var node = new Node(name);
            node.AddComponent<RectTransform>().SetRectInParent(x, y, 50f, 40f);
            node.AddComponent<Image>().Color = color;
            node.SetParent(canvasNode);
            // Adding the label right after the first rectangle puts it between Red and Green in
            // child order, so the single call has to switch from rectangle to text and back.
            if (name == "Red")
            {
                // Text between the rectangles, in the same call as they.
                var text = new Node("Text");
                text.AddComponent<RectTransform>().SetRectInParent(70f, 10f, 110f, 40f);
                var label = text.AddComponent<Label>();
                label.Text = "Score 12";
                label.FontSize = 28f;
                text.SetParent(canvasNode);
            }
        }

        // The screenshot is taken on the last frame of the run, so the file is there to load once
        // this returns.
        host.Run(maxFrames: 3, screenshotPath: shot, screenshotFrame: 3);

        // Covers the canvas only: three rectangles and a label in one call. The 3D texts are not
        // part of this count.
        Assert.Equal(1, host.Renderer.ScreenDrawCalls);
        var image = RL.LoadImage(shot);
        try
        {
            foreach (var (name, x, y, color) in rects)
            {
                // Samples the middle of each 50 x 40 rectangle, away from its edges; for Red that
                // is (35, 30).
                var pixel = RL.GetImageColor(image, (int)x + 25, (int)y + 20);
                var expected = Raylib.RaylibRenderer.ToRl(color);
                // One step of tolerance per channel allows for rounding: grey at 0.5 is 127.5 of
                // 255, which may land on either side.
                Assert.True(Math.Abs(pixel.R - expected.R) <= 1 && Math.Abs(pixel.G - expected.G) <= 1 && Math.Abs(pixel.B - expected.B) <= 1,
                    $"{name}: ({pixel.R}, {pixel.G}, {pixel.B}) where ({expected.R}, {expected.G}, {expected.B}) was drawn");
            }
            // The area is the label's own rectangle, from x 70 to 180. Red ends at 60 and Green
            // starts at 190, so neither can light it.
            Assert.True(WindowPixels.Lit(image, 70, 10, 110, 40) > 30, "the text between the rectangles shows");
            // The texts sit at x = -6, 0 and 6 world units, 94 pixels apart at this distance.
            foreach (var (name, centre) in new[] { ("Left", 66), ("Middle", 160), ("Right", 254) })
                Assert.True(WindowPixels.Lit(image, centre - 25, 120, 50, 55) > 30, $"the 3D text {name} shows");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion fails.
            RL.UnloadImage(image);
        }
    }
}
