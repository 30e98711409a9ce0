/*
 * Starts the client on its widgets screen and checks the whole page as a user would meet it,
 * through visible texts, node positions and drags. Each test boots the screen itself and then runs
 * frames, because the content and animations only come up once the world is stepped. Unlike the
 * single-widget tests, these need no canvas of their own.
 */
using System.Numerics;
using CardClient.Engine.Testing;
using CardClient.Engine.UI;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Widgets;

public sealed class WidgetsScreenTests : ClientTest
{
    private const string Root = "WidgetsScreen(Clone)";

    [Fact]
    public void The_widgets_screen_shows_every_widget_with_its_text()
    {
        ClientBoot.Start(Host.Runtime, "widgets");
        Host.RunFrames(60);
        var reader = new UIReader(Host);
        var texts = reader.VisibleTexts();

        foreach (var text in new[]
                 {
                     "Widgets", "64%", "350 / 500 XP", "Colossars page: 5 war machines", "Step 3 of 5",
                     "Incoming: the Vanmark holds. Dropships inbound.", "Waiting for the server...", "Vexar", "Page 1 of 4",
                     "Mission briefing", "Hold two hard points until the end of turn 6.", "Fading in and out",
                     "Durations: 5m 0s, 1h, 1d 1h 1m   Percent: 99%", "Item 1", "Item 13", "Item 1 of 200 at the top",
                     "Letterboxing: the 9:16 area",
                 })
            Assert.Contains(text, texts);
        // This text belongs to a tab page that is not selected, so finding it would mean that
        // hidden pages are counted as visible.
        Assert.DoesNotContain("Pilots page: 12 cards", texts);
        // The list has 200 items but only enough row nodes to fill its window, 13 or 14, because
        // rows are reused while scrolling.
        Assert.InRange(reader.Get($"{Root}/Right/List/Content").ChildCount, 13, 14);
    }

    [Fact]
    public void The_move_and_the_fade_run_back_and_forth()
    {
        ClientBoot.Start(Host.Runtime, "widgets");
        var reader = new UIReader(Host);
        var box = reader.Get($"{Root}/Middle/MoveTrack/Lane/MoveBox").GetComponent<RectTransform>()!;
        var fade = reader.Get($"{Root}/Middle/FadeBox");

        // The screen starts both at its first frame. 1 s into the 1.6 s move out (292 units) and the 1.2 s
        // fade out (to 0.25), both eased in and out:
        Host.RunFrames(61);
        // At 0.625 of its time the standard sine curve is at about 0.69, so the box is near 202
        // units; the fade, at 0.83 of its time, is at about 0.93, so the opacity is near 0.30.
        Assert.Equal(292f * Ease.SineInOut(1f / 1.6f), box.AnchoredPosition.X, 0);
        Assert.Equal(1f - 0.75f * Ease.SineInOut(1f / 1.2f), fade.GetComponent<CanvasGroup>()!.Alpha, 2);

        // 192 frames in all are 3.2 s, the length of one move out and one back, so the box is at
        // its start again and still animating.
        Host.RunFrames(131);
        Assert.Equal(0f, box.AnchoredPosition.X, 0);
        Assert.True(UIAnimator.IsAnimating(box.Node));
    }

    [Fact]
    public void Dragging_the_list_and_the_pages_reports_what_each_shows()
    {
        ClientBoot.Start(Host.Runtime, "widgets");
        // The screen needs its first frames before the rectangles used for the drag can be read.
        Host.RunFrames(2);
        var reader = new UIReader(Host);
        var list = reader.Rect($"{Root}/Right/List");
        reader.Drag(list.Center, list.Center - new Vector2(0f, 412f), steps: 8);
        Host.RunFrames(20);
        // The drag takes hold after its first step of 51.5 pixels; the free list then stays 360.5 units in.
        Assert.Equal("Item 10 of 200 at the top", reader.Text($"{Root}/Right/ListStatus"));
        // 13 rows fit the window, so with item 10 at the top the last one in view is item 22.
        Assert.Contains("Item 22", reader.VisibleTexts());

        var pages = reader.Rect($"{Root}/Middle/Pages");
        reader.Drag(pages.Center, pages.Center - new Vector2(250f, 0f), steps: 10);
        // The drag of 250 units only has to carry the view towards the second page; the frames
        // afterwards let it settle there.
        Host.RunFrames(20);
        Assert.Equal("Page 2 of 4", reader.Text($"{Root}/Middle/PagesStatus"));
        Assert.Contains("Harrowan", reader.VisibleTexts());
    }
}
