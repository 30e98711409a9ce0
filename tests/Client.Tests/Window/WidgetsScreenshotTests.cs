/*
 * Lays the widgets screen out in a headless client, then checks a picture of the same screen at
 * the rectangles found there. The test collects them through LayOut, resets the run's state and
 * only then asks for the picture. The paths in Texts serve both halves: LayOut looks them up below
 * Root, and the pixel checks use them as keys, next to the extra keys "bar" and "row".
 */
using CardClient.Engine.Drawing;
using CardClient.Engine.Hosting;
using CardClient.Engine.Testing;
using CardClient.Shell;
using CardClient.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>The widgets screen drawn in a real window: each widget's text is drawn where its rectangle is.</summary>
public sealed class WidgetsScreenshotTests : ClientTest
{
    private const string Root = "WidgetsScreen(Clone)";

    private static readonly string[] Texts =
    {
        "Title", "Left/Tabs/Pages/PageColossars", "Left/Tabs/TabPilots", "Left/StepsStatus", "Left/SpinnerText",
        "Middle/Pages/Content/Page1/Card/Title", "Middle/PagesStatus", "Middle/Expander/Header/Title", "Middle/Expander/Body",
        "Middle/FadeBox/Text", "Middle/Utilities", "Right/ListStatus", "Letterbox/Caption",
    };

    /// <summary>The rectangles of the screen's texts and bars, laid out headless at the window's size.</summary>
    private static Dictionary<string, RectF> LayOut()
    {
        using var host = new HeadlessHost(inMemoryStore: true);
        ClientBoot.Start(host.Runtime, "widgets");
        host.RunFrames(2);
        var reader = new UIReader(host);
        var rects = Texts.ToDictionary(t => t, t => reader.Rect($"{Root}/{t}"));
        rects["bar"] = reader.Rect($"{Root}/Left/PercentBar");
        rects["row"] = reader.Rect($"{Root}/Right/List/Content/Item0");
        return rects;
    }

    [SkippableFact]
    public void The_widgets_screenshot_shows_every_widget_readable()
    {
        Skip.If(!Screenshots.HasDisplay, "no display");
        var rects = LayOut();
        // LayOut has already started a client in this process, so the reset has to come between it
        // and the screenshot.
        RunReset.ResetForNewRun();

        Screenshots.Check("widgets", image =>
        {
            foreach (var name in Texts)
                Assert.True(Screenshots.LightPixels(image, rects[name], 450) > 40, $"{name} is drawn");
            var bar = rects["bar"];
            var fill = RL.GetImageColor(image, (int)bar.X + 8, (int)bar.Center.Y);
            // Green must lead red by more than 60 and also beat blue: 40,180,90 passes, while
            // 130,180,90 fails because 180 is not above 190.
            Assert.True(fill.G > fill.R + 60 && fill.G > fill.B, $"the bar's fill at its left: {fill.R},{fill.G},{fill.B}");
            Assert.True(Screenshots.LightPixels(image, rects["row"], 450) > 40, "the first row of the list is drawn");
        });
    }
}
