using System.Numerics;
using CardClient.Input;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

// A lifted hand card taken onto the board becomes a drag: pilots, Colossars and support cards follow the
// finger while their row makes room and a ghost tile marks the slot; burn cards and secrets are parked
// and aimed with the reticle, as own units are. A drop is looked up among the targets offered when the
// drag began; the entry found becomes the request, and a drop on anything else puts the card back.
public partial class GameUI
{
    /// <summary>A gesture while a card is selected; true when the drag took it.</summary>
    public bool MoveObjectToBoard(Node? obj)
    {
        if (SelectedToken is not { } piece || playerHands?.LocalHand is not { } hand || gameField is null)
            return false;
        if (hand.IsDeployingToken(piece))
        {
            GameDebug.Warning("Attemping to modify deploying Token {0} (MoveObjectToBoard)", piece.Node.Name);
            return true;
        }
        var isSupport = ReferenceEquals(piece, hand.Support);
        if (!isSupport)
            HideSupportCard(null);
        var onBoard = IsGameBoardTarget(obj, true) || (obj is not null && IsLocalCommanderTile(obj));
        if (!onBoard || !IsPlayable(piece))
        {
            // A card the rules do not let the player play now is refused as it reaches the board.
            if (onBoard)
                RefuseCard(piece, obj);
            PutBack(piece, isSupport);
            return false;
        }
        // A new drag starts from no slot: nothing of an earlier hover may reach its request.
        selectedTargetIndex = -1;
        selectedIndexDirection = 0;
        var found = gameField.LocalField.FindRow(piece, out var row);
        selectedRow = row;
        var type = piece.GetCardType();
        if (found && ((type == CardType.BurnCard && row is null) || type == CardType.Secret))
        {
            currentUIState = GameUIState.SelectedTile;
            piece.ResetTokenToCardPosition();
            piece.SetDocked(false);
            piece.SetTileCollision(false);
            if (burnCardDeployLocation is not null)
                piece.SlideTokenToPosition(burnCardDeployLocation.Transform.Position, null, true, null);
            if (ghostTileObject is not null)
                ghostTileObject.CurrentType = type;
            if (Reticle is { } reticle)
            {
                reticle.SetObject(TileNode(piece) ?? piece.Node);
                reticle.SetState(piece.IsGameboardDeployable() ? ReticleStates.Gameboard : ReticleStates.Attack);
            }
            HighlightDeployTargets();
            return true;
        }
        if (!found && type is not (CardType.Pilot or CardType.Colossar))
        {
            PutBack(piece, isSupport);
            return false;
        }
        currentUIState = GameUIState.ActiveToken;
        piece.ResetTokenToCardPosition();
        piece.SetDocked(false);
        piece.SetTileCollision(false);
        if (ghostTileObject is not null)
            ghostTileObject.CurrentType = type;
        HighlightDeployTargets();
        return true;
    }

    private void PutBack(TokenView piece, bool isSupport)
    {
        if (!isSupport)
            piece.ResetChildPosition(true, null);
        else if (currentUIState == GameUIState.BrowsingHand)
            piece.ResetChildPosition(true, HideSupportCardCallback);
    }

    /// <summary>A dragged unit card follows the finger; its row makes room, a hard point takes the ghost, an own unit offers an embark.</summary>
    public void DoActiveTileDrag(PointerInfo info)
    {
        if (selectedObject is not { } selected || SelectedToken is not { } piece)
            return;
        if (gameCamera is not null && gameCamera.Alive() && inputCtrl is not null)
        {
            var pointer = inputCtrl.CurrentPointer;
            var depth = gameCamera.Transform.Position.Y - selected.Transform.Position.Y;
            var p = gameCamera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y + activeTileOffset * inputCtrl.ScreenSize.Y, depth));
            selected.Transform.Position = p + tokenDragOffset;
        }
        var hitNode = info.hitObject;
        var hit = hitNode?.GetComponentInParent<TokenView>();
        if (selectedRow is { } row && !row.AreAnyAnimating)
        {
            if (IsDeployableGameBoardRegion(hitNode) || (hit is not null && row.ContainsToken(hit) && !hit.TileTargetHighlight && !hit.TileActiveHighlight))
            {
                GameDebug.Info("DoActiveTileDrag on {0}", hitNode?.Name);
                if (!HoverHardPoint(hitNode))
                    RearrangeForNewToken(selected, row);
            }
            else if (IsGameBoardTarget(hitNode, false))
            {
                row.Arrange(-1, false, null);
                HideGhostTile();
            }
        }
        else if (IsDeployableGameBoardRegion(hitNode))
        {
            HoverHardPoint(hitNode);
        }
        var embark = false;
        var hand = playerHands?.LocalHand;
        if (hit is not null && hand is not null && (hand.Hand.Contains(hit) || ReferenceEquals(hand.Support, hit)))
        {
            ReturnCardToHand(piece);
            selectedRow?.Arrange(-1, false, null);
            HideGhostTile();
            TrySelectPlayersHand(hitNode);
            ResetAllFieldHighlights();
            currentUIState = GameUIState.BrowsingHand;
        }
        else if (hit is not null && !IsGameBoardTarget(hitNode, false) && FindEntry(deployMoveTargets, hitNode, out _) && piece.TokenCanEmbark(hit))
        {
            selectedRow?.Arrange(-1, false, null);
            HideGhostTile();
            TargetObject(hitNode);
            embark = true;
        }
        if (embark)
            ShowEmbarkArrows(piece);
        else
            HideEmbarkArrows();
    }

    /// <summary>The ghost tile on the hard point under the finger when it is lit and offered; false when it is none.</summary>
    private bool HoverHardPoint(Node? hitNode)
    {
        for (var i = 0; i < hardPointObjects.Length; i++)
        {
            if (hitNode is null || !ReferenceEquals(hardPointObjects[i], hitNode) || !IsShownNode(HardPointHighlight(i)) || !FindEntry(deployMoveTargets, hitNode, out _))
                continue;
            ShowGhostTileAt(hitNode.Transform.Position);
            selectedTargetIndex = i;
            selectedIndexDirection = 0;
            return true;
        }
        return false;
    }

    /// <summary>An own unit or a parked card is aimed with the reticle; the reticle's look says what a drop there would do.</summary>
    public void DoSelectedTileDrag(PointerInfo info)
    {
        if (selectedObject is null || SelectedToken is not { } piece)
            return;
        var reticle = Reticle;
        reticle?.UpdateReticle(info);
        var hitNode = info.hitObject;
        var hit = hitNode?.GetComponentInParent<TokenView>();
        var embark = false;
        if (!IsParked(piece))
        {
            if (IsGameBoardTarget(hitNode, false))
            {
                if (IsDeployableGameBoardRegion(hitNode))
                {
                    if (ReferenceEquals(hitNode, playerFieldObj))
                    {
                        if (gameField is not null && gameField.LocalField.FindRow(piece, out var row) && row is not null && !row.AreAnyAnimating)
                        {
                            selectedRow = row;
                            RearrangeForNewToken(reticleObject ?? piece.Node, row);
                        }
                    }
                    else
                    {
                        HoverHardPoint(hitNode);
                    }
                }
                else
                {
                    HideGhostTile();
                }
            }
            else if (hit is not null && piece.TokenCanEmbark(hit))
            {
                selectedRow?.Arrange(-1, false, null);
                HideGhostTile();
                TargetObject(hitNode);
                embark = true;
            }
        }
        else
        {
            var hand = playerHands?.LocalHand;
            if (hit is not null && hand is not null && (hand.Hand.Contains(hit) || ReferenceEquals(hand.Support, hit)))
            {
                ReturnCardToHand(piece);
                selectedRow?.Arrange(-1, false, null);
                selectedObject = null;
                targetedObject = null;
                HideGhostTile();
                currentUIState = GameUIState.BrowsingHand;
                ResetAllFieldHighlights();
                reticle?.ClearObject();
                return;
            }
        }
        if (embark && hit is not null)
            ShowEmbarkArrows(hit);
        else
            HideEmbarkArrows();
        if (reticle is null)
            return;
        if (ReferenceEquals(hit, piece))
        {
            reticle.Hide();
            return;
        }
        if (piece.IsGameboardDeployable())
            reticle.SetState(FindEntry(attackActivationTargets, hitNode, out _) || FindEntry(deployMoveTargets, hitNode, out _) ? ReticleStates.Gameboard : ReticleStates.GameboardInvalid);
        else if (FindEntry(attackActivationTargets, hitNode, out _))
            reticle.SetState(ReticleStates.Attack);
        else
            reticle.SetState(FindEntry(deployMoveTargets, hitNode, out _) ? ReticleStates.Move : ReticleStates.Invalid);
    }

    public void DoTraitActivateTargetDrag(PointerInfo info)
    {
        if (selectedObject is null || Reticle is not { } reticle)
            return;
        reticle.UpdateReticle(info);
        if (ReferenceEquals(info.hitObject?.GetComponentInParent<TokenView>(), SelectedToken))
            reticle.Hide();
        else
            reticle.SetState(FindEntry(attackActivationTargets, info.hitObject, out _) ? ReticleStates.Attack : ReticleStates.Invalid);
    }

    /// <summary>A dragged unit card is dropped: a deploy when the drop names an offered target, back into the hand otherwise.</summary>
    public void FinishActiveTokenDrag(Node? target)
    {
        HideGhostTile();
        HideEmbarkArrows();
        if (SelectedToken is not { } piece)
            return;
        // The highlights go off, and the hand's glow and End Turn's follow what is left to play.
        RefreshHighlights();
        if (CanSubmitActions() && FindEntry(deployMoveTargets, target, out var entry))
        {
            currentTargetData = entry;
            if (ReferenceEquals(target, playerFieldObj))
            {
                if (gameField is not null && gameField.LocalField.FindRow(piece, out var row))
                    selectedRow = row;
                PlaceInRow(ref currentTargetData);
            }
            else if (HardPointIndex(target) is var point && point >= 0 && point == selectedTargetIndex)
            {
                // The ghost stood on this hard point: its slot and push direction are the drop's.
                currentTargetData.slotIndex = (sbyte)selectedTargetIndex;
                currentTargetData.slotDir = selectedIndexDirection;
            }
            if (!IsParked(piece) || !CheckAndManageSpecialActivation(piece))
            {
                QueueGameEvent(GameEvent.Deploy);
                selectedObject = null;
                targetedObject = null;
                currentUIState = GameUIState.Ready;
            }
            return;
        }
        ReturnCardToHand(piece);
        RefuseCard(piece, OnBoardOrNone(target));
        selectedRow?.Arrange(-1, false, null);
        ClearSelectedObjectAndSetReadyState();
    }

    /// <summary>The place a drop landed on when it is part of the board (a field, a hard point, a piece on it); none otherwise.</summary>
    private Node? OnBoardOrNone(Node? target) =>
        target is not null && (IsGameBoardTarget(target, true) || target.GetComponentInParent<TileView>() is not null) ? target : null;

    /// <summary>An aimed unit or parked card is dropped: an attack, a move or a deploy on an offered target; otherwise nothing is sent.</summary>
    public void FinishSelectedTileDrag(Node? target)
    {
        HideGhostTile();
        ClearReticleObject();
        if (SelectedToken is not { } piece)
            return;
        // The highlights go off, and the hand's glow and End Turn's follow what is left to play.
        RefreshHighlights();
        if (CanSubmitActions())
        {
            if (IsParked(piece))
            {
                if (CheckAndManageSpecialActivation(piece))
                    return;
                if (FindEntry(deployMoveTargets, target, out var deploy))
                {
                    currentTargetData = deploy;
                    if (currentTargetData.slotIndex == -1)
                        currentTargetData.slotIndex = 0;
                    QueueGameEvent(GameEvent.Deploy);
                    ClearSelectedObjectAndSetReadyState();
                    return;
                }
                ReturnCardToHand(piece);
                RefuseCard(piece, OnBoardOrNone(target));
            }
            else if (FindEntry(attackActivationTargets, target, out var attack))
            {
                currentTargetData = attack;
                QueueGameEvent(GameEvent.Attack);
                ClearSelectedObjectAndSetReadyState();
                return;
            }
            else if (FindEntry(deployMoveTargets, target, out var move))
            {
                currentTargetData = move;
                if (ReferenceEquals(target, playerFieldObj))
                    PlaceInRow(ref currentTargetData);
                QueueGameEvent(GameEvent.Move);
                ClearSelectedObjectAndSetReadyState();
                return;
            }
            else if (!ShowInterceptNotice(target) && !ReferenceEquals(target?.GetComponentInParent<TokenView>(), piece))
            {
                RefuseUnit(OnBoardOrNone(target));
            }
        }
        else if (IsParked(piece))
        {
            ReturnCardToHand(piece);
            RefuseCard(piece, OnBoardOrNone(target));
        }
        HideEmbarkArrows();
        selectedRow?.Arrange(-1, false, null);
        ClearSelectedObjectAndSetReadyState();
    }

    public void FinishTraitActivateDrag(Node? target)
    {
        ClearReticleObject();
        if (selectedObject is null)
            return;
        if (currentUIState == GameUIState.TraitTargeting)
        {
            RefreshHighlights();
            if (FindEntry(attackActivationTargets, target, out var entry))
            {
                currentTargetData = entry;
                QueueGameEvent(GameEvent.ActivateTrait);
            }
        }
        ClearSelectedObjectAndSetReadyState();
    }

    /// <summary>
    /// A drop on the own field takes the slot the ghost picked, counted over the whole region (the second
    /// row's slots follow the first's); with no pick the entry's own "any slot" stays.
    /// </summary>
    private void PlaceInRow(ref TokenTarget target)
    {
        if (target.slotIndex != -1 || selectedRow is not { } row || selectedTargetIndex < 0 || gameField is null)
            return;
        var field = gameField.LocalField;
        var offset = ReferenceEquals(row, field.Support) ? field.PrimarySize : 0;
        target.slotIndex = (sbyte)(selectedTargetIndex + offset);
        target.slotDir = selectedIndexDirection;
    }

    /// <summary>A refused attack on an enemy the player's intercepting effect protects says why; the screen's notice text shows it when it has one.</summary>
    protected virtual bool ShowInterceptNotice(Node? target)
    {
        if (GameNotifyTextObject is not { } notice || !notice.Alive() || GameState is not { } state)
            return false;
        if (target?.GetComponent<TileView>()?.GetCard() is not { } card)
            return false;
        using var scope = CurrentMatch.Enter();
        if (card.activeData?.owner == state.localPlayer || card.HasIntercept() || !state.HasInterceptBattleEffect(state.localPlayer))
            return false;
        notice.ShowText(UIServices.UIText("Game:NotifyText_Intercept"));
        return true;
    }

    /// <summary>A card whose trait picks from the discard opens the pick dialog instead of being sent; false when it does not or there is no dialog.</summary>
    protected virtual bool CheckAndManageSpecialActivation(TokenView token)
    {
        if (token.GetCard() is not { } card || card.GetTrait(0) is not { } trait || trait.actRequirement != TraitActivationReq.SelectFromDiscard)
            return false;
        if (discardUI is null || !discardUI.Alive() || GameState is not { } state || TokenPool.Instance is not { } pool)
            return false;
        var pieces = new List<TokenView>();
        using (CurrentMatch.Enter())
        {
            if (trait.GetPrimaryTargeting(0)?.targets is not { } targeting)
                return false;
            foreach (var stack in state.FindCards(targeting, RegionEnum.NumRegions, card))
            {
                if (pool.CreateToken(stack.primaryCard, null) is { } piece)
                    pieces.Add(piece);
            }
        }
        discardUI.MakeActive(pieces, 1, DiscardUI.SelectUIMode.SelectFromDiscard, state.GetGameTemplate());
        return true;
    }

    /// <summary>
    /// The ghost tile and the pieces of a packed row make room for a new piece at <paramref name="token"/>'s x:
    /// picks the row-relative slot and push direction of the drop.
    /// </summary>
    public void RearrangeForNewToken(Node token, FieldRow row)
    {
        var anchor = row.Anchor is { } node && node.Alive() ? node.Transform.Position : Vector3.Zero;
        var occupied = new bool[row.Length];
        for (var i = 0; i < occupied.Length; i++)
            occupied[i] = row.Slot(i) is not null;
        if (RowRoom.Choose(occupied, anchor.X, tokenPlacementSpacing, token.Transform.Position.X) is not { } drop)
        {
            RefuseFullRow();
            return;
        }
        selectedTargetIndex = drop.Slot;
        selectedIndexDirection = drop.Direction;
        var layout = RowRoom.LayOut(occupied, anchor.X, tokenPlacementSpacing, ghostTileSpacing, drop);
        ShowGhostTileAt(new Vector3(layout.GhostX, anchor.Y, anchor.Z));
        for (var i = 0; i < occupied.Length; i++)
        {
            if (layout.OccupantX[i] is { } x)
                row.Slot(i)!.SlideTokenToPosition(new Vector3(x, anchor.Y, anchor.Z), null, true, null);
        }
    }

    private void RefuseFullRow()
    {
        GameDebug.Error("Error! Trying to deploy a card onto a Full Row!");
        HideGhostTile();
        selectedTargetIndex = -1;
        selectedIndexDirection = 0;
    }

    /// <summary>A dragged card goes back into the hand with a move-and-turn slide, its touch area back on at the end.</summary>
    public void ReturnCardToHand(TokenView selectedToken)
    {
        var hand = playerHands?.LocalHand;
        if (hand is null)
            return;
        if (hand.IsDeployingToken(selectedToken))
        {
            GameDebug.Warning("Attemping to modify deploying Token {0} (ReturnCardToHand)", selectedToken.Node.Name);
            return;
        }
        var from = selectedToken.Transform.Position;
        var turn = selectedToken.Transform.Rotation;
        if (ReferenceEquals(selectedToken, hand.Support))
        {
            UpdateCommanderCards(false);
        }
        else
        {
            selectedToken.SetDocked(true);
            hand.Arrange(false, null);
        }
        var goal = selectedToken.Transform.Position;
        var goalTurn = selectedToken.Transform.Rotation;
        selectedToken.Transform.Position = from;
        selectedToken.Transform.Rotation = turn;
        selectedToken.SetCollision(false);
        selectedToken.MoveAndRotateTo(goal, goalTurn, null, false, PostActiveDragEnd);
        HideEmbarkArrows();
    }

    /// <summary>The support card slides just off its slot, touchable.</summary>
    public void HideSupportCard(TokenView.OnAnimComplete? callback)
    {
        if (playerHands?.LocalHand.Support is not { } support || playerSupportAnchor is null)
            return;
        support.SlideTokenToPosition(playerSupportAnchor.Transform.Position + playerSupportOffset, null, false, callback);
        support.SetCollision(true);
    }

    public void HideSupportCardCallback(Node obj)
    {
        if (playerHands?.LocalHand.Support is not { } support || playerSupportAnchor is null)
            return;
        support.SlideTokenToPosition(playerSupportAnchor.Transform.Position, null, false, null);
        support.SetCollision(true);
    }

    public void HideSupportCardOffsetCallback(Node obj) => HideSupportCard(null);

    public void PostActiveDragEnd(Node cardObject) => cardObject.GetComponent<TokenView>()?.SetCollision(true);

    public virtual void HideEmbarkArrows()
    {
        if (embarkArrowsObject is null || !embarkArrowsObject.Alive() || !embarkArrowsObject.ActiveSelf)
            return;
        embarkArrowsObject.SetActive(false);
        embarkArrowsObject.SetParent(Node);
    }

    private void ShowEmbarkArrows(TokenView on)
    {
        if (embarkArrowsObject is null || !embarkArrowsObject.Alive())
            return;
        embarkArrowsObject.SetParent(on.Node);
        embarkArrowsObject.SetActive(true);
    }

    public void TargetObject(Node? obj) => targetedObject = selectedObject is not null ? obj : null;

    /// <summary>The hand glow's flag, or the rules' own answer while no glow has been worked out.</summary>
    private bool IsPlayable(TokenView piece)
    {
        if (piece.IsDeployable)
            return true;
        if (GameState is not { } state || piece.GetCard() is not { } card)
            return false;
        using var scope = CurrentMatch.Enter();
        return state.CanDeploy(state.localPlayer, card.instanceId, TargetableArea.AnyAreas, RegionEnum.NumRegions, -1, 1, false);
    }

    /// <summary>A burn card or secret: parked and aimed, never placed in a row.</summary>
    protected static bool IsParked(TokenView piece) => piece.GetCardType() is CardType.BurnCard or CardType.Secret;

    private int HardPointIndex(Node? node) => node is null ? -1 : Array.IndexOf(hardPointObjects, node);

    private void ShowGhostTile()
    {
        if (ghostTileObject is not null && ghostTileObject.Alive())
            ghostTileObject.Node.SetActive(true);
    }

    private void ShowGhostTileAt(Vector3 position)
    {
        PlaceGhost(position);
        ShowGhostTile();
    }

    private void PlaceGhost(Vector3 position)
    {
        if (ghostTileObject is not null && ghostTileObject.Alive())
            ghostTileObject.Transform.Position = position;
    }

    protected void HideGhostTile()
    {
        if (ghostTileObject is not null && ghostTileObject.Alive())
            ghostTileObject.Node.SetActive(false);
    }

    private static bool IsShownNode(Node? node) => node is not null && node.Alive() && node.ActiveSelf;
}
