using CardClient.Engine;
using CardClient.Rules;

namespace CardClient.Battle;

// The places where the screen's dialogs, gestures, turn presentation, highlights and in-match panels take
// part. Until they exist, each does the least the screen needs: no redraw or discard dialog (the cards
// over the limit go as the dialog's time-out would send them), no gestures, the End Turn button as the
// flag that the local player may act, the pieces' numbers and the deck counts refreshed.
public partial class GameUI
{
    /// <summary>The screen has a starting-hand redraw dialog.</summary>
    protected virtual bool HasMulliganDialog => false;

    /// <summary>Opens the redraw dialog with the local hand; false when there is none.</summary>
    protected virtual bool OpenMulliganDialog() => false;

    protected virtual bool IsMulliganFinished() => true;

    /// <summary>The cards the player marked in the redraw dialog.</summary>
    protected virtual int[] CardIdsToSwap() => Array.Empty<int>();

    protected virtual void OnSwapEventReceived(GameEventMulliganParams swap)
    {
    }

    /// <summary>The screen has a discard dialog.</summary>
    protected virtual bool HasDiscardDialog => false;

    protected virtual bool IsDiscardDialogOpen() => false;

    protected virtual bool IsDiscardFinished() => true;

    /// <summary>Opens the end-of-turn discard for that many cards; false when there is no dialog.</summary>
    protected virtual bool OpenDiscardDialog(int count) => false;

    /// <summary>Closes the discard dialog when it is open; true when it was.</summary>
    protected virtual bool CloseDiscardDialog() => false;

    /// <summary>The discard dialog's choice; without one, the local hand's cards over the limit, highest cost first.</summary>
    protected virtual int[] CardIdsToDiscard()
    {
        if (GameState is not { } state || state.GetLocalPlayer() is not { } local)
            return Array.Empty<int>();
        return local.AutoDiscardIds(state.GetGameTemplate()?.maxCardsInHand ?? 0);
    }

    /// <summary>The discard dialog hears a resolved discard; true when the screen has one.</summary>
    protected virtual bool OnDiscardEventReceived(GameEventParams discard) => false;

    protected virtual void OnMessageEvent(GameEventMessageParams message)
    {
    }

    /// <summary>The turn's start: a new turn on the local player's turn, idle otherwise; touches are taken again.</summary>
    public virtual void StartPlayerTurnUI()
    {
        currentUIState = GameUIState.Ready;
        if (GameState is { } state && state.IsLocalPlayersTurn())
        {
            StartNewTurnUI();
            currentGameState = GameStateEnum.NewTurn;
        }
        else
        {
            EnableEndTurnButton(false);
            currentGameState = GameStateEnum.NumModes;
        }
    }

    /// <summary>The local player's turn begins; true when it was shown.</summary>
    public virtual bool StartNewTurnUI()
    {
        EnableEndTurnButton(GameState?.GetLocalPlayer()?.CanSubmitActions() ?? false);
        return true;
    }

    /// <summary>The local player's turn has ended.</summary>
    protected virtual void StartEndTurnUI() => EnableEndTurnButton(false);

    /// <summary>The End Turn button's being shown is the flag that the local player may act now.</summary>
    public virtual void EnableEndTurnButton(bool enabled)
    {
        if (playerEndTurnButton is not null && playerEndTurnButton.Alive())
            playerEndTurnButton.SetActive(enabled);
    }

    public virtual bool CanSubmitActions() => playerEndTurnButton is not null && playerEndTurnButton.Alive() && playerEndTurnButton.ActiveSelf;

    /// <summary>The pieces' numbers and markers and the deck and discard counts follow the match.</summary>
    public void RefreshGameDisplayInfo(bool includeHands)
    {
        using var scope = CurrentMatch.Enter();
        gameField?.RefreshUI(false);
        if (includeHands && playerHands is not null)
        {
            foreach (var hand in playerHands.Hands)
            {
                foreach (var token in hand.Hand)
                    token.RefreshUI(false, false);
            }
        }
        RefreshDeckCounts();
    }

    public void RefreshDeckCounts()
    {
        if (GameState is not { } state)
            return;
        SetCount(PlayerDeckCount, state.GetLocalPlayer()?.deck.count ?? 0);
        SetCount(PlayerDiscardCount, state.GetLocalPlayer()?.discard.cards.Count ?? 0);
        SetCount(OpponentDeckCount, state.GetRemotePlayer()?.deck.count ?? 0);
    }

    private static void SetCount(Engine.UI.Label? label, int count)
    {
        if (label is not null && label.Alive())
            label.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The support cards back on their slots.</summary>
    public virtual void UpdateCommanderCards(bool animate)
    {
        if (playerHands is null)
            return;
        foreach (var hand in playerHands.Hands)
        {
            if (hand.Support is { } support)
                hand.SetSupport(support);
        }
    }

    public virtual void RefreshPlayerHandHighlights()
    {
    }

    /// <summary>Every region, hard point and hand highlight off.</summary>
    public virtual void ResetAllFieldHighlights()
    {
        Hide(playerFieldHighlight);
        Hide(opponentFieldHighlight);
        Hide(controlFieldHightlight);
        Hide(playerHandHighlight);
        Hide(opponentHandHighlight);
        foreach (var light in hardpointHighlights)
            Hide(light);
    }

    private static void Hide(Node? node)
    {
        if (node is not null && node.Alive())
            node.SetActive(false);
    }

    protected virtual void AddGestureHandlers()
    {
    }

    protected virtual void RemoveGestureHandlers()
    {
    }

    protected virtual void UpdateTraitActivation()
    {
    }

    public virtual void UnselectObject()
    {
        selectedObject = null;
        targetedObject = null;
    }

    public virtual void CloseDetailedView()
    {
    }

    /// <summary>The pieces the zoomed view shows are not the board's.</summary>
    protected virtual void TrimDetailedViewTokens(List<TokenView> tokens)
    {
    }

    protected virtual void ClearReticleObject() => Hide(reticleObject);

    public virtual void HideEmbarkArrows() => Hide(embarkArrowsObject);

    protected virtual void RefreshCommandViews()
    {
    }

    protected virtual void UpdateTurnTimer()
    {
    }

    protected virtual void HideTurnTimer()
    {
    }

    protected virtual void CloseCommanderMenu()
    {
    }

    /// <summary>Shows the victory or defeat screen; false when there is none.</summary>
    protected virtual bool ShowEndOfMatchScreen() => false;
}
