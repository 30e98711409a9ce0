using CardClient.Shell;

namespace CardClient.Net;

/// <summary>The one-button popup the net layer shows; <c>PopUpManager</c> answers it once the popup queue exists.</summary>
public interface IPopupSeam
{
    /// <summary>Queues a popup with one button running <paramref name="onOk"/>; answers its handle.</summary>
    int ShowOk(string title, string text, Action? onOk);

    /// <summary>The popup of the handle is shown or waiting in the queue.</summary>
    bool IsPopupAlive(int handle);
}

/// <summary>
/// Seams from the net layer to the popup queue and the screen states, until those exist:
/// <see cref="Popups"/> becomes <c>PopUpManager</c>; <see cref="NetworkErrorClosed"/> becomes the retry of
/// the start-up screen (before its assets have loaded) or the change to the main screen;
/// <see cref="UnauthorizedError"/> and <see cref="ShowErrorModal"/> become <c>UIManager</c>'s.
/// </summary>
public static class NetUi
{
    private static readonly RunScoped<IPopupSeam> popups = new(() => new LoggedPopups());
    private static readonly RunScoped<Action?> networkErrorClosed = new(() => null);
    private static readonly RunScoped<Action> unauthorizedError = new(() => SignOutOnly);
    private static readonly RunScoped<Action<ErrorModalType>> showErrorModal = new(() => LogErrorModal);

    public static IPopupSeam Popups
    {
        get => popups.Value;
        set => popups.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static Action? NetworkErrorClosed
    {
        get => networkErrorClosed.Value;
        set => networkErrorClosed.Value = value;
    }

    /// <summary>
    /// The reaction to status 401: the account is signed out (<see cref="AccountManager.Logout"/>) and the
    /// screens hear of it. Until <c>UIManager.UnauthorizedError</c> takes its place, only the sign-out.
    /// </summary>
    public static Action UnauthorizedError
    {
        get => unauthorizedError.Value;
        set => unauthorizedError.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The error popup of a status; until <c>UIManager.ShowErrorModal</c> takes its place, only logged.</summary>
    public static Action<ErrorModalType> ShowErrorModal
    {
        get => showErrorModal.Value;
        set => showErrorModal.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static void SignOutOnly()
    {
        GameDebug.Warning(LogGroup.ServerInterface, "Session no longer valid: signing out");
        AccountManager.Logout();
    }

    private static void LogErrorModal(ErrorModalType kind) => GameDebug.Error("Error popup of status {0}", (short)kind);

    /// <summary>Without a popup queue a popup is only logged, and is gone at once.</summary>
    private sealed class LoggedPopups : IPopupSeam
    {
        public int ShowOk(string title, string text, Action? onOk)
        {
            GameDebug.Warning("Popup \"{0}\": {1}", title, text);
            return -1;
        }

        public bool IsPopupAlive(int handle) => false;
    }
}
