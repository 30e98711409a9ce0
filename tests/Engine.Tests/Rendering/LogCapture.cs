using CardClient.Engine.Logging;

namespace CardClient.Engine.Tests.Rendering;

/// <summary>Tests that read the process-wide platform log run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlatformLogCollection
{
    public const string Name = "Platform log";
}

/// <summary>Sends the platform log to memory until disposed; only for tests of <see cref="PlatformLogCollection"/>.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ILogSink _previous = PlatformLog.Sink;

    public LogCapture() => PlatformLog.Sink = Sink;

    public MemoryLogSink Sink { get; } = new();

    public int Count(string fragment) => Sink.Records.Count(r => r.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => PlatformLog.Sink = _previous;
}
