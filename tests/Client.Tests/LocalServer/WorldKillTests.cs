using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using CardClient.Launch;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.World;
using CardClient.Rules;
using CardClient.Tests.Launch;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace CardClient.Tests.LocalServer;

/// <summary>
/// The real server as a process of its own, killed (SIGKILL) at random moments while a client opens
/// boosters, saves dropships, changes its call sign and plays (a match request, its opening swap and a
/// surrender): after each kill the world file opens as it is (nothing set aside), every request answered
/// 200 is in it, and the next server goes on with the same sessions.
/// </summary>
public sealed class WorldKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 50;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private readonly string _folder = LaunchFixtures.TempFolder("world-kill");
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(10) };

    private string WorldFile => Path.Combine(_folder, WorldStore.FileName);

    public void Dispose()
    {
        _http.Dispose();
        SqliteConnection.ClearAllPools();
        LaunchFixtures.Delete(_folder);
    }

    /// <summary>What the client was told: the pack openings (pack id, card ids), and for saves and call signs every attempt in order with whether it was answered 200.</summary>
    private sealed class Told
    {
        public readonly ConcurrentBag<(int Pack, int[] Cards)> Opened = new();
        public readonly ConcurrentQueue<(int[] Slots, bool Answered)> Saves = new();
        public readonly ConcurrentQueue<(string CallSign, bool Answered)> Names = new();
        public readonly ConcurrentBag<string> Surrendered = new();
        public int Answers;

        /// <summary>Counts an answer 200 and hands it on.</summary>
        public (HttpStatusCode Status, string Body)? Count((HttpStatusCode Status, string Body)? answer)
        {
            if (answer?.Status == HttpStatusCode.OK)
                Interlocked.Increment(ref Answers);
            return answer;
        }
    }

    [Fact]
    public async Task A_server_killed_fifty_times_mid_request_keeps_every_answered_request_and_a_world_that_opens()
    {
        var random = new Random(4141);
        var told = new Told();
        PlayerCalls? player = null;
        int[][] saves = Array.Empty<int[]>();
        var answered = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            var port = LaunchFixtures.FreePort();
            var address = $"http://127.0.0.1:{port}/";
            using var server = StartServer(port);
            Assert.True(LaunchFixtures.Eventually(() => LocalServerProbe.Answers(new Uri(address)), Bound), $"kill {kill}: the server answers");
            player = player is null ? await PlayerCalls.SignIn(_http, address, "survivor", "token") : player.At(address);
            if (saves.Length == 0)
                saves = Saves(player);

            using var stop = new CancellationTokenSource();
            var loops = new[]
            {
                Task.Run(() => Boosters(player, told, stop.Token)),
                Task.Run(() => DropshipSaves(player, saves, told, stop.Token)),
                Task.Run(() => CallSigns(player, kill, told, stop.Token)),
                Task.Run(() => Matches(player, told, stop.Token)),
            };
            // A random moment of the client's work: after a random number of answers (on a busy machine a
            // fixed time may pass before the first), and a little more.
            // Every fifth life lasts until the player has given up a match (the stand-in swaps after its pause).
            var target = Volatile.Read(ref told.Answers) + random.Next(1, 60);
            var surrenders = told.Surrendered.Count + (kill % 5 == 4 ? 1 : 0);
            var watch = Stopwatch.StartNew();
            while ((Volatile.Read(ref told.Answers) < target || told.Surrendered.Count < surrenders) && watch.Elapsed < TimeSpan.FromSeconds(10))
                await Task.Delay(2);
            await Task.Delay(random.Next(0, 40));
            server.Kill();
            server.WaitForExit();
            stop.Cancel();
            await Task.WhenAll(loops);

            answered += Check(kill, player.UserId, told);
            GiveBoosterPacks(player.UserId, 3);
        }
        output.WriteLine($"{Kills} kills; {told.Opened.Count} packs opened, {told.Saves.Count(s => s.Answered)} saves, " +
            $"{told.Names.Count(n => n.Answered)} call signs and {told.Surrendered.Count} surrenders answered 200 ({answered} checks)");
        Assert.True(told.Opened.Count > 0 && told.Saves.Any(s => s.Answered) && told.Names.Any(n => n.Answered) && !told.Surrendered.IsEmpty,
            "the client got answers of every kind between the kills");
    }

    private Process StartServer(int port)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "exec", Path.Combine(AppContext.BaseDirectory, LocalServerProcess.AssemblyFileName), "--port", port.ToString(),
                     "--db", WorldFile, "--stand-in-after", "0" })
            start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                output.WriteLine("[server] " + e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    // Two valid dropships the saves take turns with: the slots of starters 1 and 3.
    private static int[][] Saves(PlayerCalls player)
    {
        var list = JsonMapper.Read<List<DropshipInfo>>(PlayerCalls.Json(player.Get("session/dropships/").GetAwaiter().GetResult()).ToString())!;
        return new[] { 1, 3 }.Select(i => list.Single(d => d.instanceId == i).slottedCards.Select(c => c.instanceId).ToArray()).ToArray();
    }

    private static async Task Boosters(PlayerCalls player, Told told, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            if (await Try(told, () => player.Get("session/booster/")) is not { Status: HttpStatusCode.OK } list)
                return;
            var packs = JArray.Parse(list.Body).Select(p => (int)p).ToArray();
            if (packs.Length == 0)
                return;
            if (await Try(told, () => player.Post($"session/booster/{packs[0]}")) is { Status: HttpStatusCode.OK } opened)
                told.Opened.Add((packs[0], JsonMapper.Read<BoosterPack>(opened.Body)!.cards.Select(c => c.instanceId).ToArray()));
        }
    }

    private static async Task DropshipSaves(PlayerCalls player, int[][] saves, Told told, CancellationToken stop)
    {
        for (var n = 0; !stop.IsCancellationRequested; n++)
        {
            var slots = saves[n % 2];
            var answer = await Try(told, () => player.Post("session/dropship/10", JsonMapper.Write(new ItemIds { instanceIds = slots })));
            told.Saves.Enqueue((slots, answer?.Status == HttpStatusCode.OK));
            if (answer is null)
                return;
        }
    }

    private static async Task CallSigns(PlayerCalls player, int kill, Told told, CancellationToken stop)
    {
        for (var n = 0; !stop.IsCancellationRequested; n++)
        {
            var name = $"Pilot {kill}-{n}";
            var answer = await Try(told, () => player.Put($"virtu2/profiles/{player.UserId}/private/", $"{{\"displayName\":\"{name}\",\"avatarId\":\"avatar_01\"}}"));
            told.Names.Enqueue((name, answer?.Status == HttpStatusCode.OK));
            if (answer is null)
                return;
        }
    }

    // A ranked request meets the stand-in at once; the player keeps its hand and gives up.
    private static async Task Matches(PlayerCalls player, Told told, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            if (await Try(told, () => player.Post("session/game/", "{\"gameType\":\"PVP_RANKED\"}")) is not { Status: HttpStatusCode.OK })
                return;
            if (await Try(told, () => player.Get("session/info")) is not { Status: HttpStatusCode.OK } info)
                return;
            var game = (string?)JObject.Parse(info.Body)["currentGameInstance"];
            if (game is not { Length: > 2 })
                continue;
            await Try(told, () => player.Post($"gameserver/event/{game}", "{\"$type\":\"GameEventMulliganParams\",\"playerIndex\":0,\"gameEvent\":\"DoInitialSwap\",\"HandCardIdsToReplace\":[]}"));
            // A surrender counts once the first turn has begun (after the stand-in's own swap).
            for (var wait = 0; wait < 30 && !stop.IsCancellationRequested; wait++)
            {
                if (await Try(told, () => player.Get($"gameserver/{game}", "{\"platform\":\"Linux\",\"lang\":\"English\"}")) is not { Status: HttpStatusCode.OK } state)
                    return;
                if ((int?)JObject.Parse(state.Body)["gameState"]?["playerTurn"] >= 0)
                    break;
                await Task.Delay(100, CancellationToken.None);
            }
            if (await Try(told, () => player.Post($"gameserver/event/{game}", "{\"$type\":\"GameEventParams\",\"playerIndex\":0,\"gameEvent\":\"Surrender\"}")) is { Status: HttpStatusCode.OK })
                told.Surrendered.Add(game);
        }
    }

    // None once the server is gone: a request it did not answer is no answer.
    private static async Task<(HttpStatusCode Status, string Body)?> Try(Told told, Func<Task<(HttpStatusCode Status, string Body)>> request)
    {
        try
        {
            return told.Count(await request());
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return null;
        }
    }

    /// <summary>The world as the kill left it: it opens as it is and holds every answered request; how many facts were checked.</summary>
    private int Check(int kill, int userId, Told told)
    {
        SqliteConnection.ClearAllPools();
        using var world = WorldStore.Open(WorldFile, line => Assert.Fail($"kill {kill}: {line}"));
        Assert.Null(world.SetAside);
        var checks = 0;
        world.Read(db =>
        {
            var packs = db.Query("SELECT instance_id FROM booster_packs WHERE user_id = $u", r => r.GetInt32(0), ("$u", userId)).ToHashSet();
            var cards = db.Query("SELECT instance_id FROM cards WHERE user_id = $u", r => r.GetInt32(0), ("$u", userId)).ToHashSet();
            foreach (var (pack, opened) in told.Opened)
            {
                Assert.False(packs.Contains(pack), $"kill {kill}: pack {pack}, answered as opened, is still unopened");
                Assert.All(opened, c => Assert.True(cards.Contains(c), $"kill {kill}: card {c} of opened pack {pack} is missing"));
                checks += 1 + opened.Length;
            }
            var slots = db.Query("SELECT slot, IFNULL(card_id, 0) FROM dropship_slots WHERE user_id = $u AND dropship_id = 10 ORDER BY slot",
                r => r.GetInt32(1), ("$u", userId)).ToArray();
            checks += Newest(told.Saves.ToArray(), saved => saved.SequenceEqual(slots), $"kill {kill}: dropship 10");
            var name = (string)db.Scalar("SELECT display_name FROM accounts WHERE user_id = $u", ("$u", userId))!;
            checks += Newest(told.Names.ToArray(), n => n == name, $"kill {kill}: the call sign");
            var ended = db.Query("SELECT game_id FROM matches", r => r.GetString(0)).ToHashSet();
            Assert.All(told.Surrendered, g => Assert.True(ended.Contains(g), $"kill {kill}: match {g}, surrendered with a 200, has no result"));
            checks += told.Surrendered.Count;
            return 0;
        });
        return checks;
    }

    // What the world holds is the last attempt answered 200 or one made after it (answered or not: a request may commit and die before its answer).
    private static int Newest<T>((T Value, bool Answered)[] attempts, Func<T, bool> holds, string what)
    {
        var last = Array.FindLastIndex(attempts, a => a.Answered);
        if (last < 0)
            return 0;
        Assert.True(attempts.Skip(last).Any(a => holds(a.Value)), $"{what} is not what the last answered request left");
        return 1;
    }

    private void GiveBoosterPacks(int userId, int count)
    {
        using var world = WorldStore.Open(WorldFile, _ => { });
        world.Write(db =>
        {
            for (var i = 0; i < count; i++)
                db.Execute("INSERT INTO booster_packs (user_id, seed, source, acquired_at) VALUES ($u, $s, 'test', 'now')", ("$u", userId), ("$s", i));
        });
        SqliteConnection.ClearAllPools();
    }
}
