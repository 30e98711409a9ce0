namespace CardClient.Rules;

// Discarding hand cards: the one action of the local player applied before the server has seen it, so
// that the discard screen closes at once.
public partial class Game
{
    /// <summary>
    /// The deciding side (<paramref name="isServer"/>) only applies it. A replay (remote) needs the list,
    /// applies it and is shown whether or not it applied. A local discard waits while the server interface
    /// is busy, is applied at once (FAILED before anything is posted when that fails), posted and shown; it
    /// answers SUCCEEDED only when the post was accepted.
    /// </summary>
    public int DoCardDiscard(int playerIndex, int[]? cardIds, bool remote, bool isServer) => Act(match =>
    {
        if (isServer)
            return match.CanDoDiscard(playerIndex, cardIds) && match.DoCardDiscard(playerIndex, cardIds) ? SUCCEEDED : FAILED;

        var record = new GameEventDiscardParams
        {
            playerIndex = Stat8.Wrap(playerIndex),
            gameEvent = GameEvent.DiscardCard,
            HandCardIdsToDiscard = cardIds,
        };
        if (remote)
        {
            if (cardIds is null || !match.CanDoDiscard(playerIndex, cardIds))
                return FAILED;
            ClearMatchLog();
            var applied = match.DoCardDiscard(playerIndex, cardIds);
            ShowGameEvent(record);
            return applied ? SUCCEEDED : FAILED;
        }

        if (IsServerBusy())
            return BUSY;
        if (!match.CanDoDiscard(playerIndex, cardIds))
            return FAILED;
        ClearMatchLog();
        if (!match.DoCardDiscard(playerIndex, cardIds))
            return FAILED;
        var accepted = Post(record, HandleDiscardCardsResponse);
        ShowGameEvent(record);
        return accepted ? SUCCEEDED : FAILED;
    });
}
