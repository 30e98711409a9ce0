using System.Collections;
using System.Numerics;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

// How the turns are presented: the new-turn banner and what starts with the local player's turn, the End
// Turn button (whose being active is the flag that the local player may act) and its glow, End Turn and
// surrender as requests, the support card each turn offers, the glow of playable hand cards, the display
// refresh the sequences ask for, and the deck counters.
public partial class GameUI
{
    /// <summary>Seconds after which a new turn is presented even though the board is still busy.</summary>
    public const float BannerWaitLimit = 15f;

    private const float BannerPollSeconds = 0.2f;
    private const float SupportSlideTimeout = 2f;
    private uint bannerTimer;

    public bool TokenAnimComplete => tokenAnimComplete;

    public bool HasAvailableActions => hasAvailableActions;

    /// <summary>The current turn after the start or the redraw: a new turn when it is the local player's.</summary>
    public virtual void StartPlayerTurnUI()
    {
        if (GameState is { } state && state.IsLocalPlayersTurn())
        {
            StartNewTurnUI();
            currentGameState = GameStateEnum.NewTurn;
        }
        else
        {
            currentGameState = GameStateEnum.NumModes;
        }
        currentUIState = GameUIState.Ready;
    }

    /// <summary>The local player's turn begins; only once a turn (while the End Turn button is off). True when it acted.</summary>
    public virtual bool StartNewTurnUI()
    {
        if (CanSubmitActions())
            return false;
        if (selectedObject is not null)
        {
            targetedObject = null;
            UnselectObject();
        }
        currentUIState = GameUIState.Inactive;
        if (IsGameBoardBusy())
            StartRoutine(DelayShowTurnBanner());
        else
            ShowNewTurnBanner();
        return true;
    }

    /// <summary>Looks every 0.2 s until the board is idle, then shows the banner; a board busy past the limit is not waited for.</summary>
    public IEnumerator DelayShowTurnBanner()
    {
        var wait = new WaitForSeconds(BannerPollSeconds);
        var idle = new WaitBound();
        idle.Start("an idle board", BannerWaitLimit);
        var polled = 0f;
        while (IsGameBoardBusy())
        {
            if (idle.RunsOut(polled))
            {
                GameDebug.Warning("The board stayed busy for {0} s: the new turn is shown all the same", BannerWaitLimit);
                break;
            }
            yield return wait;
            polled = BannerPollSeconds;
        }
        ShowNewTurnBanner();
    }

    public virtual void ShowNewTurnBanner()
    {
        if (playerNewTurnDisplaySeconds > 0f && playerNewTurnBanner is not null && playerNewTurnBanner.Alive())
        {
            playerNewTurnBanner.SetActive(true);
            TimerManager.Instance.RemoveTimer(bannerTimer);
            bannerTimer = TimerManager.Instance.AddTimer(playerNewTurnDisplaySeconds, (_, _) =>
            {
                bannerTimer = 0;
                if (!IsDestroyed)
                    StopNewTurnBannerUI();
            });
        }
        tokenAnimComplete = false;
        currentUIState = GameUIState.Ready;
        RefreshGameDisplayInfo(false);
        EnableEndTurnButton(true);
        LocalCommand?.StartTurn();
        TurnTimerPanel?.StartTurn();
        UpdateCommanderCards(true);
        RefreshPlayerHandHighlights();
        AudioManager.PlaySound("NewTurn");
    }

    /// <summary>The banner goes; the new turn's phase ends on the next frame.</summary>
    public virtual void StopNewTurnBannerUI()
    {
        if (playerNewTurnBanner is not null && playerNewTurnBanner.Alive())
            playerNewTurnBanner.SetActive(false);
    }

    /// <summary>The local player's own end of turn has been resolved; false while the discard dialog is still open.</summary>
    protected virtual bool StartEndTurnUI()
    {
        if (!CanSubmitActions() && !IsDiscardFinished())
            return false;
        RefreshGameDisplayInfo(false);
        RemoteCommand?.StartTurn();
        TurnTimerPanel?.StartTurn();
        currentUIState = GameUIState.Ready;
        return true;
    }

    /// <summary>The End Turn button, or the countdown running out.</summary>
    public void OnEndTurn()
    {
        // End Turn pressed over the zoomed card puts the card back as well.
        CloseDetailedView();
        UnselectObject();
        HideEmbarkArrows();
        ResetAllFieldHighlights();
        currentGameState = GameStateEnum.NumModes;
        EnableEndTurnButton(false);
        RefreshPlayerHandHighlights();
        QueueGameEvent(GameEvent.TriggerEndTurnTraits);
    }

    /// <summary>The commander menu's surrender: asked once more before it is sent.</summary>
    public void OnSurrender()
    {
        CloseCommanderMenu();
        PopUpManager.ShowYesNo(UIServices.UIText("GameUI:SurrenderTitle"), UIServices.UIText("GameUI:SurrenderBodyText"), QueueSurrender, null);
    }

    public void QueueSurrender() => QueueGameEvent(GameEvent.Surrender);

    /// <summary>The End Turn button's being shown is the flag that the local player may act now.</summary>
    public virtual void EnableEndTurnButton(bool enabled)
    {
        if (playerEndTurnButton is not null && playerEndTurnButton.Alive())
            playerEndTurnButton.SetActive(enabled);
    }

    public virtual bool CanSubmitActions() => playerEndTurnButton is not null && playerEndTurnButton.Alive() && playerEndTurnButton.ActiveSelf;

    /// <summary>The End Turn glow: on the local turn when nothing is left to do.</summary>
    public virtual void UpdateEndTurnHighlight()
    {
        if (playerEndTurnHighlight is not null && playerEndTurnHighlight.Alive())
            playerEndTurnHighlight.SetActive(GameState?.IsLocalPlayersTurn() == true && !hasAvailableActions);
    }

    /// <summary>Keeps the card the turn player's support deck offers in that player's support slot, repairing the slot when it is out of step.</summary>
    public virtual void UpdateCommanderCards(bool animate)
    {
        if (GameState is not { playerTurn: >= 0 } state || state.GetPlayer(state.playerTurn) is not { } player || playerHands is null)
            return;
        using var scope = CurrentMatch.Enter();
        var local = state.IsLocalPlayersTurn();
        var hand = playerHands.GetHand(local);
        var anchor = local ? playerSupportAnchor : opponentSupportAnchor;
        var slot = anchor is not null && anchor.Alive() ? anchor.Transform.Position : Vector3.Zero;
        if (local && currentUIState != GameUIState.BrowsingHand)
            slot += playerSupportOffset;
        var card = player.supportDeck.GetCurrent();
        var view = hand.Support;
        if (card is not null && hand.IsDeployingToken(card))
        {
            GameDebug.Warning("Attemping to modify deploying Token {0} (UpdateCommanderCards)", DebugName(card));
            return;
        }
        if (card is null)
        {
            if (view is not null)
            {
                GameDebug.Warning("Out of sync support card - found {0}, expected nothing", view.Node.Name);
                TokenPool.Instance?.DestroyToken(view);
                hand.Support = null;
            }
            OnTokenAnimComplete(null);
            return;
        }
        if (view is null)
        {
            GameDebug.Warning("Out of sync support card - found nothing, expected {0}", DebugName(card));
        }
        else if (!view.DoesMatchID(card.instanceId, card.activeData?.owner ?? 0))
        {
            GameDebug.Warning("Out of sync support card - found {0}, expected {1}", DebugName(view.GetCard()), DebugName(card));
            TokenPool.Instance?.DestroyToken(view);
            view = null;
        }
        view ??= TokenPool.Instance?.CreateToken(card, null);
        if (view is null)
            return;
        view.SetTileHighlight(myTeamRimColor);
        view.SetDocked(local);
        if (animate)
        {
            if (anchor is not null && anchor.Alive())
                view.SetRotation(anchor.Transform.Rotation);
            view.SlideTokenToPosition(slot, null, true, OnTokenAnimComplete);
            TimerManager.Instance.RemoveTimer(tokenAnimTimeOutHandle);
            tokenAnimTimeOutHandle = TimerManager.Instance.AddTimer(SupportSlideTimeout, TokenAnimExpired);
        }
        else
        {
            view.ResetTokenToPosition(slot);
            if (anchor is not null && anchor.Alive())
                view.SetRotation(anchor.Transform.Rotation);
        }
        if (local)
        {
            var playable = state.CanDeploy(state.localPlayer, card.instanceId, TargetableArea.AnyAreas, RegionEnum.NumRegions, -1, 1, false);
            hasAvailableActions |= playable;
            view.IsDeployable = playable;
            view.SetCardGlow(playable, playable ? deployableGlowColor : undeployableGlowColor);
        }
        hand.Support = view;
    }

    public void OnTokenAnimComplete(Node? obj)
    {
        tokenAnimComplete = true;
        if (tokenAnimTimeOutHandle == 0)
            return;
        TimerManager.Instance.RemoveTimer(tokenAnimTimeOutHandle);
        tokenAnimTimeOutHandle = 0;
    }

    public void TokenAnimExpired(object? data, string? tag)
    {
        tokenAnimComplete = true;
        tokenAnimTimeOutHandle = 0;
    }

    /// <summary>Which hand cards (and the support card) the local player can play now, by their glow; then the End Turn glow.</summary>
    public virtual void RefreshPlayerHandHighlights()
    {
        if (playerHands?.LocalHand is not { } hand)
            return;
        using var scope = CurrentMatch.Enter();
        // While the redraw is open its glows say which cards are kept and which are swapped.
        if (!IsMulliganFinished())
        {
            UpdateEndTurnHighlight();
            return;
        }
        foreach (var piece in hand.Hand)
            RefreshPlayerHandTokenHighlight(piece);
        RefreshPlayerHandTokenHighlight(hand.Support);
        UpdateEndTurnHighlight();
    }

    public virtual void RefreshPlayerHandTokenHighlight(TokenView? token)
    {
        if (token is null)
            return;
        if (CanSubmitActions() && GameState is { } state && token.GetCard() is { } card)
        {
            var playable = state.CanDeploy(state.localPlayer, card.instanceId, TargetableArea.AnyAreas, RegionEnum.NumRegions, -1, 1, false);
            hasAvailableActions |= playable;
            token.IsDeployable = playable;
            token.SetCardGlow(playable, playable ? deployableGlowColor : undeployableGlowColor);
            return;
        }
        token.IsDeployable = false;
        token.SetCardGlow(false, undeployableGlowColor);
    }

    /// <summary>The pieces, command points, highlights and counters follow the match; with the hands, they and the support slot too.</summary>
    public void RefreshGameDisplayInfo(bool includeHands)
    {
        using var scope = CurrentMatch.Enter();
        hasAvailableActions = false;
        LocalCommand?.Refresh();
        RemoteCommand?.Refresh();
        gameField?.RefreshUI(false);
        ResetAllFieldHighlights();
        RefreshPlayerHandHighlights();
        if (includeHands && playerHands is not null)
        {
            playerHands.RefreshHands(false, false);
            UpdateCommanderCards(false);
        }
        RefreshDeckCounts();
    }

    public void RefreshHighlights()
    {
        ResetAllFieldHighlights();
        RefreshPlayerHandHighlights();
    }

    private static string DebugName(Card? card) =>
        card is null ? "[none]" : $"{card.templateId} ({card.instanceId}:{card.activeData?.owner ?? 0})";

    /// <summary>The secret sequences ask for it; the secrets show on their tiles, so there is nothing to do.</summary>
    public void RefreshPlayerSecretUI(bool local, bool withFX)
    {
    }
}
