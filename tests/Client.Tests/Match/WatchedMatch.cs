using CardClient.Match;
using CardClient.Net;
using CardClient.Rules;

namespace CardClient.Tests.Match;

/// <summary>
/// A client match whose notices to the battle screen, the sign-out and the error popup are kept, and
/// whose event fetches can be answered by the test (<see cref="ScriptFetches"/>) instead of the server.
/// </summary>
public class WatchedMatch : ClientMatch
{
    public WatchedMatch(Game game, Ruleset? ruleset)
        : base(game, ruleset)
    {
    }

    public bool ScriptFetches { get; init; }

    public List<(int StartIndex, sbyte LocalPlayer, ServerInterface.RequestCompleted Reply)> Fetches { get; } = new();

    public List<GameEventParams> GameEvents { get; } = new();

    public List<GameUIEvent> UIEvents { get; } = new();

    public List<short> ErrorModals { get; } = new();

    public int Unauthorized { get; private set; }

    public int Reloads => UIEvents.Count(e => e == GameUIEvent.ReloadGameData);

    public override bool GetGameEvents(string gameId, GameEventsRequest request, ServerInterface.RequestCompleted reply)
    {
        if (!ScriptFetches)
            return base.GetGameEvents(gameId, request, reply);
        Fetches.Add((request.startIndex, request.localPlayer, reply));
        return true;
    }

    public override void TriggerUIGameEvent(GameEventParams record) => GameEvents.Add(record);

    public override void TriggerUIEvent(GameUIEvent uiEvent, object? argument) => UIEvents.Add(uiEvent);

    public override void UnauthorizedError() => Unauthorized++;

    public override void ShowErrorModal(short status) => ErrorModals.Add(status);
}
