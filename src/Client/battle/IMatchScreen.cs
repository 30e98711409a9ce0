using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Battle;

/// <summary>
/// What the battle screen's panels and dialogs need of the battle screen (<c>GameUI</c>, which implements it,
/// found on the screen's node or as the active view): the End Turn flag, its action queue, its match phase as
/// far as the panels care, and the views it owns.
/// </summary>
public interface IMatchScreen
{
    /// <summary>The first-match tutorial's variant of the screen, whose turns have no countdown.</summary>
    bool IsFUE { get; }

    /// <summary>
    /// The match phase keeps the countdown hidden: loading, starting the board, the starting-hand redraw, a
    /// new turn's banner and the end-of-turn discard.
    /// </summary>
    bool HidesTurnTimer { get; }

    /// <summary>The End Turn button is active: the local player may act now.</summary>
    bool CanSubmitActions();

    void EnableEndTurnButton(bool enabled);

    /// <summary>The local player ends the turn (the End Turn button, or the countdown running out).</summary>
    void OnEndTurn();

    /// <summary>
    /// Queues one of the player's actions for the match facade; the dialogs' choices travel this way. The
    /// card ids of a swap, a discard or an end-of-turn discard go with the request as the player chose them.
    /// </summary>
    void QueueGameEvent(GameEvent gameEvent, int[]? cardIds = null);

    /// <summary>The player has picked from the discard pile for the selected card's trait.</summary>
    void SelectedCardsActivate(List<TokenView> selectedCards);

    void RefreshPlayerHandHighlights();

    /// <summary>Asks for the pilot embarked in the card to leave it.</summary>
    void RequestDisembark(int cardInstanceId);

    /// <summary>Closes the zoomed card view when it is open.</summary>
    void CloseDetailedView();

    /// <summary>Shows the battle HUD (once the camera's intro flight has ended).</summary>
    void ShowHUD();

    /// <summary>The redraw has its answer: the screen is in the redraw's phase until the dialog closes.</summary>
    void EnterPregameMulligan();

    /// <summary>The pieces of the opponent's hand, the list the hands layout keeps; none before the board is built.</summary>
    List<TokenView>? RemoteHandPieces { get; }

    void CloseCommanderMenu();

    /// <summary>Hides the turn countdown (the end of the match).</summary>
    void HideTurnTimer();
}
