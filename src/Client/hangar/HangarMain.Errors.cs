using System.Globalization;
using CardClient.Shell;

namespace CardClient.Hangar;

// Every failed request of the hangar ends here: the player is signed out on a 401, and otherwise shown
// the message given or the name of the status, with its code.
public sealed partial class HangarMain
{
    public const string ErrorFormat = "{0}\n(Code {1})";

    public void HandleError(short status, string? body, string? message = null)
    {
        GameDebug.Error("SERVER RESPONSE: <color=red>{0}</color>", body);
        if (status == 401)
            ErrorPopup?.UnauthorizedError();
        else
            ErrorPopup?.Show(ErrorText(status, message));
        OnError?.Invoke();
    }

    /// <summary>"{message}\n(Code {status})": the message given, else the status's name in words, else its number.</summary>
    public static string ErrorText(short status, string? message = null)
    {
        var kind = (ErrorModalType)status;
        var text = message ?? (Enum.IsDefined(kind) ? kind.ToString().SplitCamelCase() : status.ToString(CultureInfo.InvariantCulture));
        return string.Format(CultureInfo.InvariantCulture, ErrorFormat, text, status);
    }
}
