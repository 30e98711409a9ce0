using System.Collections;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Battle;

// The action queue: every action of the local player becomes a request that waits its turn in a
// first-in first-out queue, and a routine hands the head to the match facade, at most one a frame. A
// request waits while the board is not ready for it and while the facade answers busy; it leaves once the
// facade has accepted or refused it. A refused request frees its card at once; one that stays busy past
// the time-out leads to the reload of the match instead of freezing input.
public partial class GameUI
{
    /// <summary>The seconds between two looks at an empty or waiting queue.</summary>
    public const float QueueWaitSeconds = 0.05f;

    /// <summary>The target of an action request. A value: it is copied into the queue, never shared.</summary>
    public struct TokenTarget
    {
        public int sourceID;
        public int targetInstanceID;
        public sbyte targetOwnerID;
        public Node? target;
        public TargetableArea type;
        public RegionEnum region;
        public sbyte slotIndex;
        public sbyte slotDir;

        /// <summary>Only the acting card goes; the other fields stay as they are.</summary>
        public void Clear() => sourceID = -1;
    }

    /// <summary>
    /// One queued request: its kind, a copy of its target taken when it was queued, and the card ids of a
    /// swap or a discard as the player chose them (none: the dialog's choice when the request is handed on).
    /// </summary>
    public sealed class GameEventInfo(GameEvent eventType, TokenTarget target, int[]? cardIds = null)
    {
        public GameEvent eventType = eventType;
        public TokenTarget target = target;
        public int[]? cardIds = cardIds;
    }

    /// <summary>The seconds a play waits for the server to send back the player's plays before it; then it is checked all the same.</summary>
    public const float OwnPlaysWaitSeconds = 10f;

    private readonly HeadWait busyWait = new();
    private readonly HeadWait catchingUpWait = new();
    private GameEventInfo? checkedWithoutOwnPlays;

    /// <summary>
    /// How long one request has been held at the head of the queue for one reason, counted from the look
    /// that first held it.
    /// </summary>
    private sealed class HeadWait
    {
        private GameEventInfo? _request;
        private float _since;

        /// <summary>Whether <paramref name="info"/> has been held <paramref name="limit"/> s by now; a request not held before starts its count.</summary>
        public bool IsOver(GameEventInfo info, float now, float limit)
        {
            if (!ReferenceEquals(_request, info))
            {
                (_request, _since) = (info, now);
                return false;
            }
            return now - _since >= limit;
        }

        public void Reset() => _request = null;
    }

    /// <summary>The kinds whose request names an acting card; only those wait for a response in the map.</summary>
    public static bool HasActingCard(GameEvent kind) =>
        kind is GameEvent.Deploy or GameEvent.Attack or GameEvent.Move or GameEvent.ActivateTrait or GameEvent.Disembark;

    /// <summary>
    /// Queues a request of that kind with a copy of the target being assembled, then clears it. A second
    /// request for a card whose earlier one is still unresolved is refused here, with the queue in the log.
    /// </summary>
    public void QueueGameEvent(GameEvent gameEventType, int[]? cardIds = null)
    {
        // A turn step or a dialog's request names no card, whatever the record last held.
        if (!HasActingCard(gameEventType))
            currentTargetData.Clear();
        var t = currentTargetData;
        if (t.sourceID >= 0)
        {
            if (cardsWaitingForResponse.TryGetValue(t.sourceID, out var waiting))
            {
                GameDebug.Error("Failed to Queue event {0} for busy Card: {1}. Waiting for {2}.", gameEventType, t.sourceID, waiting);
                GameDebug.Error("-Game Event Queue-");
                var position = 0;
                foreach (var queued in gameEventQueue)
                    GameDebug.Error("{0} - Event: {1}\tCard: {2}", position++, queued.eventType, queued.target.sourceID);
                currentTargetData.Clear();
                return;
            }
            GameDebug.Info("Queueing event {0} for Card: {1}", gameEventType, t.sourceID);
            cardsWaitingForResponse[t.sourceID] = gameEventType;
        }
        gameEventQueue.Enqueue(new GameEventInfo(gameEventType, t, cardIds is null ? null : (int[])cardIds.Clone()));
        currentTargetData.Clear();
    }

    /// <summary>A sequence has resolved the card: a new request for it may be queued.</summary>
    public void ClearCardWaitingForResponse(int cardInstanceID)
    {
        if (!cardsWaitingForResponse.TryGetValue(cardInstanceID, out var waiting))
            return;
        GameDebug.Info("Game Event {0} completed for Card: {1}", waiting, cardInstanceID);
        cardsWaitingForResponse.Remove(cardInstanceID);
    }

    /// <summary>A tween plays, a sequence is active, a card piece is animating, or the board still has to follow the last event.</summary>
    public bool IsGameBoardBusy() =>
        ProceduralAnimator.Instance.HasAnimationPlaying()
        || SequenceManager.Instance.IsActive
        || (TokenPool.Instance?.HasActiveAnimatingTokens() ?? false)
        || followPending
        || (followAfterRedraw && IsMulliganFinished());

    /// <summary>The drain routine: the head request is offered once a frame at most; an empty or waiting queue is looked at every 0.05 s.</summary>
    public virtual IEnumerator GameEventsProcessor()
    {
        var wait = new WaitForSeconds(QueueWaitSeconds);
        while (true)
        {
            if (gameEventQueue.Count == 0)
            {
                yield return wait;
                continue;
            }
            var head = gameEventQueue.Peek();
            bool done;
            using (CurrentMatch.Enter())
                done = ProcessQueuedGameEvents(head);
            if (done)
            {
                // A reload may have emptied the queue meanwhile.
                if (gameEventQueue.Count > 0 && ReferenceEquals(gameEventQueue.Peek(), head))
                    gameEventQueue.Dequeue();
                yield return null;
            }
            else
            {
                yield return wait;
            }
        }
    }

    /// <summary>Offers one request to the facade; true when it is done with (accepted, refused or dropped), false when it must wait.</summary>
    public virtual bool ProcessQueuedGameEvents(GameEventInfo info)
    {
        if (TheGame is not { } game || GameState is not { } state)
            return true;
        var local = state.localPlayer;
        var asServer = processGameEventsAsServer;
        var t = info.target;
        if (HasActingCard(info.eventType) && WaitsForOwnPlays(game, info))
            return false;
        var piece = gameField?.FindToken(t.sourceID, local);
        int result;
        switch (info.eventType)
        {
            case GameEvent.Deploy:
                piece ??= playerHands?.FindToken(t.sourceID, local);
                if (IsHolding() || piece is { IsAnimating: true })
                    return false;
                if (piece is null)
                {
                    cardsWaitingForResponse.Remove(t.sourceID);
                    return true;
                }
                GameDebug.Trace("I am trying to deploy card {0} ({1}) to region: {2}, slot idx {3}", t.sourceID, piece.GetCardName(), t.region, t.slotIndex);
                result = game.Deploy(local, t.sourceID, t.targetOwnerID, t.targetInstanceID, t.type, t.region, t.slotIndex, t.slotDir, asServer);
                if (result == Game.FAILED)
                {
                    ReturnRefusedDeploy(piece);
                    RefuseDeployRequest(piece, t);
                }
                else if (result == Game.SUCCEEDED)
                    playerHands?.LocalHand.DeployToken(piece);
                break;
            case GameEvent.Attack:
                if (IsHolding() || piece is { IsAnimating: true } || gameField?.FindToken(t.targetInstanceID, t.targetOwnerID) is { IsAnimating: true })
                    return false;
                result = game.Attack(local, t.sourceID, t.targetOwnerID, t.targetInstanceID, asServer);
                if (result == Game.FAILED)
                    ShowRefusal(RefusedPlay.ForUnit(state.IsLocalPlayersTurn()));
                break;
            case GameEvent.Move:
                if (IsHolding() || piece is { IsAnimating: true })
                    return false;
                result = game.Move(local, t.sourceID, t.region, t.slotIndex, t.slotDir, asServer);
                if (result == Game.FAILED)
                {
                    selectedRow?.Arrange(-1, false, null);
                    ShowRefusal(RefusedPlay.ForUnit(state.IsLocalPlayersTurn()));
                }
                break;
            case GameEvent.ActivateTrait:
                if (IsHolding() || piece is { IsAnimating: true })
                    return false;
                result = game.ActivateTrait(local, t.sourceID, t.targetOwnerID, t.targetInstanceID, t.type, t.region, asServer);
                break;
            case GameEvent.DoInitialSwap:
                GameDebug.Info("Process inital swap");
                result = game.DoInitialSwap(local, info.cardIds ?? CardIdsToSwap(), null, false, false);
                if (result == Game.FAILED)
                    GameDebug.Warning("DoInitialSwap failed");
                break;
            case GameEvent.EndTurn:
                if (IsGameBoardBusy())
                    return false;
                result = game.EndTurn(state.playerTurn, false, info.cardIds ?? CardIdsToDiscard());
                if (result == Game.FAILED)
                {
                    GameDebug.Warning("End Turn failed");
                    EnableEndTurnButton(state.playerTurn == local);
                }
                break;
            case GameEvent.Surrender:
                result = game.Surrender(local, false);
                break;
            case GameEvent.DiscardCard:
                result = game.DoCardDiscard(local, info.cardIds ?? CardIdsToDiscard(), false, asServer);
                if (result == Game.FAILED)
                    GameDebug.Warning("Discard failed");
                break;
            case GameEvent.Disembark:
                if (IsHolding() || piece is { IsAnimating: true })
                    return false;
                result = game.Disembark(local, t.sourceID, false);
                break;
            case GameEvent.TriggerEndTurnTraits:
                if (IsGameBoardBusy())
                    return false;
                result = game.TriggerEndTurnTraits(state.playerTurn, asServer);
                if (result == Game.FAILED)
                {
                    GameDebug.Warning("End Turn failed");
                    EnableEndTurnButton(state.CanTriggerEndTurnTraits(local, asServer));
                    currentGameState = GameStateEnum.NumModes;
                    currentUIState = GameUIState.Ready;
                }
                break;
            default:
                return true;
        }
        if (result == Game.BUSY)
            return WaitWhileBusy(info);
        busyWait.Reset();
        // A refusal is final: the card may be played again at once.
        if (result == Game.FAILED && HasActingCard(info.eventType))
            cardsWaitingForResponse.Remove(t.sourceID);
        return true;
    }

    /// <summary>
    /// A play is checked against this copy of the match, which shows the player's earlier plays only once
    /// the server has sent them back: until then (within a bound) it waits, so that a play those have made
    /// impossible (its target destroyed, its unit spent) is refused here rather than by the server.
    /// </summary>
    private bool WaitsForOwnPlays(Game game, GameEventInfo info)
    {
        if (!game.AwaitsOwnPlays || ReferenceEquals(checkedWithoutOwnPlays, info))
        {
            catchingUpWait.Reset();
            return false;
        }
        if (!catchingUpWait.IsOver(info, World!.Runtime.Clock.Time, OwnPlaysWaitSeconds))
            return true;
        GameDebug.Warning("The request {0} for card {1} waited {2} s for the plays before it to come back; it is checked without them",
            info.eventType, info.target.sourceID, OwnPlaysWaitSeconds);
        checkedWithoutOwnPlays = info;
        return false;
    }

    /// <summary>
    /// A busy answer keeps the request at the head; past <see cref="requestBusyTimeout"/> seconds of them the
    /// match is reloaded (with its popup), since the server interface no longer takes requests.
    /// </summary>
    private bool WaitWhileBusy(GameEventInfo info)
    {
        if (!busyWait.IsOver(info, World!.Runtime.Clock.Time, requestBusyTimeout))
            return false;
        GameDebug.Error("The request {0} for card {1} was answered busy for {2} s: the match is reloaded",
            info.eventType, info.target.sourceID, requestBusyTimeout);
        busyWait.Reset();
        gameEventQueue.Clear();
        cardsWaitingForResponse.Clear();
        HandleUIEvent(UIEvent.ReloadGameData, null);
        return true;
    }

    /// <summary>A refused deploy: the piece docks again, back in the support slot or the hand, and the row it was dragged over closes up.</summary>
    private void ReturnRefusedDeploy(TokenView piece)
    {
        piece.SetDocked(true);
        var hand = playerHands?.LocalHand;
        if (hand is not null && ReferenceEquals(hand.Support, piece))
            UpdateCommanderCards(false);
        else
            hand?.Arrange(false, null);
        selectedRow?.Arrange(-1, false, null);
    }
}
