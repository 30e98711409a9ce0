namespace CardClient.Rules;

public partial class GameEventDiscardParams
{
    public override bool CarriesOut => gameEvent == GameEvent.DiscardCard;

    /// <summary>
    /// Another player's discard, its cards learnt from the server's result first. The local player's own was applied when it was posted, so it answers a
    /// plain success and leaves the hand alone.
    /// </summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out var game, out var match))
            return null;
        if (server)
        {
            var result = DiscardEventResult.Before(match, playerIndex, HandCardIdsToDiscard);
            return Outcome(game.DoCardDiscard(playerIndex, HandCardIdsToDiscard, true, true), result);
        }
        if (IsOwn(match))
            return GameEventResult.OK_RESULT;
        (eventResult as DiscardEventResult)?.RevealIn(match, playerIndex);
        return Outcome(game.DoCardDiscard(playerIndex, HandCardIdsToDiscard, true, false), eventResult);
    }
}
