using System.Globalization;

namespace CardClient.LocalServer;

/// <summary>Runs the stand-in server by hand: <c>dotnet run --project src/LocalServer -- --port 5080</c>.</summary>
public static class LocalServerProgram
{
    public const int DefaultPort = 5080;

    private const string Usage = "Usage: CardClient.LocalServer [--port N] [--min-client-version V] [--stop-on-input-end]";

    public static async Task<int> Main(string[] args)
    {
        var port = DefaultPort;
        var minVersion = new LocalServerOptions().MinClientVersion;
        var stopOnInputEnd = false;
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
                case "--stop-on-input-end":
                    stopOnInputEnd = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete switch: {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        LocalGameServer server;
        try
        {
            server = await LocalGameServer.StartAsync(new LocalServerOptions
            {
                Port = port,
                Quiet = false,
                MinClientVersion = minVersion,
            });
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Could not listen on 127.0.0.1:{port}: {e.Message}");
            return 1;
        }
        await using var running = server;
        Console.WriteLine($"Local game server listening on {server.BaseAddress} (Ctrl+C stops it)");
        Console.WriteLine($"Account service at {server.AccountServiceAddress}");
        if (stopOnInputEnd)
            _ = StopWhenInputEndsAsync(server);
        await server.WaitForShutdownAsync();
        return 0;
    }

    // A client that starts the server holds its input open; the input ends when that client goes, however
    // it goes (a crash included), so the server never outlives it.
    private static async Task StopWhenInputEndsAsync(LocalGameServer server)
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
        Console.WriteLine("Input ended: stopping");
        await server.StopAsync().ConfigureAwait(false);
    }
}
