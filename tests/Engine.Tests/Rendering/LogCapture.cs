using CardClient.Engine.Logging;

namespace CardClient.Engine.Tests.Rendering;

/// <summary>
/// Collects the platform log lines written on this test's thread until disposed. Tests run in parallel and
/// the log is one for the process, so lines are sorted by the thread that wrote them; the router is put in
/// front of the console sink only, never in front of a sink another test has set for itself.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    [ThreadStatic]
    private static MemoryLogSink? _current;

    private static readonly Router Shared = new();

    public LogCapture()
    {
        _current = Sink;
        lock (Shared)
        {
            if (PlatformLog.Sink is ConsoleLogSink)
            {
                Shared.Next = PlatformLog.Sink;
                PlatformLog.Sink = Shared;
            }
        }
    }

    public MemoryLogSink Sink { get; } = new();

    public int Count(string fragment) => Sink.Records.Count(r => r.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => _current = null;

    private sealed class Router : ILogSink
    {
        public ILogSink? Next { get; set; }

        public void Write(in LogRecord record)
        {
            _current?.Write(record);
            Next?.Write(record);
        }
    }
}
