namespace CardClient.Rules;

// What the players tell each other: quick-chat messages, which go through the server and are shown at
// once to the sender, and interaction notices, which go only over chat to the opponent.
public partial class Game
{
    /// <summary>The chat subject of an interaction notice.</summary>
    public const string InteractionSubject = ":::" + GameEventInteractionsParams.InteractionTitleMarker;

    /// <summary>A quick-chat message: changes nothing in the match; a local one is posted and shown once, now.</summary>
    public int SendMessage(int playerIndex, sbyte messageId, bool remote) => Act(match =>
    {
        if (!match.CanMessage(playerIndex))
            return FAILED;
        var record = new GameEventMessageParams
        {
            playerIndex = Stat8.Wrap(playerIndex),
            gameEvent = GameEvent.Message,
            messageId = messageId,
        };
        if (!remote)
        {
            if (IsServerBusy())
                return BUSY;
            ClearMatchLog();
            Post(record, HandleGameEventResponse);
        }
        else
        {
            ClearMatchLog();
        }
        ShowGameEvent(record);
        return SUCCEEDED;
    });

    /// <summary>
    /// Tells the opponent which card the local player handles (type 1 with the card, 0 when it is let go;
    /// the area as the receiver sees it). A local notice is sent as a direct chat message to the chat
    /// address of the player in the seat after the local one, never to the game server; a remote one is shown.
    /// </summary>
    public int NotifyPlayerInteraction(int type, TargetableArea area, int instanceId, bool remote) => Act(match =>
    {
        var record = new GameEventInteractionsParams
        {
            playerIndex = match.localPlayer,
            gameEvent = GameEvent.Interactions,
            type = type,
            location = area,
            instanceID = instanceId,
        };
        if (remote)
        {
            ClearMatchLog();
            ShowGameEvent(record);
            return SUCCEEDED;
        }
        if (IsServerBusy())
            return BUSY;
        if (match.GetRemotePlayer() is { } opponent)
            Host?.SendDirectMessage(opponent.userId, InteractionSubject, JsonMapper.Write(record));
        return SUCCEEDED;
    });
}
