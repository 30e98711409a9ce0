using System.Text;
using CardClient.Board;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Sequences;

namespace CardClient.Battle;

// After every applied game event the board must show what the match says. The sequences of the event log
// move the pieces themselves; whatever they leave unlike the match (a record kind that has no sequence
// yet completes at once) is put right here, once the board is idle: the board is rebuilt and arranged,
// the hands follow their cards, the pieces of deployed cards leave the hands and the support offers are
// renewed, and the acting card of the local player's event no longer waits for its response. Until that
// is done the board counts as busy, so the next event waits for it.
public partial class GameUI
{
    /// <summary>Seconds the final board of a match stays up before the end of the match is shown.</summary>
    public const float EndOfMatchHold = 2f;

    private bool followPending;
    private bool followAfterRedraw;
    private uint endOfMatchTimer;
    private readonly List<int> resolvedCards = new();
    private readonly StringBuilder differenceText = new();

    /// <summary>The board has yet to be brought in step with the last applied event.</summary>
    public bool IsFollowPending => followPending;

    private void FollowMatchAfterEvent(GameEventParams applied)
    {
        if (!boardBuilt)
            return;
        followPending = true;
        // The local player's card acted; once the event has played, it may act again.
        if (applied is GameEventCardParams card && applied.playerIndex == GameState?.localPlayer)
            resolvedCards.Add(card.actingCardId);
    }

    private void FollowMatch()
    {
        // The redraw dialog holds the local hand's pieces and follows the swap itself: the board follows
        // the match once it has closed. Meanwhile the board does not count as busy, so the replay goes on.
        if (followAfterRedraw && IsMulliganFinished())
        {
            followAfterRedraw = false;
            followPending = true;
        }
        if (!followPending || !boardBuilt)
            return;
        if (!IsMulliganFinished())
        {
            followPending = false;
            followAfterRedraw = true;
            return;
        }
        if (ProceduralAnimator.Instance.HasAnimationPlaying() || SequenceManager.Instance.IsActive
            || (TokenPool.Instance?.HasActiveAnimatingTokens() ?? false))
        {
            return;
        }
        followPending = false;
        // A card that no sequence resolved is done with all the same once its event has played.
        foreach (var card in resolvedCards)
            ClearCardWaitingForResponse(card);
        resolvedCards.Clear();
        if (BoardDifference() is { } difference)
        {
            GameDebug.Info("The board follows the match: {0}", difference);
            RetireDeployedPieces();
            UpdateTokenField();
            playerHands?.RefreshHands(true, false);
            RenewSupportOffers();
        }
        EndWhenOver();
    }

    /// <summary>
    /// A match that is over and that no commander's death has ended on the board ends here: the final board
    /// stays up for <see cref="EndOfMatchHold"/> seconds, then the end of the match follows.
    /// </summary>
    private void EndWhenOver()
    {
        if (currentGameState == GameStateEnum.EndOfMatch || GameState is not { } state || !state.IsGameOver())
            return;
        GameDebug.Info("The match is over: {0}", state.winningPlayer == state.localPlayer ? "won" : "lost");
        OnEndMatchBegin();
        endOfMatchTimer = TimerManager.Instance.AddTimer(EndOfMatchHold, (_, _) =>
        {
            endOfMatchTimer = 0;
            if (!IsDestroyed)
                OnEndMatchEnd();
        });
    }

    /// <summary>
    /// A commander's death ends the match on the board before it is idle again, so the follow of the last
    /// event would never come: the hands and the support offers are put right as the end begins (the field
    /// stays with the sequences, the commander's death among them).
    /// </summary>
    private void FollowHandsAtTheEnd()
    {
        if (!followPending || !boardBuilt)
            return;
        RetireDeployedPieces();
        playerHands?.RefreshHands(true, false);
        RenewSupportOffers();
    }

    /// <summary>Pieces whose deployment has been played but which no sequence took out of their hand go back to the pool.</summary>
    private void RetireDeployedPieces()
    {
        if (playerHands is null || GameState is not { } state)
            return;
        foreach (var hand in playerHands.Hands)
        {
            var player = state.GetPlayer(hand.Index);
            for (var i = hand.Deploying.Count - 1; i >= 0; i--)
            {
                var token = hand.Deploying[i];
                if (player is not null && token.GetCard() is { } card && IsHeld(player, card))
                    continue;
                hand.Deploying.RemoveAt(i);
                TokenPool.Instance?.DestroyToken(token);
            }
        }
    }

    private static bool IsHeld(Player player, Card card) =>
        player.hand.FindCard(card.instanceId) is not null || player.supportDeck.GetCurrent()?.instanceId == card.instanceId;

    /// <summary>Each hand shows its player's current support offer.</summary>
    private void RenewSupportOffers()
    {
        if (playerHands is null || GameState is not { } state)
            return;
        foreach (var hand in playerHands.Hands)
        {
            var offer = state.GetPlayer(hand.Index)?.supportDeck.GetCurrent();
            if (offer is not null && hand.Support is { } shown && shown.DoesMatchID(offer.instanceId, offer.activeData?.owner ?? 0))
                continue;
            if (offer is null && hand.Support is null)
                continue;
            if (hand.Support is { } old)
                TokenPool.Instance?.DestroyToken(old);
            hand.SetSupport(hand.CreateHandToken(offer, null));
        }
    }

    /// <summary>
    /// How the board differs from the match: a slot whose piece is not its card's (or whose pilot is not
    /// its card's), a hand whose pieces are not its player's cards, a deploying piece left over, a support
    /// piece not the offer, a commander missing; none when the board shows the match.
    /// </summary>
    public string? BoardDifference()
    {
        if (gameField is null || playerHands is null || GameState is not { } state)
            return null;
        differenceText.Clear();
        var regions = state.board.regions;
        CompareSlots(Region(regions, gameField.LocalIndex), gameField.LocalField.Slots, "local field");
        CompareSlots(Region(regions, gameField.RemoteIndex), gameField.RemoteField.Slots, "remote field");
        CompareSlots(Region(regions, (int)RegionEnum.Control), gameField.Vanmark.Slots, "Vanmark row");
        foreach (var hand in playerHands.Hands)
        {
            if (state.GetPlayer(hand.Index) is not { } player)
                continue;
            CompareHand(hand, player);
            var commander = player.commander?.primaryCard;
            var piece = gameField.PlayerFields[hand.Index].Commander;
            if (commander is not null && (piece is null || !piece.DoesMatchID(commander.instanceId, commander.activeData?.owner ?? 0)))
                differenceText.Append("the commander of player ").Append(hand.Index).Append(" has no piece; ");
        }
        return differenceText.Length == 0 ? null : differenceText.ToString();
    }

    private void CompareSlots(GameRegion? region, TokenView?[] slots, string where)
    {
        var count = Math.Max(region?.slots.Length ?? 0, slots.Length);
        for (var s = 0; s < count; s++)
        {
            var card = region is not null && s < region.slots.Length ? region.slots[s]?.primaryCard : null;
            var piece = s < slots.Length ? slots[s] : null;
            if (card is null && piece is null)
                continue;
            if (card is null || piece is null || !piece.DoesMatchID(card.instanceId, card.activeData?.owner ?? 0))
            {
                differenceText.Append(where).Append(" slot ").Append(s).Append(": card ").Append(card?.instanceId.ToString() ?? "none")
                    .Append(", piece ").Append(piece?.GetCard()?.instanceId.ToString() ?? "none").Append("; ");
                continue;
            }
            var pilot = card.HasPilot() ? card.GetEmbarkedPilot() : null;
            if (pilot?.instanceId != piece.GetPilotCard()?.instanceId)
                differenceText.Append(where).Append(" slot ").Append(s).Append(": pilot ").Append(pilot?.instanceId.ToString() ?? "none").Append(" not shown; ");
        }
    }

    private void CompareHand(PlayerHand hand, Player player)
    {
        var cards = player.hand.cards;
        var known = 0;
        foreach (var card in cards)
        {
            if (card is null || hand.IsDeployingToken(card))
                continue;
            known++;
            if (hand.Hand.Find(t => t.DoesMatchID(card.instanceId, card.activeData?.owner ?? 0)) is not { } piece)
                differenceText.Append("hand ").Append(hand.Index).Append(": card ").Append(card.instanceId).Append(" has no piece; ");
            else if (piece.GetCard()?.templateId != card.templateId)
                differenceText.Append("hand ").Append(hand.Index).Append(": card ").Append(card.instanceId).Append(" shows another face; ");
        }
        if (hand.Hand.Count != known)
            differenceText.Append("hand ").Append(hand.Index).Append(": ").Append(hand.Hand.Count).Append(" pieces for ").Append(known).Append(" cards; ");
        if (hand.Deploying.Count > 0 && !IsFollowStillDeploying(hand, player))
            differenceText.Append("hand ").Append(hand.Index).Append(": ").Append(hand.Deploying.Count).Append(" deployed pieces left; ");
        var offer = player.supportDeck.GetCurrent();
        var support = hand.Support;
        if ((offer is null) != (support is null)
            || (offer is not null && support is not null && !support.DoesMatchID(offer.instanceId, offer.activeData?.owner ?? 0)))
        {
            differenceText.Append("hand ").Append(hand.Index).Append(": the support offer is ").Append(offer?.instanceId.ToString() ?? "none")
                .Append(", its piece ").Append(support?.GetCard()?.instanceId.ToString() ?? "none").Append("; ");
        }
    }

    // A deploying piece whose card is still held waits for the server's answer: that is no difference.
    private static bool IsFollowStillDeploying(PlayerHand hand, Player player)
    {
        foreach (var token in hand.Deploying)
        {
            if (token.GetCard() is not { } card || !IsHeld(player, card))
                return false;
        }
        return true;
    }
}
