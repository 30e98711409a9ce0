/*
 * Starts one local server on a throwaway database, gives each simulated player an account and an
 * open session, then drives them all through one shared HTTP client. Run parses the arguments and
 * owns the temporary folder; RunAsync sets up, warms up, measures and prints; Load runs one loop
 * per player. The loops share nothing but the client and the three concurrent bags, which are read
 * only after every loop has ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.Collection;
using CardClient.Rules;

namespace CardClient.Benchmarks;

/// <summary>
/// The local server's world under load: many players at once on one server over loopback, each reading
/// its inventory and saving a dropship in turn, each sending a request every interval (a busy player's
/// pace; 0: each request right after the answer to the one before, the server's saturation). Prints
/// requests per second, the median and 99th percentile latency of each kind, and the errors (an answer
/// other than 200, or none). Arguments: [seconds (30)] [sessions (200)] [interval in ms (100)].
/// </summary>
public sealed class WorldLoadBenchmark : IBenchmark
{
    public string Name => "world-load";

    public int Run(string[] args)
    {
        // Invariant culture keeps "0.5" readable as half a second on a machine whose decimal sign
        // is a comma.
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        var sessions = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        var interval = TimeSpan.FromMilliseconds(args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 100);
        var folder = Path.Combine(Path.GetTempPath(), "cardclient-world-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Blocking here means the server, disposed at the end of RunAsync, is already gone
            // when the finally block deletes its folder.
            return RunAsync(folder, TimeSpan.FromSeconds(seconds), sessions, interval).GetAwaiter().GetResult();
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after they are closed, and on
            // Windows an open file makes the delete below fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Holds two slot lists so that successive saves of a player can differ.
    /// </summary>
    private sealed record Player(string SessionId, int[][] Dropships);

    private static async Task<int> RunAsync(string folder, TimeSpan duration, int sessions, TimeSpan interval)
    {
        // Disposed on every way out of RunAsync, also when setting up the accounts throws.
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions
        {
            DatabasePath = Path.Combine(folder, "world.db"),
            Journal = false,
        });
        var setUp = Stopwatch.StartNew();
        var players = Enumerable.Range(0, sessions).Select(i =>
        {
            // The index keeps the account ids distinct. The indexes 1 and 3 below need at least
            // four starter dropships per account.
            var account = server.State.AddAccount(authId: "load-" + i, password: "token");
            var starters = server.Collections.Dropships(account.UserId);
            return new Player(server.State.OpenSession(account.UserId).SessionId, new[] { starters[1].Slots, starters[3].Slots });
        }).ToArray();
        Console.WriteLine($"{sessions} accounts with their starter collections made in {setUp.Elapsed.TotalSeconds:F1} s");

        // One client serves all players, so cookies are off and the session travels as a header on
        // each request. The connection limit grows with the sessions, so that requests do not
        // queue inside the client and count as server latency.
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, MaxConnectionsPerServer = sessions * 2 }) { Timeout = TimeSpan.FromSeconds(30) };
        var inventory = server.BaseAddress + "session/inventory/?param=" + Uri.EscapeDataString(
            "{\"minItem\":0,\"maxItem\":768,\"type\":\"Card\",\"platform\":\"NumPlatforms\",\"lang\":\"NumLanguages\"}");
        var reads = new ConcurrentBag<double>();
        var saves = new ConcurrentBag<double>();
        var errors = new ConcurrentBag<string>();

        // A short warm-up with the same requests, so that the figures are of a running server.
        await Load(http, server, players.Take(20).ToArray(), inventory, TimeSpan.FromSeconds(2), interval, new(), new(), new());
        // Starts after the warm-up, whose samples went into bags that are thrown away.
        var watch = Stopwatch.StartNew();
        await Load(http, server, players, inventory, duration, interval, reads, saves, errors);
        var elapsed = watch.Elapsed.TotalSeconds;

        // Requests that failed are in here too, because Load records a duration whatever the
        // outcome.
        var all = reads.Concat(saves).ToArray();
        Console.WriteLine($"{sessions} sessions, a request every {interval.TotalMilliseconds:F0} ms each, for {elapsed:F1} s: {all.Length} requests, {all.Length / elapsed:F0} requests per second, {errors.Count} errors");
        Report("all requests", all);
        Report("inventory reads", reads.ToArray());
        Report("dropship saves", saves.ToArray());
        // Equal messages are counted together and up to five different ones are printed, not
        // sorted by how often they occur.
        foreach (var error in errors.GroupBy(e => e).Take(5))
            Console.WriteLine($"  error x{error.Count()}: {error.Key}");
        var p99 = Measure.Percentile(all, 0.99);
        Console.WriteLine($"goal: p99 at most 20 ms and no errors: {(p99 <= 20 && errors.IsEmpty ? "met" : "not met")}");
        // The goal is only printed: a missed one does not change the exit code.
        return 0;
    }

    private static Task Load(HttpClient http, LocalGameServer server, Player[] players, string inventory, TimeSpan duration, TimeSpan interval,
        ConcurrentBag<double> reads, ConcurrentBag<double> saves, ConcurrentBag<string> errors)
    {
        // The deadline is checked only before a round begins, so a last wait and request can run
        // past it; the caller therefore divides by the measured time, not the requested one.
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        return Task.WhenAll(players.Select((player, index) => Task.Run(async () =>
        {
            // The players start spread over one interval, so that their requests do not come in waves.
            var next = Stopwatch.GetTimestamp() + (long)(interval.TotalSeconds * Stopwatch.Frequency * index / players.Length);
            // With 200 players and 100 ms, player 50 has its first request due at 25 ms.
            for (var n = 0; Stopwatch.GetTimestamp() < end; n++)
            {
                // Positive while the due time lies ahead, negative once it has passed; a late
                // player sends at once.
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                if (wait > TimeSpan.Zero)
                    await Task.Delay(wait);
                // Counts from the due time, not from now, so a slow answer is caught up by sending
                // back to back. With an interval of 0 the due time stays in the past and nothing
                // waits.
                next += (long)(interval.TotalSeconds * Stopwatch.Frequency);
                // Even rounds read and odd rounds save. For the saves, n / 2 % 2 gives 0, 1, 0 at
                // n = 1, 3, 5, so each save sends the other slot list than the one before.
                var save = n % 2 == 1;
                using var request = save
                    ? new HttpRequestMessage(HttpMethod.Post, server.BaseAddress + "session/dropship/10")
                    {
                        Content = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>("param", JsonMapper.Write(new ItemIds { instanceIds = player.Dropships[n / 2 % 2] })) }),
                    }
                    : new HttpRequestMessage(HttpMethod.Get, inventory);
                request.Headers.Add("sessionId", player.SessionId);
                // Timed from the actual send until the body is read, so lateness against the
                // schedule is not part of the latency.
                var start = Stopwatch.GetTimestamp();
                // No cancellation token is passed, so a TaskCanceledException here means the
                // client's 30 second timeout. Catching it keeps one failed request from ending the
                // player's loop.
                try
                {
                    using var response = await http.SendAsync(request);
                    var body = await response.Content.ReadAsStringAsync();
                    if (response.StatusCode != HttpStatusCode.OK)
                        errors.Add($"{(int)response.StatusCode} {body}");
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    errors.Add(e.GetType().Name + ": " + e.Message);
                }
                (save ? saves : reads).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        })));
    }

    /// <summary>
    /// Max throws on an empty array, hence the 0 when no request of that kind was made.
    /// </summary>
    private static void Report(string what, double[] milliseconds) =>
        Console.WriteLine($"  {what}: p50 {Measure.Percentile(milliseconds, 0.5):F2} ms, p99 {Measure.Percentile(milliseconds, 0.99):F2} ms, max {(milliseconds.Length == 0 ? 0 : milliseconds.Max()):F1} ms, {milliseconds.Length} requests");
}
