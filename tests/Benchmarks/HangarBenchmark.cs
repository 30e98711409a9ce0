using System.Diagnostics;
using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Testing;
using CardClient.Hangar;
using CardClient.LocalServer;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Battle.Road;

namespace CardClient.Benchmarks;

/// <summary>
/// The hangar of an account of 2,000 cards (the local server's sample collection, grown; default 2,000),
/// headless and drawn, against a local server in this process, frames stepped in real time at 60 a
/// second: the client booted as the program boots it and signed in, the main menu's Hangar button, the
/// load to the hangar's ready notice; then a filter change of the collection carousel, and frames while
/// the pointer drags the carousel. The figures: the time from the last of the hangar's fetches answered
/// to ready (and from the button), the main thread's CPU over the load and the methods it compiled there, a filter change with the
/// carousel's next layout, and a frame while dragging (median, 99th percentile). Arguments: the number of
/// cards; "--frames" lists the load's frames that took longer than a 60th of a second; "--warm-up" compiles the
/// screens' code beside the boot, as the program does.
/// </summary>
public sealed class HangarBenchmark : IBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const string HangarButton = "UIManager/MainUI(Clone)/Canvas/MainMenu/HangarButton";
    private static readonly TimeSpan StageLimit = TimeSpan.FromSeconds(60);

    public string Name => "hangar";

    public int Run(string[] args)
    {
        var cards = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 2000;
        var listFrames = args.Contains("--frames");
        var warmUp = args.Contains("--warm-up");
        RunReset.ResetForNewRun();
        var folder = Path.Combine(Path.GetTempPath(), "cardclient-hangar-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var server = LocalGameServer.StartAsync(new LocalServerOptions { SampleCollection = true, SampleCollectionCards = cards, Journal = false })
                .GetAwaiter().GetResult();
            LocalServerPlayer.WriteAddresses(folder, server.BaseAddress);
            using var capture = GameDebug.Capture(new MemoryGameDebugSink());
            using var host = new HeadlessHost(dataFolder: folder, inMemoryStore: true) { Draw = true };
            host.Runtime.Resources = LocalServerPlayer.Resources(server, Path.Combine(folder, "Resources"));
            return Measure(server, host, folder, cards, listFrames, warmUp);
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

    private static int Measure(LocalGameServer server, HeadlessHost host, string folder, int cards, bool listFrames, bool warmUp)
    {
        LocalServerPlayer.SignIn(server, "Bench");
        CardClient.Menu.MainMenuUI.IntroPlayed = true;
        ServerInterfaceSource.Real().StreamingAssetsFolder = folder;
        ClientBoot.Start(host.Runtime);
        if (warmUp)
        {
            // On a player's road the hangar comes minutes after the start: the warm-up has ended by then.
            var started = Stopwatch.StartNew();
            var workingSet = Environment.WorkingSet;
            var compiledBeforeWarmUp = System.Runtime.JitInfo.GetCompiledMethodCount();
            CodeWarmUp.Start(CodeWarmUp.ClientAssemblies).Join();
            Console.WriteLine($"code warm-up: {started.ElapsedMilliseconds} ms on its worker, {System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBeforeWarmUp} methods compiled,"
                + $" working set {(Environment.WorkingSet - workingSet) / (1024.0 * 1024.0):+0.0;-0.0} MB");
        }
        var reader = new UIReader(host);
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;

        // One frame in real time; answers how long its step took (wall) and the main thread's CPU time in it, in milliseconds.
        (double Wall, double Cpu) Frame()
        {
            var now = watch.Elapsed.TotalSeconds;
            var dt = now - last;
            var before = ThreadCpu.Now();
            var started = Stopwatch.GetTimestamp();
            host.Runtime.Step((float)dt, dt, draw: true);
            var wall = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var spent = (ThreadCpu.Now() - before) / 1000.0;
            last = now;
            var next = now + FrameSeconds - watch.Elapsed.TotalSeconds;
            if (next > 0)
                Thread.Sleep(TimeSpan.FromSeconds(next));
            return (wall, spent);
        }

        bool Until(Func<bool> done, string what)
        {
            var start = watch.Elapsed;
            while (!done())
            {
                if (watch.Elapsed - start > StageLimit)
                {
                    Console.Error.WriteLine($"timed out waiting for {what}");
                    return false;
                }
                Frame();
            }
            return true;
        }

        if (!Until(() => UIStateManager.Instance.CurrentState is MainUIState { IsLoaded: true } && reader.Find(HangarButton) is { ActiveInHierarchy: true }
                && WWWManager.Instance.ActiveCount == 0 && WWWManager.Instance.QueuedCount == 0, "the main menu"))
            return 1;

        // The Hangar button, and the load frame by frame to the hangar's ready notice.
        var pressed = watch.Elapsed.TotalMilliseconds;
        host.Input.PressPointer(reader.Rect(HangarButton).Center);
        host.Input.ReleasePointer(reader.Rect(HangarButton).Center);
        double? answered = null;
        var pauseAtAnswer = TimeSpan.Zero;
        var loadCpu = 0.0;
        var longest = 0.0;
        var compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var compilingBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var frames = 0;
        while (HangarMain.Instance is not { IsReady: true })
        {
            if (watch.Elapsed.TotalMilliseconds - pressed > StageLimit.TotalMilliseconds)
            {
                Console.Error.WriteLine("the hangar did not become ready");
                return 1;
            }
            var (wall, spent) = Frame();
            loadCpu += spent;
            longest = Math.Max(longest, wall);
            if (listFrames && wall > 1000.0 / 60.0)
                Console.WriteLine($"  load frame {frames}: {wall:F1} ms, hangar {HangarMain.Instance?.CurrentMode}, dropships received {HangarMain.Instance?.GetDropships() is not null},"
                    + $" stacks {HangarMain.Instance?.CollectionView?.Stacks.Count}");
            frames++;
            if (answered is null && HangarMain.Instance?.GetDropships() is not null)
            {
                answered = watch.Elapsed.TotalMilliseconds;
                pauseAtAnswer = GC.GetTotalPauseDuration();
            }
        }
        var ready = watch.Elapsed.TotalMilliseconds;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore;
        var compiling = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compilingBefore).TotalMilliseconds;
        var pausedSinceAnswer = (GC.GetTotalPauseDuration() - pauseAtAnswer).TotalMilliseconds;
        var hangar = HangarMain.Instance!;
        var carousel = hangar.CollectionView!.Carousel!;
        var stacks = carousel.CardStacks.Count;
        Console.WriteLine($"account: {cards} cards, {hangar.Collection.cardInstances.Sum(c => c.Length)} cached, {stacks} stacks");
        Console.WriteLine($"Hangar button to ready: {ready - pressed:F0} ms; last fetch answered to ready: {ready - (answered ?? ready):F0} ms"
            + $" (goal 300 ms), of which {pausedSinceAnswer:F0} ms the collector's pauses (this process holds the server's heap too);"
            + $" main thread CPU over the load {loadCpu:F0} ms in {frames} frames, longest frame {longest:F1} ms;"
            + $" the main thread compiled {compiled} methods in the load, in {compiling:F0} ms");

        // A filter change: a card type off and on again, with the carousel's layout that follows.
        var filters = hangar.FiltersPopup!;
        for (var i = 0; i < 60; i++)
            Frame();
        var flip = false;
        void Filter()
        {
            flip = !flip;
            filters.SetFilter((int)CardType.Colossar, filters.HilightColossars, flip);
            carousel.FilterCards();
            carousel.ArrangeCards();
        }

        CardClient.Benchmarks.Measure.WarmUp(Filter, 1.0);
        CardClient.Benchmarks.Measure.Report("filter change (filter and layout)", CardClient.Benchmarks.Measure.Samples(Filter, 2000));
        filters.SetFilter((int)CardType.Colossar, filters.HilightColossars, true);
        carousel.FilterCards();

        // Frames while the pointer drags the carousel, 12 pixels a frame, turning back every 120 frames.
        var pointer = new Vector2(900f, 360f);
        host.Input.PressPointer(pointer);
        Frame();
        var drag = new List<double>();
        var dragCpu = new List<double>();
        for (var i = 0; i < 3600; i++)
        {
            var direction = (i / 120) % 2 == 0 ? -1f : 1f;
            pointer += new Vector2(direction * 12f, 0f);
            host.Input.MovePointer(pointer);
            var (wall, spent) = Frame();
            if (i < 300)
                continue;
            drag.Add(wall * 1000.0);
            dragCpu.Add(spent * 1000.0);
        }
        var moved = carousel.CurrentPosition;
        host.Input.ReleasePointer(pointer);
        Frame();
        CardClient.Benchmarks.Measure.Report("frame while dragging the carousel (wall; goal median 2 ms, p99 8 ms)", drag.ToArray());
        CardClient.Benchmarks.Measure.Report("frame while dragging the carousel (main thread CPU)", dragCpu.ToArray());
        Console.WriteLine($"carousel at {moved:F2} after the drag, {carousel.CardStacks.Count(s => s.ActiveSelf)} stacks shown");
        ClientBoot.Stop();
        return 0;
    }
}
