namespace CardClient.Rules;

public partial class GameEventMulliganParams
{
    public override bool CarriesOut => gameEvent == GameEvent.DoInitialSwap;

    /// <summary>
    /// The server's swap: the cards it took from the hand and the deck positions it put them back at. The
    /// deciding side draws the positions into a new result of the request's list.
    /// </summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out var game, out var match))
            return null;
        if (server)
        {
            var made = new InitialSwapEventResult
            {
                CardIdsRemovedFromHand = HandCardIdsToReplace,
                DeckReplacementIndices = new int[HandCardIdsToReplace?.Length ?? 0],
            };
            var applied = game.DoInitialSwap(playerIndex, HandCardIdsToReplace, made.DeckReplacementIndices, true, true);
            TakeMatchLog(match);
            return applied == Game.SUCCEEDED ? made : null;
        }

        if (eventResult is not InitialSwapEventResult result)
            return null;
        Reveal(false, match);
        var replayed = game.DoInitialSwap(playerIndex, result.CardIdsRemovedFromHand,
            result.DeckReplacementIndices ?? Array.Empty<int>(), true, false);
        TakeMatchLog(match);
        return replayed == Game.SUCCEEDED ? result : null;
    }
}
