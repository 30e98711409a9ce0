namespace CardClient.Rules;

public partial class GameEventInteractionsParams
{
    public override bool CarriesOut => gameEvent == GameEvent.Interactions;

    /// <summary>Another player's interaction notice is shown; the local player's own changes nothing.</summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out var game, out var match))
            return null;
        if (!server && IsOwn(match))
            return GameEventResult.OK_RESULT;
        return Outcome(game.NotifyPlayerInteraction(type, location, instanceID, true));
    }
}
