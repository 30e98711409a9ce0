using CardClient.Battle;
using CardClient.Engine.Hosting;
using CardClient.Engine.UI;
using CardClient.LocalServer;
using CardClient.Match;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Battle.Road;
using CardClient.Tests.Rules.Match;
using CardClient.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>
/// The battle screen in a real window at 1280x720 against the local server's stand-in, captured at the
/// moments a player reads it: the redraw with a marked card, the board some turns in, a zoomed card, a
/// refused play's notice, and the end screen after a surrender. It takes minutes of real time, so it runs
/// only when CARDCLIENT_MATCH_SHOTS names the folder for the pictures (and a display is there).
/// </summary>
public sealed class BattleCaptureTests : ClientTest
{
    private const int Seed = 3;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    public static readonly string[] Shots = { "redraw-marked.png", "board-mid.png", "zoom.png", "refused.png", "end.png" };

    [SkippableFact]
    public void The_battle_is_captured_at_the_redraw_mid_match_zoomed_refused_and_at_its_end() =>
        WindowMatch.Run(Seed, Limit, "battle", Shots, 2000, Logs, (run, server, folder) => new Capture(run, server, folder).Play());

    private sealed class Capture(WindowMatch run, LocalGameServer server, string folder)
    {
        private static GameUI? Screen => UIManager.CurrentUI?.GetComponent<GameUI>();

        private void Step() => run.Step();

        private void Frames(int n) => run.Frames(n);

        private void Until(Func<bool> condition, string what) => run.Until(condition, what);

        private void Shoot(string name)
        {
            run.Window.Renderer.CaptureNextFrame(Path.Combine(folder, name));
            Step();
        }

        public void Play()
        {
            run.PressBattle();
            Until(() => Screen is { IsBoardBuilt: true, playerMulliganUI: { SelectionStarted: true } }, "the redraw");
            var screen = Screen!;
            var redraw = screen.playerMulliganUI!;
            Frames(40);
            redraw.ProcessCardClick(screen.PlayerHands!.LocalHand.Hand[0]);
            Frames(10);
            Shoot("redraw-marked.png");
            redraw.OnContinuePressed();

            var match = ClientMatch.Current!;
            var state = match.Game.gameState!;
            var play = server.State.FindMatch(state.gameInstanceId!)!.Play!;
            var player = new RandomPlayer(Seed);
            var (acted, actedAt, round) = (0, -1, -1);
            var (mid, zoomed, refused) = (false, false, false);
            while (!refused)
            {
                Assert.False(run.TimedOut, $"the captures are not done: event {match.Game.currentEventCount}");
                Assert.False(state.IsGameOver(), "the match ended before the captures");
                Step();
                if (screen.IsGameBoardBusy() || match.Game.currentEventCount != play.EventCount || match.Game.currentEventCount <= actedAt
                    || !ScreenActions.IsPlayersMove(screen, state) || !screen.CanSubmitActions())
                    continue;
                // The new turn's banner has gone: the board is read as the player reads it between moves.
                if (screen.playerNewTurnBanner is { ActiveInHierarchy: true })
                    continue;
                var field = screen.GameField!;
                var units = field.LocalField.Slots.Count(p => p is not null) + field.RemoteField.Slots.Count(p => p is not null);
                if (!mid && state.currentRound >= 3 && units >= 3)
                {
                    mid = true;
                    Frames(30);
                    Until(() => screen.playerNewTurnBanner is not { ActiveInHierarchy: true }, "the new turn's banner to go");
                    Frames(60);
                    Shoot("board-mid.png");
                    continue;
                }
                if (mid && !zoomed && (field.RemoteField.Slots.FirstOrDefault(p => p is not null) ?? field.RemoteField.Commander) is { } enemy)
                {
                    zoomed = true;
                    screen.ClickObject(enemy.GetTileView()!.Node);
                    Frames(90);
                    Shoot("zoom.png");
                    screen.CloseDetailedView();
                    Frames(60);
                    continue;
                }
                if (zoomed && RefusedDeploy(state) is { } deploy)
                {
                    refused = true;
                    ScreenActions.Queue(screen, deploy);
                    Frames(20);
                    Shoot("refused.png");
                    continue;
                }
                actedAt = match.Game.currentEventCount;
                if (round != state.currentRound)
                    (round, acted) = (state.currentRound, 0);
                MatchAction action;
                using (match.Enter())
                    action = player.Next(state, state.localPlayer, acted++, remote: false);
                ScreenActions.Queue(screen, action);
            }

            // The surrender from the commander menu, and the end screen once its counters have run.
            Frames(60);
            screen.OnSurrender();
            Frames(2);
            PopUpManager.CloseActivePopup();
            screen.QueueSurrender();
            Until(() => !screen.IsDestroyed && screen.endOfMatchScreen is { } end && end.Node.ActiveSelf, "the end screen");
            Frames(240);
            Shoot("end.png");
            screen.endOfMatchScreen!.ContinueButton!.Press();
            Until(() => UIStateManager.Instance.CurrentState is MainUIState, "the main screen after the match");
        }

        /// <summary>A hand card's deploy into the opponent's region, which the rules refuse.</summary>
        private static MatchAction? RefusedDeploy(CCG state)
        {
            var card = state.GetLocalPlayer()!.hand.cards.FirstOrDefault(c => c.GetTemplate()?.type is CardType.Pilot or CardType.Colossar);
            if (card is null)
                return null;
            return MatchAction.Deploy(state.localPlayer, card.instanceId, 0, 0, TargetableArea.CurrentRegion, (RegionEnum)state.GetRemotePlayerIndex(), -1, 1);
        }
    }
}
