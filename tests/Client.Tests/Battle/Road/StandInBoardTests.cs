using CardClient.Battle;
using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Battle.Road;

/// <summary>
/// A client with its battle screen against the local server's stand-in: the player acts through the
/// screen's queue (a seeded player choosing among the legal actions), the stand-in through the server,
/// and whenever the board is idle it shows what the client's match says, piece by piece in its place.
/// </summary>
public sealed class StandInBoardTests : BattleRoadTest
{
    private const int Events = 50;

    [Fact]
    public void After_every_replayed_event_the_board_shows_what_the_match_says()
    {
        ToMainScreenSignedIn();
        PressBattle();
        RunToBoard();
        var screen = Screen!;
        var player = new RandomPlayer(5);
        var acted = 0;
        var turn = State.playerTurn;
        var idleChecks = 0;
        var seen = -1;
        // The redraw dialog queues the swap and holds the local hand until it closes.
        screen.playerMulliganUI!.OnContinuePressed();

        RunUntil(() =>
        {
            if (screen.IsGameBoardBusy() || !screen.playerMulliganUI.IsFinished)
                return false;
            if (Match.Game.currentEventCount != seen)
            {
                seen = Match.Game.currentEventCount;
                AssertPiecesInPlace();
                idleChecks++;
            }
            // The end is looked at on the player's own move, when the stand-in waits and the copies can be compared.
            if (State.IsGameOver() || (Match.Game.currentEventCount >= Events && IsLocalPlayersMove(screen)))
                return true;
            if (State.playerTurn != turn)
            {
                turn = State.playerTurn;
                acted = 0;
            }
            if (IsLocalPlayersMove(screen))
            {
                using (Match.Enter())
                    Queue(screen, player.Next(State, State.localPlayer, acted++, remote: false));
            }
            return false;
        }, "the match to be played");

        Assert.True(idleChecks >= 10, $"the board was looked at {idleChecks} times");
        Assert.True(Match.Game.currentEventCount >= 10);
        Assert.Equal(0, Reloads);
        Assert.Null(CopyDifference());
    }

    private int Reloads => Logs.Lines.Count(l => l.Message.Contains("DESYNC", StringComparison.Ordinal));

    /// <summary>The player may act: its turn, nothing queued or on its way, the screen idle, and the server caught up.</summary>
    private bool IsLocalPlayersMove(GameUI screen) =>
        State.IsLocalPlayersTurn() && screen.QueuedGameEvents.Count == 0 && screen.CardsWaitingForResponse.Count == 0
        && screen.CurrentGameState == GameUI.GameStateEnum.NumModes && State.GetLocalPlayer()!.CanSubmitActions()
        && Match.Game.currentEventCount == Hosted.EventCount;

    private static void Queue(GameUI screen, MatchAction action)
    {
        ref var t = ref screen.CurrentTargetData;
        t.sourceID = action.CardId;
        t.targetOwnerID = (sbyte)action.TargetOwner;
        t.targetInstanceID = action.TargetId;
        t.type = action.Area;
        t.region = action.Region;
        t.slotIndex = (sbyte)action.Slot;
        t.slotDir = (sbyte)action.Push;
        screen.QueueGameEvent(action.Kind switch
        {
            MatchActionKind.Deploy => GameEvent.Deploy,
            MatchActionKind.Move => GameEvent.Move,
            MatchActionKind.Attack => GameEvent.Attack,
            MatchActionKind.Activate => GameEvent.ActivateTrait,
            MatchActionKind.Disembark => GameEvent.Disembark,
            MatchActionKind.EndTurnTraits => GameEvent.TriggerEndTurnTraits,
            _ => GameEvent.EndTurn,
        });
    }
}
