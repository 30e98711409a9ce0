using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>Holds the two dialogs the main screen opens over itself: the profile dialog and the guild screen.</summary>
public sealed class DialogManager : SingletonComponent<DialogManager>
{
    public Node? CharacterUIDialog;
    public Node? GuildUIDialog;

    public void CloseDialogs()
    {
        if (CharacterUIDialog.Alive())
            CharacterUIDialog.SetActive(false);
        if (GuildUIDialog.Alive())
            GuildUIDialog.SetActive(false);
    }
}
