using CardClient.Engine.Logging;

namespace CardClient.Engine.Tests.Rendering;

/// <summary>Sends the platform log to memory until disposed.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ILogSink _previous = PlatformLog.Sink;

    public LogCapture() => PlatformLog.Sink = Sink;

    public MemoryLogSink Sink { get; } = new();

    public int Count(string fragment) => Sink.Records.Count(r => r.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => PlatformLog.Sink = _previous;
}
