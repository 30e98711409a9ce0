namespace CardClient.Shell;

/// <summary>Log severities; a filter of n keeps the levels up to n.</summary>
public enum LogLevel
{
    None = 0,
    Critical = 1,
    Error = 2,
    Warning = 3,
    Info = 4,
    Trace = 5,
}

/// <summary>Log channels as bits; a message in a switched-off channel is not written.</summary>
[Flags]
public enum LogGroup
{
    None = 1,
    AssetManager = 2,
    ServerInterface = 4,
    WWW = 8,
    Sequence = 16,
    Events = 32,
    Animation = 64,
}

/// <summary>The scene object a message is about; wrapped so that it never competes with a format text.</summary>
public readonly record struct LogContext(object? Target)
{
    public override string ToString() => Target?.ToString() ?? string.Empty;
}

/// <summary>Where <see cref="GameDebug"/> writes. The program points it at the engine's log.</summary>
public interface IGameDebugSink
{
    void Write(LogLevel level, LogGroup? group, LogContext context, string message);
}
