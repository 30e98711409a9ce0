using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Menu;

/// <summary>The news panel of the main screen with its web view; the inbox's link rows open pages in it.</summary>
public sealed class NewsUI : SingletonComponent<NewsUI>
{
    [NotSerialized]
    public WebView? webView;

    protected override void OnCreate()
    {
        base.OnCreate();
        webView = Node.GetComponentInChildren<WebView>(includeInactive: true);
    }

    protected override void OnActivate() => GameDebug.Log("News Enabled");

    protected override void OnDeactivate()
    {
        GameDebug.Log("News Disabled");
        webView?.CloseWebView();
    }

    /// <summary>
    /// The news panel of the loaded screens, also one never shown yet: a hidden panel's component comes to
    /// life only when the panel is first shown.
    /// </summary>
    public static NewsUI? Find() =>
        Instance ?? (EngineRuntime.HasCurrent ? EngineRuntime.Current.World.FindComponent<NewsUI>(includeInactive: true) : null);

    /// <summary>Shows the panel (the main screen's news panel when there is one) with the page at the address.</summary>
    public void OpenURL(string url)
    {
        if (Node.GetComponentInParent<MainUI>() is { } mainUI)
            mainUI.SwitchMode(MainUI.Mode.News);
        else
            Node.SetActive(true);
        webView ??= Node.GetComponentInChildren<WebView>(includeInactive: true);
        webView?.OpenWebView(url);
    }
}
