using System.Globalization;

namespace CardClient.LocalServer;

/// <summary>Runs the stand-in server by hand: <c>dotnet run --project src/LocalServer -- --port 5080</c>.</summary>
public static class LocalServerProgram
{
    public const int DefaultPort = 5080;

    private const string Usage = "Usage: CardClient.LocalServer [--port N] [--min-client-version V]";

    public static async Task<int> Main(string[] args)
    {
        var port = DefaultPort;
        var minVersion = new LocalServerOptions().MinClientVersion;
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
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete switch: {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions
        {
            Port = port,
            Quiet = false,
            MinClientVersion = minVersion,
        });
        Console.WriteLine($"Local game server listening on {server.BaseAddress} (Ctrl+C stops it)");
        Console.WriteLine($"Account service at {server.AccountServiceAddress}");
        await server.WaitForShutdownAsync();
        return 0;
    }
}
