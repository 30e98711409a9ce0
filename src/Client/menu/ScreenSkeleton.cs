using CardClient.Engine;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Shell;

namespace CardClient.Menu;

/// <summary>
/// The frame of a screen or dialog whose content comes later: its localized title and a back button. It
/// tells its screen state that it is ready on its first frame, so the state's loading ends; the back
/// button asks for <see cref="BackState"/>, or closes the skeleton's own node when that is none (a dialog
/// over the main menu).
/// </summary>
public sealed class ScreenSkeleton : Component
{
    public Label? Title;

    [LocalizationKey]
    public string TitleTerm = string.Empty;

    public Button? BackButton;

    /// <summary>The screen state waiting for this screen's ready notice; none when nothing waits.</summary>
    public UIState.State ReadyState = UIState.State.None;

    /// <summary>The screen state the back button leads to; none closes this node.</summary>
    public UIState.State BackState = UIState.State.Main;

    protected override void OnBegin()
    {
        if (Title.Alive() && TitleTerm.Length > 0)
            Title.Text = Loc.Get(TitleTerm);
        if (BackButton.Alive())
            BackButton.OnClick.AddListener(OnBack);
        if (ReadyState != UIState.State.None)
            UIStateManager.Instance.Notify(ReadyState, UIState.Event.Ready);
    }

    public void OnBack()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_BACK);
        if (BackState == UIState.State.None)
            Node.SetActive(false);
        else
            UIStateManager.Instance.SetState(BackState);
    }
}
