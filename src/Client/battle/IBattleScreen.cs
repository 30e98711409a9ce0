namespace CardClient.Battle;

/// <summary>
/// What the battle sequences need of the battle screen (<c>GameUI</c>, which implements it): its turn
/// timer, its pieces and its requests waiting for an answer. A sequence takes the active screen when it is
/// made. A screen that has no pieces (a test's, or one still loading) answers with none.
/// </summary>
public interface IBattleScreen
{
    /// <summary>The screen's turn countdown; none before the screen has started.</summary>
    ITurnTimer? TurnTimer { get; }

    /// <summary>The card's piece: on the board, else in the hands, else among the pieces being disposed.</summary>
    TokenView? FindAnyTokenView(int instanceId, int owner) => null;

    /// <summary>The replayed log reached the card: its request no longer waits for an answer.</summary>
    void ClearCardWaitingForResponse(int cardInstanceID)
    {
    }
}

/// <summary>The turn countdown (<c>TurnTimerView</c>): it stands still while a sequence holds the board.</summary>
public interface ITurnTimer
{
    /// <summary>Stops the countdown; a second pause while paused does nothing.</summary>
    void Pause();

    /// <summary>Runs the countdown again, adding the pause to the turn.</summary>
    void Unpause();
}
