namespace CardClient.Rules;

public partial class GameEventEndTurnParams
{
    public override bool CarriesOut => gameEvent == GameEvent.EndTurn;

    /// <summary>The end of the turn with its listed discards; the deciding side's result names the discarded cards and what they are, which another player's copy learns first.</summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out var game, out var match))
            return null;
        Reveal(server, match);
        var result = server ? DiscardEventResult.Before(match, playerIndex, HandCardIdsToDiscard) : eventResult;
        if (!server)
            (result as DiscardEventResult)?.RevealIn(match, playerIndex);
        var applied = game.EndTurn(playerIndex, true, HandCardIdsToDiscard);
        TakeMatchLog(match);
        return Outcome(applied, result);
    }
}
