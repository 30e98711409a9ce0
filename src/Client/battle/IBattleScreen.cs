namespace CardClient.Battle;

/// <summary>
/// What the battle sequences need of the battle screen (<c>GameUI</c>, which implements it): its turn
/// timer. A sequence takes the active screen when it is made.
/// </summary>
public interface IBattleScreen
{
    /// <summary>The screen's turn countdown; none before the screen has started.</summary>
    ITurnTimer? TurnTimer { get; }
}

/// <summary>The turn countdown (<c>TurnTimerView</c>): it stands still while a sequence holds the board.</summary>
public interface ITurnTimer
{
    /// <summary>Stops the countdown; a second pause while paused does nothing.</summary>
    void Pause();

    /// <summary>Runs the countdown again, adding the pause to the turn.</summary>
    void Unpause();
}
