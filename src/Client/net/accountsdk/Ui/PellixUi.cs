using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// The login window (the root of the template "PELLIX UI"): a title, the current screen's node under
/// <see cref="content"/>, a loading overlay over the screen while a request is in flight, and the close
/// and back buttons, which stay usable under the overlay.
/// </summary>
public sealed class PellixUi : Component
{
    public Label? titleText;
    public Node? content;
    public Node? loadingOverlay;
    public Button? closeButton;
    public Button? backButton;
    public PellixScreen currentScreen;

    /// <summary>The address the last password reset was sent to, which the success screen names.</summary>
    public string? resetPasswordEmail;

    protected override void OnCreate()
    {
        closeButton?.OnClick.AddListener(OnCloseClicked);
        backButton?.OnClick.AddListener(OnBackClicked);
    }

    /// <summary>Shows a screen in place of the current one; <see cref="PellixScreen.None"/> leaves the window empty.</summary>
    public void SetScreen(PellixScreen screen)
    {
        if (content.Alive())
        {
            foreach (var child in content.Children.ToArray())
                World!.Destroy(child);
        }
        if (screen == PellixScreen.None)
        {
            currentScreen = PellixScreen.None;
            return;
        }
        if (!PellixTemplates.ScreenTemplates.TryGetValue(screen, out var entry))
        {
            GameDebug.Error("[PELLIX] There is no login screen {0}.", (int)screen);
            OnCloseClicked();
            return;
        }
        if (titleText.Alive())
            titleText.Text = entry.Title;
        var template = PellixTemplates.Load(entry.Template);
        if (template is null)
        {
            GameDebug.Error("[PELLIX] The login screen template {0} is missing.", entry.Template);
            OnCloseClicked();
            return;
        }
        currentScreen = screen;
        var node = World!.Instantiate(template, content);
        node.GetComponent<AbstractPellixScreen>()?.Initialize(this);
    }

    public void ShowLoading(bool show)
    {
        if (loadingOverlay.Alive())
            loadingOverlay.SetActive(show);
    }

    public bool IsLoading => loadingOverlay.Alive() && loadingOverlay.ActiveSelf;

    public void OnCloseClicked()
    {
        currentScreen = PellixScreen.None;
        OvAccount.Instance.NotifyLoginCanceled();
        OvAccount.Instance.CloseUi();
    }

    public void OnBackClicked()
    {
        switch (currentScreen)
        {
            case PellixScreen.ResetPassword or PellixScreen.ResetPasswordSuccess:
                SetScreen(PellixScreen.LoginPassword);
                break;
            case PellixScreen.LoginPassword or PellixScreen.Signup:
                SetScreen(PellixScreen.Login);
                break;
            default:
                OnCloseClicked();
                break;
        }
    }
}
