using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Events;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tutorial;

/// <summary>
/// The first match's battle screen: every action applies locally at once, the End Turn is the screen's
/// own, nothing is lit but the move the script lights (<see cref="Light"/>), a reload or a pause changes
/// nothing, and a tap on the own commander shows its card.
/// </summary>
public sealed class FUE_GameUI : GameUI
{
    public string TalkBubbleName = "Canvas/TalkBubble";
    public Node? TalkBubble;
    public Label? TalkBubbleText;

    private readonly List<LitMove> lit = new();

    /// <summary>Raised when the end-of-match continue control is used.</summary>
    public event Action? OnEndOfMatchContinueHandler;

    public override bool IsFUE => true;

    /// <summary>The moves the current step lets the player make.</summary>
    public IReadOnlyList<LitMove> LitMoves => lit;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The battle screen hides its camera until the board is up; the first match shows it at once.
        if (gameCamera is not null && gameCamera.Alive())
            gameCamera.Node.SetActive(true);
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        processGameEventsAsServer = true;
        if (GameState is { } state)
            state.playerTurn = FirstMatchBoard.PlayerIndex;
        TutorialManager.Instance?.GameUIReady();
        TalkBubble = Node.FindChild(TalkBubbleName);
        TalkBubbleText = TalkBubble?.GetComponentInChildren<Label>(true);
        TalkBubble?.SetActive(false);
        EventManager.Instance.AddListener(BaseEvent.Type.Match, OnMatchEvent);
    }

    public override void InitGame(object? data, string? tag)
    {
        base.InitGame(data, tag);
        PollingManager.GamePollSetEnable(false);
        StopNewTurnBannerUI();
        StartTutorial();
    }

    /// <summary>The script's first step starts; the screen has no phase of its own and takes touches.</summary>
    public void StartTutorial()
    {
        gameCamera?.Node.GetComponent<Engine.Animation.AnimController>()?.SetTrigger("playIntro");
        TutorialManager.Instance?.GameUIInit();
    }

    protected override void OnRemove()
    {
        EventManager.Instance.RemoveListener(BaseEvent.Type.Match, OnMatchEvent);
        base.OnRemove();
    }

    // The end-of-match screen's continue control ends its match: in the first match that ends the tutorial.
    private void OnMatchEvent(BaseEvent e)
    {
        if (e is MatchEvent { MatchPhase: MatchEvent.Phase.End })
            OnEndOfMatchContinue();
    }

    /// <summary>Lights one more move the player may make.</summary>
    public void Light(LitMove move)
    {
        lit.Add(move);
        // A lit tile of the board can be picked up; a hand card always can.
        if (GameField?.FindToken(move.SourceId, FirstMatchBoard.PlayerIndex) is { } tile)
            tile.TileActiveHighlight = true;
    }

    /// <summary>Nothing lit any more: the field's highlights off and both target lists emptied.</summary>
    public void ClearHighlights()
    {
        lit.Clear();
        base.ResetAllFieldHighlights();
        ClearDeployMoveTargets();
    }

    public override void ResetAllFieldHighlights()
    {
    }

    public override void UpdateTokenHighlight(TokenView? token, bool myTurn, int playerIndex)
    {
        if (token is null)
            return;
        token.TileActiveHighlight = lit.Any(m => m.SourceId == token.GetCard()?.instanceId && playerIndex == FirstMatchBoard.PlayerIndex);
        token.TileTargetHighlight = false;
    }

    public override void HighlightDeployTargets()
    {
        base.HighlightDeployTargets();
        KeepLit(deployMoveTargets);
    }

    public override void HighlightMoveTargets()
    {
        base.HighlightMoveTargets();
        KeepLit(deployMoveTargets);
    }

    public override void HighlightAttackTargets()
    {
        base.HighlightAttackTargets();
        KeepLit(attackActivationTargets);
    }

    private void KeepLit(List<TokenTarget> targets) =>
        targets.RemoveAll(t => !lit.Any(m => m.Allows(t.sourceID, t.type, t.region, t.slotIndex, t.targetOwnerID, t.targetInstanceID)));

    /// <summary>Only a tile the script has lit can be picked up.</summary>
    public override void SetSelectedTile(TokenView token, Node obj)
    {
        if (token.TileActiveHighlight)
            base.SetSelectedTile(token, obj);
    }

    public override void UpdateEndTurnHighlight()
    {
    }

    public override void RefreshPlayerHandHighlights()
    {
    }

    /// <summary>The End Turn button and its highlight, both shown or both hidden.</summary>
    public override void EnableEndTurnButton(bool enabled)
    {
        base.EnableEndTurnButton(enabled);
        if (playerEndTurnHighlight is not null && playerEndTurnHighlight.Alive())
            playerEndTurnHighlight.SetActive(enabled);
    }

    public override bool CanSubmitActions() => true;

    /// <summary>The script shows the End Turn button when it asks for the end of the turn; the banner leaves it as it is.</summary>
    public override void ShowNewTurnBanner()
    {
        var shown = playerEndTurnButton is not null && playerEndTurnButton.Alive() && playerEndTurnButton.ActiveSelf;
        base.ShowNewTurnBanner();
        EnableEndTurnButton(shown);
    }

    public override void OnAppPause(bool paused)
    {
    }

    /// <summary>The first match is never reloaded from a server.</summary>
    public override bool ReloadGameData() => false;

    protected override void OnLocalCommanderClick() => OnShowCommanderCard();

    /// <summary>The End Turn is applied here, after the end-of-turn step; every other request as the battle screen applies it.</summary>
    public override bool ProcessQueuedGameEvents(GameEventInfo info)
    {
        if (info.eventType != GameEvent.EndTurn)
            return base.ProcessQueuedGameEvents(info);
        if (TheGame is not { } game || GameState is not { } state)
            return true;
        if (IsGameBoardBusy())
            return false;
        var local = state.localPlayer;
        var result = game.TriggerEndTurnTraits(state.playerTurn, true);
        if (result == Game.SUCCEEDED)
            result = game.EndTurn(state.playerTurn, true, info.cardIds ?? CardIdsToDiscard());
        if (result == Game.BUSY)
            return false;
        if (result == Game.FAILED)
        {
            GameDebug.Warning("End Turn failed");
            EnableEndTurnButton(state.CanTriggerEndTurnTraits(local, false));
        }
        return true;
    }

    public void DisplayTalkBubble(string text)
    {
        if (TalkBubbleText is not null && TalkBubbleText.Alive())
            TalkBubbleText.Text = text;
        TalkBubble?.SetActive(true);
    }

    public void CloseTalkBubble() => TalkBubble?.SetActive(false);

    public bool IsNewTurnBannerVisible() => playerNewTurnBanner is not null && playerNewTurnBanner.Alive() && playerNewTurnBanner.ActiveInHierarchy;

    public void OnEndOfMatchContinue() => OnEndOfMatchContinueHandler?.Invoke();
}
