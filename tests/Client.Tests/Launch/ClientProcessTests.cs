using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using CardClient.Launch;
using CardClient.Tests.Support;

namespace CardClient.Tests.Launch;

/// <summary>
/// The built client run as a process of its own, headless, from a copy of its output whose server-address
/// file names a free port: it starts the local server beside it, and the server ends when the client dies.
/// </summary>
public sealed partial class ClientProcessTests : ClientTest
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly string _folder = LaunchFixtures.TempFolder("client-process");

    public override void Dispose()
    {
        LaunchFixtures.Delete(_folder);
        base.Dispose();
    }

    [Fact]
    public void The_local_server_a_client_started_serves_a_second_client_and_ends_when_the_first_client_dies()
    {
        var port = LaunchFixtures.FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var program = CopyOfTheClient(address);

        using var first = RunClient(program, "first", frames: 100_000, out var firstLines);
        var pid = 0;
        Assert.True(LaunchFixtures.Eventually(() => StartedChild(firstLines, out pid), Bound), Text(firstLines));
        Assert.True(LaunchFixtures.Eventually(() => firstLines.Any(l => l.Contains($"Local server answers at {address}")), Bound), Text(firstLines));

        using (var second = RunClient(program, "second", frames: 5, out var secondLines))
        {
            Assert.True(second.WaitForExit(Bound), "the second client runs its frames and quits");
            Assert.Equal(0, second.ExitCode);
            Assert.Contains(secondLines, l => l.Contains($"A server answers at {address}; using it"));
        }
        Assert.True(LocalServerProbe.Answers(address), "the second client leaves the first one's server running");

        first.Kill();
        Assert.True(first.WaitForExit(Bound));

        Assert.True(LaunchFixtures.Eventually(() => !IsRunning(pid), Bound), $"the local server (process {pid}) ends with its client");
        Assert.False(LocalServerProbe.Answers(address));
    }

    /// <summary>A copy of the built client (with its local server) whose address file names that address.</summary>
    private string CopyOfTheClient(Uri address)
    {
        var built = BuiltClientFolder();
        var copy = Path.Combine(_folder, "client");
        foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Assert.True(File.Exists(Path.Combine(copy, LocalServerLaunch.FolderName, LocalServerProcess.AssemblyFileName)), "the client's build ships its local server");
        LaunchFixtures.AddressFolder(copy, address.ToString());
        return Path.Combine(copy, "CardClient.dll");
    }

    /// <summary>src/Client's output of the configuration these tests were built in.</summary>
    private static string BuiltClientFolder()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = testOutput.Parent!.Name;
        var root = testOutput;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "CardClient.sln")))
            root = root.Parent;
        Assert.NotNull(root);
        var folder = Path.Combine(root.FullName, "src", "Client", "bin", configuration, testOutput.Name);
        Assert.True(File.Exists(Path.Combine(folder, "CardClient.dll")), $"the client is built in {folder}");
        return folder;
    }

    private Process RunClient(string program, string name, int frames, out ConcurrentQueue<string> lines)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "exec", program, "--headless", "--frames", frames.ToString(), "--data-dir", Path.Combine(_folder, name) })
            start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        var output = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                output.Enqueue(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                output.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        lines = output;
        return process;
    }

    private static bool StartedChild(IEnumerable<string> lines, out int pid)
    {
        foreach (var line in lines)
        {
            if (StartedLine().Match(line) is { Success: true } m)
            {
                pid = int.Parse(m.Groups[1].Value);
                return true;
            }
        }
        pid = 0;
        return false;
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

    private static string Text(IEnumerable<string> lines) => string.Join("\n", lines);

    [GeneratedRegex(@"local server started \(process (\d+)\)")]
    private static partial Regex StartedLine();
}
