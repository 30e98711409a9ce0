using CardClient.Engine.Logging;
using CardClient.Net;

namespace CardClient.Launch;

/// <summary>
/// The local server beside the client: at launch, when the server-address file points at this machine and
/// nothing answers there, the client starts the server that ships in its folder "LocalServer". A server
/// that already answers (started by hand, or by another client) is used as it is. The client waits a
/// bounded time for a server it started, then goes on either way. From then on it holds a lease on the
/// server (<see cref="LocalServerLease"/>), and starts it again should it stop answering. At quit it lets
/// the lease go and stops the server it started, unless other clients still hold leases on it.
/// </summary>
public sealed class LocalServerLaunch : ILocalServerGate, IDisposable
{
    /// <summary>The folder beside the program that holds the server's build.</summary>
    public const string FolderName = "LocalServer";

    /// <summary>How long the client waits for a server it started to answer.</summary>
    public static readonly TimeSpan AnswerBound = TimeSpan.FromSeconds(15);

    private static readonly TimeSpan ProbeInterval = TimeSpan.FromMilliseconds(100);

    private readonly CancellationTokenSource _quit = new();
    private readonly object _gate = new();
    private readonly string _serverFolder;
    private readonly string _dataFolder;
    private readonly IReadOnlyList<string>? _serverSwitches;
    private LocalServerProcess? _child;

    private LocalServerLaunch(LocalServerChoice choice, Uri? address, string serverFolder, string dataFolder, IReadOnlyList<string>? serverSwitches, string holder, LocalServerProcess? child)
    {
        _serverSwitches = serverSwitches;
        Choice = choice;
        Address = address;
        _serverFolder = serverFolder;
        _dataFolder = dataFolder;
        _child = child;
        var answered = child is null ? Task.FromResult(choice == LocalServerChoice.AlreadyAnswering) : WaitForAnswerAsync(child, address!, _quit.Token);
        Ready = ReadServedAddressesAsync(answered, address, _quit.Token);
        if (choice is LocalServerChoice.AlreadyAnswering or LocalServerChoice.Start)
        {
            Lease = new LocalServerLease(address!, holder, RestartAsync);
            Ready.ContinueWith(_ => Lease.Start(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>The address file the answering server serves about itself (its chat server's port, say); none until <see cref="Ready"/> has ended, or when it serves none.</summary>
    public string? ServedAddresses { get; private set; }

    public LocalServerChoice Choice { get; }

    public Uri? Address { get; }

    /// <summary>The server this client started last; none when it started none (or it would not start).</summary>
    public LocalServerProcess? Child
    {
        get
        {
            lock (_gate)
                return _child;
        }
    }

    /// <summary>This client's lease on the server at a loopback address; none when it uses no local server.</summary>
    public LocalServerLease? Lease { get; }

    /// <summary>Ends when the client may go on: at once without a child, else when the child answers (true),
    /// exits or the bound passes (false).</summary>
    public Task<bool> Ready { get; }

    /// <summary>The server's folder beside the program.</summary>
    public static string DefaultServerFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>Decides and, when nothing answers at a loopback address, starts the server of <paramref name="serverFolder"/>
    /// on the file's port, keeping its world in <paramref name="dataFolder"/> (the client's own data folder).</summary>
    public static LocalServerLaunch Begin(bool switchedOff, string streamingFolder, string serverFolder, string dataFolder, IReadOnlyList<string>? serverSwitches = null)
    {
        var address = switchedOff ? null : LocalServerAddress.Read(streamingFolder, out var reason) ?? Unread(reason);
        var choice = LocalServerDecision.Decide(switchedOff, address, LocalServerProbe.Answers);
        var holder = LocalServerLease.NewHolder();
        LocalServerProcess? child = null;
        switch (choice)
        {
            case LocalServerChoice.SwitchedOff:
                PlatformLog.Info("Local server switched off (--no-local-server)", LocalServerProcess.LogCategory);
                break;
            case LocalServerChoice.NoAddress:
                break;
            case LocalServerChoice.NotLoopback:
                PlatformLog.Info($"The game server {address} is not this machine; no local server started", LocalServerProcess.LogCategory);
                break;
            case LocalServerChoice.AlreadyAnswering:
                PlatformLog.Info($"A server answers at {address}; using it", LocalServerProcess.LogCategory);
                break;
            case LocalServerChoice.Start:
                child = LocalServerProcess.Start(serverFolder, address!.Port, dataFolder, holder, serverSwitches);
                if (child is not null)
                    PlatformLog.Info($"Nothing answers at {address}: local server started (process {child.Id})", LocalServerProcess.LogCategory);
                break;
        }
        return new LocalServerLaunch(choice, address, serverFolder, dataFolder, serverSwitches, holder, child);
    }

    /// <summary>The server this client started has not answered yet (nor told what it serves), and the wait for it has not ended.</summary>
    public bool IsStarting => !Ready.IsCompleted;

    /// <summary>Lets the lease go, then stops the server this client started, or leaves it running when other
    /// clients still hold leases on it.</summary>
    public void Dispose()
    {
        var others = Lease?.Release();
        _quit.Cancel();
        var child = Child;
        if (child is not null && others > 0 && !child.HasExited)
            child.Detach();
        child?.Dispose();
        Lease?.Dispose();
        _quit.Dispose();
    }

    private async Task<bool> ReadServedAddressesAsync(Task<bool> answered, Uri? address, CancellationToken quit)
    {
        var answers = await answered.ConfigureAwait(false);
        if (answers && address is not null && !quit.IsCancellationRequested)
            ServedAddresses = await LocalServerAddressFile.FetchAsync(address, quit).ConfigureAwait(false);
        return answers;
    }

    /// <summary>The server stopped answering: a new one on the file's port, unless another client's answers
    /// first. True once a server answers.</summary>
    private async Task<bool> RestartAsync(CancellationToken quit)
    {
        var address = Address!;
        if (LocalServerProbe.Answers(address))
            return true;
        // A child of this client that stopped answering goes first: it may still hold the port.
        LocalServerProcess? stopped;
        lock (_gate)
        {
            stopped = _child;
            _child = null;
        }
        stopped?.Dispose();
        // The world of the client that starts it: this client's own data folder.
        var child = LocalServerProcess.Start(_serverFolder, address.Port, _dataFolder, Lease!.Holder, _serverSwitches);
        if (child is null)
            return false;
        PlatformLog.Info($"Local server started again (process {child.Id})", LocalServerProcess.LogCategory);
        lock (_gate)
            _child = child;
        return await WaitForAnswerAsync(child, address, quit).ConfigureAwait(false);
    }

    private static async Task<bool> WaitForAnswerAsync(LocalServerProcess child, Uri address, CancellationToken quit)
    {
        var time = TimeProvider.System;
        var started = time.GetTimestamp();
        try
        {
            while (time.GetElapsedTime(started) < AnswerBound)
            {
                // Probed before the exit check: a second client's child that lost the port to the first one's
                // still finds that one answering.
                if (await Task.Run(() => LocalServerProbe.Answers(address), quit).ConfigureAwait(false))
                {
                    PlatformLog.Info($"Local server answers at {address} after {time.GetElapsedTime(started).TotalMilliseconds:0} ms", LocalServerProcess.LogCategory);
                    return true;
                }
                if (child.HasExited)
                {
                    PlatformLog.Warning($"The local server ended before it answered at {address}; going on", LocalServerProcess.LogCategory);
                    return false;
                }
                await Task.Delay(ProbeInterval, time, quit).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        PlatformLog.Warning($"The local server did not answer at {address} within {AnswerBound.TotalSeconds:0} s; going on", LocalServerProcess.LogCategory);
        return false;
    }

    private static Uri? Unread(string reason)
    {
        PlatformLog.Warning($"No local server started: {reason}", LocalServerProcess.LogCategory);
        return null;
    }
}
