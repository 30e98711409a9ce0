/*
 * Carries log records to the console, to memory or to a file. The sinks share the one Write method
 * of ILogSink, so PlatformLog can hold any of them, and a fan-out passes each record on to
 * several. The memory and file sinks take a lock around their state, so threads may write at once.
 * The file sink opens its file on the first write and rolls it over before a line that would pass
 * the size limit.
 */
using System.Text;

namespace CardClient.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public LogSeverity MinimumSeverity { get; set; } = LogSeverity.Info;

    public void Write(in LogRecord record)
    {
        if (record.Severity < MinimumSeverity)
            return;
        var line = $"[{record.Severity}] {record.Category}: {record.Message}";
        if (record.Severity >= LogSeverity.Warning)
            Console.Error.WriteLine(line);
        else
            Console.Out.WriteLine(line);
    }
}

/// <summary>Keeps every record in memory; what tests read.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogRecord> _records = new();
    private readonly object _gate = new();

    public IReadOnlyList<LogRecord> Records
    {
        // The copy is made under the lock, so a caller can enumerate it while other threads write;
        // later records don't appear in it.
        get { lock (_gate) return _records.ToArray(); }
    }

    public void Write(in LogRecord record)
    {
        lock (_gate) _records.Add(record);
    }

    public bool Contains(LogSeverity severity, string fragment) =>
        Records.Any(r => r.Severity == severity && r.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate) _records.Clear();
    }
}

public sealed class FanOutLogSink : ILogSink
{
    private readonly ILogSink[] _sinks;

    public FanOutLogSink(params ILogSink[] sinks) => _sinks = sinks;

    public void Write(in LogRecord record)
    {
        foreach (var sink in _sinks)
            sink.Write(record);
    }
}

/// <summary>
/// Appends to a file and rolls it over at a size limit, keeping a few older files
/// ("client.log", "client.1.log", ...). Writes are flushed per line so a crash keeps the tail.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public RollingFileLogSink(string path, long maxBytes = 1024 * 1024, int keep = 3)
    {
        _path = path;
        _maxBytes = maxBytes;
        // At least one older file is kept, because Roll moves the current file to number 1
        // whatever the limit.
        _keep = Math.Max(1, keep);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public string FilePath => _path;

    public void Write(in LogRecord record)
    {
#pragma warning disable RS0030 // A log file's lines carry the time of day they were written.
        var line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{record.Severity}] {record.Category}: {record.Message}";
#pragma warning restore RS0030
        lock (_gate)
        {
            try
            {
                _writer ??= Open();
                // With a limit of 100 bytes, 90 in the file and a 20-byte line, 111 is over and
                // the file rolls. An empty file never rolls, so a line longer than the limit is
                // still written whole.
                if (_writer.BaseStream.Length + Encoding.UTF8.GetByteCount(line) + 1 > _maxBytes && _writer.BaseStream.Length > 0)
                {
                    // Closed before the rename, since the handle shares reading only and Windows
                    // refuses to move a file held that way.
                    _writer.Dispose();
                    Roll();
                    _writer = Open();
                }
                _writer.WriteLine(line);
                _writer.Flush();
            }
            catch (IOException)
            {
                // The log is best effort; the game goes on without it.
            }
        }
    }

    private StreamWriter Open() =>
        new(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));

    private string Numbered(int n)
    {
        var dir = Path.GetDirectoryName(_path) ?? ".";
        return Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(_path)}.{n}{Path.GetExtension(_path)}");
    }

    private void Roll()
    {
        var oldest = Numbered(_keep);
        if (File.Exists(oldest))
            File.Delete(oldest);
        // Runs from the highest number down so each target is already free: with three kept, 3 is
        // deleted, 2 becomes 3, then 1 becomes 2.
        for (var n = _keep - 1; n >= 1; n--)
        {
            if (File.Exists(Numbered(n)))
                File.Move(Numbered(n), Numbered(n + 1));
        }
        File.Move(_path, Numbered(1));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            // Cleared so that a later Write opens the file again and appends.
            _writer = null;
        }
    }
}
