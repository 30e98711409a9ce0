/*
 * Applies the debug gift on both sides: the deciding side gives what the request asks and returns
 * a result repeating it, while a client gives only what that result names.
 */
namespace CardClient.Rules;

public partial class GameEventCheat_GiveCardAndCmdPts
{
    public override bool CarriesOut => gameEvent == GameEvent.Cheat_GiveCardAndCmdPts;

    /// <summary>The server's gift as its result names it; the deciding side's result repeats the request.</summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out var game, out var match))
            return null;
        if (server)
        {
            // The seat is cast to a byte without an overflow check, so -1 would be stored as 255.
            var made = new GameEventCheat_GiveCardAndCmdPtsResult
            {
                playerIndex = unchecked((byte)playerIndex),
                cardTemplateId = cardTemplateId,
                cardRank = cardRank,
                commandPoints = commandPoints,
            };
            var given = game.Cheat_GiveCardAndCommandPoints(playerIndex, cardTemplateId, cardRank, commandPoints, true, true);
            TakeMatchLog(match);
            return given == Game.SUCCEEDED ? made : null;
        }

        // With no gift result, a client stops before the reveal and leaves the match unchanged.
        if (eventResult is not GameEventCheat_GiveCardAndCmdPtsResult result)
            return null;
        Reveal(false, match);
        var replayed = game.Cheat_GiveCardAndCommandPoints(playerIndex, result.cardTemplateId, result.cardRank, result.commandPoints, true, false);
        TakeMatchLog(match);
        return replayed == Game.SUCCEEDED ? result : null;
    }
}
