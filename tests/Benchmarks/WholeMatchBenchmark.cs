/*
 * Plays one seeded match from boot to the return to the main screen and reports what the client's
 * frames cost. Run prepares the server, a temporary data folder, a log sink and the host, then
 * hands over to Play, which waits through the menu and board stages before its own measured loop
 * starts. That loop steps a frame, records its CPU time, and acts for the player only when client
 * and server agree on the event count. Both loops share one stopwatch and one last-frame time, so
 * game time runs on without a jump between them.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using CardClient.Battle;
using CardClient.Board;
using CardClient.Engine.Hosting;
using CardClient.Engine.Testing;
using CardClient.LocalServer;
using CardClient.Match;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Battle.Road;
using CardClient.Tests.Rules.Match;
using Newtonsoft.Json.Linq;

namespace CardClient.Benchmarks;

/// <summary>
/// A whole match on the battle screen, headless and drawn, against the local server's stand-in in this
/// process: the client booted as the program boots it, signed in, the main menu's Battle button, then the
/// player choosing among its legal actions (seeded) through the screen's action queue, every sequence
/// playing, until the match is over and the main screen is back. Frames are stepped in real time at 60 a
/// second. The figures: the main thread's CPU time per frame (the client's frame; its downloads and the
/// server run on other threads), over all frames and over the frames in which the board was busy, and the
/// process's peak working set (the server's share included). The argument: the seed (default 1).
/// </summary>
public sealed class WholeMatchBenchmark : IBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int MaxTurns = 30;
    /// <summary>
    /// Counted from the start of Play's stopwatch, so the time spent waiting for the menu and the
    /// board is included; StageLimit applies afresh to each wait.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(15);
    private static readonly TimeSpan StageLimit = TimeSpan.FromSeconds(60);

    public string Name => "whole-match";

    public int Run(string[] args)
    {
        // A missing or non-numeric argument gives seed 1. The same seed goes to the server's match
        // and to the player that chooses the actions.
        var seed = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 1;
        RunReset.ResetForNewRun();
        var folder = Path.Combine(Path.GetTempPath(), "cardclient-whole-match-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var server = LocalGameServer.StartAsync(new LocalServerOptions
            {
                StandInAfter = TimeSpan.Zero,
                StandInPause = TimeSpan.FromMilliseconds(200),
                MatchSeed = seed,
            }).GetAwaiter().GetResult();
            LocalServerPlayer.WriteAddresses(folder, server.BaseAddress);
            var log = new LastLines();
            var previousSink = GameDebug.Sink;
            GameDebug.Sink = log;
            // Declared after the server, the host is disposed before it, and both are gone before
            // the finally block deletes the folder they use.
            using var host = new HeadlessHost(dataFolder: folder, inMemoryStore: true) { Draw = true };
            host.Runtime.Resources = LocalServerPlayer.Resources(server, Path.Combine(folder, "Resources"));
            var result = Play(server, host, folder, seed);
            GameDebug.Sink = previousSink;
            // The sink keeps recent lines in memory, and they are printed only when Play returns a
            // non-zero result.
            if (result != 0)
                Console.Error.WriteLine("the last log lines:\n" + log);
            return result;
        }
        finally
        {
            RunReset.ResetForNewRun();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int Play(LocalGameServer server, HeadlessHost host, string folder, int seed)
    {
        LocalServerPlayer.SignIn(server, "Bench");
        CardClient.Menu.MainMenuUI.IntroPlayed = true;
        ServerInterfaceSource.Real().StreamingAssetsFolder = folder;
        ClientBoot.Start(host.Runtime);
        var reader = new UIReader(host);
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        // Steps frames until the condition holds, testing it before each one, so a condition
        // already met costs no frame. It returns false after StageLimit, and Play then ends with
        // 1. These frames are not part of the figures.
        bool Step(Func<bool> until, string what)
        {
            var start = watch.Elapsed;
            while (!until())
            {
                if (watch.Elapsed - start > StageLimit)
                {
                    Console.Error.WriteLine($"timed out waiting for {what}: state {UIStateManager.Instance.CurrentState?.GetType().Name} / {UIStateManager.Instance.ActiveState?.GetType().Name}, loading screen {UIStateManager.Instance.LoadingScreenVisible}");
                    return false;
                }
                var now = watch.Elapsed.TotalSeconds;
                var dt = now - last;
                host.Runtime.Step((float)dt, dt, draw: true);
                last = now;
                // Sleeps only for what is left of the 16.7 ms: a 5 ms frame sleeps about 11.7 ms,
                // while a 20 ms frame sleeps not at all and the next step simply receives the
                // longer delta.
                var next = now + FrameSeconds - watch.Elapsed.TotalSeconds;
                if (next > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(next));
            }
            return true;
        }

        const string battle = "UIManager/MainUI(Clone)/Canvas/MainMenu/BattleButton";
        if (!Step(() => UIStateManager.Instance.CurrentState is MainUIState { IsLoaded: true } && reader.Find(battle) is { ActiveInHierarchy: true }, "the main menu"))
            return 1;
        reader.Click(battle);
        GameUI? Screen() => UIManager.CurrentUI?.GetComponent<GameUI>();
        if (!Step(() => Screen() is { IsBoardBuilt: true } s && !s.IsGameBoardBusy(), "the board"))
            return 1;

        var screen = Screen()!;
        var match = ClientMatch.Current!;
        var state = match.Game.gameState!;
        // The server's side of the same match, found by its instance id. Its event count tells the
        // loop below whether the client has caught up.
        var play = server.State.FindMatch(state.gameInstanceId!)!.Play!;
        var player = new RandomPlayer(seed);
        var all = new List<double>();
        var busy = new List<double>();
        // Starting actedAt at -1 lets the first action happen even at event count 0, and a round
        // of -1 makes the player's first move count as a new turn.
        var (acted, actedAt, turns, round, swapped, surrendered, mostPieces) = (0, -1, 0, -1, false, false, 0);
        var continued = false;
        // Game over alone does not end the loop: the end-of-match screen must still be left and
        // the main screen loaded. The battle screen can be destroyed meanwhile, hence the
        // IsDestroyed checks before it is used.
        while (!(state.IsGameOver() && UIStateManager.Instance.CurrentState is MainUIState { IsLoaded: true }))
        {
            if (watch.Elapsed > Limit)
            {
                Console.Error.WriteLine($"the match has not ended in {Limit}: event {match.Game.currentEventCount}, round {state.currentRound}");
                return 1;
            }
            var now = watch.Elapsed.TotalSeconds;
            var dt = now - last;
            // Read before the step, so a frame is classed as busy by the state it started in, even
            // if the board settles during it.
            var wasBusy = !screen.IsDestroyed && screen.IsGameBoardBusy();
            // Only the engine step lies between the two readings. They are in microseconds, and
            // dividing by 1000 gives the milliseconds stored in the lists.
            var before = ThreadCpu.Now();
            host.Runtime.Step((float)dt, dt, draw: true);
            var spent = (ThreadCpu.Now() - before) / 1000.0;
            last = now;
            all.Add(spent);
            if (wasBusy)
                busy.Add(spent);
            if (!screen.IsDestroyed && screen.GameField is { } field)
                mostPieces = Math.Max(mostPieces, CountPieces(field));
            // The end-of-match screen, once it is up, is left by its Continue as a player would.
            if (!continued && state.IsGameOver() && !screen.IsDestroyed && screen.endOfMatchScreen is { } end && end.Node.ActiveSelf)
            {
                continued = true;
                end.ContinueButton?.Press();
            }
            // Acts only on a settled board, with client and server at the same event count and
            // that count past the one of the last action. After acting at count 12, for example,
            // nothing more is queued until both reach 13 or higher, so one decision is not sent
            // twice while its events are on their way.
            if (!screen.IsDestroyed && !state.IsGameOver() && !screen.IsGameBoardBusy() && match.Game.currentEventCount == play.EventCount
                && match.Game.currentEventCount > actedAt)
            {
                if (!state.GetLocalPlayer()!.initialCardsSwapped)
                {
                    // The opening redraw is answered once; until the state shows the swap as done,
                    // later frames pass through here without acting.
                    if (!swapped)
                    {
                        swapped = true;
                        actedAt = match.Game.currentEventCount;
                        if (screen.playerMulliganUI is { } redraw)
                            redraw.OnContinuePressed();
                        else
                            screen.QueueGameEvent(GameEvent.DoInitialSwap);
                    }
                }
                else if (ScreenActions.IsPlayersMove(screen, state))
                {
                    actedAt = match.Game.currentEventCount;
                    // The first move in a round the player has not yet acted in raises the turn
                    // count and restarts the action number at 0. With MaxTurns at 30, the player
                    // surrenders on its 31st turn, which bounds a match that random play does not
                    // finish.
                    if (round != state.currentRound)
                        (round, turns, acted) = (state.currentRound, turns + 1, 0);
                    if (turns > MaxTurns && !surrendered)
                    {
                        surrendered = true;
                        screen.QueueGameEvent(GameEvent.Surrender);
                    }
                    else
                    {
                        MatchAction action;
                        // The match is entered only while the player reads the state to choose;
                        // the action is queued after leaving it.
                        using (match.Enter())
                            action = player.Next(state, state.localPlayer, acted++, remote: false);
                        ScreenActions.Queue(screen, action);
                    }
                }
            }
            var next = now + FrameSeconds - watch.Elapsed.TotalSeconds;
            if (next > 0)
                Thread.Sleep(TimeSpan.FromSeconds(next));
        }

        // The peak is for the whole process, so it includes the server and the start-up, unlike
        // the per-frame figures, which cover the main thread in the measured loop.
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var allFrames = all.ToArray();
        var busyFrames = busy.ToArray();
        Console.WriteLine($"seed {seed}: {play.EventCount} events, {turns} turns of the player, winner {state.winningPlayer}, surrendered {state.surrenderGameOver}, "
            + $"at most {mostPieces} pieces on the board, {watch.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine($"client CPU per frame, all {allFrames.Length} frames: median {Measure.Median(allFrames):F3} ms, p99 {Measure.Percentile(allFrames, 0.99):F3} ms, worst {allFrames.Max():F3} ms");
        Console.WriteLine($"client CPU per frame, {busyFrames.Length} frames with the board busy: median {Measure.Median(busyFrames):F3} ms, p99 {Measure.Percentile(busyFrames, 0.99):F3} ms");
        Console.WriteLine($"peak working set of the process: {process.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB (goals: median <= 2 ms, p99 <= 8 ms, peak <= 250 MB)");
        ClientBoot.Stop();
        return 0;
    }

    /// <summary>
    /// Counts the filled slots of each player's field and of Vanmark; empty slots are null and add
    /// nothing. The caller keeps the highest count seen over the frames.
    /// </summary>
    private static int CountPieces(GameField field)
    {
        var count = 0;
        foreach (var player in field.PlayerFields)
        {
            foreach (var piece in player.Slots)
                count += piece is null ? 0 : 1;
        }
        foreach (var piece in field.Vanmark.Slots)
            count += piece is null ? 0 : 1;
        return count;
    }

    /// <summary>The newest log lines, for a run that fails.</summary>
    private sealed class LastLines : IGameDebugSink
    {
        private readonly Queue<string> _lines = new();

        public void Write(LogLevel level, LogGroup? group, LogContext context, string message)
        {
            // Write and ToString take the same lock, so a line logged from another thread cannot
            // change the queue while it is being joined.
            lock (_lines)
            {
                _lines.Enqueue($"{level}: {message}");
                // Checked after adding, so the 41st line pushes out the oldest and the queue holds
                // at most 40 between calls.
                if (_lines.Count > 40)
                    _lines.Dequeue();
            }
        }

        public override string ToString()
        {
            lock (_lines)
                return string.Join("\n", _lines);
        }
    }
}
