using System.Numerics;
using CardClient.Battle;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Events;
using CardClient.Fx;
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
    public const string ArrowEndMeshName = "TutorialArrowEndMesh";

    /// <summary>The curved pointer from the card of the lit move to its target.</summary>
    public BezierCurve? TutorialArrow;

    public string TalkBubbleName = "Canvas/TalkBubble";
    public Node? TalkBubble;
    public Label? TalkBubbleText;

    /// <summary>The pulse put on the End Turn button.</summary>
    public Template? EndTurnHighlightFX;

    /// <summary>The pulse put on the command display.</summary>
    public Template? CommandHighlightFX;

    /// <summary>The highlight put on a card of the board.</summary>
    public Template? ViewCardHighlightFX;

    private readonly List<LitMove> lit = new();
    private ArrowEnd arrowFrom;
    private ArrowEnd arrowTo;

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
        if (TutorialArrow.Alive())
        {
            TutorialArrow.SetEndMesh(TutorialArrow.Node.FindChild(ArrowEndMeshName));
            TutorialArrow.Hide();
        }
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
        if (Node.GetComponentInChildren<PlaySimulationScreen>(includeInactive: true) is { } start)
        {
            start.HideSplashScreen();
            return;
        }
        // Nothing could start the first step: the match begins at once rather than wait for ever.
        GameDebug.Warning("The first match has no start screen: it starts at once");
        StartTutorial();
    }

    /// <summary>The script's first step starts; the screen has no phase of its own and takes touches.</summary>
    public void StartTutorial()
    {
        GameCamera.AnimController?.SetTrigger("playIntro");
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

    // The battle screen offers and lights every legal place; only the lit move's stay offered, and only
    // their lights stay on.
    private void KeepLit(List<TokenTarget> targets)
    {
        targets.RemoveAll(t => !lit.Any(m => m.Allows(t.sourceID, t.type, t.region, t.slotIndex, t.targetOwnerID, t.targetInstanceID)));
        bool Offered(Node? place) => place is not null
            && (deployMoveTargets.Any(t => ReferenceEquals(t.target, place)) || attackActivationTargets.Any(t => ReferenceEquals(t.target, place)));
        ShowLight(playerFieldHighlight, Offered(playerFieldObj));
        ShowLight(opponentFieldHighlight, Offered(opponentFieldObj));
        ShowLight(controlFieldHightlight, false);
        ShowLight(playerHandHighlight, false);
        ShowLight(opponentHandHighlight, false);
        for (var i = 0; i < hardpointHighlights.Length; i++)
            ShowLight(hardpointHighlights[i], i < hardPointObjects.Length && Offered(hardPointObjects[i]));
        if (GameField is not { } field)
            return;
        foreach (var piece in field.PlayerFields.SelectMany(f => f.Slots.Append(f.Commander)).Concat(field.Vanmark.Slots))
        {
            if (piece is not null)
                piece.TileTargetHighlight = Offered(TileNode(piece));
        }
    }

    private static void ShowLight(Node? light, bool shown)
    {
        if (light.Alive() && light.ActiveSelf != shown)
            light.SetActive(shown);
    }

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

    /// <summary>The support cards as the battle screen refreshes them, but on the local turn the opponent's support card is never shown.</summary>
    public override void UpdateCommanderCards(bool animate)
    {
        base.UpdateCommanderCards(animate);
        if (GameState is { } state && state.IsLocalPlayersTurn() && PlayerHands?.RemoteHand.Support is { } theirs && theirs.Node.ActiveSelf)
            theirs.Node.SetActive(false);
    }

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

    /// <summary>The arrow from one place to another.</summary>
    public void PointArrow(Vector3 source, Vector3 destination) =>
        PointArrow(new ArrowEnd(null, source, Vector3.Zero), new ArrowEnd(null, destination, Vector3.Zero));

    /// <summary>The arrow between two ends; an end on a node follows it while it moves.</summary>
    public void PointArrow(ArrowEnd source, ArrowEnd destination)
    {
        arrowFrom = source;
        arrowTo = destination;
        if (!TutorialArrow.Alive())
            return;
        TutorialArrow.Show(source.Position());
        LayArrow();
    }

    public void HideArrow() => TutorialArrow?.Hide();

    public bool IsArrowShown => TutorialArrow.Alive() && TutorialArrow.Node.ActiveInHierarchy;

    protected override void LateTick()
    {
        base.LateTick();
        if (IsArrowShown)
            LayArrow();
    }

    // After the pieces have moved this frame, so the arrow never trails a sliding card.
    private void LayArrow()
    {
        TutorialArrow!.Transform.Position = arrowFrom.Position();
        TutorialArrow.SetEndPoint(arrowTo.Position());
        TutorialArrow.UpdateLine();
    }

    /// <summary>An effect of the screen: an instance under the screen whose node of that name is placed at the position.</summary>
    public Node? MakeEffect(Template? effect, string placedNode, Vector3 position)
    {
        if (effect is null || World is not { } world)
            return null;
        var made = effect.Instantiate(world, Node);
        if (made.FindChild(placedNode) is { } placed)
            placed.Transform.Position = position;
        return made;
    }

    /// <summary>The End Turn pulse: an instance laid just behind the End Turn button (a canvas element), its pulse node on the button's place.</summary>
    public Node? MakeEndTurnEffect()
    {
        if (EndTurnHighlightFX is null || World is not { } world || playerEndTurnButton is not { } button || !button.Alive())
            return null;
        var made = EndTurnHighlightFX.Instantiate(world, button.Parent ?? Node);
        made.SiblingIndex = button.SiblingIndex;
        if (made.FindChild("Pulse")?.GetComponent<RectTransform>() is { } pulse && button.GetComponent<RectTransform>() is { } place)
        {
            pulse.AnchorMin = place.AnchorMin;
            pulse.AnchorMax = place.AnchorMax;
            pulse.Pivot = place.Pivot;
            pulse.AnchoredPosition = place.AnchoredPosition + new Vector2(place.SizeDelta.X - pulse.SizeDelta.X, 0f) * 0.5f * (1f - 2f * place.Pivot.X);
        }
        return made;
    }

    /// <summary>The local hand's token of a card, its glow on when the rules let it be played.</summary>
    public Node? HighlightPlayerHandCard(int instanceId)
    {
        var token = PlayerHands?.LocalHand.FindToken(instanceId, FirstMatchBoard.PlayerIndex);
        return GlowIfDeployable(token is not null && !ReferenceEquals(token, PlayerHands?.LocalHand.Support) ? token : null);
    }

    public Node? HighlightPlayerSupportCard() => GlowIfDeployable(PlayerHands?.LocalHand.Support);

    public int GetSupportCardId() => PlayerHands?.LocalHand.Support?.GetCard()?.instanceId ?? -1;

    private Node? GlowIfDeployable(TokenView? token)
    {
        if (token?.GetCard() is not { } card || GameState is not { } state)
            return null;
        var playable = state.CanDeploy(FirstMatchBoard.PlayerIndex, card.instanceId, TargetableArea.AnyAreas, RegionEnum.NumRegions, 255, 1, false);
        token.IsDeployable = playable;
        token.SetCardGlow(playable, playable ? deployableGlowColor : undeployableGlowColor);
        return token.Node;
    }

    /// <summary>A board piece's tile, or none.</summary>
    public Node? TileOf(int instanceId, int owner) => TileNode(GameField?.FindToken(instanceId, (sbyte)owner));

    /// <summary>The opponent commander's tile.</summary>
    public Node? EnemyCommanderTile() => TileNode(GameField?.RemoteField.Commander);

    /// <summary>The place of a hard point of the Control region, or none.</summary>
    public Node? HardPoint(int index) => index >= 0 && index < hardPointObjects.Length ? hardPointObjects[index] : null;

    /// <summary>Where a card dropped on a field would go: a free place of the row asked for (the primary row when a support row is full), else that row's anchor.</summary>
    public Vector3 FieldDropPosition(bool remote, bool support)
    {
        if (GameField is not { } board)
            return Vector3.Zero;
        var field = remote ? board.RemoteField : board.LocalField;
        if (field.GetRow(!support).FindEmptySlot(out var position))
            return position;
        if (support && field.Primary.FindEmptySlot(out position))
            return position;
        return (support ? field.SupportAnchor : field.PrimaryAnchor)?.Transform.Position ?? Vector3.Zero;
    }
}

/// <summary>An end of the tutorial's arrow: a node it follows (a fixed place when there is none) and an offset.</summary>
public readonly record struct ArrowEnd(Node? Node, Vector3 Place, Vector3 Offset)
{
    public Vector3 Position() => (Node.Alive() ? Node.Transform.Position : Place) + Offset;
}
