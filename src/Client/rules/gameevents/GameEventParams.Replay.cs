using CardClient.Shell;

namespace CardClient.Rules;

// The replay of an event of the server's list on the current match (the facade of the rules scope). The
// client first reveals what the server's log of the event tells, then applies the action with the same
// rules; the deciding side (server) builds the result instead of reading it and skips the reveal.
public partial class GameEventParams
{
    /// <summary>
    /// Applies the event to the current match and answers its result, or none when it was not applied.
    /// The end-of-turn trait step and the surrender; any other event of this record applies nothing.
    /// </summary>
    public virtual GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out var game, out var match))
            return null;
        switch (gameEvent)
        {
            case GameEvent.TriggerEndTurnTraits:
                // Revealed too: the end-of-turn traits may draw cards or pick at random like any other rule.
                Reveal(server, match);
                return Outcome(game.TriggerEndTurnTraits(playerIndex, true));
            case GameEvent.Surrender:
                Reveal(server, match);
                return Outcome(game.Surrender(playerIndex, true));
            default:
                return GameEventResult.OK_RESULT;
        }
    }

    /// <summary>
    /// The record carries out its event kind. Any other kind replays as nothing, so the deciding side
    /// refuses it rather than list an event that changes nothing.
    /// </summary>
    public virtual bool CarriesOut => gameEvent is GameEvent.TriggerEndTurnTraits or GameEvent.Surrender;

    /// <summary>The facade and the match of the rules scope; false (logged) outside one.</summary>
    protected static bool TryGetCurrent(out Game game, out CCG match)
    {
        game = RulesContext.CurrentGame!;
        match = game?.gameState!;
        if (game is not null && match is not null)
            return true;
        GameDebug.Error("Game event replayed without a current match");
        return false;
    }

    /// <summary>On the client, the server's log of this event reveals its cards and values first.</summary>
    protected void Reveal(bool server, CCG match)
    {
        if (!server)
            GameStateLogUpdater.Update(match, ccgEventsLog);
    }

    /// <summary>After the replay the record carries the log that the rules wrote for it.</summary>
    protected void TakeMatchLog(CCG match) => ccgEventsLog = new List<CCGEventData>(match.GetCCGEventLog());

    /// <summary>The plain success for an applied event, none otherwise.</summary>
    protected static GameEventResult? Outcome(int result) => result == Game.SUCCEEDED ? GameEventResult.OK_RESULT : null;

    /// <summary>The given result for an applied event (a plain success when there is none), none otherwise.</summary>
    protected static GameEventResult? Outcome(int result, GameEventResult? applied) =>
        result == Game.SUCCEEDED ? applied ?? GameEventResult.OK_RESULT : null;

    /// <summary>The local player's own event, which the client applied or showed when it was sent.</summary>
    protected bool IsOwn(CCG match) => playerIndex == match.localPlayer;
}
