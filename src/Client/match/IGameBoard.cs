namespace CardClient.Match;

/// <summary>
/// What the replay needs of the battle screen (<c>GameUI</c>, a component next to the event-log handler):
/// whether the board is still playing earlier events.
/// </summary>
public interface IGameBoard
{
    /// <summary>True while a tween plays, the sequence engine is active or a card piece is animating; no side effects.</summary>
    bool IsGameBoardBusy();
}
