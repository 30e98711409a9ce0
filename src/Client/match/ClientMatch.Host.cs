using System.Globalization;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient.Match;

// What the facade reaches through its host: the server interface, the battle screen's events, the
// sign-out and chat. The notices are virtual so that a match can be watched in tests.
public partial class ClientMatch : IGameHost
{
    public bool IsBusy() => Server().IsBusy();

    public bool LogGameEvent(string gameId, GameEventParams record, Action<short, string?> reply) =>
        Server().LogGameEvent(gameId, record, (status, body) => reply(status, body));

    /// <summary>Asks the server interface for the events of the list from the request's start index.</summary>
    public virtual bool GetGameEvents(string gameId, GameEventsRequest request, ServerInterface.RequestCompleted reply) =>
        Server().GetGameEvents(gameId, request, reply);

    public virtual void TriggerUIGameEvent(GameEventParams record) => UIManager.TriggerUIGameEvent(record);

    public virtual void TriggerUIEvent(GameUIEvent uiEvent, object? argument) => UIManager.TriggerUIEvent((UIEvent)(int)uiEvent, argument);

    public virtual void UnauthorizedError() => UIManager.UnauthorizedError();

    public virtual void ShowErrorModal(short status) => UIManager.ShowErrorModal((ErrorModalType)status);

    public virtual bool SendDirectMessage(int userId, string subject, string body) =>
        ChatManager.Instance?.SendDirectMessage(ChatUtility.GetUserURI(userId.ToString(CultureInfo.InvariantCulture)), subject, body) == true;

    /// <summary>The copy no longer follows the server's: the battle screen reloads the match as after a rejected event.</summary>
    public void ReloadGameData() => TriggerUIEvent(GameUIEvent.ReloadGameData, null);
}
