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
    public void A_match_in_the_window_is_captured_during_combat_and_at_its_end()
    {
        var shots = Environment.GetEnvironmentVariable("CARDCLIENT_MATCH_SHOTS");
        Skip.If(!Screenshots.HasDisplay || string.IsNullOrEmpty(shots), "no display, or no CARDCLIENT_MATCH_SHOTS folder");
        Directory.CreateDirectory(shots!);
        var data = Path.Combine(Path.GetTempPath(), "cardclient-match-shots-" + Guid.NewGuid().ToString("N"));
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

            var combat = Path.Combine(shots!, "match-combat.png");
            var end = Path.Combine(shots!, "match-end.png");
            try
            {
                Play(window, server, combat, end);
            }
            finally
            {
                File.WriteAllLines(Path.Combine(shots!, "match-log.txt"), Logs.Lines.Select(l => $"{l.Level} {l.Group}: {l.Message}"));
            }
            ClientBoot.Stop();

            foreach (var shot in new[] { combat, end })
            {
                var image = RL.LoadImage(shot);
                try
                {
                    Assert.True(Screenshots.LightPixels(image, new CardClient.Engine.Drawing.RectF(0, 0, 1280, 720), 200) > 5000, shot + " is dark");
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

    private static void Play(WindowHost window, LocalGameServer server, string combatShot, string endShot)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        void Step() => window.Runtime.Step(WindowHost.CaptureFrameTime, WindowHost.CaptureFrameTime, draw: true);
        void Until(Func<bool> condition, string what)
        {
            while (!condition())
            {
                Assert.True(watch.Elapsed < Limit, "timed out waiting for " + what);
                Step();
            }
        }

        const string battle = "UIManager/MainUI(Clone)/Canvas/MainMenu/BattleButton";
        Until(() => UIStateManager.Instance.CurrentState is MainUIState { IsLoaded: true } && window.Runtime.World.FindByPath(battle) is { ActiveInHierarchy: true }, "the main menu");
        window.Runtime.World.FindByPath(battle)!.GetComponent<Button>()!.Press();
        GameUI? Screen() => UIManager.CurrentUI?.GetComponent<GameUI>();
        Until(() => Screen() is { IsBoardBuilt: true } s && !s.IsGameBoardBusy(), "the board");

        var screen = Screen()!;
        var match = ClientMatch.Current!;
        var state = match.Game.gameState!;
        var play = server.State.FindMatch(state.gameInstanceId!)!.Play!;
        var player = new RandomPlayer(Seed);
        var (acted, actedAt, round, swapped, combatTaken, endTaken, combatFrames) = (0, -1, -1, false, false, false, 0);
        var (endFrames, continued) = (0, false);
        while (!(state.IsGameOver() && endTaken && UIStateManager.Instance.CurrentState is MainUIState))
        {
            Assert.True(watch.Elapsed < Limit, $"the match has not ended: event {match.Game.currentEventCount}");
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
