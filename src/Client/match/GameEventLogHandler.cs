using CardClient.Engine;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Match;

/// <summary>
/// The replay of the server's event list, on the battle screen's node next to <c>GameUI</c>. When game
/// polling reports a change it fetches the events the client has not applied, then replays them one per
/// frame, each only once the board has finished playing the one before. The tutorial's handler derives
/// from it.
/// </summary>
public class GameEventLogHandler : Component
{
    /// <summary>Seconds before an event fetch that the server refused is made again.</summary>
    public const float FetchRetryDelay = 1f;

    protected IGameBoard? uiController;
    protected GameEventsRequest eventRequestParams = new();
    protected GameEventList? currentEvents;
    protected int currentEventIndex;
    protected bool getGameLog;

    private float _retryTimer;

    /// <summary>The match to replay into; none takes the current one.</summary>
    public ClientMatch? Match { get; set; }

    protected ClientMatch? ActiveMatch => Match ?? ClientMatch.Current;

    protected override void OnBegin()
    {
        uiController = GetComponent<IGameBoard>();
        PollingManager.AddGameEventListener(GameChanged);
        eventRequestParams.endIndex = -1;
    }

    protected override void OnRemove() => PollingManager.RemoveGameEventListener(GameChanged);

    protected override void Tick()
    {
        if (currentEvents is not null)
        {
            if (uiController?.IsGameBoardBusy() == true)
                return;
            ReplayNext();
            return;
        }
        if (_retryTimer > 0f)
        {
            _retryTimer -= World!.Runtime.Clock.DeltaTime;
            if (_retryTimer <= 0f)
                getGameLog = true;
        }
        if (getGameLog)
            RequestEvents();
    }

    /// <summary>Game polling saw a new change counter: the list is fetched once the one in hand is done.</summary>
    protected virtual void GameChanged() => getGameLog = true;

    protected virtual void GameEventsReceived(short status, string? body)
    {
        var match = ActiveMatch;
        switch (status)
        {
            case ServerRequestStatusCode.OK:
                if (JsonMapper.TryRead<GameEventList>(body ?? string.Empty, out var list, out var error))
                {
                    currentEvents = list;
                    currentEventIndex = 0;
                }
                else
                {
                    GameDebug.Error(LogGroup.Events, "The event list could not be read: {0}", error);
                }
                break;
            case ServerRequestStatusCode.UNAUTHORIZED:
                match?.UnauthorizedError();
                break;
            case ServerRequestStatusCode.BAD_REQUEST:
                // The match goes on: the list is asked for again at the next change or shortly.
                GameDebug.Warning(LogGroup.Events, "The event list was refused; asking again in {0} s", FetchRetryDelay);
                _retryTimer = FetchRetryDelay;
                break;
            default:
                match?.ShowErrorModal(status);
                break;
        }
    }

    private void RequestEvents()
    {
        if (ActiveMatch is not { } match || match.Game.gameState is not { gameInstanceId: { } gameId } state)
            return;
        eventRequestParams.startIndex = match.Game.currentEventCount;
        eventRequestParams.localPlayer = state.localPlayer;
        if (match.GetGameEvents(gameId, eventRequestParams, GameEventsReceived))
        {
            getGameLog = false;
            _retryTimer = 0f;
        }
    }

    /// <summary>
    /// Replays the next event the client has not applied. An event below the match's event count (the
    /// client's own, already applied, or a list fetched twice) is passed over; a list that starts past the
    /// count would skip events, so it is dropped and fetched again from the count.
    /// </summary>
    private void ReplayNext()
    {
        var list = currentEvents!;
        var events = list.events ?? new List<GameEventParams>();
        if (ActiveMatch is not { } match)
        {
            currentEvents = null;
            return;
        }
        var game = match.Game;
        while (currentEventIndex < events.Count && list.startIndex + currentEventIndex < game.currentEventCount)
            currentEventIndex++;
        if (currentEventIndex >= events.Count)
        {
            currentEvents = null;
            return;
        }
        var sequence = list.startIndex + currentEventIndex;
        if (sequence > game.currentEventCount)
        {
            GameDebug.Warning(LogGroup.Events, "Event list starts at {0}, after the {1} events replayed: fetching again", sequence, game.currentEventCount);
            currentEvents = null;
            getGameLog = true;
            return;
        }

        var gameEvent = events[currentEventIndex++];
        var applied = Replay(match, gameEvent);
        game.currentEventCount++;
        if (applied)
        {
            using (match.Enter())
                OrbekManager.Instance.OrbekBattleInteraction(gameEvent!);
            return;
        }
        currentEvents = null;
        match.ReloadGameData();
    }

    /// <summary>Replays one event in the match's rules scope; false (logged) when it did not apply or left the copy out of step.</summary>
    private static bool Replay(ClientMatch match, GameEventParams? gameEvent)
    {
        var game = match.Game;
        game.ClearDesync();
        GameEventResult? result;
        using (match.Enter())
            result = gameEvent?.ReplayEvent(false);
        if (result is not null && game.Desync is null)
            return true;
        GameDebug.Error(LogGroup.Events, "DESYNC - event {0} ({1} of player {2}) {3}: the match is reloaded",
            game.currentEventCount, gameEvent?.gameEvent, gameEvent?.playerIndex, game.Desync ?? "did not apply");
        game.ClearDesync();
        return false;
    }
}
