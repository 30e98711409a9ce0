using System.Collections.Concurrent;
using System.Diagnostics;
using CardClient.LocalServer;
using CardClient.LocalServer.Chat;
using CardClient.Tests.Battle.Road;

namespace CardClient.Tests.Social;

/// <summary>
/// Two running clients, each in a process of its own, on one local server with its chat server: they
/// chat in the world room, one challenges the other, the other accepts in its inbox, and both enter the
/// same casual match.
/// </summary>
public sealed class ChallengeEndToEndTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cardclient-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly List<PeerProcess> _peers = new();
    private LocalGameServer? _server;

    private sealed class PeerProcess : IDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _lines = new();

        public PeerProcess(string name, string dll, params string[] args)
        {
            Name = name;
            var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(dll);
            foreach (var a in args)
                info.ArgumentList.Add(a);
            _process = Process.Start(info)!;
            _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue("stderr " + e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Name { get; }

        public void Send(string command) => _process.StandardInput.WriteLine(command);

        /// <summary>The first line that starts with the prefix, waited for a bounded time.</summary>
        public string WaitFor(string prefix)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < Patience)
            {
                var found = _lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
                if (found is not null)
                    return found;
                Assert.False(_process.HasExited, $"{Name} ended early:\n{Tail()}");
                Thread.Sleep(50);
            }
            Assert.Fail($"{Name} never said \"{prefix}\"; its last lines:\n{Tail()}");
            return string.Empty;
        }

        /// <summary>The last lines that are not the session poll's.</summary>
        public string Tail() => string.Join("\n", _lines.Where(l => !l.Contains("olling", StringComparison.Ordinal)).TakeLast(60));

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                {
                    Send("quit");
                    if (!_process.WaitForExit(5000))
                        _process.Kill(entireProcessTree: true);
                }
            }
            catch (InvalidOperationException)
            {
            }
            _process.Dispose();
        }
    }

    private static string PeerDll()
    {
        // tests/Client.Tests/bin/<configuration>/<framework>/ beside tests/ClientPeer/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(tests, "ClientPeer", "bin", configuration, framework, "CardClient.ClientPeer.dll");
    }

    [SkippableFact]
    public void Two_clients_chat_in_the_world_room_and_an_accepted_challenge_puts_both_in_one_casual_match()
    {
        Skip.If(!ProsodyHost.IsInstalled, "prosody is not installed (apt-get install prosody): the two-client chat test is skipped");
        Skip.If(!File.Exists(PeerDll()), "the client peer is not built: " + PeerDll());
        _server = LocalGameServer.StartAsync(new LocalServerOptions { Chat = true }).GetAwaiter().GetResult();
        var addresses = Path.Combine(_folder, "addresses");
        Directory.CreateDirectory(addresses);
        LocalServerPlayer.WriteAddresses(addresses, _server.BaseAddress);
        var resources = Path.Combine(_folder, "resources");
        LocalServerPlayer.Resources(_server, resources);
        PeerProcess Start(string name) =>
            new(name, PeerDll(), addresses, Path.Combine(_folder, name), "device-" + name, "180", resources);
        var a = Start("A");
        _peers.Add(a);
        var b = Start("B");
        _peers.Add(b);

        var aId = a.WaitFor("user ")["user ".Length..];
        var bId = b.WaitFor("user ")["user ".Length..];
        Assert.NotEqual(aId, bId);
        a.WaitFor("chat connected");
        b.WaitFor("chat connected");

        b.Send("say hello from B");
        var heard = a.WaitFor("message ");
        Assert.EndsWith(" hello from B", heard, StringComparison.Ordinal);

        b.Send("challenge " + aId);
        Assert.Equal("challenged-by " + bId, a.WaitFor("challenged-by "));
        a.Send("accept");

        var aMatch = a.WaitFor("match ");
        var bMatch = b.WaitFor("match ");
        Assert.Equal(aMatch, bMatch);
        var play = _server.State.FindMatch(aMatch["match ".Length..])?.Play;
        Assert.NotNull(play);
        Assert.NotNull(play.SeatOf(int.Parse(aId, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.NotNull(play.SeatOf(int.Parse(bId, System.Globalization.CultureInfo.InvariantCulture)));
    }

    public void Dispose()
    {
        foreach (var peer in _peers)
            peer.Dispose();
        _server?.Dispose();
        if (Directory.Exists(_folder))
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
