using CardClient.Engine.Hosting;
using CardClient.Engine.Logging;
using CardClient.Shell;

namespace CardClient.Tests.Support;

/// <summary>
/// Base of client tests: a fresh headless engine at 60 frames a second, a fresh set of singletons, and the
/// client's and the platform's log captured.
/// </summary>
public abstract class ClientTest : IDisposable
{
    private readonly ILogSink _previousPlatformSink;
    private readonly IGameDebugSink _previousGameSink;

    protected ClientTest()
    {
        RunReset.ResetForNewRun();
        GameDebug.ResetFilters();
        GameDebug.SetLogFilter((int)LogLevel.Trace);
        _previousPlatformSink = PlatformLog.Sink;
        _previousGameSink = GameDebug.Sink;
        PlatformLog.Sink = PlatformLogs;
        GameDebug.Sink = Logs;
        Host = new HeadlessHost(inMemoryStore: true);
    }

    protected HeadlessHost Host { get; private set; }

    /// <summary>The client's run ended and a new one begun on a new host, as a player quitting and starting the program again (the device's store is not kept).</summary>
    protected void RestartHost()
    {
        Host.Dispose();
        RunReset.ResetForNewRun();
        GameDebug.SetLogFilter((int)LogLevel.Trace);
        Host = new HeadlessHost(inMemoryStore: true);
    }
    protected MemoryGameDebugSink Logs { get; } = new();
    protected MemoryLogSink PlatformLogs { get; } = new();

    public virtual void Dispose()
    {
        Host.Dispose();
        PlatformLog.Sink = _previousPlatformSink;
        GameDebug.Sink = _previousGameSink;
        GameDebug.ResetFilters();
        RunReset.ResetForNewRun();
        GC.SuppressFinalize(this);
    }
}
