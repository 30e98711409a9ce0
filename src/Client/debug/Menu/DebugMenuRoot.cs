using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Debug;

/// <summary>The menu's root on its template: the backdrop, the control bar and the parent of every page.</summary>
public sealed class DebugMenuRoot : Component
{
    public Node? Background;
    public DebugMenuControlBar? ControlBar;
    public Node? PagesCollectionObj;
}

/// <summary>The bar above the pages: the page's title, and close, home, previous and next.</summary>
public sealed class DebugMenuControlBar : Component
{
    public Label? PageNameLabel;
    public Button? CloseButton;
    public Button? HomeButton;
    public Button? PrevButton;
    public Button? NextButton;

    private bool connected;

    /// <summary>Hooks the four buttons to their handlers once; the menu calls it when it makes its root.</summary>
    public void Connect()
    {
        if (connected)
            return;
        connected = true;
        CloseButton?.OnClick.AddListener(OnCloseButton);
        HomeButton?.OnClick.AddListener(OnHomeButton);
        PrevButton?.OnClick.AddListener(OnPrevButton);
        NextButton?.OnClick.AddListener(OnNextButton);
    }

    public void SetPageDisplayName(string text)
    {
        if (PageNameLabel.Alive())
            PageNameLabel.Text = text;
    }

    public void OnCloseButton()
    {
        if (DebugMenuManager.Instance is { } menu)
            menu.ShouldBeVisible = false;
    }

    public void OnHomeButton() => DebugMenuManager.Instance?.GoToTOCPage();

    public void OnPrevButton() => DebugMenuManager.Instance?.GoToPrevPage();

    public void OnNextButton() => DebugMenuManager.Instance?.GoToNextPage();
}
