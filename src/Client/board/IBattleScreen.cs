using CardClient.Pieces;

namespace CardClient.Board;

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

    /// <summary>The board's fields and rows; none before the board is built.</summary>
    GameField? GameField => null;

    /// <summary>The two hands; none before the board is built.</summary>
    PlayerHands? PlayerHands => null;

    /// <summary>A commander's death begins: the match is over for the screen.</summary>
    void OnEndMatchBegin()
    {
    }

    /// <summary>A commander's death has played: the end-of-match screen follows.</summary>
    void OnEndMatchEnd()
    {
    }

    /// <summary>The pieces' numbers and markers and the deck counts follow the match.</summary>
    void RefreshGameDisplayInfo(bool includeHands)
    {
    }

    /// <summary>The field and hand highlights follow what the player may do now.</summary>
    void RefreshHighlights()
    {
    }

    void RefreshDeckCounts()
    {
    }

    void RefreshPlayerHandHighlights()
    {
    }

    /// <summary>The secrets a side holds on no unit.</summary>
    void RefreshPlayerSecretUI(bool local, bool withFX)
    {
    }

    /// <summary>A side's command points follow the match.</summary>
    void RefreshCommandView(bool local)
    {
    }

    /// <summary>A side gains the points at its next turn: shown beside its command points.</summary>
    void AddFutureCommandValue(bool local, int points)
    {
    }

    /// <summary>The cards of the local player's starting-hand redraw have been drawn.</summary>
    void OnMulliganDrawSequence()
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
