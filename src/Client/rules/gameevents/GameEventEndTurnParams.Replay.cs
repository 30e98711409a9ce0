namespace CardClient.Rules;

public partial class GameEventEndTurnParams
{
    public override bool CarriesOut => gameEvent == GameEvent.EndTurn;

    /// <summary>The end of the turn with its listed discards; the deciding side's result names the discarded cards.</summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out var game, out var match))
            return null;
        Reveal(server, match);
        var result = server ? new DiscardEventResult { CardIdsRemovedFromHand = HandCardIdsToDiscard } : eventResult;
        var applied = game.EndTurn(playerIndex, true, HandCardIdsToDiscard);
        TakeMatchLog(match);
        return Outcome(applied, result);
    }
}
