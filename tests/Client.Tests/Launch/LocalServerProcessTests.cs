/*
 * Launches the real server through LocalServerLaunch.Begin and checks its whole life: the choice
 * made, the child process, the Ready task, the switches passed on, and the stop on Dispose. Each
 * test writes an address file naming a free port, awaits Ready before sending requests, and reads
 * the outcome from HTTP answers and from the captured log. The server is found in the test's
 * output folder, while its world is kept in a temporary folder.
 */
using CardClient.Launch;
using CardClient.Tests.Support;

namespace CardClient.Tests.Launch;

/// <summary>The real server as a child process of the test, on a free port, from the test's own folder (which
/// holds the server's build).</summary>
public sealed class LocalServerProcessTests : ClientTest
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own address file and world.
    /// </summary>
    private readonly string _folder = LaunchFixtures.TempFolder("launch");

    public override void Dispose()
    {
        LaunchFixtures.Delete(_folder);
        base.Dispose();
    }

    [Fact]
    public async Task A_started_server_answers_logs_its_lines_with_a_prefix_and_stops_when_the_client_lets_it_go()
    {
        var port = LaunchFixtures.FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        // The arguments are the off switch, the folder of the address file, the folder that holds
        // the server's build and the data folder.
        var launch = LocalServerLaunch.Begin(false, LaunchFixtures.AddressFolder(_folder, address.ToString()), AppContext.BaseDirectory, _folder);
        // A try/finally instead of a using declaration, because the checks below look at the state
        // after Dispose.
        try
        {
            Assert.Equal(LocalServerChoice.Start, launch.Choice);
            Assert.NotNull(launch.Child);
            // WaitAsync throws when the bound runs out, while a false result means that the launch
            // ended without an answering server.
            Assert.True(await launch.Ready.WaitAsync(Bound), "the started server answers");

            using var http = new HttpClient();
            using var request = new HttpRequestMessage(HttpMethod.Get, address + "init/?param=%7B%7D");
            // A recognisable header value, searched for in the log at the end.
            request.Headers.Add("sessionId", "secret-session-77");
            using var response = await http.SendAsync(request);
            // The request line comes from another process and can arrive after the response, so it
            // is waited for before the server is stopped.
            Assert.True(LaunchFixtures.Eventually(() => Lines().Any(l => l.Contains("GET /init/")), Bound));
        }
        finally
        {
            launch.Dispose();
        }

        // Dispose returns only once the child has ended, and Child can still be asked for its
        // state afterwards.
        Assert.True(launch.Child!.HasExited);
        Assert.False(LocalServerProbe.Answers(address));
        Assert.True(File.Exists(Path.Combine(_folder, LocalServerProcess.WorldFileName)), "the server keeps its world in the client's data folder");
        var lines = Lines();
        Assert.Contains($"{LocalServerProcess.LogPrefix}Local game server listening on {address} (it stops 5 s after the last client's lease)", lines);
        Assert.Contains(lines, l => l.StartsWith($"Local server answers at {address} after ", StringComparison.Ordinal));
        // The query is logged as it was sent, still percent-encoded, while the session header must
        // not show up in any line.
        Assert.Contains($"{LocalServerProcess.LogPrefix}GET /init/?param=%7B%7D -> 200", lines);
        Assert.Contains("Local server stopped (exit code 0)", lines);
        Assert.DoesNotContain(lines, l => l.Contains("secret-session-77"));
    }

    [Fact]
    public async Task The_switches_given_reach_the_started_server()
    {
        var address = $"http://127.0.0.1:{LaunchFixtures.FreePort()}/";
        using var launch = LocalServerLaunch.Begin(false, LaunchFixtures.AddressFolder(_folder, address), AppContext.BaseDirectory, _folder, LocalServerProcess.SwitchesFor(sampleCollection: true, debugRoutes: false));
        Assert.True(await launch.Ready.WaitAsync(Bound), "the started server answers");

        // The handler neither stores nor sends cookies of its own, so a session goes only where
        // the calls put it.
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false });
        var player = await CardClient.Tests.LocalServer.PlayerCalls.SignIn(http, address, "member-1", "token");
        var packs = CardClient.Tests.LocalServer.PlayerCalls.Json(await player.Get("session/booster/", "{\"minItem\":0,\"maxItem\":768,\"type\":\"BoosterPack\"}"));

        // The extra packs belong to the sample collection, so the sum is reached only if the
        // switch got through to the child process.
        Assert.Equal(CardClient.LocalServer.Collection.StarterCollection.BoosterPacks + CardClient.LocalServer.Collection.SampleCollection.ExtraBoosterPacks, packs.Count());
    }

    [Fact]
    public async Task A_second_client_finds_the_first_ones_server_answering_and_starts_none()
    {
        var port = LaunchFixtures.FreePort();
        var addresses = LaunchFixtures.AddressFolder(_folder, $"http://127.0.0.1:{port}/");
        using var first = LocalServerLaunch.Begin(false, addresses, AppContext.BaseDirectory, _folder);
        // The first server must answer before the second launch begins; otherwise the second probe
        // would find nothing and the choice would be Start.
        Assert.True(await first.Ready.WaitAsync(Bound));

        using var second = LocalServerLaunch.Begin(false, addresses, AppContext.BaseDirectory, _folder);

        Assert.Equal(LocalServerChoice.AlreadyAnswering, second.Choice);
        Assert.Null(second.Child);
        // It goes on once the server it found has said what it serves (its address file).
        Assert.True(await second.Ready.WaitAsync(Bound));
        // ServedAddresses is read after Ready, which completes once the running server has handed
        // over its address file.
        Assert.Contains("\"serverAddress\"", second.ServedAddresses, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_server_beside_the_client_nothing_is_starting()
    {
        var addresses = LaunchFixtures.AddressFolder(_folder, $"http://127.0.0.1:{LaunchFixtures.FreePort()}/");
        // The folder does not exist, so there is no server build to run.
        using var launch = LocalServerLaunch.Begin(false, addresses, Path.Combine(_folder, "nowhere"), _folder);

        // The choice rests on the switch, the address and the probe, not on the build, so it is
        // still Start. A caller has to look at Child or IsStarting to learn whether a process is
        // on its way.
        Assert.Equal(LocalServerChoice.Start, launch.Choice);
        Assert.Null(launch.Child);
        Assert.False(launch.IsStarting);
        Assert.Contains(Lines(), l => l.StartsWith("No local server at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_started_server_is_starting_until_it_answers()
    {
        var addresses = LaunchFixtures.AddressFolder(_folder, $"http://127.0.0.1:{LaunchFixtures.FreePort()}/");
        using var launch = LocalServerLaunch.Begin(false, addresses, AppContext.BaseDirectory, _folder);

        // A process takes a good part of a second to start and listen.
        Assert.True(launch.IsStarting);
        // Ready marks the end of starting: IsStarting must be false as soon as the wait returns.
        Assert.True(await launch.Ready.WaitAsync(Bound));
        Assert.False(launch.IsStarting);
    }

    /// <summary>
    /// The same request without a session gets 404 when the debug switch is not given and 401 when
    /// it is, so the status alone tells whether the route exists.
    /// </summary>
    [Theory]
    [InlineData(false, 404)]
    [InlineData(true, 401)]
    public async Task The_started_server_answers_its_debug_routes_only_for_the_debug_menu(bool debugRoutes, int status)
    {
        var address = $"http://127.0.0.1:{LaunchFixtures.FreePort()}/";
        using var launch = LocalServerLaunch.Begin(false, LaunchFixtures.AddressFolder(_folder, address), AppContext.BaseDirectory, _folder, LocalServerProcess.SwitchesFor(sampleCollection: false, debugRoutes));
        Assert.True(await launch.Ready.WaitAsync(Bound), "the started server answers");

        using var http = new HttpClient();
        using var answer = await http.PostAsync(address + "pve/debug_addcurrency?Supply=100&Game=QZCCG&Player=1", null);

        // Without a session a route that answers refuses the caller; one that does not is not there.
        Assert.Equal(status, (int)answer.StatusCode);
    }

    /// <summary>
    /// A snapshot of the launch category, which holds both the launcher's own lines and the
    /// server's output under LogPrefix. Lines logged later are not in it, so a wait has to call it
    /// again for each check.
    /// </summary>
    private List<string> Lines() =>
        PlatformLogs.Records.Where(r => r.Category == LocalServerProcess.LogCategory).Select(r => r.Message).ToList();
}
