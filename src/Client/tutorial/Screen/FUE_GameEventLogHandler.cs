using CardClient.Match;

namespace CardClient.Tutorial;

/// <summary>
/// The first match's event-log handler, in place of the normal one on the screen's node. The match is
/// played on the client alone, so a change seen by polling is dropped and no server event list is ever
/// fetched or replayed.
/// </summary>
public sealed class FUE_GameEventLogHandler : GameEventLogHandler
{
    protected override void Tick()
    {
    }

    protected override void GameChanged() => getGameLog = false;

    protected override void GameEventsReceived(short status, string? body)
    {
    }
}
