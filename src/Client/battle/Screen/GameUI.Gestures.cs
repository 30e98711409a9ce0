using System.Numerics;
using CardClient.Input;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

// The player's touches: the screen's input controller raises gestures, and the touch mode decides what
// each means. Hand cards may be browsed at any time (the opponent is told which card is held, once per
// card); own units are selected, dragged and held for their traits only on the local player's turn.
public partial class GameUI
{
    /// <summary>The gesture recogniser; one is added on the screen's node when the template gives none.</summary>
    public InputController? inputCtrl;

    // The card the opponent was last told the local player holds; 0 when none.
    private int notifiedCardId;

    // Where the pointer was when the lifted card was lifted (screen pixels).
    private Vector2 liftPointer;

    /// <summary>The node of the selected piece, none when nothing is selected.</summary>
    public Node? SelectedObject => selectedObject;

    /// <summary>The node the selection targets (a unit it would embark into), none otherwise.</summary>
    public Node? TargetedObject => targetedObject;

    /// <summary>The slot and push direction the ghost tile last picked, row-relative; -1 when none.</summary>
    public int SelectedTargetIndex => selectedTargetIndex;

    public sbyte SelectedIndexDirection => selectedIndexDirection;

    /// <summary>The own row a dragged card would join, none when it joins none.</summary>
    public FieldRow? SelectedRow => selectedRow;

    public TargetReticle? Reticle => reticleObject?.GetComponent<TargetReticle>();

    public GhostTile? Ghost => ghostTileObject;

    public Node? EmbarkArrows => embarkArrowsObject;

    /// <summary>The board's named places, for what a drop there means.</summary>
    public Node? PlayerFieldObject => playerFieldObj;

    public Node? OpponentFieldObject => opponentFieldObj;

    public IReadOnlyList<Node?> HardPointObjects => hardPointObjects;

    protected virtual void AddGestureHandlers()
    {
        if (inputCtrl is null || !inputCtrl.Alive())
        {
            inputCtrl = Node.GetComponent<InputController>() ?? Node.AddComponent<InputController>();
            inputCtrl.uiCamera ??= gameCamera;
        }
        inputCtrl.OnPointerDownHandler += OnTouchDown;
        inputCtrl.OnPointerUpHandler += OnTouchUp;
        inputCtrl.OnBeginDragHandler += OnBeginDrag;
        inputCtrl.OnDragHandler += OnDrag;
        inputCtrl.OnEndDragHandler += OnEndDrag;
        inputCtrl.OnPointerClickHandler += OnPointerClick;
        inputCtrl.OnBeginHoldHandler += OnBeginHold;
        inputCtrl.OnEndHoldHandler += OnEndDrag;
        if (reticleObject?.GetComponent<TargetReticle>() is { } reticle)
        {
            reticle.reticleVerticalOffset = reticleVerticalOffset;
            reticle.reticleCameraDist = reticleCameraDist;
            // The reticle's own line unless the screen names another.
            reticle.Init(gameCamera, reticleCurveObject ?? reticle.Node.GetComponentInChildren<Fx.BezierCurve>(includeInactive: true), inputCtrl);
        }
    }

    protected virtual void RemoveGestureHandlers()
    {
        if (inputCtrl is null)
            return;
        inputCtrl.OnPointerDownHandler -= OnTouchDown;
        inputCtrl.OnPointerUpHandler -= OnTouchUp;
        inputCtrl.OnBeginDragHandler -= OnBeginDrag;
        inputCtrl.OnDragHandler -= OnDrag;
        inputCtrl.OnEndDragHandler -= OnEndDrag;
        inputCtrl.OnPointerClickHandler -= OnPointerClick;
        inputCtrl.OnBeginHoldHandler -= OnBeginHold;
        inputCtrl.OnEndHoldHandler -= OnEndDrag;
    }

    protected virtual void OnTouchDown(PointerInfo info)
    {
        if (currentUIState == GameUIState.Ready)
            TrySelectPlayersHand(info.hitObject);
    }

    protected void OnTouchUp(PointerInfo info)
    {
        if (currentUIState != GameUIState.BrowsingHand)
            return;
        SelectObject(null);
        currentUIState = GameUIState.Ready;
    }

    protected void OnBeginDrag(PointerInfo info)
    {
        switch (currentUIState)
        {
            case GameUIState.Ready:
            case GameUIState.BrowsingHand:
                lastEventObj = null;
                SelectObject(info.hitObject);
                break;
            case GameUIState.TraitTimerActivating:
                // The finger moved before the hold ran out: no trait, a selection instead.
                ClearReticleObject();
                ClearSelectedObjectAndSetReadyState();
                SelectObject(info.hitObject);
                break;
        }
    }

    protected void OnDrag(PointerInfo? info)
    {
        if (info is null)
            return;
        UpdateTargetedRegion(info.hitObject);
        switch (currentUIState)
        {
            case GameUIState.Ready:
            case GameUIState.BrowsingHand:
                if (info.hitObject is not null && !KeepsLiftedCard(info))
                    BrowsingHand(info.hitObject);
                break;
            case GameUIState.ActiveToken:
                DoActiveTileDrag(info);
                break;
            case GameUIState.SelectedTile:
                DoSelectedTileDrag(info);
                break;
            case GameUIState.TraitTargeting:
                DoTraitActivateTargetDrag(info);
                break;
        }
    }

    protected void OnEndDrag(PointerInfo info)
    {
        switch (currentUIState)
        {
            case GameUIState.Ready:
            case GameUIState.BrowsingHand:
                SelectObject(null);
                lastEventObj = null;
                currentUIState = GameUIState.Ready;
                break;
            case GameUIState.ActiveToken:
                FinishActiveTokenDrag(DropTarget(info));
                break;
            case GameUIState.SelectedTile:
                FinishSelectedTileDrag(DropTarget(info));
                break;
            case GameUIState.TraitTimerActivating:
            case GameUIState.TraitTargeting:
                FinishTraitActivateDrag(DropTarget(info));
                break;
            case GameUIState.DetailedView:
                CloseDetailedView();
                break;
        }
    }

    protected void OnPointerClick(PointerInfo info)
    {
        switch (currentUIState)
        {
            case GameUIState.BrowsingHand:
                ClickObject(info.hitObject);
                break;
            case GameUIState.Ready:
                // A zoomed card still up (its flight back refused while it flew in) goes back before anything else is touched.
                if (detailedTokenView is { IsOpen: true })
                {
                    CloseDetailedView();
                    break;
                }
                CheckGameBoardSparkle(info);
                ClickObject(info.hitObject);
                break;
            case GameUIState.ChoosingMulligan:
                if (HasMulliganDialog)
                    playerMulliganUI!.OnObjectClicked(info);
                break;
            case GameUIState.DetailedView:
                // A click on the zoomed card or beside it puts it back; the view's own buttons keep it open.
                if (info.hitObject?.GetComponentInParent<Engine.UI.Button>() is null)
                    CloseDetailedView();
                break;
        }
    }

    /// <summary>
    /// Where a drag is let go: what the recogniser reports, unless the pointer has left the board. Over
    /// empty space the recogniser keeps its last hit, so a card carried across the own field and let go
    /// beside the board would land on that field; it is let go on nothing instead.
    /// </summary>
    private Node? DropTarget(PointerInfo info)
    {
        if (inputCtrl is null || inputCtrl.uiCamera is not { } camera || !camera.Alive() || World is not { } world)
            return info.hitObject;
        if (info.hitObject?.GetComponent<Engine.UI.RectTransform>() is not null)
            return info.hitObject;
        var pointer = inputCtrl.CurrentPointer + inputCtrl.GetRaycastOffset();
        return Engine.Physics.PhysicsScene.Of(world).Raycast(camera, pointer, out _, inputCtrl.RaycastMask) ? info.hitObject : null;
    }

    /// <summary>Escape closes what lies on top of the board: the zoomed card, then the commander menu.</summary>
    private void CheckEscape()
    {
        // A popup on top answers the key itself.
        if (World?.Runtime.Input.KeyPressedThisFrame(Engine.Input.Key.Escape) != true || PopUpManager.HasActivePopup())
            return;
        if (currentUIState == GameUIState.DetailedView)
            CloseDetailedView();
        else if (commanderMenu is { IsShown: true })
            CloseCommanderMenu();
    }

    protected void OnBeginHold(PointerInfo info)
    {
        if (currentUIState == GameUIState.Ready && !TrySelectingActivatableTile(info.hitObject))
            SelectObject(info.hitObject);
    }

    /// <summary>
    /// A lifted card carried up towards the board passes over its neighbours: only a move more sideways
    /// than up goes on to the card under the pointer (browsing along the hand).
    /// </summary>
    private bool KeepsLiftedCard(PointerInfo info)
    {
        if (currentUIState != GameUIState.BrowsingHand || selectedObject is null || ReferenceEquals(info.hitObject, selectedObject))
            return false;
        if (playerHands?.LocalHand.FindToken(info.hitObject) is null || inputCtrl is null)
            return false;
        return !IsSideways(inputCtrl.CurrentPointer - liftPointer);
    }

    /// <summary>A pointer move that goes more along the screen's width than up or down it.</summary>
    public static bool IsSideways(Vector2 delta) => MathF.Abs(delta.X) > MathF.Abs(delta.Y);

    /// <summary>Lifts a card of the local hand (a hand card, the support card, or one being deployed).</summary>
    public bool TrySelectPlayersHand(Node? obj)
    {
        if (playerHands?.LocalHand is not { } hand || hand.FindToken(obj) is not { } piece || obj is null)
            return false;
        if (currentUIState != GameUIState.BrowsingHand)
        {
            currentUIState = GameUIState.BrowsingHand;
            if (hand.Support is { } support && playerSupportAnchor is not null)
            {
                if (!ReferenceEquals(piece, support))
                    support.SlideTokenToPosition(playerSupportAnchor.Transform.Position, null, false, PostActiveDragEnd);
                else
                    support.SetPosition(playerSupportAnchor.Transform.Position);
            }
        }
        selectedObject = obj;
        if (inputCtrl is not null && inputCtrl.Alive())
            liftPointer = inputCtrl.CurrentPointer;
        var x = Math.Clamp(obj.Transform.Position.X, Math.Min(minMaxDisplayLimit.X, minMaxDisplayLimit.Y), Math.Max(minMaxDisplayLimit.X, minMaxDisplayLimit.Y));
        piece.SetChildDisplayPosition(new Vector3(x, selectedCardPosition.Y, selectedCardPosition.Z), true, null);
        var id = piece.GetCard()?.instanceId ?? 0;
        GameDebug.Info("Selecting Card " + id);
        // Once per card held: a drag over the same card must not repeat the notice every frame.
        if (id != notifiedCardId)
        {
            notifiedCardId = id;
            TheGame?.NotifyPlayerInteraction(1, TargetableArea.EnemyHand, id, false);
        }
        return true;
    }

    /// <summary>The selection changes by a gesture: a drop on the board, an own unit, a hand card, or nothing.</summary>
    public void SelectObject(Node? obj)
    {
        if (obj is not null && ReferenceEquals(obj, lastEventObj))
            return;
        lastEventObj = obj;
        if (selectedObject is not null && MoveObjectToBoard(obj))
            return;
        if (obj is not null)
        {
            if (IsLocalCommanderTile(obj))
                return;
            if (currentUIState != GameUIState.BrowsingHand && GameState is { } state && state.IsLocalPlayersTurn()
                && obj.GetComponentInParent<TokenView>() is { } piece && piece.CanAct((sbyte)state.localPlayer))
            {
                SetSelectedTile(piece, obj);
                return;
            }
            if (TrySelectPlayersHand(obj))
                return;
        }
        else
        {
            ResetSelectedCardPosition();
            NotifyRelease();
        }
        ClearSelectedObjectAndSetReadyState();
    }

    /// <summary>The finger moves over the hand: the card under it is lifted, the others put back.</summary>
    public void BrowsingHand(Node? obj)
    {
        if (obj is not null && ReferenceEquals(obj, lastEventObj))
            return;
        lastEventObj = obj;
        if (selectedObject is not null && MoveObjectToBoard(obj))
            return;
        if (obj is null)
            ResetSelectedCardPosition();
        else if (IsLocalCommanderTile(obj) || TrySelectPlayersHand(obj))
            return;
        ClearSelectedObjectAndSetReadyState();
    }

    /// <summary>A hold on an own unit with a trait to use starts its countdown.</summary>
    public bool TrySelectingActivatableTile(Node? obj)
    {
        if (currentUIState != GameUIState.Ready || obj is null || GameState is not { } state || !state.IsLocalPlayersTurn() || gameField is null)
            return false;
        var piece = FindActivatable(gameField.LocalField.Slots, obj) ?? FindActivatable(gameField.Vanmark.Slots, obj);
        if (piece?.GetCard()?.GetActivationTrait() is not { } trait)
            return false;
        selectedObject = piece.Node;
        currentUIState = GameUIState.TraitTimerActivating;
        if (Reticle is { } reticle)
        {
            reticle.SetObject(obj);
            reticle.SetState(ReticleStates.Activate);
            reticle.SetCoundownValue(0f);
        }
        currentActivationTime = trait.actRequirement == TraitActivationReq.Targeted ? traitTargetActivationTimer : traitActivationTimer;
        return true;
    }

    private static TokenView? FindActivatable(TokenView?[] slots, Node obj)
    {
        foreach (var piece in slots)
        {
            if (piece is not null && ReferenceEquals(TileNode(piece), obj) && piece.GetCard()?.GetActivationTrait() is not null)
                return piece;
        }
        return null;
    }

    /// <summary>The hold's countdown; at its end an untargeted trait is used at once, a targeted one waits for its target.</summary>
    protected virtual void UpdateTraitActivation()
    {
        if (SelectedToken?.GetCard() is not { } card || card.GetActivationTrait() is not { } trait)
        {
            ClearReticleObject();
            ClearSelectedObjectAndSetReadyState();
            return;
        }
        var targeted = trait.actRequirement == TraitActivationReq.Targeted;
        var limit = targeted ? traitTargetActivationTimer : traitActivationTimer;
        currentActivationTime -= World!.Runtime.Clock.DeltaTime;
        var reticle = Reticle;
        if (currentActivationTime > 0f)
        {
            reticle?.SetCoundownValue(limit > 0f ? (limit - currentActivationTime) / limit : 1f);
            return;
        }
        reticle?.SetCoundownValue(1f);
        if (targeted)
        {
            currentUIState = GameUIState.TraitTargeting;
            reticle?.SetState(ReticleStates.Attack);
            HighlightTraitActivationTargets();
            return;
        }
        currentTargetData = SelfActivation(card);
        QueueGameEvent(GameEvent.ActivateTrait);
        ClearSelectedObjectAndSetReadyState();
        reticle?.ClearObject();
    }

    /// <summary>
    /// The request of a trait used on its own card: on the owner's region as a whole; a trait the rules
    /// take only on a card's stack is aimed at the card's own stack where it stands, so the hold is not
    /// refused every time.
    /// </summary>
    private TokenTarget SelfActivation(Card card)
    {
        var owner = OwnerOf(card);
        var request = new TokenTarget
        {
            sourceID = card.instanceId,
            target = selectedObject,
            type = TargetableArea.Self,
            region = GameField.RegionOf(owner),
        };
        if (GameState is not { } state || SelectedToken is not { } piece)
            return request;
        var standsIn = RegionOfPiece(piece);
        if (!state.CanActivate(state.localPlayer, card.instanceId, owner, 0, request.type, request.region, false)
            && state.CanActivate(state.localPlayer, card.instanceId, owner, card.instanceId, TargetableArea.UnitStack, standsIn, false))
        {
            request.type = TargetableArea.UnitStack;
            request.region = standsIn;
            request.targetInstanceID = card.instanceId;
            request.targetOwnerID = owner;
        }
        return request;
    }

    /// <summary>A tap on the board restarts its touch effect where it landed.</summary>
    public void CheckGameBoardSparkle(PointerInfo info)
    {
        if (info.hitObject is not { } hit)
            return;
        if (!ReferenceEquals(hit, playerFieldObj) && !ReferenceEquals(hit, opponentFieldObj))
        {
            for (var i = 1; i < gameBoardInteractionFXNames.Length; i++)
            {
                if (hit.Name == gameBoardInteractionFXNames[i])
                {
                    RestartTouchEffect();
                    return;
                }
            }
            return;
        }
        if (gameCamera is null || !gameCamera.Alive() || gameBoardTouchFX is null || inputCtrl is null)
            return;
        var depth = gameCamera.Transform.Position.Y - hit.Transform.Position.Y;
        var pointer = inputCtrl.CurrentPointer;
        gameBoardTouchFX.Transform.Position = gameCamera.ScreenToWorldPoint(new Vector3(pointer, depth));
        gameBoardTouchFX.SetActive(true);
        RestartTouchEffect();
    }

    private void RestartTouchEffect()
    {
        if (gameBoardTouchFX is null)
            return;
        foreach (var system in gameBoardTouchFX.GetComponentsInChildren<Engine.Particles.ParticleSystem>(includeInactive: true))
        {
            system.Stop();
            system.Play();
        }
    }

    /// <summary>A tap: the commander menu on the own commander, the zoomed view on any other piece off the hand.</summary>
    public void ClickObject(Node? obj)
    {
        lastEventObj = obj;
        if (selectedObject is not null && MoveObjectToBoard(obj))
            return;
        if (obj is not null)
        {
            var piece = obj.GetComponentInParent<TokenView>();
            var hand = playerHands?.LocalHand;
            if (piece is not null && hand is not null && (hand.Hand.Contains(piece) || ReferenceEquals(hand.Support, piece)))
                return;
            if ((piece is not null && gameField is not null && ReferenceEquals(piece, gameField.LocalField.Commander)) || ReferenceEquals(obj, commanderMenuBtn))
            {
                OnLocalCommanderClick();
                return;
            }
            if (piece is not null && OpenDetailedView(piece))
            {
                currentUIState = GameUIState.DetailedView;
                return;
            }
        }
        ClearSelectedObjectAndSetReadyState();
    }

    /// <summary>The own commander was tapped; the commander menu shows itself here when the screen has one.</summary>
    protected virtual void OnLocalCommanderClick() => commanderMenu?.Show();

    /// <summary>The commander menu's card button: the zoomed view of the own commander.</summary>
    public void OnShowCommanderCard()
    {
        if (detailedTokenView is null || !detailedTokenView.Alive() || gameField?.LocalField.Commander is not { } commander)
            return;
        if (!detailedTokenView.SetToken(commander))
            return;
        CloseCommanderMenu();
        currentUIState = GameUIState.DetailedView;
    }

    /// <summary>The zoomed view's disembark button: the pilot leaves its Colossar when the rules allow it, and the view closes.</summary>
    public void RequestDisembark(int instanceId)
    {
        if (GameState is not { } state)
            return;
        using (CurrentMatch.Enter())
        {
            if (!state.CanDisembark(state.localPlayer, instanceId, false))
                return;
        }
        currentTargetData.sourceID = instanceId;
        QueueGameEvent(GameEvent.Disembark);
        CloseDetailedView();
    }

    /// <summary>Opens the zoomed view of a piece; false when the screen has none.</summary>
    protected virtual bool OpenDetailedView(TokenView piece) => detailedTokenView is not null && detailedTokenView.Alive() && detailedTokenView.SetToken(piece);

    /// <summary>Selects an own unit: its move and attack targets light up and the reticle starts at it.</summary>
    public virtual void SetSelectedTile(TokenView token, Node obj)
    {
        selectedObject = token.Node;
        selectedTargetIndex = -1;
        selectedIndexDirection = 0;
        selectedRow = null;
        Reticle?.SetObject(obj);
        HighlightMoveTargets();
        HighlightAttackTargets();
        currentUIState = GameUIState.SelectedTile;
    }

    /// <summary>Drops the current selection (End Turn and the end of the match), putting a dragged card back.</summary>
    public virtual void UnselectObject()
    {
        if (selectedObject is null)
            return;
        HideGhostTile();
        var piece = SelectedToken;
        switch (currentUIState)
        {
            case GameUIState.Ready:
            case GameUIState.BrowsingHand:
                ResetSelectedCardPosition();
                lastEventObj = null;
                break;
            case GameUIState.SelectedTile:
                ClearReticleObject();
                if (piece is not null && IsParked(piece))
                    ReturnCardToHand(piece);
                selectedRow?.Arrange(-1, false, null);
                break;
            case GameUIState.ActiveToken:
                if (piece is not null)
                    ReturnCardToHand(piece);
                selectedRow?.Arrange(-1, false, null);
                break;
            case GameUIState.TraitTargeting:
            case GameUIState.TraitTimerActivating:
                ClearReticleObject();
                break;
        }
        ClearSelectedObjectAndSetReadyState();
    }

    /// <summary>Lifted hand cards and the support card go back to their resting places.</summary>
    public void ResetSelectedCardPosition()
    {
        var hand = playerHands?.LocalHand;
        if (hand?.Support is { } support)
            support.ResetChildPosition(true, _ => HideSupportCard(null));
        if (SelectedToken is { } piece && hand is not null && !hand.IsDeployingToken(piece) && !ReferenceEquals(piece, hand.Support))
            piece.ResetChildPosition(true, null);
    }

    public void ClearSelectedObjectAndSetReadyState()
    {
        selectedObject = null;
        targetedObject = null;
        currentUIState = GameUIState.Ready;
    }

    protected virtual void ClearReticleObject() => Reticle?.ClearObject();

    /// <summary>The opponent hears that the card held was let go, once.</summary>
    private void NotifyRelease()
    {
        if (notifiedCardId == 0)
            return;
        notifiedCardId = 0;
        TheGame?.NotifyPlayerInteraction(0, TargetableArea.EnemyHand, 0, false);
    }

    private bool IsLocalCommanderTile(Node obj) =>
        gameField?.LocalField.Commander is { } commander && ReferenceEquals(TileNode(commander), obj);
}
