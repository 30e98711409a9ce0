using System.Diagnostics;
using CardClient.Engine.Hosting;
using CardClient.LocalServer;
using CardClient.LocalServer.Faults;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Benchmarks;

/// <summary>
/// What a match answer of many megabytes costs the client: a local server in a child process answers
/// "gameserver/" with that many bytes (50 MB unless told), and this process, a headless client and
/// nothing else, asks for the match through the server interface. The figures are this process's peak
/// working set before and after, and how much it logged.
/// </summary>
public sealed class HostileAnswerBenchmark : IBenchmark
{
    private const string ServeFlag = "--serve";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public string Name => "hostile-answer";

    public int Run(string[] args)
    {
        if (args.Length == 2 && args[0] == ServeFlag)
            return Serve(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
        var megabytes = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 50;
        using var child = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, new[] { Name, ServeFlag, megabytes.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            // The program's own first line comes before the address.
            string? address;
            do
                address = child.StandardOutput.ReadLine();
            while (address is not null && !address.StartsWith("http", StringComparison.Ordinal));
            if (string.IsNullOrEmpty(address))
            {
                Console.Error.WriteLine("The server process gave no address");
                return 1;
            }
            return Ask(address, megabytes);
        }
        finally
        {
            child.StandardInput.Close();
            if (!child.WaitForExit(10_000))
                child.Kill();
        }
    }

    /// <summary>The child: a local server whose every match answer is that many bytes, until its input closes.</summary>
    private static int Serve(int megabytes)
    {
        using var server = LocalGameServer.StartAsync(new LocalServerOptions { Journal = false }).GetAwaiter().GetResult();
        server.Faults.Set("gameserver/", RouteFault.Answer(200, new string('[', megabytes * 1_000_000)));
        Console.WriteLine(server.BaseAddress);
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;
    }

    private static int Ask(string address, int megabytes)
    {
        var sink = new MemoryGameDebugSink();
        using var capture = GameDebug.Capture(sink);
        using var host = new HeadlessHost(inMemoryStore: true);
        ServerInterface.serverAddress = address;
        AccountManager.profile = new PlayerProfile { userId = 1, sessionId = "benchmark", name = "Pilot" };
        var api = ServerInterfaceSource.Get();
        var process = Process.GetCurrentProcess();
        GC.Collect();
        process.Refresh();
        var before = process.PeakWorkingSet64;

        (short Status, string? Body)? answer = null;
        if (!api.LoadGame("G1", ClientPlatform.Linux, ClientLanguage.English, (status, body) => answer = (status, body)))
            return 1;
        var watch = Stopwatch.StartNew();
        while (answer is null && watch.Elapsed < Limit)
        {
            api.Update();
            host.Step();
            Thread.Sleep(1);
        }
        process.Refresh();
        if (answer is not { } got)
        {
            Console.Error.WriteLine("No answer within " + Limit);
            return 1;
        }
        Console.WriteLine($"a {megabytes} MB match answer: status {got.Status}, \"{got.Body}\" after {watch.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"peak working set: {before / 1048576.0:F0} MB before, {process.PeakWorkingSet64 / 1048576.0:F0} MB after (goal: under 300 MB)");
        Console.WriteLine($"logged: {sink.Lines.Sum(l => l.Message.Length + 1):N0} characters in {sink.Lines.Count} lines (goal: under 1 MB)");
        return 0;
    }
}
