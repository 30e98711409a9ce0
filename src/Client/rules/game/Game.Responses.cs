using CardClient.Shell;

namespace CardClient.Rules;

// The server's replies to posted game events. A success changes nothing by itself (the event comes back
// through the event list); a refusal or a server failure makes the shell reload the whole match.
public partial class Game
{
    private const short StatusOk = 200;
    private const short StatusBadRequest = 400;
    private const short StatusUnauthorized = 401;

    // Local actions posted and not yet answered; the event count this copy reaches once it has replayed
    // the last of them that the server took.
    private int unansweredPlays;
    private int ownPlaysEnd;

    public void HandleBaseEventResponse(short status, string? body) => ReadAnswer(status, body);

    /// <summary>As <see cref="HandleBaseEventResponse"/>, for a checked local action: its place in the list is the end of the wait for it.</summary>
    private void HandleOwnPlayResponse(short status, string? body)
    {
        unansweredPlays = Math.Max(0, unansweredPlays - 1);
        if (ReadAnswer(status, body) is { } response)
            ownPlaysEnd = Math.Max(ownPlaysEnd, response.sequenceNum + 1);
    }

    private GameEventResponse? ReadAnswer(short status, string? body)
    {
        if (status == StatusOk)
            return ReadResponse(body);
        HandleFailure(status);
        return null;
    }

    /// <summary>
    /// As <see cref="HandleBaseEventResponse"/>; a success that puts the event exactly at this match's
    /// event count moves the count past it, so the fetch of the event list skips what the client has
    /// already applied or shown.
    /// </summary>
    public void HandleGameEventResponse(short status, string? body) => HandleCountedResponse(status, body);

    /// <summary>
    /// As <see cref="HandleGameEventResponse"/>; the server's discard result is applied as a replay for the
    /// local player, whose check refuses the cards that have already left the hand.
    /// </summary>
    public void HandleDiscardCardsResponse(short status, string? body)
    {
        if (HandleCountedResponse(status, body)?.eventResult is DiscardEventResult result && gameState is { } match)
            DoCardDiscard(match.localPlayer, result.CardIdsRemovedFromHand, true, false);
    }

    private GameEventResponse? HandleCountedResponse(short status, string? body)
    {
        if (status != StatusOk)
        {
            HandleFailure(status);
            return null;
        }
        var response = ReadResponse(body);
        if (response is not null && response.sequenceNum == currentEventCount)
            currentEventCount = response.sequenceNum + 1;
        return response;
    }

    private void HandleFailure(short status)
    {
        if (status == StatusUnauthorized)
        {
            Host?.UnauthorizedError();
            return;
        }
        GameDebug.Error(status == StatusBadRequest
            ? "ERROR: Game Event was rejected: Forbidden!"
            : "ERROR: Game Event caused server error: Forbidden!");
        TriggerUIEvent(GameUIEvent.ReloadGameData, null);
    }

    /// <summary>The reply record, or none (logged) when the body is not one.</summary>
    private static GameEventResponse? ReadResponse(string? body)
    {
        if (!string.IsNullOrEmpty(body) && JsonMapper.TryRead<GameEventResponse>(body, out var response, out _))
            return response;
        GameDebug.Warning("Game event reply could not be read: {0}", body);
        return null;
    }
}
