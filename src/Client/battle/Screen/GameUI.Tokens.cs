using CardClient.Events;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;

namespace CardClient.Battle;

// Board token reconciliation: the whole board rebuilt from the match at once. Every occupied slot gets the
// piece of its card, reusing the pieces already on the board and making the missing ones; the pieces of
// cards that left the board wait in the disposed list until they stop animating, then go back to the pool.
public partial class GameUI
{
    /// <summary>Matches every occupied slot of the match's board with a piece; the pieces left over are disposed (except <paramref name="ignoreToken"/>'s card).</summary>
    public void UpdateTokenFieldList(TokenView? ignoreToken)
    {
        if (gameField is null || GameState is not { } state)
            return;
        var local = state.localPlayer;
        var regions = state.board.regions;
        regionBuffer.Clear();
        gameField.GetTokens(regionBuffer);
        TrimDetailedViewTokens(regionBuffer);
        UpdateRegionTokens(Region(regions, local), gameField.LocalField.Slots, regionBuffer, 0);
        UpdateRegionTokens(Region(regions, state.GetRemotePlayerIndex()), gameField.RemoteField.Slots, regionBuffer, 0);
        UpdateRegionTokens(Region(regions, (int)RegionEnum.Control), gameField.Vanmark.Slots, regionBuffer, 0);
        if (state.GetLocalPlayer() is { } player)
            TrimAddedCardsFromList(player.hand, regionBuffer);
        gameField.Vanmark.RefreshHighlights();
        var ignored = ignoreToken?.GetCard();
        foreach (var token in regionBuffer)
        {
            if (ignored is not null && token.DoesMatchID(ignored.instanceId, ignored.activeData?.owner ?? 0))
                continue;
            if (!disposedTokens.Contains(token))
                disposedTokens.Add(token);
        }
        regionBuffer.Clear();
    }

    private static GameRegion? Region(GameRegion[] regions, int index) => index >= 0 && index < regions.Length ? regions[index] : null;

    /// <summary>Fills the slot array from the region's slots, from <paramref name="startIndex"/> on.</summary>
    public void UpdateRegionTokens(GameRegion? sourceRegion, TokenView?[] targetTilesList, List<TokenView> localTokens, int startIndex)
    {
        var localIndex = GameState?.localPlayer ?? 0;
        for (var i = 0; i < targetTilesList.Length; i++)
        {
            var s = startIndex + i;
            var card = sourceRegion is not null && s < sourceRegion.slots.Length ? sourceRegion.slots[s]?.primaryCard : null;
            if (card is null)
            {
                if (targetTilesList[i] is { IsAnimating: false })
                    targetTilesList[i] = null;
                continue;
            }
            var owner = card.activeData?.owner ?? 0;
            var piece = localTokens.Find(t => t.DoesMatchID(card.instanceId, owner));
            if (piece is not null)
            {
                localTokens.Remove(piece);
            }
            else
            {
                piece = TokenPool.Instance?.CreateToken(card, null);
                if (piece is null)
                {
                    targetTilesList[i] = null;
                    continue;
                }
                piece.SetDocked(false);
                piece.SetTileHighlight(owner == localIndex ? myTeamRimColor : otherTeamRimColor);
                EventManager.Instance.Post(new DeployEvent(piece, DeployEvent.Phase.End, true, true));
            }
            targetTilesList[i] = piece;
            if (card.HasPilot())
            {
                var pilot = card.GetEmbarkedPilot();
                piece.SetPilotCard(pilot);
                EventManager.Instance.Post(new EmbarkEvent(piece, pilot, false));
            }
            else if (piece.GetPilotCard() is not null)
            {
                // The pilot has left: the reused piece shows none.
                piece.SetPilotCard(null);
            }
            piece.SetDeployed(true);
        }
    }

    /// <summary>
    /// The hand pieces whose cards left the local hand leave it (and, on no board, go back to the pool);
    /// the board pieces whose cards are held in a hand, are a commander's or are disposed already are kept
    /// from disposal.
    /// </summary>
    public void TrimAddedCardsFromList(CardCollection playerHandInfo, List<TokenView> localTokens)
    {
        if (playerHands is null)
            return;
        var hand = playerHands.LocalHand.Hand;
        for (var i = hand.Count - 1; i >= 0; i--)
        {
            var token = hand[i];
            if (HoldsCardOf(playerHandInfo.cards, token))
                continue;
            hand.RemoveAt(i);
            // A piece no slot and no hand holds would stay on screen until the end of the match.
            if (!localTokens.Contains(token) && !disposedTokens.Contains(token) && gameField?.ContainsToken(token) != true)
                disposedTokens.Add(token);
        }
        for (var i = localTokens.Count - 1; i >= 0; i--)
        {
            var card = localTokens[i].GetCard();
            if (card is null)
                continue;
            var owner = card.activeData?.owner ?? 0;
            if (playerHands.LocalHand.ContainsToken(card) || playerHands.RemoteHand.ContainsToken(card)
                || IsCommanderCard(card.instanceId, owner) || DisposedHolds(card.instanceId, owner))
            {
                localTokens.RemoveAt(i);
            }
        }
    }

    private static bool HoldsCardOf(List<Card> cards, TokenView token)
    {
        foreach (var card in cards)
        {
            if (card is not null && token.DoesMatchID(card.instanceId, card.activeData?.owner ?? 0))
                return true;
        }
        return false;
    }

    private bool IsCommanderCard(int instanceId, sbyte owner) =>
        gameField is not null
        && (gameField.LocalField.Commander?.DoesMatchID(instanceId, owner) == true || gameField.RemoteField.Commander?.DoesMatchID(instanceId, owner) == true);

    private bool DisposedHolds(int instanceId, sbyte owner)
    {
        foreach (var token in disposedTokens)
        {
            if (token.DoesMatchID(instanceId, owner))
                return true;
        }
        return false;
    }

    /// <summary>Rebuild, refresh and arrange with tweens.</summary>
    public void UpdateTokenField()
    {
        UpdateTokenFieldList(null);
        RefreshGameDisplayInfo(true);
        gameField?.Arrange(true, null);
        ResetControlRegionTiles(true);
    }

    /// <summary>Every Vanmark piece to its hard point, sliding or at once.</summary>
    public void ResetControlRegionTiles(bool animate)
    {
        if (gameField is null)
            return;
        var row = gameField.Vanmark;
        for (var i = 0; i < row.Length; i++)
        {
            if (row.Slots[i] is not { } token)
                continue;
            var position = row.GetSlotPosition(i, -1);
            if (animate)
                token.SlideTokenToPosition(position, null, true, null);
            else
                token.SetPosition(position);
        }
    }

    /// <summary>
    /// Each frame: the layout lets go of its discarded pieces, the disposed pieces that have stopped
    /// animating go back to the pool, and the board is rebuilt once the last dead one has gone or when a
    /// refresh was asked for (while sequences play, the board follows the match once they have ended).
    /// </summary>
    public void RefreshDiscards()
    {
        if (gameField is null)
            return;
        gameField.RefreshDiscards(disposedTokens);
        var dead = false;
        for (var i = 0; i < disposedTokens.Count;)
        {
            var token = disposedTokens[i];
            if (token.IsAnimating)
            {
                i++;
                continue;
            }
            disposedTokens.RemoveAt(i);
            dead |= token.GetTileView()?.IsDead == true;
            // A slot that still names the piece lets go of it: a piece in the pool stands nowhere.
            gameField.RemoveToken(token);
            if (!token.IsRetired)
                TokenPool.Instance?.DestroyToken(token);
        }
        if ((disposedTokens.Count == 0 && dead) || updateFieldRequestFlag)
        {
            updateFieldRequestFlag = false;
            // While sequences play, the match is ahead of the board: a rebuild now would make pieces for the
            // cards they have yet to land, in the slots they are to land in. The board follows the match
            // once they have ended.
            if (SequenceManager.Instance.IsActive && boardBuilt)
                followPending = true;
            else
                UpdateTokenField();
        }
    }

    /// <summary>The piece showing a card: on the board, in a hand, or among the disposed pieces; none when there is none.</summary>
    public TokenView? FindAnyTokenView(int instanceId, int owner)
    {
        var o = (sbyte)owner;
        if (gameField?.FindToken(instanceId, o) is { } onBoard)
            return onBoard;
        if (playerHands?.FindToken(instanceId, o) is { } inHand)
            return inHand;
        foreach (var token in disposedTokens)
        {
            if (token.DoesMatchID(instanceId, o))
                return token;
        }
        return null;
    }

    public TokenView? FindAnyTokenView(Card? card) => card is null ? null : FindAnyTokenView(card.instanceId, card.activeData?.owner ?? 0);

    /// <summary>
    /// Every piece on the board wears its owner's side colour, whoever put it there (the reconciliation,
    /// a deploy's or a summon's sequence, a revealed card): a frame's look, set only where it differs.
    /// </summary>
    protected void KeepSideColours()
    {
        if (gameField is null || GameState is not { } state)
            return;
        foreach (var field in gameField.PlayerFields)
        {
            foreach (var piece in field.Slots)
                KeepSideColour(piece, state.localPlayer);
            KeepSideColour(field.Commander, state.localPlayer);
        }
        foreach (var piece in gameField.Vanmark.Slots)
            KeepSideColour(piece, state.localPlayer);
    }

    private void KeepSideColour(TokenView? piece, int localIndex)
    {
        if (piece?.GetCard() is not { } card || piece.GetTileView() is not { } tile)
            return;
        var colour = (card.activeData?.owner ?? localIndex) == localIndex ? myTeamRimColor : otherTeamRimColor;
        if (tile.TeamColor != colour)
            tile.SetTeamColor(colour);
    }
}
