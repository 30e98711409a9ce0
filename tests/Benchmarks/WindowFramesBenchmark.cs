using System.Diagnostics;
using System.Globalization;
using CardClient.Engine.Hosting;
using CardClient.LocalServer;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;
using CardClient.Engine.Content;
using CardClient.Net.AccountSdk;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using RL = Raylib_cs.Raylib;

namespace CardClient.Benchmarks;

/// <summary>
/// A sample screen in a real window, as `--screen NAME` shows it ("battle", "main", "hangar", "missions" or "fue", the
/// first match; all but battle against a local server in the process): once the screen is up and warm, the frames a second and
/// the main thread's CPU time per frame over a run of frames (1,200 unless "--frames N"), at the window's
/// 60 Hz limit (the rest of each frame slept out, as the window host does), or with no limit at all ("--uncapped"). Each run is a fresh process; the figures are the
/// median of the runs ("--runs N", 3 unless told) with their spread. "--size WxH" (1280x720 unless told);
/// "--screenshot PATH" writes the frame after the measured ones, to see what was measured. Each run also
/// reports its screen change: the longest frames (wall time) from the end of the start-up to the end of the warm-up.
/// Run it under xvfb-run for the software drawing that a machine without a GPU driver has.
/// </summary>
public sealed class WindowFramesBenchmark : IBenchmark
{
    private const string ChildSwitch = "--child";
    private const string ResultPrefix = "RESULT ";
    private const string ChangePrefix = "screen change: ";
    private static readonly TimeSpan ReadyLimit = TimeSpan.FromSeconds(90);

    public string Name => "window-frames";

    public int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("battle" or "main" or "hangar" or "missions" or ClientBoot.FirstMatchScreen))
        {
            Console.Error.WriteLine($"window-frames SCREEN [--size WxH] [--frames N] [--runs N] [--uncapped] [--screenshot PATH]; SCREEN: battle, main, hangar, missions, {ClientBoot.FirstMatchScreen}");
            return 2;
        }
        var options = Options.Parse(args);
        return args.Contains(ChildSwitch) ? RunChild(options) : RunParent(options, args);
    }

    private int RunParent(Options options, string[] args)
    {
        var results = new List<Figures>();
        for (var run = 1; run <= options.Runs; run++)
        {
            if (RunProcess(args) is not { } figures)
                return 1;
            Console.WriteLine($"run {run}: {figures}");
            results.Add(figures);
        }
        Console.WriteLine($"{options.Screen} at {options.Width}x{options.Height}, {options.Frames} frames, {(options.Uncapped ? "no frame limit" : "60 Hz limit")}, load average {LoadAverage()}:");
        Summary("frames a second", results.Select(r => r.Fps));
        Summary("main-thread CPU per frame (ms)", results.Select(r => r.CpuMs));
        Summary("CPU of all the process's threads per frame (ms)", results.Select(r => r.ProcessCpuMs));
        Summary("wall time per frame (ms)", results.Select(r => r.WallMs));
        Summary("draw calls per frame", results.Select(r => r.DrawCalls));
        Summary("3D program, mesh and texture binds per frame", results.Select(r => r.Binds));
        Summary("3D draws joined into runs per frame", results.Select(r => r.Joined));
        Summary("GPU draws of those runs per frame", results.Select(r => r.Runs));
        return 0;
    }

    private static void Summary(string what, IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        Console.WriteLine($"  {what}: median {sorted[sorted.Length / 2]:F2}, spread {sorted[0]:F2} to {sorted[^1]:F2}");
    }

    private Figures? RunProcess(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through "dotnet": the program's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(WindowFramesBenchmark).Assembly.Location);
        start.ArgumentList.Add(Name);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.ArgumentList.Add(ChildSwitch);
        using var process = Process.Start(start)!;
        Figures? figures = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
                figures = Figures.Parse(line[ResultPrefix.Length..]);
            else if (line.StartsWith(ChangePrefix, StringComparison.Ordinal))
                Console.WriteLine("  " + line);
        }
        process.WaitForExit();
        if (figures is null || process.ExitCode != 0)
            Console.Error.WriteLine($"The measuring process ended with {process.ExitCode} and no figures.");
        return process.ExitCode == 0 ? figures : null;
    }

    private static int RunChild(Options options)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cardclient-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        LocalGameServer? server = null;
        try
        {
            if (options.Screen != "battle")
            {
                server = LocalGameServer.StartAsync().GetAwaiter().GetResult();
                WriteAddresses(folder, server.BaseAddress);
                ServerInterfaceSource.Real().StreamingAssetsFolder = folder;
            }
            using var window = new WindowHost("window-frames", options.Width, options.Height, folder, seed: 1);
            if (server is not null)
                window.Runtime.Resources = new ResourceFolder(Resources(folder, server));
            // A device that has played the first match: the road goes on to the main screen.
            FirstMatchFlag.Set(window.Runtime.Store);
            ClientBoot.Start(window.Runtime, options.Screen);
            var loop = new FrameLoop(window) { Rate = window.Runtime.Device.TargetFrameRate };
            var ready = Stopwatch.StartNew();
            var change = new List<double>();
            void Timed()
            {
                var started = Stopwatch.GetTimestamp();
                loop.Step();
                if (UIStateManager.Instance.CurrentState is not (null or StartupUIState))
                    change.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            while (!IsReady(options.Screen, window.Runtime.World))
            {
                if (ready.Elapsed > ReadyLimit || RL.WindowShouldClose())
                {
                    Console.Error.WriteLine($"The {options.Screen} screen was not up within {ReadyLimit.TotalSeconds} s (screen state {UIStateManager.Instance.CurrentState?.GetType().Name ?? "none"}, {UIManager.CurrentUI?.Name ?? "no screen"}).");
                    return 1;
                }
                Timed();
            }
            using var quiet = Measure.Quiet();
            loop.Rate = options.Uncapped ? 0 : window.Runtime.Device.TargetFrameRate;
            // Warm: the screen's own opening moves (the first match's deal and first tips are longer), the JIT's tiers.
            var warm = options.Screen == ClientBoot.FirstMatchScreen ? 900 : 300;
            for (var i = 0; i < warm; i++)
                Timed();
            var longest = change.Order().Reverse().Take(5).Select(ms => ms.ToString("F0", CultureInfo.InvariantCulture));
            Console.WriteLine($"{ChangePrefix}{change.Count} frames, longest {string.Join(", ", longest)} ms; over 100 ms: {change.Count(ms => ms > 100)}");
            var drawsBefore = window.Renderer.TotalDrawCalls;
            var bindsBefore = window.Renderer.SceneBinds;
            var joinedBefore = window.Renderer.SceneJoinedDraws;
            var runsBefore = window.Renderer.SceneRuns;
            var cpuBefore = ThreadCpu();
            var processBefore = ProcessCpu();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < options.Frames; i++)
                loop.Step();
            var wall = watch.Elapsed.TotalSeconds;
            var cpu = ThreadCpu() - cpuBefore;
            var processCpu = ProcessCpu() - processBefore;
            var draws = (window.Renderer.TotalDrawCalls - drawsBefore) / (double)options.Frames;
            var binds = (window.Renderer.SceneBinds - bindsBefore) / (double)options.Frames;
            var joined = (window.Renderer.SceneJoinedDraws - joinedBefore) / (double)options.Frames;
            var runs = (window.Renderer.SceneRuns - runsBefore) / (double)options.Frames;
            var figures = new Figures(options.Frames / wall, cpu.TotalMilliseconds / options.Frames, processCpu.TotalMilliseconds / options.Frames,
                wall * 1000.0 / options.Frames, draws, binds, joined, runs);
            Console.WriteLine(ResultPrefix + figures.Format());
            if (options.Screenshot is { } shot)
            {
                window.Renderer.CaptureNextFrame(shot);
                loop.Step();
            }
            ClientBoot.Stop();
            return 0;
        }
        finally
        {
            server?.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool IsReady(string screen, Engine.World world) => screen switch
    {
        // The first match once its start screen's Play was pressed.
        ClientBoot.FirstMatchScreen => world.FindComponent<FirstMatchSample>() is null,
        "main" => UIStateManager.Instance.CurrentState is MainUIState { IsLoaded: true }
            && UIManager.CurrentUI?.GetComponentInChildren<MainMenuUI>() is { IntroPlaying: false } menu && menu.Node.ActiveInHierarchy,
        "hangar" => UIStateManager.Instance.CurrentState is HangarUIState { IsLoaded: true },
        "missions" => UIStateManager.Instance.CurrentState is MissionsUIState { IsLoaded: true },
        _ => true,
    };

    /// <summary>This thread's time on a processor so far (the scheduler's own count, in nanoseconds).</summary>
    private static TimeSpan ThreadCpu()
    {
        var text = File.ReadAllText("/proc/thread-self/schedstat");
        var ns = long.Parse(text.AsSpan(0, text.IndexOf(' ')), CultureInfo.InvariantCulture);
        return TimeSpan.FromTicks(ns / 100);
    }

    /// <summary>The time of every thread of this process on a processor so far: the main thread and the
    /// software rasterizer's own threads (clock ticks of the kernel's count).</summary>
    private static TimeSpan ProcessCpu()
    {
        var text = File.ReadAllText("/proc/self/stat");
        // The fields after the command's name, which is in parentheses and may hold spaces: utime is the 14th.
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / (double)ClockTicksPerSecond);
    }

    // The kernel's USER_HZ, 100 on every Linux build that .NET runs on.
    private const int ClockTicksPerSecond = 100;

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>The shipped resources with the account service of the local server.</summary>
    private static string Resources(string folder, LocalGameServer server)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "Resources");
        var to = Path.Combine(folder, "Resources");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(to, PellixInfoObject.ResourceName + ".json"), JsonConvert.SerializeObject(new PellixInfoObject
        {
            PellixUrl = server.AccountServiceAddress,
            ServiceId = server.AccountService.ServiceId,
            CommonAesKey = server.AccountService.CommonKeyHex,
        }));
        return to;
    }

    private static void WriteAddresses(string folder, string baseAddress)
    {
        var entry = new JObject { ["serverAddress"] = baseAddress, ["profileServerAddress"] = baseAddress, ["chatAddress"] = "127.0.0.1" };
        File.WriteAllText(Path.Combine(folder, ServerInterface.ServerAddressFileName), new JObject { ["addresses"] = new JArray(entry) }.ToString());
    }

    /// <summary>The window host's own frame: real time since the last frame, the screen's size, one engine step
    /// with drawing, the rest of the frame slept out at <see cref="Rate"/> frames a second (0: no limit).</summary>
    private sealed class FrameLoop(WindowHost window)
    {
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private readonly FramePacer _pacer = new();
        private double _last;

        public int Rate { get; set; }

        public void Step()
        {
            _pacer.BeginFrame();
            var now = _watch.Elapsed.TotalSeconds;
            var elapsed = now - _last;
            _last = now;
            if (window.Runtime.Device is Engine.Platform.SystemDevice device)
            {
                device.ScreenWidth = RL.GetScreenWidth();
                device.ScreenHeight = RL.GetScreenHeight();
            }
            window.Runtime.Step((float)elapsed, elapsed, draw: true);
            _pacer.EndFrame(Rate);
        }
    }

    private sealed record Options(string Screen, int Width, int Height, int Frames, int Runs, bool Uncapped, string? Screenshot)
    {
        public static Options Parse(string[] args)
        {
            int width = 1280, height = 720, frames = 1200, runs = 3;
            string? screenshot = null;
            for (var i = 1; i < args.Length - 1; i++)
            {
                if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h])
                {
                    width = int.Parse(w, CultureInfo.InvariantCulture);
                    height = int.Parse(h, CultureInfo.InvariantCulture);
                }
                else if (args[i] == "--frames")
                {
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                }
                else if (args[i] == "--runs")
                {
                    runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                }
                else if (args[i] == "--screenshot")
                {
                    screenshot = Path.GetFullPath(args[i + 1]);
                }
            }
            return new Options(args[0], width, height, frames, runs, args.Contains("--uncapped"), screenshot);
        }
    }

    private sealed record Figures(double Fps, double CpuMs, double ProcessCpuMs, double WallMs, double DrawCalls, double Binds, double Joined, double Runs)
    {
        public override string ToString() =>
            $"{Fps:F1} frames a second, {CpuMs:F2} ms main-thread CPU, {ProcessCpuMs:F2} ms CPU of all threads and {WallMs:F2} ms wall time per frame, {DrawCalls:F1} draw calls and {Binds:F1} 3D binds per frame, {Joined:F1} 3D draws joined into {Runs:F1} runs";

        public string Format() => string.Join(' ', new[] { Fps, CpuMs, ProcessCpuMs, WallMs, DrawCalls, Binds, Joined, Runs }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

        public static Figures Parse(string text)
        {
            var v = text.Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            return new Figures(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7]);
        }
    }
}
