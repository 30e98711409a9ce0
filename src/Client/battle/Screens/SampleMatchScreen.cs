/*
 * Stands in as the match screen that the sample dialogs are handed: requests end in empty bodies
 * and queries give fixed answers, so a click in a dialog leaves the match unchanged.
 */
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Battle;

/// <summary>The battle screen for the match dialogs' sample screens: it takes their requests and does nothing with them.</summary>
internal sealed class SampleMatchScreen : CardClient.Engine.Component, IMatchScreen
{
    public bool IsFUE => false;

    public bool HidesTurnTimer => false;

    /// <summary>
    /// An empty list and not null, so a caller can walk it and find no remote pieces.
    /// </summary>
    public List<TokenView>? RemoteHandPieces { get; } = new();

    /// <summary>
    /// With this false, a caller that asks first is told no action can be submitted.
    /// </summary>
    public bool CanSubmitActions() => false;

    public void EnableEndTurnButton(bool enabled)
    {
    }

    public void OnEndTurn()
    {
    }

    public void QueueGameEvent(GameEvent gameEvent, int[]? cardIds = null)
    {
    }

    public void SelectedCardsActivate(List<TokenView> selectedCards)
    {
    }

    public void RefreshPlayerHandHighlights()
    {
    }

    public void RequestDisembark(int cardInstanceId)
    {
    }

    public void CloseDetailedView()
    {
    }

    public void ShowHUD()
    {
    }

    public void EnterPregameMulligan()
    {
    }

    public void CloseCommanderMenu()
    {
    }

    public void HideTurnTimer()
    {
    }
}
