using CardClient.Shell;

namespace CardClient.Rules;

// The steps that every action of the facade shares: the rules scope, the busy test, the post and the UI
// game event. A local action is checked and posted, and comes back later through the event list; a
// replayed one (remote) is checked and applied at once.
public partial class Game
{
    /// <summary>Raises a user-interface event of the rules through the host.</summary>
    public void TriggerUIEvent(GameUIEvent uiEvent, object? argument) => Host?.TriggerUIEvent(uiEvent, argument);

    /// <summary>The server interface is taken; the deciding side never is.</summary>
    private bool IsServerBusy() => Host?.IsBusy() == true;

    /// <summary>Posts the record for this match, the reply to <paramref name="reply"/>; false when nothing was sent.</summary>
    private bool Post(GameEventParams record, Action<short, string?> reply)
    {
        if (Host is null || gameState?.gameInstanceId is not { } gameId)
        {
            GameDebug.Warning("Game event {0} not posted: no server or no match id", record.gameEvent);
            return false;
        }
        return Host.LogGameEvent(gameId, record, reply);
    }

    /// <summary>The check has passed: a local action waits while the server interface is busy, else it is posted.</summary>
    private int PostChecked(GameEventParams record)
    {
        if (IsServerBusy())
            return BUSY;
        if (Post(record, HandleOwnPlayResponse))
            unansweredPlays++;
        return SUCCEEDED;
    }

    /// <summary>
    /// A local action of this copy is posted and not yet answered, or taken by the server and not yet
    /// replayed here: this copy does not show its outcome yet, so a check made on it now may pass a play
    /// that the server, which has applied it, refuses.
    /// </summary>
    public bool AwaitsOwnPlays => unansweredPlays > 0 || currentEventCount < ownPlaysEnd;

    private void ShowGameEvent(GameEventParams record) => Host?.TriggerUIGameEvent(record);

    /// <summary>Each action starts a new event log of the match.</summary>
    private void ClearMatchLog() => gameState?.GetCCGEventLog().Clear();

    /// <summary>A replayed action: applied with an empty log, then shown; FAILED and not shown when it does not apply.</summary>
    private int ApplyAndShow(Func<bool> apply, GameEventParams record)
    {
        ClearMatchLog();
        if (!apply())
            return FAILED;
        ShowGameEvent(record);
        return SUCCEEDED;
    }

    /// <summary>
    /// Runs an action in this match's rules scope: a caller outside one (the battle screen, a reply
    /// callback) gets this match, its rule set, the host's random source and clock; a caller already inside
    /// this match's scope (the replay, the server) keeps its own.
    /// </summary>
    private int Act(Func<CCG, int> action)
    {
        if (gameState is not { } match)
            return FAILED;
        if (ReferenceEquals(RulesContext.CurrentGame, this))
            return action(match);
        using (RulesContext.EnterGame(this, match.GetCurrentRuleset(), Host?.Random, Host?.Clock))
            return action(match);
    }

    private static GameEventParams PlainRecord(int playerIndex, GameEvent gameEvent) =>
        new() { playerIndex = Stat8.Wrap(playerIndex), gameEvent = gameEvent };
}
