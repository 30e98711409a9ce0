/*
 * Checks that the news panel passes a web address to the system's browser, shows a placeholder for
 * it in the window and turns other addresses away. The panel tests bring up the signed-in menu,
 * call OpenURL and run some frames, then read the device's list of opened addresses, the node tree
 * and the log. The insets test is plain arithmetic on WebView and needs no screen.
 */
using CardClient.Engine.Drawing;
using CardClient.Menu;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Menu;

/// <summary>The news panel and its web view: pages open in the system's browser behind an in-window placeholder.</summary>
public sealed class NewsTests : MainScreenTest
{
    private const string News = CanvasPath + "/News";
    private const string Placeholder = News + "/WebFrame/WebView";

    private MainUI ShowMenu()
    {
        HoldSignedIn("Ace");
        MainMenuUI.IntroPlayed = true;
        var screen = ShowMainScreen();
        RunUntil(() => MenuShown, "the menu");
        return screen;
    }

    [Fact]
    public void A_web_address_opens_in_the_browser_and_the_panel_shows_its_address_until_it_closes()
    {
        var screen = ShowMenu();

        NewsUI.Find()!.OpenURL("https://127.0.0.1/news/today");
        Host.RunFrames(30);

        Assert.Equal(MainUI.Mode.News, screen.currentMode);
        Assert.True(Shown(Placeholder));
        Assert.True(Shown(CanvasPath + "/BackButton"));
        Assert.Equal("https://127.0.0.1/news/today", Reader.Text(Placeholder + "/Address"));
        // Comparing the whole list after thirty frames also shows that the address is opened once
        // and not again on later frames.
        Assert.Equal(new[] { "https://127.0.0.1/news/today" }, Host.Device.OpenedUrls);
        Assert.True(Logs.Has(LogLevel.Info, "News Enabled"));

        Reader.Click(CanvasPath + "/BackButton");
        Host.RunFrames(1);

        Assert.Equal(MainUI.Mode.MenuScreen, screen.currentMode);
        Assert.True(Logs.Has(LogLevel.Info, "News Disabled"));
        // Closing hides the placeholder but keeps its node, so Get still finds it; only the web
        // view reference is dropped.
        Assert.False(Reader.Get(Placeholder).ActiveSelf);
        Assert.Null(Reader.Get(News + "/WebFrame").GetComponent<WebView>()!.theWebView);
    }

    /// <summary>
    /// Three foreign schemes, and a relative address that has no scheme.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/news")]
    [InlineData("news/today")]
    public void Any_other_address_is_refused_logged_and_never_handed_to_the_browser(string address)
    {
        ShowMenu();

        NewsUI.Find()!.OpenURL(address);
        Host.RunFrames(2);

        Assert.Empty(Host.Device.OpenedUrls);
        Assert.False(Shown(Placeholder));
        Assert.True(Logs.Has(LogLevel.Error, "Something wrong in webview loading: "));
    }

    /// <summary>
    /// Third row: the view is half the screen's size, so the factor is 0.5 on both axes. Top is 20
    /// * 0.5 = 10, left 10 * 0.5 = 5, bottom (720 - 20 - 300) * 0.5 = 200 and right (1280 - 10 -
    /// 600) * 0.5 = 335.
    /// </summary>
    [Theory]
    // screen, rectangle from the top left, web view's own screen size: top, left, bottom, right
    [InlineData(1280, 720, 140, 100, 1000, 520, 1280, 720, 100, 140, 100, 140)]
    [InlineData(1280, 720, 0, 0, 1280, 720, 2560, 1440, 0, 0, 0, 0)]
    [InlineData(1280, 720, 10, 20, 600, 300, 640, 360, 10, 5, 200, 335)]
    // Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    [InlineData(100, 100, 5, 7, 10, 10, 50, 50, 4, 2, 42, 42)]
    public void The_insets_are_each_edge_s_distance_in_the_web_view_s_units_rounded_half_to_even(
        float screenWidth, float screenHeight, float x, float y, float width, float height, float viewWidth, float viewHeight,
        int top, int left, int bottom, int right)
    {
        var insets = WebView.Insets(new RectF(x, y, width, height), screenWidth, screenHeight, viewWidth, viewHeight);

        // Callers read the result by position: top, left, bottom, right.
        Assert.Equal(new[] { top, left, bottom, right }, insets);
    }
}
