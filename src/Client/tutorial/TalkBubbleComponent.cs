using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Shell;

namespace CardClient.Tutorial;

/// <summary>
/// The advisor's speech bubble: a localized text, typed out when its label has a teletype, an optional
/// voice line, and an optional display time after which the bubble hides and calls back once.
/// </summary>
public sealed class TalkBubbleComponent : Component
{
    public delegate void TalkBubbleCallback();

    public Label? TextComponent;

    /// <summary>The advisor's voice lines.</summary>
    public AudioGroup? VO_Group;

    /// <summary>Seconds left while armed.</summary>
    private float displayTime;

    private bool _hideWhenDone;
    private TalkBubbleCallback? _callback;

    /// <summary>Shown with a time limit that has not run out yet.</summary>
    public bool IsArmed => _hideWhenDone;

    /// <summary>The text of a UI text key; see <see cref="SetLocalizedText"/>.</summary>
    public void SetText(string key, float seconds, int voiceIndex, TalkBubbleCallback? callback = null) =>
        SetLocalizedText(UIServices.UIText(key), seconds, voiceIndex, callback);

    /// <summary>
    /// Shows the text and plays the voice line (none below 0). More than 0 seconds hides the bubble after
    /// that much game time and then calls back; 0 or less keeps it up until someone hides it.
    /// </summary>
    public void SetLocalizedText(string text, float seconds, int voiceIndex, TalkBubbleCallback? callback = null)
    {
        if (TextComponent.Alive())
            TextComponent.Text = text;
        Node.SetActive(true);
        if (VO_Group.Alive())
        {
            VO_Group.Node.SetActive(voiceIndex >= 0);
            if (voiceIndex >= 0)
                VO_Group.PlayIndex(voiceIndex);
        }
        if (TextComponent.Alive() && TextComponent.GetComponent<TextTeletype>() is { } teletype)
        {
            // Showing the bubble may have started it already; one typing at a time.
            teletype.StopAllRoutines();
            teletype.StartTeletype();
        }
        _hideWhenDone = seconds > 0f;
        displayTime = seconds;
        _callback = callback;
    }

    /// <summary>Hides the bubble without calling back.</summary>
    public void Hide()
    {
        _hideWhenDone = false;
        Node.SetActive(false);
    }

    protected override void Tick()
    {
        if (!_hideWhenDone)
            return;
        displayTime -= World!.Runtime.Clock.DeltaTime;
        if (displayTime >= 0f)
            return;
        _hideWhenDone = false;
        Node.SetActive(false);
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }
}
