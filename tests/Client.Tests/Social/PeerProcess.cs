using System.Diagnostics;

namespace CardClient.Tests.Social;

/// <summary>
/// A running client in a process of its own (the client peer): commands go to its standard input, and
/// what it says comes back a line at a time, each line taken by one wait.
/// </summary>
internal sealed class PeerProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly HashSet<int> _taken = new();

    public PeerProcess(string name, string dll, params string[] args)
    {
        Name = name;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data is null ? null : "stderr " + e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Name { get; }

    /// <summary>The client peer's program beside this test assembly, built in the same configuration.</summary>
    public static string Dll()
    {
        // tests/Client.Tests/bin/<configuration>/<framework>/ beside tests/ClientPeer/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(tests, "ClientPeer", "bin", configuration, framework, "CardClient.ClientPeer.dll");
    }

    public void Send(string command) => _process.StandardInput.WriteLine(command);

    /// <summary>Sends one of the player's steps and waits until the peer has taken it.</summary>
    public void Step(string command)
    {
        Send(command);
        WaitFor("done " + command);
    }

    /// <summary>
    /// The first line not taken yet that starts with the prefix, waited for a bounded time; an error the
    /// peer reports meanwhile fails the wait at once.
    /// </summary>
    public string WaitFor(string prefix)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            lock (_lines)
            {
                for (var i = 0; i < _lines.Count; i++)
                {
                    if (_taken.Contains(i))
                        continue;
                    if (_lines[i].StartsWith(prefix, StringComparison.Ordinal))
                    {
                        _taken.Add(i);
                        return _lines[i];
                    }
                    Assert.False(_lines[i].StartsWith("error ", StringComparison.Ordinal), $"{Name} said \"{_lines[i]}\" while \"{prefix}\" was awaited; its last lines:\n{Tail()}");
                }
            }
            Assert.False(_process.HasExited, $"{Name} ended early:\n{Tail()}");
            Thread.Sleep(50);
        }
        Assert.Fail($"{Name} never said \"{prefix}\"; its last lines:\n{Tail()}");
        return string.Empty;
    }

    /// <summary>The last lines that are not the session poll's.</summary>
    public string Tail()
    {
        lock (_lines)
            return string.Join("\n", _lines.Where(l => !l.Contains("olling", StringComparison.Ordinal)).TakeLast(60));
    }

    private void Add(string? line)
    {
        if (line is null)
            return;
        lock (_lines)
            _lines.Add(line);
    }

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
