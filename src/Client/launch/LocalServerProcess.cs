using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CardClient.Engine.Logging;

namespace CardClient.Launch;

/// <summary>
/// The local server run as a child process of the client, from its own folder. It holds the child's input
/// open: when the input ends (the client quits or dies) the child stops, unless other clients hold leases
/// on it; then the client leaves it running for them (<see cref="Detach"/>). Its output goes to the
/// client's log, each line with a prefix.
/// </summary>
public sealed class LocalServerProcess : IDisposable
{
    public const string AssemblyFileName = "CardClient.LocalServer.dll";
    public const string LogPrefix = "[local server] ";
    public const string LogCategory = "LocalServer";

    /// <summary>The server's switch that makes it answer its debug routes; passed only for the developer menu.</summary>
    public const string DebugRoutesSwitch = "--debug-routes";

    /// <summary>The server's switch that gives a new guest the sample collection of the sample screens.</summary>
    public const string SampleCollectionSwitch = "--sample-collection";

    /// <summary>The switches of a server a client starts: the sample collection for the sample screens, the debug
    /// routes for the developer menu.</summary>
    public static IReadOnlyList<string>? SwitchesFor(bool sampleCollection, bool debugRoutes)
    {
        var switches = new List<string>();
        if (sampleCollection)
            switches.Add(SampleCollectionSwitch);
        if (debugRoutes)
            switches.Add(DebugRoutesSwitch);
        return switches.Count == 0 ? null : switches;
    }

    private readonly Process _process;
    private bool _stopped;
    private bool _ended;
    private volatile bool _detached;

    private LocalServerProcess(Process process) => _process = process;

    public int Id => _process.Id;

    /// <summary>The child has ended (also once this handle has let it go).</summary>
    public bool HasExited => _ended || _process.HasExited;

    /// <summary>The server's world file in the client's data folder.</summary>
    public const string WorldFileName = "world.db";

    /// <summary>Starts the server of that folder on the loopback port with its world in the data folder, this
    /// client's lease held from its start and the switches given (the sample collection of the sample screens);
    /// none (logged) when it is not there or does not start.</summary>
    public static LocalServerProcess? Start(string serverFolder, int port, string dataFolder, string leaseHolder, IReadOnlyList<string>? switches = null)
    {
        var assembly = Path.Combine(serverFolder, AssemblyFileName);
        if (!File.Exists(assembly))
        {
            PlatformLog.Warning($"No local server at {assembly}; none started", LogCategory);
            return null;
        }
        var start = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = serverFolder,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // An argument list, never a command line: nothing read from a file reaches a shell.
        foreach (var argument in new[] { "exec", assembly, "--port", port.ToString(CultureInfo.InvariantCulture), "--db", Path.Combine(Path.GetFullPath(dataFolder), WorldFileName), "--client-lease", leaseHolder })
            start.ArgumentList.Add(argument);
        foreach (var argument in switches ?? Array.Empty<string>())
            start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            PlatformLog.Error($"The local server could not be started: {e.Message}", LogCategory);
            return null;
        }
        var child = new LocalServerProcess(process);
        process.OutputDataReceived += (_, line) => child.Forward(LogSeverity.Info, line.Data);
        process.ErrorDataReceived += (_, line) => child.Forward(LogSeverity.Warning, line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>
    /// Leaves the child running for the clients that still hold leases on it: its input ends (it knows its
    /// starter has gone) and its output is no longer read into this client's log, which is about to close.
    /// </summary>
    public void Detach()
    {
        if (_stopped)
            return;
        _stopped = true;
        _detached = true;
        try
        {
            _process.CancelOutputRead();
            _process.CancelErrorRead();
            _process.StandardInput.Close();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
        }
        PlatformLog.Info($"Local server (process {Id}) left running for the clients that hold leases on it", LogCategory);
    }

    /// <summary>Ends the child's input and waits for it to stop within the bound, else ends it; true when it stopped by itself.</summary>
    public bool Stop(TimeSpan bound)
    {
        if (_stopped)
            return true;
        _stopped = true;
        try
        {
            _process.StandardInput.Close();
        }
        catch (IOException)
        {
        }
        if (_process.WaitForExit(bound))
        {
            // The rest of its output is read before the log is closed.
            _process.WaitForExit();
            _ended = true;
            PlatformLog.Info($"Local server stopped (exit code {_process.ExitCode})", LogCategory);
            return true;
        }
        PlatformLog.Warning($"The local server did not stop within {bound.TotalSeconds:0} s; ending it", LogCategory);
        _process.Kill(entireProcessTree: true);
        _ended = _process.WaitForExit(bound);
        return false;
    }

    public void Dispose()
    {
        Stop(TimeSpan.FromSeconds(10));
        _process.Dispose();
    }

    private void Forward(LogSeverity severity, string? line)
    {
        if (line is not null && !_detached)
            PlatformLog.Write(severity, LogCategory, LogPrefix + line);
    }

    /// <summary>The dotnet host of the runtime this client runs on, so the child runs on the same one.</summary>
    private static string DotnetHost()
    {
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        if (Environment.ProcessPath is { } self && Path.GetFileName(self) == name)
            return self;
        // <root>/shared/Microsoft.NETCore.App/<version>/
        var runtime = new DirectoryInfo(RuntimeEnvironment.GetRuntimeDirectory().TrimEnd(Path.DirectorySeparatorChar));
        if (runtime.Parent?.Parent?.Parent is { } root && File.Exists(Path.Combine(root.FullName, name)))
            return Path.Combine(root.FullName, name);
        return name;
    }
}
