using CardClient.Shell;

namespace CardClient.Rules;

public partial class GameEventRegionTarget
{
    /// <summary>A deploy, attack, move or trait activation; any other event of this record applies nothing.</summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out _, out _))
            return null;
        if (gameEvent is not (GameEvent.Deploy or GameEvent.Attack or GameEvent.Move or GameEvent.ActivateTrait))
            return GameEventResult.OK_RESULT;
        // TODO(actions): the board actions replay through the facade once the match has them.
        GameDebug.Error("Game event {0} cannot be replayed yet", gameEvent);
        return null;
    }
}
