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
    // A whole match is a hundred events or more, each played through its sequences: on a busy machine that
    // takes longer than one road step's patience.
    private static readonly TimeSpan WholeMatchPatience = TimeSpan.FromMinutes(3);

    private const int Events = 50;

    [Fact]
    public void After_every_replayed_event_the_board_shows_what_the_match_says()
    {
        ToMainScreenSignedIn();
        PressBattle();
        RunToBoard();

        var idleChecks = Play(Events);

        Assert.True(idleChecks >= 10, $"the board was looked at {idleChecks} times");
        Assert.True(Match.Game.currentEventCount >= 10);
        Assert.Equal(0, Reloads);
        Assert.Null(CopyDifference());
    }

    [Fact]
    public void A_match_played_to_its_end_leaves_the_battle_for_the_main_screen()
    {
        ToMainScreenSignedIn();
        PressBattle();
        RunToBoard();

        var match = Match;
        Play(int.MaxValue, WholeMatchPatience);
        Assert.True(match.Game.gameState!.IsGameOver());
        var end = Screen!.endOfMatchScreen!;
        RunUntil(() => end.Node.ActiveSelf, "the end-of-match screen");
        end.ContinueButton!.Press();
        RunUntil(() => IsOnMainScreen && MenuShown, "the main menu after the match");

        Assert.Null(CardClient.Shell.GameShell.theGame);
        Assert.Equal(string.Empty, CardClient.Net.AccountManager.profileInfo!.currentGameInstance);
        Assert.Equal(0, Reloads);
    }

    /// <summary>
    /// Plays until the client has replayed <paramref name="events"/> events (and it is the player's move) or
    /// the match is over, the player choosing among its legal actions; the board is checked whenever it is
    /// idle after a new event. Answers the number of checks.
    /// </summary>
    private int Play(int events, TimeSpan? patience = null)
    {
        var screen = Screen!;
        var match = Match;
        var state = match.Game.gameState!;
        var player = new RandomPlayer(5);
        var acted = 0;
        var turn = state.playerTurn;
        var idleChecks = 0;
        var seen = -1;
        var lastQueued = -1;
        // The redraw dialog queues the swap and holds the local hand until it closes.
        screen.playerMulliganUI!.OnContinuePressed();
        var played = Host.RunUntil(() =>
        {
            if (screen.IsGameBoardBusy() || screen.CurrentGameState == GameUI.GameStateEnum.EndOfMatch)
                return state.IsGameOver();
            if (!screen.playerMulliganUI.IsFinished)
                return false;
            if (match.Game.currentEventCount != seen)
            {
                seen = match.Game.currentEventCount;
                AssertPiecesInPlace();
                idleChecks++;
            }
            // The end is looked at on the player's own move, when the stand-in waits and the copies can be compared.
            if (state.IsGameOver() || (match.Game.currentEventCount >= events && IsLocalPlayersMove(screen, match)))
                return true;
            if (state.playerTurn != turn)
            {
                turn = state.playerTurn;
                acted = 0;
            }
            // One action at a time: the next only once the last has come back through the server's events.
            if (IsLocalPlayersMove(screen, match) && match.Game.currentEventCount > lastQueued)
            {
                lastQueued = match.Game.currentEventCount;
                using (match.Enter())
                    ScreenActions.Queue(screen, player.Next(state, state.localPlayer, acted++, remote: false));
            }
            return false;
        }, patience ?? Patience);
        Assert.True(played, "timed out playing the match: " + Diagnose(screen, state));
        return idleChecks;
    }

    private static string Diagnose(GameUI screen, CCG state) =>
        $"turn {state.playerTurn}, end-turn traits {state.GetLocalPlayer()?.EndTurnTraitsTriggered}, {screen.QueuedGameEvents.Count} queued, "
        + $"waiting {string.Join(",", screen.CardsWaitingForResponse.Keys)}, phase {screen.CurrentGameState}, busy {screen.IsGameBoardBusy()}";

    private int Reloads => Logs.Lines.Count(l => l.Message.Contains("DESYNC", StringComparison.Ordinal));

    /// <summary>The player may act: its turn, nothing queued or on its way, the screen idle, and the server caught up.</summary>
    private bool IsLocalPlayersMove(GameUI screen, CardClient.Match.ClientMatch match)
    {
        var state = match.Game.gameState!;
        return state.IsLocalPlayersTurn() && screen.QueuedGameEvents.Count == 0 && screen.CardsWaitingForResponse.Count == 0
            && screen.CurrentGameState == GameUI.GameStateEnum.NumModes && state.GetLocalPlayer()!.CanSubmitActions()
            && match.Game.currentEventCount == Server.State.FindMatch(state.gameInstanceId!)!.Play!.EventCount;
    }
}
