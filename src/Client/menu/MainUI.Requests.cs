using System.Globalization;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Menu;

// Match requests: ranked from the menu, casual for an accepted challenge.
public sealed partial class MainUI
{
    private const string NoSessionWarning = "Game can not be started because AccountManager has no profileInfo for the player!";

    /// <summary>Prepares a match request; the next frame sends it. A request from the wrong panel is only logged.</summary>
    public void RequestGame(VersusType type, string? casualOpponent)
    {
        switch (type)
        {
            case VersusType.PVP_RANKED:
                if (currentMode != Mode.MenuScreen)
                {
                    GameDebug.Warning("Can't request PVP_RANKED game from {0}", currentMode);
                    return;
                }
                WarnWithoutSession();
                gameRequestParams = new GameRequestParams { gameType = VersusType.PVP_RANKED, opponentId = 0 };
                currentProcess = Process.requestPVPRankedGame;
                break;
            case VersusType.PVP_CASUAL:
                // An accepted challenge starts its match from whichever panel the player was on when it was issued.
                if (!TakesCasualRequests(currentMode))
                {
                    GameDebug.Warning("Can't request PVP_CASUAL game from UI mode {0}", currentMode);
                    return;
                }
                WarnWithoutSession();
                if (string.IsNullOrEmpty(casualOpponent))
                {
                    GameDebug.Error("Casual game requires opponent to be specified!");
                    return;
                }
                // A casual match against nobody would be asked for: an opponent that is no user id is refused.
                if (!int.TryParse(casualOpponent, NumberStyles.None, CultureInfo.InvariantCulture, out var opponent) || opponent == 0)
                {
                    GameDebug.Error("Casual game requires an opponent's user id, not \"{0}\"", casualOpponent);
                    return;
                }
                gameRequestParams = new GameRequestParams { gameType = VersusType.PVP_CASUAL, opponentId = opponent };
                currentProcess = Process.requestPVPCasualGame;
                break;
            default:
                GameDebug.Warning("RequestGame() called with unsupported game type {0}", type);
                break;
        }
    }

    /// <summary>The panels of a signed-in player who is not on the way into a match already.</summary>
    private static bool TakesCasualRequests(Mode mode) => mode is Mode.MenuScreen or Mode.GuildUI or Mode.MissionLeaderboard
        or Mode.GuildLeaderboard or Mode.EventLeaderboard or Mode.News or Mode.ChatUI;

    /// <summary>A challenge accepted by either side: a casual match against the other player.</summary>
    public void challengeManager_onChallengeAcceptedEvent(string? profileId) => RequestGame(VersusType.PVP_CASUAL, profileId);

    private static void WarnWithoutSession()
    {
        if (AccountManager.profileInfo is null)
            GameDebug.Warning(NoSessionWarning);
    }

    /// <summary>With the session information: the request goes (unless one runs already) and matchmaking shows.</summary>
    private void SendMatchRequest()
    {
        if (AccountManager.profileInfo is not { } info)
            return;
        var api = Api;
        if (api.gameRequestPending is not { IsDone: false })
            api.RequestGame(gameRequestParams, GameRequestDone);
        info.currentGameInstance = ProfileInfo.gameRequestPending;
        SwitchMode(Mode.Matchmaking);
        currentProcess = Process.ready;
    }

    private static void GameRequestDone(short status, string? body)
    {
        switch (status)
        {
            case ServerRequestStatusCode.OK:
            case ServerRequestStatusCode.BAD_REQUEST:
                break;
            case ServerRequestStatusCode.UNAUTHORIZED:
                UIManager.UnauthorizedError();
                break;
            default:
                UIManager.ShowErrorModal((ErrorModalType)status);
                break;
        }
    }
}
