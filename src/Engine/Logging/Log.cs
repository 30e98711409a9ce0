namespace CardClient.Engine.Logging;

public enum LogSeverity
{
    Trace = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Critical = 4,
}

/// <summary>One written log line, as a sink receives it.</summary>
public readonly record struct LogRecord(LogSeverity Severity, string Category, string Message);

public interface ILogSink
{
    void Write(in LogRecord record);
}

/// <summary>
/// The platform's own log: where framework pieces write directly, and where the client's
/// logging facade ends up. Hosts replace <see cref="Sink"/>; tests capture it.
/// </summary>
public static class PlatformLog
{
    private static ILogSink _sink = new ConsoleLogSink();

    public static ILogSink Sink
    {
        get => _sink;
        set => _sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Info(string message, string category = "Platform") => Write(LogSeverity.Info, category, message);
    public static void Warning(string message, string category = "Platform") => Write(LogSeverity.Warning, category, message);
    public static void Error(string message, string category = "Platform") => Write(LogSeverity.Error, category, message);

    public static void Write(LogSeverity severity, string category, string message)
    {
        try
        {
            _sink.Write(new LogRecord(severity, category, message));
        }
        catch
        {
            // A broken sink must never take the caller down with it.
        }
    }
}
