namespace CardClient.Rules;

// The actions of the turn flow: the opening swap, the end-of-turn trait step, the end of a turn and the
// surrender. Local ones check first and then wait while the server interface is busy, except the swap,
// which waits first.
public partial class Game
{
    /// <summary>
    /// The opening swap. The deciding side (<paramref name="isServer"/>) applies it and fills
    /// <paramref name="deckSwapIndices"/> with the return positions; a replay (remote, or the positions
    /// given) applies the server's swap and is shown whether or not it applied; otherwise it is posted and
    /// answers SUCCEEDED only when the post was accepted.
    /// </summary>
    public int DoInitialSwap(int playerIndex, int[]? cardIdsToReshuffle, int[]? deckSwapIndices, bool remote, bool isServer) => Act(match =>
    {
        if (isServer)
        {
            if (!match.CanDoInitialSwap(playerIndex, cardIdsToReshuffle))
                return FAILED;
            ClearMatchLog();
            return match.DoInitialSwap(playerIndex, cardIdsToReshuffle, deckSwapIndices, true) ? SUCCEEDED : FAILED;
        }

        var record = new GameEventMulliganParams
        {
            playerIndex = Stat8.Wrap(playerIndex),
            gameEvent = GameEvent.DoInitialSwap,
            HandCardIdsToReplace = cardIdsToReshuffle,
        };
        if (remote || deckSwapIndices is not null)
        {
            if (!match.CanDoInitialSwap(playerIndex, cardIdsToReshuffle))
                return FAILED;
            ClearMatchLog();
            var applied = match.DoInitialSwap(playerIndex, cardIdsToReshuffle, deckSwapIndices, false);
            ShowGameEvent(record);
            return applied ? SUCCEEDED : FAILED;
        }

        if (IsServerBusy())
            return BUSY;
        if (!match.CanDoInitialSwap(playerIndex, cardIdsToReshuffle))
            return FAILED;
        return Post(record, HandleBaseEventResponse) ? SUCCEEDED : FAILED;
    });

    /// <summary>The end-of-turn trait step; SUCCEEDED at once, and nothing posted, when the player has already run it.</summary>
    public int TriggerEndTurnTraits(int playerIndex, bool remote) => Act(match =>
    {
        if (match.GetPlayer(playerIndex)?.EndTurnTraitsTriggered == true)
            return SUCCEEDED;
        if (!match.CanTriggerEndTurnTraits(playerIndex, remote))
            return FAILED;
        var record = PlainRecord(playerIndex, GameEvent.TriggerEndTurnTraits);
        return remote ? ApplyAndShow(() => match.TriggerEndTurnTraits(playerIndex), record) : PostChecked(record);
    });

    /// <summary>The end of a turn with the hand cards discarded over the limit; the list must be given (it may be empty).</summary>
    public int EndTurn(int playerIndex, bool remote, int[]? cardsToDiscard) => Act(match =>
    {
        if (cardsToDiscard is null || !match.CanEndTurn(playerIndex, remote, cardsToDiscard))
            return FAILED;
        var record = new GameEventEndTurnParams
        {
            playerIndex = Stat8.Wrap(playerIndex),
            gameEvent = GameEvent.EndTurn,
            HandCardIdsToDiscard = cardsToDiscard,
        };
        return remote ? ApplyAndShow(() => match.EndTurn(playerIndex, cardsToDiscard), record) : PostChecked(record);
    });

    public int Surrender(int playerIndex, bool remote) => Act(match =>
    {
        if (!match.CanSurrender(playerIndex))
            return FAILED;
        var record = PlainRecord(playerIndex, GameEvent.Surrender);
        return remote ? ApplyAndShow(() => match.Surrender(playerIndex), record) : PostChecked(record);
    });
}
