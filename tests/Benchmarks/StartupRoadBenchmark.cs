using System.Diagnostics;
using CardClient.Engine.Hosting;
using CardClient.LocalServer;
using CardClient.Net;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Benchmarks;

/// <summary>
/// The start-up road, from launch to the main screen: a headless client booted as the program boots it,
/// stepped in real time at 60 frames a second, against a local server in this process. Each run starts
/// afresh (new data folder, so the bundles are downloaded, not read from the cache). The figure is how
/// long past the start-up's 2 s hold the main screen started.
/// </summary>
public sealed class StartupRoadBenchmark : IBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public string Name => "startup-road";

    public int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5;
        using var server = LocalGameServer.StartAsync().GetAwaiter().GetResult();
        var past = new List<double>();
        var completion = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            if (RunOnce(server) is not { } road)
                return 1;
            Console.WriteLine($"run {i + 1}: main screen {road.Main * 1000:F0} ms after launch, start-up completed {road.Completed * 1000:F0} ms, hold ended {road.HoldEnd * 1000:F0} ms: {(road.Main - road.HoldEnd) * 1000:F0} ms past the hold");
            past.Add((road.Main - road.HoldEnd) * 1000);
            completion.Add((road.Completed - road.HoldEnd) * 1000);
        }
        Summary("start-up completed", completion, runs);
        Summary("main screen started", past, runs);
        return 0;
    }

    private static void Summary(string what, List<double> pastHold, int runs)
    {
        var sorted = pastHold.Order().ToArray();
        Console.WriteLine($"{what} past the 2 s hold: median {sorted[sorted.Length / 2]:F0} ms, worst {sorted[^1]:F0} ms over {runs} runs");
    }

    private static (double Main, double Completed, double HoldEnd)? RunOnce(LocalGameServer server)
    {
        RunReset.ResetForNewRun();
        var folder = Path.Combine(Path.GetTempPath(), "cardclient-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            WriteAddresses(folder, server.BaseAddress);
            using var capture = GameDebug.Capture(new MemoryGameDebugSink());
            using var host = new HeadlessHost(dataFolder: folder, inMemoryStore: true);
            ServerInterfaceSource.Real().StreamingAssetsFolder = folder;
            // A device that has played the first match: the road goes on to the main screen.
            FirstMatchFlag.Set(host.Runtime.Store);
            ClientBoot.Start(host.Runtime);
            double? completed = null;
            UIStateManager.Instance.OnStateComplete.Subscribe(s =>
            {
                if (s == UIState.State.Startup)
                    completed = host.Clock.RealtimeSinceStartup;
            });
            var hold = GameShell.Instance!.startScreenHoldTime;
            // The hold counts from the end of the start-up's first frame: read once the start-up is over.
            var startup = (UIStateManager.Instance.ActiveState as StartupUIState)!;
            var watch = Stopwatch.StartNew();
            var last = watch.Elapsed.TotalSeconds;
            while (UIStateManager.Instance.CurrentState is not MainUIState { IsLoaded: true })
            {
                if (watch.Elapsed > Limit)
                {
                    Console.Error.WriteLine("The main screen was not reached within " + Limit);
                    return null;
                }
                var now = watch.Elapsed.TotalSeconds;
                host.Runtime.Step((float)(now - last), now - last, draw: false);
                last = now;
                var next = now + FrameSeconds - watch.Elapsed.TotalSeconds;
                if (next > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(next));
            }
            var main = host.Clock.RealtimeSinceStartup;
            ClientBoot.Stop();
            return (main, completed ?? double.NaN, startup.startScreenWaitTime + hold);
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

    private static void WriteAddresses(string folder, string baseAddress)
    {
        var entry = new JObject { ["serverAddress"] = baseAddress, ["profileServerAddress"] = baseAddress, ["chatAddress"] = "127.0.0.1" };
        File.WriteAllText(Path.Combine(folder, ServerInterface.ServerAddressFileName), new JObject { ["addresses"] = new JArray(entry) }.ToString());
    }
}
