using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>What the social screens do alike: show a dialog node, close one with the back sound, and
/// set the parts a layout may lack.</summary>
internal static class SocialDialog
{
    /// <summary>Shows the dialog node, or warns with <paramref name="missing"/> when there is none.</summary>
    public static void Reveal(Node? dialog, string missing)
    {
        if (dialog.Alive())
            dialog.SetActive(true);
        else
            GameDebug.Warning(missing);
    }

    /// <summary>The close button: the back sound, then the dialog hides.</summary>
    public static void CloseWithSound(Node dialog)
    {
        SocialSounds.Play(SocialSounds.Back);
        dialog.SetActive(false);
    }

    public static void Show(Node? node, bool shown)
    {
        if (node.Alive())
            node.SetActive(shown);
    }

    public static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
