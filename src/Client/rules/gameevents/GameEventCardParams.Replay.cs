using CardClient.Shell;

namespace CardClient.Rules;

public partial class GameEventCardParams
{
    /// <summary>A disembark; any other event of this record applies nothing.</summary>
    public override GameEventResult? ReplayEvent(bool server)
    {
        if (!TryGetCurrent(out _, out _))
            return null;
        if (gameEvent != GameEvent.Disembark)
            return GameEventResult.OK_RESULT;
        // TODO(actions): the disembark replays through the facade once the match has it.
        GameDebug.Error("Game event {0} cannot be replayed yet", gameEvent);
        return null;
    }
}
