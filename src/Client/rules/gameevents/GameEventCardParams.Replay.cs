namespace CardClient.Rules;

public partial class GameEventCardParams
{
    public override bool CarriesOut => gameEvent == GameEvent.Disembark;

    /// <summary>A disembark, after the reveal on the client; any other event of this record applies nothing.</summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out var game, out var match))
            return null;
        if (gameEvent != GameEvent.Disembark)
            return GameEventResult.OK_RESULT;
        Reveal(server, match);
        var applied = game.Disembark(playerIndex, actingCardId, true);
        TakeMatchLog(match);
        return Outcome(applied);
    }
}
