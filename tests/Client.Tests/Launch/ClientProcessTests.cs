using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using CardClient.Launch;
using CardClient.Tests.Support;

namespace CardClient.Tests.Launch;

/// <summary>
/// The built client run as a process of its own, headless, from a copy of its output whose server-address
/// file names a free port: it starts the local server beside it, clients on this machine share it on their
/// leases, and it ends after the last of them.
/// </summary>
public sealed partial class ClientProcessTests : ClientTest
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly string _folder = LaunchFixtures.TempFolder("client-process");
    private readonly List<ClientRun> _runs = new();
    private readonly List<int> _servers = new();

    public override void Dispose()
    {
        foreach (var run in _runs)
            run.Dispose();
        foreach (var pid in _servers.Where(IsRunning))
            Process.GetProcessById(pid).Kill();
        LaunchFixtures.Delete(_folder);
        base.Dispose();
    }

    [Fact]
    public void The_local_server_a_client_started_serves_a_second_client_and_ends_when_the_first_client_dies()
    {
        var (address, program) = CopyOfTheClient();

        var first = RunClient(program, "first");
        var pid = StartedServer(first, address);

        var second = RunClient(program, "second", "--frames", "5");
        Assert.True(second.Process.WaitForExit(Bound), "the second client runs its frames and quits");
        Assert.Equal(0, second.Process.ExitCode);
        Assert.True(second.Saw($"A server answers at {address}; using it"));
        Assert.True(LocalServerProbe.Answers(address), "the second client leaves the first one's server running");

        first.Process.Kill();
        Assert.True(first.Process.WaitForExit(Bound));

        Assert.True(LaunchFixtures.Eventually(() => !IsRunning(pid), Bound), $"the local server (process {pid}) ends with its client");
        Assert.False(LocalServerProbe.Answers(address));
    }

    [Fact]
    public void When_the_first_client_quits_its_server_goes_on_for_the_second_whose_match_goes_on_and_ends_after_the_second()
    {
        var (address, program) = CopyOfTheClient();
        var first = RunClient(program, "first");
        var pid = StartedServer(first, address);
        // The second presses Battle on its menu and plays the server's stand-in.
        var second = RunClient(program, "second", "--screen", "versus");
        Assert.True(second.WaitFor("UI State Starting: Game", TimeSpan.FromSeconds(150)), second.Text());

        var quit = second.Count;
        first.Quit();
        Assert.True(first.Process.WaitForExit(Bound), "the first client quits");
        Assert.Equal(0, first.Process.ExitCode);
        Assert.True(first.Saw($"Local server (process {pid}) left running for the clients that hold leases on it"), first.Text());
        Assert.True(IsRunning(pid));

        // Its starting hand is kept when the redraw's time is up: the server takes that event, and a match
        // poll that reports the new count has the event list fetched.
        var events = $"Sending Request to Channel 0:  {address}gameserver/event/";
        Assert.True(LaunchFixtures.Eventually(() => second.Since(quit).SkipWhile(l => !(l.Contains(events, StringComparison.Ordinal) && !l.Contains("?param=", StringComparison.Ordinal)))
            .Any(l => l.Contains(events, StringComparison.Ordinal) && l.Contains("?param=", StringComparison.Ordinal)), Bound), second.Text());
        // No request of the second client went unanswered after the first had quit.
        Assert.DoesNotContain(second.Since(quit), l => l.Contains("- Status 0", StringComparison.Ordinal));
        Assert.True(LocalServerProbe.Answers(address));

        second.Quit();
        Assert.True(second.Process.WaitForExit(Bound), "the second client quits");
        Assert.Equal(0, second.Process.ExitCode);
        Assert.True(LaunchFixtures.Eventually(() => !IsRunning(pid), Bound), $"the local server (process {pid}) ends after the last client");
    }

    [Fact]
    public void Two_clients_on_fresh_data_folders_are_two_guests_and_a_server_killed_under_them_is_started_again()
    {
        var (address, program) = CopyOfTheClient();
        var first = RunClient(program, "first");
        var pid = StartedServer(first, address);
        var second = RunClient(program, "second");

        var firstGuest = SignedInGuest(first);
        var secondGuest = SignedInGuest(second);
        Assert.NotEqual(firstGuest, secondGuest);
        // Signed in: the session polls run.
        Thread.Sleep(TimeSpan.FromSeconds(1));

        var killed = (first.Count, second.Count);
        using (var server = Process.GetProcessById(pid))
        {
            server.Kill();
            Assert.True(server.WaitForExit(Bound));
        }

        Assert.True(LaunchFixtures.Eventually(() => LocalServerProbe.Answers(address), TimeSpan.FromSeconds(15)), "a client starts the server again");
        Assert.True(first.Since(killed.Item1).Concat(second.Since(killed.Item2)).Any(l => l.Contains("stopped answering: starting it again", StringComparison.Ordinal)),
            first.Text() + "\n" + second.Text());
        const string Unanswered = "SessionPolling : [SessionChanged] [] [] - Status 0";
        foreach (var (client, mark) in new[] { (first, killed.Item1), (second, killed.Item2) })
        {
            // The polls met the dead server, then are answered again within a few seconds: the session goes
            // on when the new server keeps it (started on the world it was opened in), else 401 signs the
            // client out. Either way no poll goes unanswered any more.
            Assert.True(LaunchFixtures.Eventually(() => client.Since(mark).Any(l => l.Contains(Unanswered, StringComparison.Ordinal)), Bound), client.Text());
            Assert.True(LaunchFixtures.Eventually(() => client.QuietFor(mark, Unanswered) >= TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(15)), client.Text());
        }
        _servers.AddRange(new[] { first, second }.SelectMany(c => c.Lines).Select(ServerPid).OfType<int>());

        first.Quit();
        second.Quit();
        Assert.True(first.Process.WaitForExit(Bound) && second.Process.WaitForExit(Bound), "both clients quit");
        Assert.True(LaunchFixtures.Eventually(() => !LocalServerProbe.Answers(address), Bound), "the server ends after the last client");
    }

    /// <summary>The user id of the guest the client signed in as, from its first private-profile request.</summary>
    private static int SignedInGuest(ClientRun client)
    {
        var id = 0;
        Assert.True(LaunchFixtures.Eventually(() =>
        {
            foreach (var line in client.Lines)
            {
                if (GuestProfileLine().Match(line) is { Success: true } m)
                {
                    id = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    return true;
                }
            }
            return false;
        }, Bound), client.Text());
        return id;
    }

    /// <summary>The process of the server the client started, once it answers.</summary>
    private int StartedServer(ClientRun client, Uri address)
    {
        int? pid = null;
        Assert.True(LaunchFixtures.Eventually(() => (pid = client.Lines.Select(ServerPid).FirstOrDefault(p => p is not null)) is not null, Bound), client.Text());
        _servers.Add(pid!.Value);
        Assert.True(client.WaitFor($"Local server answers at {address}", Bound), client.Text());
        return pid.Value;
    }

    private static int? ServerPid(string line) =>
        StartedLine().Match(line) is { Success: true } m ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    /// <summary>A copy of the built client (with its local server) whose address files name a free port.</summary>
    private (Uri Address, string Program) CopyOfTheClient() => BuiltClient.Copy(_folder);

    /// <summary>A headless client on a data folder of its own, running until it is told to quit.</summary>
    private ClientRun RunClient(string program, string name, params string[] switches)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var frames = switches.Contains("--frames") ? Array.Empty<string>() : new[] { "--frames", "1000000" };
        // A device that has played the first match: the client signs in and plays against the server.
        var dataFolder = Path.Combine(_folder, name);
        FirstMatchPlayed.InDataFolder(dataFolder);
        foreach (var argument in new[] { "exec", program, "--headless", "--data-dir", dataFolder }.Concat(frames).Concat(switches))
            start.ArgumentList.Add(argument);
        var run = new ClientRun(Process.Start(start)!);
        _runs.Add(run);
        return run;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"local server started(?: again)? \(process (\d+)\)", RegexOptions.IgnoreCase)]
    private static partial Regex StartedLine();

    // The client's own request, not the server's line about it (the starter logs its server's lines too).
    [GeneratedRegex(@"Sending Request to Channel \d:  \S+/virtu2/profiles/(\d+)/private/")]
    private static partial Regex GuestProfileLine();

    /// <summary>One client process and the lines of its output, as they come.</summary>
    private sealed class ClientRun : IDisposable
    {
        private readonly ConcurrentQueue<string> _lines = new();
        private readonly ConcurrentQueue<TimeSpan> _times = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public ClientRun(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public IReadOnlyCollection<string> Lines => _lines;

        public int Count => _lines.Count;

        public IEnumerable<string> Since(int index) => _lines.Skip(index);

        public bool Saw(string text) => _lines.Any(l => l.Contains(text, StringComparison.Ordinal));

        public bool WaitFor(string text, TimeSpan bound) => LaunchFixtures.Eventually(() => Saw(text), bound);

        public string Text() => string.Join("\n", _lines.TakeLast(200));

        /// <summary>How long no line with the text has come, counting from the line at the mark.</summary>
        public TimeSpan QuietFor(int mark, string text)
        {
            var lines = _lines.ToArray();
            var times = _times.ToArray();
            var last = mark < times.Length ? times[mark] : _clock.Elapsed;
            for (var i = mark; i < Math.Min(lines.Length, times.Length); i++)
            {
                if (lines[i].Contains(text, StringComparison.Ordinal))
                    last = times[i];
            }
            return _clock.Elapsed - last;
        }

        /// <summary>Asks the client to quit, as the system does at log-out (SIGTERM).</summary>
        public void Quit()
        {
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", Process.Id.ToString(CultureInfo.InvariantCulture) } })!;
            kill.WaitForExit();
        }

        public void Dispose()
        {
            if (!Process.HasExited)
                Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }

        private void Add(string? line)
        {
            if (line is null)
                return;
            // One reader per stream, but two streams: a line and its time go in together.
            lock (_clock)
            {
                _times.Enqueue(_clock.Elapsed);
                _lines.Enqueue(line);
            }
        }
    }
}
