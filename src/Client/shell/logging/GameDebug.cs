using System.Globalization;

namespace CardClient.Shell;

/// <summary>
/// The logging facade. Every call carries a level, an optional channel, an optional context object and a
/// "{0}"-style format. Nothing the client does depends on a log call. A message is cut to
/// <see cref="MaxMessageChars"/>: servers' answers are logged when they fail, and one of megabytes must
/// not fill the log.
/// </summary>
public static class GameDebug
{
    /// <summary>The longest message written; the rest is replaced by a note of how much was cut.</summary>
    public const int MaxMessageChars = 8 * 1024;

    // The program's settings; a scope (see Capture) replaces them for one flow of work.
    private static readonly LogSettings ProcessSettings = new(new ConsoleGameDebugSink());
    private static readonly AsyncLocal<LogSettings?> ScopedSettings = new();

    private static LogSettings Settings => ScopedSettings.Value ?? ProcessSettings;

    /// <summary>The sink of the current scope, or the program's outside any scope.</summary>
    public static IGameDebugSink Sink
    {
        get => Settings.Sink;
        set => Settings.Sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Shows a critical error to the player; the popup queue sets this once it exists.</summary>
    public static Action<string>? CriticalErrorPresenter
    {
        get => Settings.CriticalErrorPresenter;
        set => Settings.CriticalErrorPresenter = value;
    }

    /// <summary>
    /// Until disposed, what this thread and the work it starts (tasks, awaits) log goes to the sink, with
    /// default filters and no presenter of its own, so that parallel runs (tests, hosted matches) keep
    /// their logs apart. Scopes nest; disposing one puts back the one it replaced.
    /// </summary>
    public static IDisposable Capture(IGameDebugSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var previous = ScopedSettings.Value;
        ScopedSettings.Value = new LogSettings(sink);
        return new ScopeEnd(previous);
    }

    private sealed class ScopeEnd(LogSettings? previous) : IDisposable
    {
        private bool _ended;

        // Puts back the settings the scope replaced; disposing twice does nothing more.
        public void Dispose()
        {
            if (_ended)
                return;
            _ended = true;
            ScopedSettings.Value = previous;
        }
    }

    /// <summary>Keeps messages whose level is at most <paramref name="filter"/> (see <see cref="LogLevel"/>).</summary>
    public static void SetLogFilter(int filter) => Settings.Filter = filter;

    public static int LogFilter => Settings.Filter;

    public static void SetGroup(LogGroup group, bool on)
    {
        var settings = Settings;
        if (on)
            settings.DisabledGroups &= ~(int)group;
        else
            settings.DisabledGroups |= (int)group;
    }

    public static bool IsGroupOn(LogGroup group) => (Settings.DisabledGroups & (int)group) == 0;

    /// <summary>Restores the default filter and channels.</summary>
    public static void ResetFilters()
    {
        var settings = Settings;
        settings.Filter = (int)LogLevel.Info;
        settings.DisabledGroups = 0;
    }

    public static void Critical(string format, params object?[] args) => Write(LogLevel.Critical, null, default, format, args);
    public static void Critical(LogGroup group, string format, params object?[] args) => Write(LogLevel.Critical, group, default, format, args);
    public static void Critical(LogContext context, string format, params object?[] args) => Write(LogLevel.Critical, null, context, format, args);

    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, null, default, format, args);
    public static void Error(LogGroup group, string format, params object?[] args) => Write(LogLevel.Error, group, default, format, args);
    public static void Error(LogContext context, string format, params object?[] args) => Write(LogLevel.Error, null, context, format, args);

    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, null, default, format, args);
    public static void Warning(LogGroup group, string format, params object?[] args) => Write(LogLevel.Warning, group, default, format, args);
    public static void Warning(LogContext context, string format, params object?[] args) => Write(LogLevel.Warning, null, context, format, args);

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, null, default, format, args);
    public static void Info(LogGroup group, string format, params object?[] args) => Write(LogLevel.Info, group, default, format, args);
    public static void Info(LogContext context, string format, params object?[] args) => Write(LogLevel.Info, null, context, format, args);

    public static void Trace(string format, params object?[] args) => Write(LogLevel.Trace, null, default, format, args);
    public static void Trace(LogGroup group, string format, params object?[] args) => Write(LogLevel.Trace, group, default, format, args);
    public static void Trace(LogContext context, string format, params object?[] args) => Write(LogLevel.Trace, null, context, format, args);

    public static void Log(string format, params object?[] args) => Write(LogLevel.Info, null, default, format, args);
    public static void Log(LogContext context, string format, params object?[] args) => Write(LogLevel.Info, null, context, format, args);

    public static void Log(LogGroup group, LogContext context, LogLevel level, string format, params object?[] args) =>
        Write(level, group, context, format, args);

    /// <summary>Shows a one-button popup titled "Critical Error" with the message (and logs it).</summary>
    public static void ShowCriticalError(string message)
    {
        Write(LogLevel.Critical, null, default, "{0}", new object?[] { message });
        CriticalErrorPresenter?.Invoke(message);
    }

    private static void Write(LogLevel level, LogGroup? group, LogContext context, string format, object?[] args)
    {
        var settings = Settings;
        if (level == LogLevel.None || (int)level > settings.Filter)
            return;
        if (group is { } g && (settings.DisabledGroups & (int)g) != 0)
            return;
        try
        {
            settings.Sink.Write(level, group, context, Cut(Format(format, args)));
        }
        catch
        {
            // A failing sink must not change what the caller does.
        }
    }

    /// <summary>The text up to <see cref="MaxMessageChars"/>, with a note of the characters cut.</summary>
    public static string Cut(string message) =>
        message.Length <= MaxMessageChars
            ? message
            : string.Concat(message.AsSpan(0, MaxMessageChars), string.Format(CultureInfo.InvariantCulture, "... [{0:N0} more characters cut]", message.Length - MaxMessageChars));

    /// <summary>Formats like string.Format; a format that does not fit its arguments is kept as written.</summary>
    public static string Format(string format, object?[]? args)
    {
        if (args is null || args.Length == 0)
            return format ?? string.Empty;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " [" + string.Join(", ", args) + "]";
        }
    }
}

/// <summary>Where the log goes and what it keeps: the program's, or one scope's.</summary>
internal sealed class LogSettings(IGameDebugSink sink)
{
    public IGameDebugSink Sink = sink;
    public int Filter = (int)LogLevel.Info;
    public int DisabledGroups;
    public Action<string>? CriticalErrorPresenter;
}

/// <summary>The sink used until the program installs one: standard error for warnings and worse.</summary>
public sealed class ConsoleGameDebugSink : IGameDebugSink
{
    public void Write(LogLevel level, LogGroup? group, LogContext context, string message)
    {
        var line = group is { } g ? $"[{level}] [{g}] {message}" : $"[{level}] {message}";
        if (level <= LogLevel.Warning)
            Console.Error.WriteLine(line);
        else
            Console.Out.WriteLine(line);
    }
}

/// <summary>Keeps what was logged; tests read it.</summary>
public sealed class MemoryGameDebugSink : IGameDebugSink
{
    private readonly List<(LogLevel Level, LogGroup? Group, string Message)> _lines = new();
    private readonly object _gate = new();

    public IReadOnlyList<(LogLevel Level, LogGroup? Group, string Message)> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, LogGroup? group, LogContext context, string message)
    {
        lock (_gate) _lines.Add((level, group, message));
    }

    public bool Has(LogLevel level, string fragment) =>
        Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
