using CardClient.Engine;
using CardClient.Match;

namespace CardClient.Tests.Match;

/// <summary>Stands in for the battle screen next to the event-log handler: the test says when its board is busy.</summary>
public sealed class BoardProbe : Component, IGameBoard
{
    public bool Busy { get; set; }

    public bool IsGameBoardBusy() => Busy;
}

/// <summary>The event-log handler, with the change notice of game polling at the test's hand.</summary>
internal sealed class ProbedLogHandler : GameEventLogHandler
{
    public void NotifyChange() => GameChanged();
}
