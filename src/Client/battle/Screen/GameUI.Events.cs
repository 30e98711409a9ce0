using CardClient.Engine;
using CardClient.Events;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

// What the screen does on the UI events of the rules and the shell, on every game event the rules have
// applied, on a return from pause, and at the end of the match.
public partial class GameUI
{
    public virtual void HandleUIEvent(UIEvent uiEvent, object? param)
    {
        switch (uiEvent)
        {
            case UIEvent.UnauthorizedAccess:
                GameShell.GameFinished();
                break;
            case UIEvent.RefreshPlayerValues:
                RefreshCommandViews();
                break;
            case UIEvent.RefreshHand:
                if (param is true)
                {
                    using var scope = CurrentMatch.Enter();
                    playerHands?.RefreshHands(false, false);
                }
                RefreshPlayerHandHighlights();
                break;
            case UIEvent.RefreshField:
                updateFieldRequestFlag = true;
                break;
            case UIEvent.ReloadGameData:
                if (ReloadGameData())
                {
                    PopUpManager.QueuePopup(new GenericPopupWindow.PopupContext(
                        UIServices.UIText("GameUI:ReloadGameData"), UIServices.UIText("GameUI:ReloadGameDataBodyText"),
                        null, UIServices.UIText("Popup:CLOSE"), null));
                }
                break;
        }
    }

    /// <summary>Every game event the rules have applied: its event log goes to the sequence engine first, then the screen's own reaction.</summary>
    public void HandleGameUIEvent(GameEventParams eventParams)
    {
        using var scope = CurrentMatch.Enter();
        ccgEventProcessor?.StartCurrentEventLogProcess();
        FollowMatchAfterEvent(eventParams);
        switch (eventParams.gameEvent)
        {
            case GameEvent.Deploy:
                if (eventParams is GameEventRegionTarget deploy)
                {
                    GameDebug.Trace("OnDeployGameUIEvent: player {0} deploys CIID {1} to {2} / slot {3}",
                        deploy.playerIndex, deploy.actingCardId, deploy.target, deploy.slotIndex);
                }
                break;
            case GameEvent.Move:
                if (eventParams is GameEventRegionTarget)
                {
                    ClearReticleObject();
                    HideEmbarkArrows();
                }
                ResetAllFieldHighlights();
                break;
            case GameEvent.Attack:
                ResetAllFieldHighlights();
                break;
            case GameEvent.ActivateTrait:
                if (eventParams is GameEventRegionTarget)
                {
                    UpdateTokenField();
                    RefreshDiscards();
                }
                break;
            case GameEvent.DoInitialSwap:
                if (eventParams is GameEventMulliganParams swap)
                    OnSwapEventReceived(swap);
                // Without a redraw dialog to close, the first turn opens for input once both hands are kept.
                if (!HasMulliganDialog && GameState is { } started && started.playerTurn != CCG.GAMESTART_INDICATOR)
                    StartPlayerTurnUI();
                break;
            case GameEvent.EndTurn:
                OnEndTurnEvent(eventParams);
                break;
            case GameEvent.Message:
                if (eventParams is GameEventMessageParams message)
                    OnMessageEvent(message);
                break;
            case GameEvent.DiscardCard:
                if (eventParams is GameEventDiscardParams discard && OnDiscardEventReceived(discard))
                    playerHands?.RefreshHands(true, true);
                break;
            // Only the local player's own end-of-turn step leads on to its discard and End Turn; the other
            // seat's step is that seat's to finish, and a turn of ours queued for it would be refused.
            case GameEvent.TriggerEndTurnTraits when eventParams.playerIndex == GameState?.localPlayer:
                currentGameState = GameStateEnum.EndTurnDiscardCards;
                break;
        }
    }

    private void OnEndTurnEvent(GameEventParams eventParams)
    {
        if (eventParams is GameEventEndTurnParams endTurn && OnDiscardEventReceived(endTurn))
            playerHands?.Discard(true);
        var state = GameState;
        var localIndex = state?.localPlayer ?? 0;
        bool localStarts;
        if (eventParams.playerIndex == localIndex)
        {
            StartEndTurnUI();
            // A turn the server ended by itself was never ended by the button: off, or the next local turn
            // would count as presented already.
            EnableEndTurnButton(false);
            currentGameState = GameStateEnum.EndTurn;
            localStarts = false;
        }
        else if (state is not null && state.playerTurn == localIndex)
        {
            StartNewTurnUI();
            currentGameState = GameStateEnum.NewTurn;
            localStarts = true;
        }
        else
        {
            localStarts = false;
        }
        EventManager.Instance.Post(new TurnEvent(!localStarts, TurnEvent.Phase.End));
        EventManager.Instance.Post(new TurnEvent(localStarts, TurnEvent.Phase.Start));
    }

    /// <summary>Leaves the battle for the running match's fresh copy; not while the end of the match is shown.</summary>
    public virtual bool ReloadGameData()
    {
        if (currentGameState == GameStateEnum.EndOfMatch)
            return false;
        return GameShell.ReloadGameData();
    }

    /// <summary>Back from pause the match is read again; going into pause does nothing.</summary>
    public virtual void OnAppPause(bool paused)
    {
        if (paused)
            return;
        GameDebug.Warning("Application returning from Pause. Reloading Game Data.");
        ReloadGameData();
    }

    public void ShowHUD() => SetHUD(true);

    public void HideHUD() => SetHUD(false);

    private void SetHUD(bool shown)
    {
        SetActive(hud, shown);
        SetActive(mainMenu, shown);
        SetMatchHUD(shown);
        if (PlayerDeckCount is not null && PlayerDeckCount.Alive())
            SetActive(PlayerDeckCount.Node.Parent, shown);
        if (PlayerDiscardCount is not null && PlayerDiscardCount.Alive())
            SetActive(PlayerDiscardCount.Node.Parent, shown);
    }

    private static void SetActive(Engine.Node? node, bool active)
    {
        if (node is not null && node.Alive())
            node.SetActive(active);
    }

    /// <summary>The commander's death begins: the match is over for the screen.</summary>
    public void OnEndMatchBegin()
    {
        currentGameState = GameStateEnum.EndOfMatch;
        currentUIState = GameUIState.EndOfMatch;
        UnselectObject();
        CloseCommanderMenu();
        if (CloseDiscardDialog())
            playerHands?.LocalHand.Arrange(false, null);
        HideEmbarkArrows();
        HideTurnTimer();
        EnableEndTurnButton(false);
        CloseDetailedView();
        SetActive(uiBlocker, true);
        FollowHandsAtTheEnd();
    }

    /// <summary>The commander's death has played: the end-of-match screen, or the main screen without one.</summary>
    public void OnEndMatchEnd()
    {
        SetActive(uiBlocker, false);
        if (ShowEndOfMatchScreen())
            return;
        GameDebug.Error("EndOfMatch screen reference is missing - you are likely running outdated assets. Returning to MainUI instead...");
        // The match is left: the main screen must not take it for one still running.
        if (Net.AccountManager.profileInfo is { } info)
            info.currentGameInstance = Net.ProfileInfo.noGameActive;
        GameShell.GameFinished();
    }
}
