using CardClient.Engine;
using CardClient.Engine.Hosting;
using CardClient.Engine.Logging;
using CardClient.Engine.Platform;
using CardClient.Hangar;
using CardClient.Launch;
using CardClient.Net;
using CardClient.PvE;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient;

/// <summary>The program entry: reads the switches, sets up logging and runs the client in a window or headless.</summary>
public static class ClientProgram
{
    public const string WindowTitle = "Card Client";

    public static int Run(string[] args)
    {
        if (!ClientOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(ClientOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(ClientOptions.Usage);
            return 0;
        }

        // The samples of the player's own screens show the sample account: without a data folder of their
        // own they get a fresh one, whose new guest the local server gives the sample collection.
        var sample = MainScreenSample.ShowsSampleAccount(options.Screen);
        // The first match's sample plays it afresh, so it leaves the player's own flags alone.
        var freshFolder = sample || options.Screen == ClientBoot.FirstMatchScreen;
        var sampleFolder = freshFolder && options.DataFolder is null ? Path.Combine(Path.GetTempPath(), "cardclient-sample-" + Guid.NewGuid().ToString("N")) : null;
        var dataFolder = options.DataFolder ?? sampleFolder ?? DataFolder.Default();
        var previousPlatformSink = PlatformLog.Sink;
        var previousGameSink = GameDebug.Sink;
        using var fileLog = new RollingFileLogSink(Path.Combine(dataFolder, "logs", "client.log"));
        PlatformLog.Sink = new FanOutLogSink(new ConsoleLogSink(), fileLog);
        GameDebug.Sink = new PlatformGameDebugSink();
        PlatformLog.Info($"Client starting ({(options.Headless ? "headless" : "window")}), data folder {dataFolder}", "Client");

        try
        {
            // Started before the host, so the server comes up while the window opens; let go when the client quits.
            using var localServer = LocalServerLaunch.Begin(options.NoLocalServer, StreamingAssets.Folder, LocalServerLaunch.DefaultServerFolder, dataFolder,
                LocalServerProcess.SwitchesFor(sampleCollection: sample, debugRoutes: options.DebugMenu)?.Concat(MissionScreenSample.ServerSwitches(options.Screen)).ToArray());
            if (options.Headless)
            {
                // The machine's own device: its disk's free space, and a device id of this data folder.
                using var host = new HeadlessHost(dataFolder: dataFolder, seed: options.Seed, device: new SystemDevice(dataFolder));
                using var signals = QuitSignals.Watch(host.Runtime.Device);
                // The start-up screen shows at once; the game's first request waits for a local server still starting.
                ClientBoot.Start(host.Runtime, options.Screen, localServer, options.DebugMenu);
                host.RunRealTime(options.Frames);
                ClientBoot.Stop();
                host.Runtime.Store.SaveIfDirty();
                return 0;
            }
            using var automation = options.Automation ? new AutomationChannel(Console.In, Console.Out) : null;
            using var window = new WindowHost(WindowTitle, options.Width, options.Height, dataFolder, options.Seed, automation);
            using var windowSignals = QuitSignals.Watch(window.Runtime.Device);
            ClientBoot.Start(window.Runtime, options.Screen, localServer, options.DebugMenu);
            // The screens' code compiles beside the start-up, not in the frames that first show them.
            CodeWarmUp.Start(CodeWarmUp.ClientAssemblies);
            // The sign-in road's records and the REST operations' shapes are set up while the first match is played,
            // not in the frames that sign the player in and put up the call-sign picker.
            SignInWarmUp.Start(typeof(ClientProgram).Assembly, PvEAnswerRecords.Routes.Concat(StoreRecords.Routes).Concat(InboxRecords.Routes));
            window.Run(options.Frames, options.ScreenshotPath, options.Frames);
            ClientBoot.Stop();
            if (options.ScreenshotPath is not null && window.Renderer.CapturedPath is null)
            {
                Console.Error.WriteLine($"No screenshot was written to {options.ScreenshotPath}.");
                return 1;
            }
            return 0;
        }
        catch (Exception e)
        {
            PlatformLog.Error($"The client stopped on an error: {e}", "Client");
            return 1;
        }
        finally
        {
            PlatformLog.Sink = previousPlatformSink;
            GameDebug.Sink = previousGameSink;
            if (sampleFolder is not null)
                DeleteSampleFolder(sampleFolder);
        }
    }

    // The sample's world is not kept; a folder still in use stays behind in the temporary folder.
    private static void DeleteSampleFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The sample's data folder {folder} stays: {e.Message}");
        }
    }
}

/// <summary>Sends the client's log calls to the engine's log, with the channel as category.</summary>
internal sealed class PlatformGameDebugSink : IGameDebugSink
{
    public void Write(LogLevel level, LogGroup? group, LogContext context, string message)
    {
        var severity = level switch
        {
            LogLevel.Critical => LogSeverity.Critical,
            LogLevel.Error => LogSeverity.Error,
            LogLevel.Warning => LogSeverity.Warning,
            LogLevel.Trace => LogSeverity.Trace,
            _ => LogSeverity.Info,
        };
        var category = group is { } g ? g.ToString() : "Game";
        PlatformLog.Write(severity, category, context.Target is null ? message : $"{message} ({context})");
    }
}
