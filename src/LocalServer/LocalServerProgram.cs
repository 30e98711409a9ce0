using System.Globalization;
using CardClient.LocalServer.World;

namespace CardClient.LocalServer;

/// <summary>Runs the stand-in server by hand: <c>dotnet run --project src/LocalServer -- --port 5080</c>.</summary>
public static class LocalServerProgram
{
    public const int DefaultPort = 5080;

    /// <summary>How long a match request run by hand waits alone before the stand-in player takes the other seat.</summary>
    public static readonly TimeSpan StandInAfter = TimeSpan.FromSeconds(5);

    /// <summary>How long a server that clients started outlives the last lease.</summary>
    public static readonly TimeSpan StopAfterLastLease = TimeSpan.FromSeconds(5);

    /// <summary>The exit code when the world file is of a newer schema than this server knows.</summary>
    public const int NewerWorldExitCode = 3;

    private const string Usage = "Usage: CardClient.LocalServer [--port N] [--db PATH] [--min-client-version V] [--journal] [--stop-on-input-end] [--client-lease ID] [--no-stand-in] [--stand-in-after S] [--no-chat] [--debug-routes] [--mission-time-scale X] [--sample-collection]\n" +
        "  --db PATH  the world's file (accounts, collections, matches); default " + WorldStore.FileName + " in the user's data folder\n" +
        "  --debug-routes  the debug operations answer: the mission service's, and the gift of a card and command points in a match (never for players)\n" +
        "  --mission-time-scale X  mission stages last 1/X of their template's time\n" +
        "  --sample-collection  every new account also gets the sample collection of the client's sample screens";

    public static async Task<int> Main(string[] args)
    {
        var options = Parse(args, out var exitCode, out var stopOnInputEnd);
        if (options is null)
            return exitCode;

        LocalGameServer server;
        try
        {
            server = await LocalGameServer.StartAsync(options);
        }
        catch (WorldVersionException e)
        {
            Console.Error.WriteLine($"{options.DatabasePath}: {e.Message}");
            return NewerWorldExitCode;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not open the world {options.DatabasePath}: {e.Message}");
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Could not listen on 127.0.0.1:{options.Port}: {e.Message}");
            return 1;
        }
        await using var running = server;
        Console.WriteLine(options.StarterLease is null
            ? $"Local game server listening on {server.BaseAddress} (Ctrl+C stops it)"
            : $"Local game server listening on {server.BaseAddress} (it stops {StopAfterLastLease.TotalSeconds:0} s after the last client's lease)");
        Console.WriteLine($"World: {server.World.Path} (schema version {server.World.SchemaVersion})");
        Console.WriteLine($"Account service at {server.AccountServiceAddress}");
        if (options.StandInAfter is { } wait)
            Console.WriteLine($"A match request alone for {wait.TotalSeconds:0} s gets the stand-in opponent (--no-stand-in turns it off)");
        if (options.DebugRoutes)
            Console.WriteLine("The debug operations answer (--debug-routes): never for players");
        if (options.MissionTimeScale != 1.0)
            Console.WriteLine($"Mission stages last 1/{options.MissionTimeScale:0.##} of their template's time");
        if (stopOnInputEnd || options.StarterLease is not null)
            _ = WatchInputAsync(server);
        await server.WaitForShutdownAsync();
        return 0;
    }

    public static LocalServerOptions? Parse(string[] args, out int exitCode) => Parse(args, out exitCode, out _);

    /// <summary>
    /// The options of a run by hand; none after the help text (exit code 0) or a wrong switch (2). The
    /// journal keeps requests for tests to read, so it is off unless "--journal" asks for it; a person
    /// alone gets the stand-in opponent after <see cref="StandInAfter"/> unless "--no-stand-in".
    /// </summary>
    /// <param name="stopOnInputEnd">"--stop-on-input-end": the server stops when its standard input ends.</param>
    /// <remarks>"--client-lease ID": a client started the server and holds the lease ID; the server lives as
    /// long as any client holds a lease, stops <see cref="StopAfterLastLease"/> after the last one ended, and
    /// at once when its input ends (its starter has gone) with no other lease held.</remarks>
    public static LocalServerOptions? Parse(string[] args, out int exitCode, out bool stopOnInputEnd)
    {
        exitCode = 0;
        stopOnInputEnd = false;
        var port = DefaultPort;
        var minVersion = new LocalServerOptions().MinClientVersion;
        var journal = false;
        string? database = null;
        TimeSpan? standIn = StandInAfter;
        var chat = true;
        string? starterLease = null;
        var debugRoutes = false;
        var missionTimeScale = 1.0;
        var sample = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
                    port = p;
                    i++;
                    break;
                case "--min-client-version" when i + 1 < args.Length:
                    minVersion = args[++i];
                    break;
                case "--db" when i + 1 < args.Length && args[i + 1].Length > 0:
                    database = args[++i];
                    break;
                case "--journal":
                    journal = true;
                    break;
                case "--stop-on-input-end":
                    stopOnInputEnd = true;
                    break;
                case "--client-lease" when i + 1 < args.Length:
                    starterLease = args[++i];
                    break;
                case "--no-stand-in":
                    standIn = null;
                    break;
                case "--no-chat":
                    chat = false;
                    break;
                case "--stand-in-after" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds is >= 0 and <= 3600:
                    standIn = TimeSpan.FromSeconds(seconds);
                    i++;
                    break;
                case "--debug-routes":
                    debugRoutes = true;
                    break;
                case "--mission-time-scale" when i + 1 < args.Length
                    && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale > 0 && double.IsFinite(scale):
                    missionTimeScale = scale;
                    i++;
                    break;
                case "--sample-collection":
                    sample = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return null;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete switch: {args[i]}");
                    Console.Error.WriteLine(Usage);
                    exitCode = 2;
                    return null;
            }
        }
        return new LocalServerOptions
        {
            Port = port,
            Quiet = false,
            MinClientVersion = minVersion,
            Journal = journal,
            StandInAfter = standIn,
            Chat = chat,
            StarterLease = starterLease,
            StopAfterLastLease = starterLease is null ? null : StopAfterLastLease,
            IgnoreInterrupt = starterLease is not null,
            DebugRoutes = debugRoutes,
            AllowCheats = debugRoutes,
            MissionTimeScale = missionTimeScale,
            SampleCollection = sample,
            DatabasePath = Path.GetFullPath(database ?? DefaultDatabasePath()),
        };
    }

    /// <summary>
    /// The world's file when none is named: in the user's data folder of the client (the same folder and
    /// override the client uses), so the server a client starts by itself and one run by hand share it.
    /// </summary>
    public static string DefaultDatabasePath()
    {
        var overridden = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
            return Path.Combine(Path.GetFullPath(overridden), WorldStore.FileName);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "CardClient", WorldStore.FileName);
    }

    /// <summary>The client's override of its data folder.</summary>
    private const string DataFolderVariable = "CARDCLIENT_DATA_DIR";

    // A client that starts the server holds its input open; the input ends when that client goes, however
    // it goes (a crash included): the server then stops, unless other clients hold leases on it.
    private static async Task WatchInputAsync(LocalGameServer server)
    {
        var input = Console.OpenStandardInput();
        var buffer = new byte[256];
        try
        {
            while (await input.ReadAsync(buffer).ConfigureAwait(false) > 0)
            {
            }
        }
        catch (IOException)
        {
        }
        Console.WriteLine("Input ended");
        server.StarterGone();
    }
}
