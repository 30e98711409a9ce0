/*
 * Plays the way into a match with the client and a local server running together, and compares
 * three things: what the screen shows, the client's match state, and the server's event count.
 * Each test signs in, presses Battle and calls RunToBoard, in that order, because the board's
 * screen and match state are read only after that. Progress is awaited with RunUntil on a
 * condition and a label that names the awaited step. The tests cover arrival on the board, a
 * redraw followed by an accepted and a refused deploy, and a reload.
 */
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Testing;
using CardClient.LocalServer.Matches;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Road;

/// <summary>From the main menu into a running match against the local server's stand-in, and back by a reload.</summary>
public sealed class MatchRoadTests : BattleRoadTest
{
    private const string Screen0 = "EnteringMatch(Clone)/Canvas/";

    [Fact]
    public void The_Battle_button_leads_through_the_versus_display_to_the_board_of_the_running_match()
    {
        ToMainScreenSignedIn();
        PressBattle();

        // The versus display has to be checked before RunToBoard, since the EnteringMatch screen
        // is gone once the board stands.
        RunUntil(() => Matchmaking is { CurrentProcess: EnteringMatchLogic.Process.showOpponentInfo }, "the opponent's display");
        RunUntil(() => Reader.IsShown(Screen0 + "OpponentPanel"), "the opponent's panel");
        Assert.Equal(Matchmaker.StandInName, Reader.Text(Screen0 + "OpponentPanel/Name"));
        Assert.Equal(Loc.UITexts("EnteringMatch:EnteringMatch"), Reader.Text(Screen0 + "Status"));
        Assert.Equal("VS", Reader.Text(Screen0 + "VersusText"));
        Assert.False(Reader.IsShown(Screen0 + "CancelMatchmaking"));

        RunToBoard();

        Assert.Null(Reader.Find("EnteringMatch(Clone)"));
        Assert.Equal(UIMode.GameUI, UIManager.CurrentMode());
        AssertPiecesInPlace();
        Assert.NotNull(Screen!.GameField!.LocalField.Commander);
        Assert.Equal(Screen.PlayerHands!.LocalHand.Hand.Count, State.GetLocalPlayer()!.hand.cards.Count);
        Assert.Null(CopyDifference());
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Error);
    }

    [Fact]
    public void The_players_redraw_and_a_deploy_go_through_the_queue_to_the_server_and_come_back_on_the_board()
    {
        ToMainScreenSignedIn();
        PressBattle();
        RunToBoard();
        var screen = Screen!;
        Assert.Equal(CCG.GAMESTART_INDICATOR, State.playerTurn);

        // The redraw dialog queues the swap; the board follows the match once it has closed.
        screen.playerMulliganUI!.OnContinuePressed();
        // The turn alone is not enough: the dialog must also have finished and the board be idle
        // before pieces are compared.
        RunUntil(() => State.playerTurn == State.localPlayer && screen.playerMulliganUI.IsFinished && !screen.IsGameBoardBusy(), "the player's first turn");
        AssertPiecesInPlace();

        var legal = new List<MatchAction>();
        using (Match.Enter())
            State.GetLegalActions(State.localPlayer, false, legal);
        var deploy = legal.First(a => a.Kind == MatchActionKind.Deploy && State.GetLocalPlayer()!.hand.FindCard(a.CardId)?.GetTemplate()?.type is CardType.Pilot or CardType.Colossar);
        // A ref local, so the writes below land in the screen's own target data. QueueGameEvent
        // receives only the kind of event, so the target must be filled in first.
        ref var t = ref screen.CurrentTargetData;
        t.sourceID = deploy.CardId;
        t.targetOwnerID = (sbyte)deploy.TargetOwner;
        t.targetInstanceID = deploy.TargetId;
        t.type = deploy.Area;
        t.region = deploy.Region;
        t.slotIndex = (sbyte)deploy.Slot;
        t.slotDir = (sbyte)deploy.Push;
        // Read before queuing, so that the wait below sees the rise the deploy causes.
        var events = Hosted.EventCount;
        screen.QueueGameEvent(GameEvent.Deploy);

        RunUntil(() => Hosted.EventCount > events, "the server to take the deploy");
        // The server counts the deploy first and the client catches up on replay: from 12 events
        // on both sides, the server goes to 13 while the client is still at 12. Waiting for equal
        // counts alone could succeed before the deploy was even taken.
        RunUntil(() => Match.Game.currentEventCount == Hosted.EventCount && !screen.IsGameBoardBusy(), "the deploy's replay");
        AssertPiecesInPlace();
        Assert.NotNull(screen.GameField!.FindToken(deploy.CardId, State.localPlayer));
        Assert.Empty(screen.PlayerHands!.LocalHand.Deploying);

        // A deploy the rules refuse comes back to the hand at once and frees its card.
        var held = State.GetLocalPlayer()!.hand.cards.FirstOrDefault(c => c.GetTemplate()?.type is CardType.Pilot or CardType.Colossar or CardType.Support);
        if (held is not null)
        {
            t.sourceID = held.instanceId;
            t.type = TargetableArea.CurrentRegion;
            // Regions are numbered like players here, so the cast aims the player's own unit at
            // the opponent's region.
            t.region = (RegionEnum)State.GetRemotePlayerIndex();
            t.slotIndex = 0;
            t.slotDir = 0;
            events = Hosted.EventCount;
            screen.QueueGameEvent(GameEvent.Deploy);
            // A refusal adds no server event to wait for, so the emptied queue marks its end.
            RunUntil(() => screen.QueuedGameEvents.Count == 0, "the refusal");
            Assert.Equal(events, Hosted.EventCount);
            Assert.False(screen.CardsWaitingForResponse.ContainsKey(held.instanceId));
            Assert.Contains(screen.PlayerHands.LocalHand.Hand, p => p.GetCard()!.instanceId == held.instanceId);
        }
    }

    [Fact]
    public void A_reload_of_the_match_rebuilds_the_same_board()
    {
        ToMainScreenSignedIn();
        PressBattle();
        RunToBoard();
        var before = BoardSnapshot();
        // Kept so the wait below can tell the rebuilt screen from the old one, which would
        // otherwise satisfy it.
        var screen = Screen;

        UIManager.TriggerUIEvent(UIEvent.ReloadGameData, null);
        RunUntil(() => Matchmaking is not null, "the matchmaking screen");
        RunUntil(() => IsBoardBuilt && !ReferenceEquals(Screen, screen) && !Screen!.IsGameBoardBusy(), "the rebuilt board");

        Assert.Equal(before, BoardSnapshot());
        AssertPiecesInPlace();
        Assert.False(screen.Alive());
    }
}
