namespace CardClient.Rules;

public partial class GameEventMessageParams
{
    public override bool CarriesOut => gameEvent == GameEvent.Message;

    /// <summary>Another player's quick-chat message; the local player's own was shown when it was sent.</summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out var game, out var match))
            return null;
        if (!server && IsOwn(match))
            return GameEventResult.OK_RESULT;
        return Outcome(game.SendMessage(playerIndex, messageId, true));
    }
}
