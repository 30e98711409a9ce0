using CardClient.Board;
using CardClient.Engine;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Battle;

// What a picked-up card may target: each place and piece of the board is put to the rules with exactly
// the request a drop there would send, and every accepted one is lit and kept as an entry. A drop is
// resolved only against these entries. Regions are those of the players the places belong to (a
// commander and a hand lie in no region of the board), so either seat sends what its drop means.
public partial class GameUI
{
    /// <summary>Targets of a deploy or a move, in the order they were offered.</summary>
    public IReadOnlyList<TokenTarget> DeployMoveTargets => deployMoveTargets;

    /// <summary>Targets of an attack or a trait activation, in the order they were offered.</summary>
    public IReadOnlyList<TokenTarget> AttackActivationTargets => attackActivationTargets;

    /// <summary>The region under the pointer during a drag; none when it is over no region.</summary>
    public RegionEnum TargetedRegion => targetedRegion;

    /// <summary>The board's node of a player's field.</summary>
    protected Node? FieldObjOf(int playerIndex) =>
        GameState is { } state && playerIndex == state.localPlayer ? playerFieldObj : opponentFieldObj;

    protected Node? FieldHighlightOf(int playerIndex) =>
        GameState is { } state && playerIndex == state.localPlayer ? playerFieldHighlight : opponentFieldHighlight;

    /// <summary>Every highlight off; which own units can still act is worked out again.</summary>
    public virtual void ResetAllFieldHighlights()
    {
        var state = GameState;
        var local = (sbyte)(state?.localPlayer ?? 0);
        var actions = state is not null && state.IsLocalPlayersTurn() && (state.GetLocalPlayer()?.CanSubmitActions() ?? false);
        hasAvailableActions = false;
        Show(playerFieldHighlight, false);
        Show(opponentFieldHighlight, false);
        Show(controlFieldHightlight, false);
        Show(playerHandHighlight, false);
        Show(opponentHandHighlight, false);
        foreach (var light in hardpointHighlights)
            Show(light, false);
        if (gameField is not null)
        {
            using var scope = CurrentMatch.Enter();
            UpdateTokenHighlights(gameField.LocalField.Slots, actions, local);
            UpdateTokenHighlights(gameField.RemoteField.Slots, actions, local);
            UpdateTokenHighlights(gameField.Vanmark.Slots, actions, local);
            foreach (var field in gameField.PlayerFields)
            {
                if (field.Commander is { } commander)
                {
                    commander.TileActiveHighlight = false;
                    commander.TileTargetHighlight = false;
                }
            }
        }
    }

    private void UpdateTokenHighlights(TokenView?[] slots, bool actions, sbyte local)
    {
        foreach (var piece in slots)
            UpdateTokenHighlight(piece, actions, local);
    }

    /// <summary>A unit's active highlight says it can still act; its target highlight and area markers go off.</summary>
    public virtual void UpdateTokenHighlight(TokenView? token, bool myTurn, int playerIndex)
    {
        if (token is null)
            return;
        var can = myTurn && token.CanAct((sbyte)playerIndex);
        token.TileActiveHighlight = can;
        token.TileTargetHighlight = false;
        if (token.GetTileView() is { } tile)
        {
            tile.HideAOE_Targeting();
            tile.HideAOE_Buff();
        }
        hasAvailableActions |= can;
    }

    /// <summary>Both lists emptied; the area markers of the tiles they named go off first.</summary>
    public void ClearDeployMoveTargets()
    {
        foreach (var entry in deployMoveTargets)
        {
            if (entry.target?.GetComponent<TileView>() is { } tile)
            {
                tile.HideAOE_Targeting();
                tile.HideAOE_Buff();
            }
        }
        deployMoveTargets.Clear();
        attackActivationTargets.Clear();
    }

    /// <summary>The places a selected hand card may be played: the fields, the Vanmark row and its hard points, the hands, the commanders and the units.</summary>
    public virtual void HighlightDeployTargets()
    {
        ClearDeployMoveTargets();
        if (GameState is not { } state || SelectedToken?.GetCard() is not { } card || gameField is null)
            return;
        using var scope = CurrentMatch.Enter();
        var local = state.localPlayer;
        var opp = state.GetOpponentPlayerIndex(local);
        var id = card.instanceId;
        var localRegion = GameField.RegionOf(local);
        var oppRegion = GameField.RegionOf(opp);
        var unit = !IsBurnOrSecret(card);

        if (state.CanDeploy(local, id, TargetableArea.FriendlyPerimeter, localRegion, -1, 1, false))
            OfferPlace(deployMoveTargets, playerFieldHighlight, playerFieldObj, id, TargetableArea.FriendlyPerimeter, localRegion, -1, 1);
        if (unit && state.CanDeploy(local, id, TargetableArea.UnitStack, localRegion, -1, 1, false))
            OfferPlace(deployMoveTargets, playerFieldHighlight, playerFieldObj, id, TargetableArea.UnitStack, localRegion, -1, 1);
        if (state.CanDeploy(local, id, TargetableArea.EnemyPerimeter, oppRegion, -1, 1, false))
            OfferPlace(deployMoveTargets, opponentFieldHighlight, opponentFieldObj, id, TargetableArea.EnemyPerimeter, oppRegion, -1, 1);
        if (unit && state.CanDeploy(local, id, TargetableArea.UnitStack, oppRegion, -1, 1, false))
            OfferPlace(deployMoveTargets, opponentFieldHighlight, opponentFieldObj, id, TargetableArea.UnitStack, oppRegion, -1, 1);
        if (state.CanDeploy(local, id, TargetableArea.BattleField, RegionEnum.NumRegions, -1, 1, false))
            OfferPlace(deployMoveTargets, null, null, id, TargetableArea.BattleField, RegionEnum.NumRegions, -1, 1);
        if (state.CanDeploy(local, id, TargetableArea.Vanmark, RegionEnum.Control, -1, 1, false))
        {
            Show(controlFieldHightlight, true);
            for (var i = 0; i < hardPointObjects.Length; i++)
                OfferPlace(deployMoveTargets, null, hardPointObjects[i], id, TargetableArea.Vanmark, RegionEnum.Control, i, 1);
        }
        for (var i = 0; i < hardPointObjects.Length; i++)
        {
            var occupant = VanmarkToken(i);
            if (occupant is not null)
                occupant.TileActiveHighlight = false;
            if (!state.CanDeploy(local, id, TargetableArea.UnitStack, RegionEnum.Control, i, 0, false))
            {
                if (occupant is not null)
                    occupant.TileTargetHighlight = false;
                continue;
            }
            if (occupant is null)
                OfferPlace(deployMoveTargets, HardPointHighlight(i), hardPointObjects[i], id, TargetableArea.UnitStack, RegionEnum.Control, i, 0);
            else
                OfferPiece(deployMoveTargets, occupant, id, TargetableArea.UnitStack, RegionEnum.Control, i, 0);
        }
        if (state.CanDeploy(local, id, TargetableArea.FriendlyHand, RegionEnum.NumRegions, -1, 1, false))
            OfferPlace(deployMoveTargets, playerHandHighlight, null, id, TargetableArea.FriendlyHand, RegionEnum.NumRegions, -1, 1);
        if (state.CanDeploy(local, id, TargetableArea.EnemyHand, RegionEnum.NumRegions, -1, 1, false))
            OfferPlace(deployMoveTargets, opponentHandHighlight, null, id, TargetableArea.EnemyHand, RegionEnum.NumRegions, -1, 1);
        UpdateDeployTarget(state, local, id, gameField.LocalField.Commander, TileNode(gameField.LocalField.Commander), TargetableArea.FriendlyCommander, RegionEnum.NumRegions, -1, 0, false);
        UpdateDeployTarget(state, local, id, gameField.RemoteField.Commander, TileNode(gameField.RemoteField.Commander), TargetableArea.EnemyCommander, RegionEnum.NumRegions, -1, 0, false);
        DeployOntoUnits(state, local, id, gameField.LocalField, localRegion);
        DeployOntoUnits(state, local, id, gameField.RemoteField, oppRegion);
    }

    private void DeployOntoUnits(CCG state, int local, int id, PlayerField field, RegionEnum region)
    {
        for (var s = 0; s < field.Slots.Length; s++)
        {
            if (field.Slots[s] is { } piece)
                UpdateDeployTarget(state, local, id, piece, TileNode(piece), TargetableArea.UnitStack, region, s, 0, false);
        }
    }

    /// <summary>One piece as a deploy target: lit and offered (with its card) when the rules accept the deploy, unlit otherwise.</summary>
    public void UpdateDeployTarget(CCG gamestate, int playerIndex, int instanceId, TokenView? target, Node? targetObject,
        TargetableArea area, RegionEnum region, int slotIndex, int pushDir, bool remote)
    {
        if (!gamestate.CanDeploy(playerIndex, instanceId, area, region, slotIndex, pushDir, remote))
        {
            if (target is not null)
                target.TileTargetHighlight = false;
            return;
        }
        if (target is not null)
            OfferPiece(deployMoveTargets, target, instanceId, area, region, slotIndex, 0, targetObject);
    }

    /// <summary>The places a selected own unit may move to: each player's field, the hard points and the units it may board.</summary>
    public virtual void HighlightMoveTargets()
    {
        ClearDeployMoveTargets();
        if (GameState is not { } state || SelectedToken?.GetCard() is not { } card || gameField is null)
            return;
        using var scope = CurrentMatch.Enter();
        var local = state.localPlayer;
        var id = card.instanceId;
        for (var p = 0; p < gameField.PlayerFields.Length; p++)
        {
            var region = GameField.RegionOf(p);
            if (state.CanMove(local, id, region, -1, 1, false))
                OfferPlace(deployMoveTargets, FieldHighlightOf(p), FieldObjOf(p), id, TargetableArea.CurrentRegion, region, -1, 1);
        }
        for (var i = 0; i < hardPointObjects.Length; i++)
        {
            var occupant = VanmarkToken(i);
            if (occupant is not null)
                occupant.TileActiveHighlight = false;
            if (!state.CanMove(local, id, RegionEnum.Control, i, 0, false))
            {
                if (occupant is not null)
                    occupant.TileTargetHighlight = false;
                continue;
            }
            if (occupant is null)
                OfferPlace(deployMoveTargets, HardPointHighlight(i), hardPointObjects[i], id, TargetableArea.UnitStack, RegionEnum.Control, i, 0);
            else
                OfferPiece(deployMoveTargets, occupant, id, TargetableArea.UnitStack, RegionEnum.Control, i, 0, withCard: false);
        }
        MoveOntoUnits(state, local, id, gameField.LocalField);
        MoveOntoUnits(state, local, id, gameField.RemoteField);
    }

    private void MoveOntoUnits(CCG state, int local, int id, PlayerField field)
    {
        for (var s = 0; s < field.Slots.Length; s++)
        {
            if (field.Slots[s] is { } piece)
                UpdateMoveTarget(state, local, id, piece, TileNode(piece), TargetableArea.UnitStack, field.Region, s, 0, false);
        }
    }

    /// <summary>One piece as a move target: lit and offered (without its card: a move names only a place) when the rules accept the move.</summary>
    public void UpdateMoveTarget(CCG gamestate, int playerIndex, int instanceId, TokenView? target, Node? targetObject,
        TargetableArea area, RegionEnum region, int slotIndex, int pushDir, bool remote)
    {
        if (!gamestate.CanMove(playerIndex, instanceId, region, slotIndex, pushDir, remote))
        {
            if (target is not null)
                target.TileTargetHighlight = false;
            return;
        }
        if (target is not null)
            OfferPiece(deployMoveTargets, target, instanceId, area, region, slotIndex, 0, targetObject, withCard: false);
    }

    /// <summary>The pieces a selected own unit may attack: the commanders by player, the Vanmark row, then both fields.</summary>
    public virtual void HighlightAttackTargets()
    {
        attackActivationTargets.Clear();
        if (GameState is not { } state || SelectedToken?.GetCard() is not { } card || gameField is null)
            return;
        using var scope = CurrentMatch.Enter();
        var local = state.localPlayer;
        var id = card.instanceId;
        foreach (var field in gameField.PlayerFields)
            UpdateAttackTarget(state, local, id, field.Commander, TileNode(field.Commander), false);
        AttackUnits(state, local, id, gameField.Vanmark.Slots);
        AttackUnits(state, local, id, gameField.LocalField.Slots);
        AttackUnits(state, local, id, gameField.RemoteField.Slots);
    }

    private void AttackUnits(CCG state, int local, int id, TokenView?[] slots)
    {
        foreach (var piece in slots)
        {
            if (piece is not null)
                UpdateAttackTarget(state, local, id, piece, TileNode(piece), false);
        }
    }

    public virtual void UpdateAttackTarget(CCG gamestate, int playerIndex, int instanceId, TokenView? target, Node? targetObject, bool remote)
    {
        if (target?.GetCard() is not { } card)
            return;
        if (!gamestate.CanAttack(playerIndex, instanceId, OwnerOf(card), card.instanceId, remote))
        {
            // A piece the unit may move onto stays lit for the move.
            if (!FindEntry(deployMoveTargets, TileNode(target), out _))
                target.TileTargetHighlight = false;
            return;
        }
        OfferPiece(attackActivationTargets, target, instanceId, TargetableArea.UnitStack, RegionOfPiece(target), 0, 0, targetObject);
    }

    /// <summary>
    /// The targets of the selected unit's trait once its hold has run: the regions it may be aimed at as a
    /// whole and every piece it may be used on, each asked as the facade will ask it.
    /// </summary>
    public virtual void HighlightTraitActivationTargets()
    {
        attackActivationTargets.Clear();
        if (GameState is not { } state || SelectedToken?.GetCard() is not { } card || gameField is null)
            return;
        using var scope = CurrentMatch.Enter();
        var local = state.localPlayer;
        var opp = state.GetOpponentPlayerIndex(local);
        var localRegion = GameField.RegionOf(local);
        var oppRegion = GameField.RegionOf(opp);
        var id = card.instanceId;
        var owner = OwnerOf(card);
        if (state.CanActivate(local, id, owner, id, TargetableArea.FriendlyPerimeter, localRegion, false))
            OfferRegion(playerFieldHighlight, playerFieldObj, card, TargetableArea.FriendlyPerimeter, localRegion, 0);
        UpdateTraitTarget(state, local, id, gameField.LocalField.Commander, RegionEnum.NumRegions, TileNode(gameField.LocalField.Commander));
        TraitOntoUnits(state, local, id, gameField.LocalField.Slots, localRegion);
        if (state.CanActivate(local, id, owner, id, TargetableArea.Vanmark, RegionEnum.Control, false))
        {
            Show(controlFieldHightlight, true);
            for (var i = 0; i < hardPointObjects.Length; i++)
                OfferRegion(null, hardPointObjects[i], card, TargetableArea.Vanmark, RegionEnum.Control, -1);
        }
        TraitOntoUnits(state, local, id, gameField.Vanmark.Slots, RegionEnum.Control);
        UpdateTraitTarget(state, local, id, gameField.RemoteField.Commander, RegionEnum.NumRegions, TileNode(gameField.RemoteField.Commander));
        if (state.CanActivate(local, id, owner, id, TargetableArea.EnemyPerimeter, oppRegion, false))
            OfferRegion(opponentFieldHighlight, opponentFieldObj, card, TargetableArea.EnemyPerimeter, oppRegion, 0);
        TraitOntoUnits(state, local, id, gameField.RemoteField.Slots, oppRegion);
    }

    private void TraitOntoUnits(CCG state, int local, int id, TokenView?[] slots, RegionEnum region)
    {
        foreach (var piece in slots)
        {
            if (piece is not null)
                UpdateTraitTarget(state, local, id, piece, region, TileNode(piece));
        }
    }

    /// <summary>One piece as a trait target, on its own stack in the region it stands in (none for a commander).</summary>
    public void UpdateTraitTarget(CCG gamestate, int playerIndex, int instanceId, TokenView? target, RegionEnum targetRegion, Node? targetObject)
    {
        if (target?.GetCard() is not { } card)
            return;
        if (!gamestate.CanActivate(playerIndex, instanceId, OwnerOf(card), card.instanceId, TargetableArea.UnitStack, targetRegion, false))
        {
            target.TileTargetHighlight = false;
            return;
        }
        OfferPiece(attackActivationTargets, target, instanceId, TargetableArea.UnitStack, targetRegion, 0, 0, targetObject);
    }

    /// <summary>A region as a whole as a trait's target; the request names the acting card itself, as the rules name an area's activation.</summary>
    private void OfferRegion(Node? light, Node? place, Card actor, TargetableArea area, RegionEnum region, int slot)
    {
        Show(light, true);
        attackActivationTargets.Add(new TokenTarget
        {
            sourceID = actor.instanceId,
            targetInstanceID = actor.instanceId,
            targetOwnerID = OwnerOf(actor),
            target = place,
            type = area,
            region = region,
            slotIndex = (sbyte)slot,
        });
    }

    private void OfferPlace(List<TokenTarget> into, Node? light, Node? place, int sourceId, TargetableArea area, RegionEnum region, int slot, int dir)
    {
        Show(light, true);
        into.Add(new TokenTarget
        {
            sourceID = sourceId,
            target = place,
            type = area,
            region = region,
            slotIndex = (sbyte)slot,
            slotDir = (sbyte)dir,
        });
    }

    private static void OfferPiece(List<TokenTarget> into, TokenView piece, int sourceId, TargetableArea area, RegionEnum region, int slot,
        int dir, Node? place = null, bool withCard = true)
    {
        piece.TileTargetHighlight = true;
        var card = piece.GetCard();
        into.Add(new TokenTarget
        {
            sourceID = sourceId,
            targetInstanceID = withCard ? card?.instanceId ?? 0 : 0,
            targetOwnerID = withCard ? (card is null ? (sbyte)0 : OwnerOf(card)) : (sbyte)0,
            target = place ?? TileNode(piece),
            type = area,
            region = region,
            slotIndex = (sbyte)slot,
            slotDir = (sbyte)dir,
        });
    }

    /// <summary>The first entry of a list whose target is that node; none for no node (a place without one is only lit).</summary>
    protected static bool FindEntry(List<TokenTarget> list, Node? target, out TokenTarget entry)
    {
        entry = default;
        if (target is null)
            return false;
        foreach (var candidate in list)
        {
            if (ReferenceEquals(candidate.target, target))
            {
                entry = candidate;
                return true;
            }
        }
        return false;
    }

    /// <summary>A field or hard point whose highlight is on.</summary>
    public bool IsDeployableGameBoardRegion(Node? target)
    {
        if (target is null)
            return false;
        if (ReferenceEquals(target, playerFieldObj))
            return IsShown(playerFieldHighlight);
        if (ReferenceEquals(target, opponentFieldObj))
            return IsShown(opponentFieldHighlight);
        var i = Array.IndexOf(hardPointObjects, target);
        return i >= 0 && IsShown(HardPointHighlight(i));
    }

    /// <summary>A field, the deployment field or a hard point; with tiles also a piece of the board.</summary>
    public bool IsGameBoardTarget(Node? target, bool includeTiles)
    {
        if (target is null)
            return false;
        if (ReferenceEquals(target, playerFieldObj) || ReferenceEquals(target, opponentFieldObj) || ReferenceEquals(target, cardDeploymentField))
            return true;
        if (Array.IndexOf(hardPointObjects, target) >= 0)
            return true;
        return includeTiles && gameField is not null && gameField.ContainsToken(target);
    }

    /// <summary>The region under the pointer during a drag, and the area preview of a board-wide burn card over it.</summary>
    public void UpdateTargetedRegion(Node? hitObject)
    {
        targetedRegion = RegionEnum.NumRegions;
        if (hitObject is null || selectedObject is null || GameState is not { } state)
            return;
        var hand = playerHands?.LocalHand;
        var hitPiece = hitObject.GetComponentInParent<TokenView>();
        if (hitPiece is not null && hand is not null && (hand.Hand.Contains(hitPiece) || ReferenceEquals(hand.Support, hitPiece)))
        {
            targetedRegion = RegionEnum.NumRegions;
        }
        else if (ReferenceEquals(hitObject, playerFieldObj) || (cardDeploymentField is not null && ReferenceEquals(hitObject, cardDeploymentField)))
        {
            targetedRegion = GameField.RegionOf(state.localPlayer);
        }
        else if (ReferenceEquals(hitObject, opponentFieldObj))
        {
            targetedRegion = GameField.RegionOf(state.GetOpponentPlayerIndex(state.localPlayer));
        }
        else if (Array.IndexOf(hardPointObjects, hitObject) >= 0)
        {
            targetedRegion = RegionEnum.Control;
            UpdateTileAOEFX();
            return;
        }
        else if (hitPiece is not null && TileNode(hitPiece) is { } tile && FindEntry(deployMoveTargets, tile, out var entry))
        {
            targetedRegion = entry.region;
        }
        UpdateTileAOEFX();
    }

    /// <summary>A board-wide burn card marks the tiles it would reach in the region under the pointer: buffs on own units, hits on enemies.</summary>
    public void UpdateTileAOEFX()
    {
        if (SelectedToken is not { } piece || piece.GetCardType() != CardType.BurnCard || GameState is not { } state)
            return;
        if (!piece.GetGameboardDeployTargetScope(out var scope, out _))
            return;
        foreach (var entry in deployMoveTargets)
        {
            if (entry.target?.GetComponent<TileView>() is not { } tile)
                continue;
            if (entry.type is TargetableArea.FriendlyDiscard or TargetableArea.EnemyDiscard || entry.region != targetedRegion)
            {
                tile.HideAOE_Targeting();
                tile.HideAOE_Buff();
            }
            else if (entry.targetOwnerID == state.localPlayer)
            {
                if (scope is TraitTargetScope.AllFriendly or TraitTargetScope.AnyScope)
                {
                    tile.HideAOE_Targeting();
                    tile.ShowAOE_Buff();
                }
            }
            else if (scope is TraitTargetScope.AnyScope or TraitTargetScope.AllEnemy)
            {
                tile.ShowAOE_Targeting();
                tile.HideAOE_Buff();
            }
        }
    }

    /// <summary>The piece of the selected node.</summary>
    protected TokenView? SelectedToken => selectedObject is { } node && node.Alive() ? node.GetComponent<TokenView>() : null;

    protected TokenView? VanmarkToken(int slot) =>
        gameField is not null && slot >= 0 && slot < gameField.Vanmark.Slots.Length ? gameField.Vanmark.Slots[slot] : null;

    protected Node? HardPointHighlight(int i) => i >= 0 && i < hardpointHighlights.Length ? hardpointHighlights[i] : null;

    protected static Node? TileNode(TokenView? piece) => piece?.GetTileView()?.Node;

    protected static sbyte OwnerOf(Card card) => card.activeData?.owner ?? 0;

    /// <summary>The region a piece of the board stands in; none for a commander or a piece off the board.</summary>
    protected RegionEnum RegionOfPiece(TokenView piece)
    {
        if (gameField is null || gameField.IsCommander(piece))
            return RegionEnum.NumRegions;
        if (gameField.Vanmark.ContainsToken(piece))
            return RegionEnum.Control;
        return gameField.GetField(piece)?.Region ?? RegionEnum.NumRegions;
    }

    protected static bool IsBurnOrSecret(Card card) => card.GetTemplate()?.type is CardType.BurnCard or CardType.Secret;

    private static void Show(Node? node, bool shown)
    {
        if (node is not null && node.Alive() && node.ActiveSelf != shown)
            node.SetActive(shown);
    }

    private static bool IsShown(Node? node) => node is not null && node.Alive() && node.ActiveSelf;
}
