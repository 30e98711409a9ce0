using CardClient.Battle;
using CardClient.Engine.Content;
using CardClient.Engine.Hosting;
using CardClient.Engine.UI;
using CardClient.LocalServer;
using CardClient.Match;
using CardClient.Net;
using CardClient.Net.AccountSdk;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Battle.Road;
using CardClient.Tests.Rules.Match;
using CardClient.Tests.Support;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>
/// A whole match against the local server's stand-in in a real window (the road of the whole-match tests:
/// signed in, the Battle button, the player's legal actions through the screen's queue), captured while a
/// combat plays and as the match ends. It takes a couple of minutes of real time, so it runs only when
/// CARDCLIENT_MATCH_SHOTS names the folder for the pictures (and a display is there).
/// </summary>
public sealed class MatchScreenshotTests : ClientTest
{
    private const int Seed = 2;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(8);

    [SkippableFact]
    public void A_match_in_the_window_is_captured_during_combat_and_at_its_end() =>
        WindowMatch.Run(Seed, Limit, "match", new[] { "match-combat.png", "match-end.png" }, 5000, Logs,
            (run, server, folder) => Play(run, server, Path.Combine(folder, "match-combat.png"), Path.Combine(folder, "match-end.png")));

    private static void Play(WindowMatch run, LocalGameServer server, string combatShot, string endShot)
    {
        var window = run.Window;
        void Step() => run.Step();
        run.PressBattle();
        GameUI? Screen() => UIManager.CurrentUI?.GetComponent<GameUI>();
        run.Until(() => Screen() is { IsBoardBuilt: true } s && !s.IsGameBoardBusy(), "the board");

        var screen = Screen()!;
        var match = ClientMatch.Current!;
        var state = match.Game.gameState!;
        var play = server.State.FindMatch(state.gameInstanceId!)!.Play!;
        var player = new RandomPlayer(Seed);
        var (acted, actedAt, round, swapped, combatTaken, endTaken, combatFrames) = (0, -1, -1, false, false, false, 0);
        var (endFrames, continued) = (0, false);
        while (!(state.IsGameOver() && endTaken && UIStateManager.Instance.CurrentState is MainUIState))
        {
            Assert.False(run.TimedOut, $"the match has not ended: event {match.Game.currentEventCount}");
            var sequences = SequenceManager.Instance.GetActiveSequences();
            // A few frames into a strike, so that the pieces have risen and turned to face each other.
            combatFrames = sequences.Exists(s => s is CombatAttackSequence) ? combatFrames + 1 : 0;
            if (!combatTaken && combatFrames == 20)
            {
                combatTaken = true;
                window.Renderer.CaptureNextFrame(combatShot);
            }
            // The end-of-match screen once its counters have run, then its Continue.
            endFrames = !screen.IsDestroyed && screen.endOfMatchScreen is { } endScreen && endScreen.Node.ActiveSelf ? endFrames + 1 : 0;
            if (!endTaken && state.IsGameOver() && endFrames == 240)
            {
                endTaken = true;
                window.Renderer.CaptureNextFrame(endShot);
            }
            else if (endTaken && endFrames > 240 && !continued)
            {
                continued = true;
                screen.endOfMatchScreen!.ContinueButton!.Press();
            }
            Step();
            if (screen.IsDestroyed || state.IsGameOver() || screen.IsGameBoardBusy() || match.Game.currentEventCount != play.EventCount
                || match.Game.currentEventCount <= actedAt)
            {
                continue;
            }
            if (!state.GetLocalPlayer()!.initialCardsSwapped)
            {
                if (!swapped)
                {
                    swapped = true;
                    actedAt = match.Game.currentEventCount;
                    if (screen.playerMulliganUI is { } redraw)
                        redraw.OnContinuePressed();
                    else
                        screen.QueueGameEvent(GameEvent.DoInitialSwap);
                }
                continue;
            }
            if (!ScreenActions.IsPlayersMove(screen, state))
                continue;
            actedAt = match.Game.currentEventCount;
            if (round != state.currentRound)
                (round, acted) = (state.currentRound, 0);
            MatchAction action;
            using (match.Enter())
                action = player.Next(state, state.localPlayer, acted++, remote: false);
            ScreenActions.Queue(screen, action);
        }
        Assert.True(combatTaken, "no combat was played");
    }
}
