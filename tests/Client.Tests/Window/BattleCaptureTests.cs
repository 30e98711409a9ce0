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
    public void The_battle_is_captured_at_the_redraw_mid_match_zoomed_refused_and_at_its_end()
    {
        var shots = Environment.GetEnvironmentVariable("CARDCLIENT_MATCH_SHOTS");
        Skip.If(!Screenshots.HasDisplay || string.IsNullOrEmpty(shots), "no display, or no CARDCLIENT_MATCH_SHOTS folder");
        Directory.CreateDirectory(shots!);
        var data = Path.Combine(Path.GetTempPath(), "cardclient-battle-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var server = LocalGameServer.StartAsync(new LocalServerOptions
        {
            StandInAfter = TimeSpan.Zero,
            StandInPause = TimeSpan.FromMilliseconds(200),
            MatchSeed = Seed,
        }).GetAwaiter().GetResult();
        try
        {
            using var window = new WindowHost("CardClient", 1280, 720, data, Seed);
            window.Runtime.Resources = LocalServerPlayer.Resources(server, Path.Combine(data, "Resources"));
            LocalServerPlayer.WriteAddresses(data, server.BaseAddress);
            LocalServerPlayer.SignIn(server, "Ilsa");
            CardClient.Menu.MainMenuUI.IntroPlayed = true;
            ServerInterfaceSource.Real().StreamingAssetsFolder = data;
            ClientBoot.Start(window.Runtime);
            try
            {
                new Capture(window, server, shots!).Play();
            }
            finally
            {
                File.WriteAllLines(Path.Combine(shots!, "battle-log.txt"), Logs.Lines.Select(l => $"{l.Level} {l.Group}: {l.Message}"));
            }
            ClientBoot.Stop();

            foreach (var shot in Shots.Select(s => Path.Combine(shots!, s)))
            {
                Assert.True(File.Exists(shot), shot + " was not written");
                var image = RL.LoadImage(shot);
                try
                {
                    Assert.True(Screenshots.LightPixels(image, new CardClient.Engine.Drawing.RectF(0, 0, 1280, 720), 200) > 2000, shot + " is dark");
                }
                finally
                {
                    RL.UnloadImage(image);
                }
            }
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    private sealed class Capture(WindowHost window, LocalGameServer server, string folder)
    {
        private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();

        private static GameUI? Screen => UIManager.CurrentUI?.GetComponent<GameUI>();

        private void Step() => window.Runtime.Step(WindowHost.CaptureFrameTime, WindowHost.CaptureFrameTime, draw: true);

        private void Frames(int n)
        {
            for (var i = 0; i < n; i++)
                Step();
        }

        private void Until(Func<bool> condition, string what)
        {
            while (!condition())
            {
                Assert.True(_watch.Elapsed < Limit, "timed out waiting for " + what);
                Step();
            }
        }

        private void Shoot(string name)
        {
            window.Renderer.CaptureNextFrame(Path.Combine(folder, name));
            Step();
        }

        public void Play()
        {
            const string battle = "UIManager/MainUI(Clone)/Canvas/MainMenu/BattleButton";
            Until(() => UIStateManager.Instance.CurrentState is MainUIState { IsLoaded: true } && window.Runtime.World.FindByPath(battle) is { ActiveInHierarchy: true }, "the main menu");
            window.Runtime.World.FindByPath(battle)!.GetComponent<Button>()!.Press();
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
                Assert.True(_watch.Elapsed < Limit, $"the captures are not done: event {match.Game.currentEventCount}");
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
