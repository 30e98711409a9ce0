namespace CardClient.Rules;

public partial class GameEventDiscardParams
{
    public override bool CarriesOut => gameEvent == GameEvent.DiscardCard;

    /// <summary>
    /// Another player's discard. The local player's own was applied when it was posted, so it answers a
    /// plain success and leaves the hand alone.
    /// </summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out var game, out var match))
            return null;
        if (server)
        {
            var applied = game.DoCardDiscard(playerIndex, HandCardIdsToDiscard, true, true);
            return Outcome(applied, new DiscardEventResult { CardIdsRemovedFromHand = HandCardIdsToDiscard });
        }
        if (IsOwn(match))
            return GameEventResult.OK_RESULT;
        return Outcome(game.DoCardDiscard(playerIndex, HandCardIdsToDiscard, true, false), eventResult);
    }
}
