namespace CardClient.Rules;

/// <summary>
/// A game event: one player's action as it is posted to the server and as the server's event list brings
/// it back. The base record is also the record of the end-of-turn trait step and of a surrender.
/// </summary>
/// <remarks>The replay of each kind of event comes with the facade.</remarks>
public partial class GameEventParams
{
    /// <summary>The acting player's seat.</summary>
    public sbyte playerIndex = -1;

    public GameEvent gameEvent = GameEvent.NumEvents;

    /// <summary>The server's result of the action; may be absent.</summary>
    public GameEventResult? eventResult;

    /// <summary>The event log of the action: the server's, sanitized for the recipient, or the client's own after a replay.</summary>
    public List<CCGEventData>? ccgEventsLog;

    /// <summary>Replaces the log by what <paramref name="playerIndex"/> may see of each record.</summary>
    public void SanitizeLog(int playerIndex)
    {
        if (ccgEventsLog is null)
            return;
        var sanitized = new List<CCGEventData>(ccgEventsLog.Count);
        foreach (var record in ccgEventsLog)
        {
            if (record is not null)
                sanitized.Add(record.Sanitize(playerIndex));
        }
        ccgEventsLog = sanitized;
    }
}
