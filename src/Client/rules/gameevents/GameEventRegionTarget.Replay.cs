namespace CardClient.Rules;

public partial class GameEventRegionTarget
{
    public override bool CarriesOut => gameEvent is GameEvent.Deploy or GameEvent.Attack or GameEvent.Move or GameEvent.ActivateTrait;

    /// <summary>
    /// A deploy, attack, move or trait activation: on the client the server's log reveals its cards and
    /// values first; the record then carries the log the rules wrote. Any other event of this record
    /// applies nothing.
    /// </summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out var game, out var match))
            return null;
        if (gameEvent is not (GameEvent.Deploy or GameEvent.Attack or GameEvent.Move or GameEvent.ActivateTrait))
            return GameEventResult.OK_RESULT;
        Reveal(server, match);
        var applied = gameEvent switch
        {
            GameEvent.Deploy => game.Deploy(playerIndex, actingCardId, targetOwnerID, targetID, area, target, slotIndex, pushDir, true),
            GameEvent.Attack => game.Attack(playerIndex, actingCardId, targetOwnerID, targetID, true),
            GameEvent.Move => game.Move(playerIndex, actingCardId, target, slotIndex, pushDir, true),
            _ => game.ActivateTrait(playerIndex, actingCardId, targetOwnerID, targetID, area, target, true),
        };
        TakeMatchLog(match);
        return Outcome(applied);
    }
}
