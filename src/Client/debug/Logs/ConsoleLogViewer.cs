using CardClient.Engine.Logging;

namespace CardClient.Debug;

/// <summary>
/// "Log": the engine's own log messages as they arrive: errors and assertions with their stack trace on
/// the next line, warnings and plain messages alone, exceptions and trace lines not at all. It listens
/// from its creation, before its page exists.
/// </summary>
public sealed class ConsoleLogViewer : DebugLogViewer<ConsoleLogViewer>
{
    public const string LOG_PAGE_NAME = "Log";
    public const string SAVED_EMAIL_ADDR_KEY = "ConsoleLogViewerEmailTarget";

    private ConsoleLogTap? tap;

    public override string LogPageName => LOG_PAGE_NAME;

    public override string SavedEmailAddressKey => SAVED_EMAIL_ADDR_KEY;

    protected override string SubjectFormat => "Log Export: {0}";

    protected override bool StoresEmptyAddress => true;

    protected override void BeforePage() => tap = ConsoleLogTap.Install();

    /// <summary>The messages logged since the last frame, from any thread, in the order they came.</summary>
    protected override void Tick()
    {
        if (tap is null)
            return;
        foreach (var message in tap.Drain())
        {
            if (LineOf(message) is { } line)
                AddLine(line);
        }
    }

    protected override void OnRemove()
    {
        tap?.Remove();
        tap = null;
    }

    /// <summary>The page's line for a message of the engine's log kinds; none for the kinds it leaves out.</summary>
    public static string? LineOf(LogMessage message) => message.Type switch
    {
        LogMessageType.Error or LogMessageType.Assert => message.Text + "\n" + message.StackTrace,
        LogMessageType.Warning or LogMessageType.Log => message.Text,
        _ => null,
    };
}

/// <summary>The engine's kinds of log message, in the order of their levels.</summary>
public enum LogMessageType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
    Trace = 5,
}

/// <summary>One message of the engine's log with the stack it was written from (errors only).</summary>
public readonly record struct LogMessage(string Text, string StackTrace, LogMessageType Type)
{
    /// <summary>The kind of a platform log record: critical is an assertion, trace lies below the plain messages.</summary>
    public static LogMessageType TypeOf(LogSeverity severity) => severity switch
    {
        LogSeverity.Critical => LogMessageType.Assert,
        LogSeverity.Error => LogMessageType.Error,
        LogSeverity.Warning => LogMessageType.Warning,
        LogSeverity.Info => LogMessageType.Log,
        _ => LogMessageType.Trace,
    };
}

/// <summary>
/// Hears what the platform log writes, passing every record on to the sink it replaced. Records may come
/// from any thread: they wait under a lock until the main thread drains them.
/// </summary>
public sealed class ConsoleLogTap : ILogSink
{
    private readonly object gate = new();
    private readonly ILogSink inner;
    private List<LogMessage> waiting = new();

    private ConsoleLogTap(ILogSink inner) => this.inner = inner;

    /// <summary>A tap put in front of the platform log's sink.</summary>
    public static ConsoleLogTap Install()
    {
        var tap = new ConsoleLogTap(PlatformLog.Sink);
        PlatformLog.Sink = tap;
        return tap;
    }

    /// <summary>Takes the tap out again, unless someone has replaced the sink since.</summary>
    public void Remove()
    {
        if (ReferenceEquals(PlatformLog.Sink, this))
            PlatformLog.Sink = inner;
    }

    public void Write(in LogRecord record)
    {
        inner.Write(record);
        var type = LogMessage.TypeOf(record.Severity);
        var stack = type is LogMessageType.Error or LogMessageType.Assert ? CallerStack() : string.Empty;
        lock (gate)
            waiting.Add(new LogMessage(record.Message, stack, type));
    }

    /// <summary>The most frames of a stack a line shows: the page keeps 15000 characters, and a deep stack would push out the lines before it.</summary>
    public const int MaxStackFrames = 20;

    /// <summary>The innermost frames of the code that logged; the frames of the log's own plumbing are left out.</summary>
    private static string CallerStack()
    {
        var frames = new System.Diagnostics.StackTrace(1, false).GetFrames();
        var plumbing = 0;
        while (plumbing < frames.Length && IsPlumbing(frames[plumbing].GetMethod()?.DeclaringType))
            plumbing++;
        var lines = new System.Diagnostics.StackTrace(1 + plumbing, false).ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        return string.Join("\n", lines.Take(MaxStackFrames));
    }

    private static bool IsPlumbing(Type? type) =>
        type is not null && (type.Namespace == typeof(PlatformLog).Namespace || type == typeof(ConsoleLogTap)
                             || typeof(ILogSink).IsAssignableFrom(type) || type.Name is "GameDebug" or "PlatformGameDebugSink");

    public IReadOnlyList<LogMessage> Drain()
    {
        lock (gate)
        {
            if (waiting.Count == 0)
                return Array.Empty<LogMessage>();
            var taken = waiting;
            waiting = new List<LogMessage>();
            return taken;
        }
    }
}
