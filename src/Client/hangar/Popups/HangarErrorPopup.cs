using CardClient.Engine.UI;
using CardClient.Net;

namespace CardClient.Hangar;

/// <summary>The hangar's error popup: one message and a close button.</summary>
public sealed class HangarErrorPopup : HangarPopup
{
    public const string UnauthorizedText = "Unauthorized Access";

    public Label? ErrorMessage;

    public string? Message => ErrorMessage?.Text;

    public void Show(string message)
    {
        if (ErrorMessage is not null)
            ErrorMessage.Text = message;
        Show();
    }

    /// <summary>The player is signed out (the answer to a 401) and told so.</summary>
    public void UnauthorizedError()
    {
        AccountManager.Logout();
        Show(UnauthorizedText);
    }
}
