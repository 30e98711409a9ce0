using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CardClient.Engine.Hosting;

namespace CardClient.Tests.FirstHour;

/// <summary>
/// A node of the UI as the window shows it: its path, whether it is a usable control and whether the pointer
/// at its centre reaches it, its text and its opacity (below 1 while it fades).
/// </summary>
public sealed record UiNode(string Path, bool Interactable, bool Reached, Vector4 Rect, string Text, float Opacity = 1f)
{
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public Vector2 Center => new(Rect.X + Rect.Z / 2f, Rect.Y + Rect.W / 2f);

    public bool Clickable => Interactable && Reached;
}

/// <summary>A 3D node that catches the pointer, at its point on the screen.</summary>
public sealed record Piece(string Path, Vector2 At)
{
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The card piece ("Token.ID.pSEAT.Name") the node belongs to; null for a node of no card.</summary>
    public string? Token => Path.Split('/').LastOrDefault(s => s.StartsWith("Token.", StringComparison.Ordinal));

    /// <summary>The name of the card the node belongs to (the last part of its piece's name).</summary>
    public string? CardName => Token is { } token && token.Split('.', 4) is { Length: 4 } parts ? parts[3] : null;
}

/// <summary>A shown node found by its name, at its place on the screen.</summary>
public sealed record Found(string Path, Vector2 At)
{
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}

/// <summary>The frames between two <c>stats</c> commands.</summary>
/// <param name="ProcessCpuMilliseconds">The CPU time of all the client's threads over the same time (the
/// drawing driver's own threads among them), as the system counts it.</param>
public sealed record FrameStats(IReadOnlyList<double> CpuMilliseconds, double LongestFrameMilliseconds, double WorkingSetMegabytes, double PeakWorkingSetMegabytes, double ProcessCpuMilliseconds = 0);

/// <summary>
/// The built client run as its own process in a window of the display, driven through its automation
/// switch: pointer and keys in, the UI tree, the 3D pieces, pictures of the window and frame figures out.
/// </summary>
public sealed class WindowedClient : IDisposable
{
    public static readonly TimeSpan AnswerBound = TimeSpan.FromSeconds(60);

    private readonly BlockingCollection<string> _answers = new();
    private readonly ConcurrentQueue<string> _log = new();

    private WindowedClient(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    /// <summary>The client's own output lines (its log), the automation's answers left out.</summary>
    public IReadOnlyCollection<string> Log => _log;

    public static WindowedClient Start(string program, string dataFolder, params string[] switches)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "exec", program, "--automation", "--data-dir", dataFolder }.Concat(switches))
            start.ArgumentList.Add(argument);
        return new WindowedClient(Process.Start(start)!);
    }

    private void Take(string? line)
    {
        if (line is null)
            return;
        if (line.StartsWith(AutomationChannel.Prefix, StringComparison.Ordinal))
            _answers.Add(line[AutomationChannel.Prefix.Length..]);
        else
            _log.Enqueue(line);
    }

    /// <summary>Sends one command and returns its answer lines, the last one the closing line ("ok ...", "end", "stats ...").</summary>
    public IReadOnlyList<string> Send(string command, TimeSpan? bound = null)
    {
        if (Process.HasExited)
            throw new InvalidOperationException($"the client has ended (exit code {Process.ExitCode}) before '{command}'");
        Process.StandardInput.WriteLine(command);
        Process.StandardInput.Flush();
        var lines = new List<string>();
        var until = Stopwatch.StartNew();
        var limit = bound ?? AnswerBound;
        while (true)
        {
            var left = limit - until.Elapsed;
            if (left <= TimeSpan.Zero || !_answers.TryTake(out var line, left))
                throw new TimeoutException($"no answer to '{command}' within {limit.TotalSeconds:F0} s");
            lines.Add(line);
            if (line.StartsWith("error", StringComparison.Ordinal))
                throw new InvalidOperationException($"'{command}': {line}");
            if (line == "end" || line.StartsWith("ok", StringComparison.Ordinal) || line.StartsWith("stats", StringComparison.Ordinal))
                return lines;
        }
    }

    public void Press(Vector2 at) => Send(FormattableString.Invariant($"press {at.X:F0} {at.Y:F0}"));

    public void Move(Vector2 at) => Send(FormattableString.Invariant($"move {at.X:F0} {at.Y:F0}"));

    public void Release(Vector2 at) => Send(FormattableString.Invariant($"release {at.X:F0} {at.Y:F0}"));

    public void Click(Vector2 at) => Send(FormattableString.Invariant($"click {at.X:F0} {at.Y:F0}"));

    /// <summary>Pressed at the first point, carried through the others, let go at the last.</summary>
    public void Drag(params Vector2[] points) =>
        Send("drag " + string.Join(" ", points.Select(p => FormattableString.Invariant($"{p.X:F0} {p.Y:F0}"))));

    public void Type(string text) => Send("type " + text);

    public void Key(string key) => Send("key " + key);

    public void Wait(int frames) => Send("wait " + frames.ToString(CultureInfo.InvariantCulture));

    public void Shot(string path) => Send("shot " + path);

    public IReadOnlyList<UiNode> Tree() => Send("tree").Where(l => l.StartsWith("node ", StringComparison.Ordinal)).Select(ParseNode).ToList();

    public IReadOnlyList<Piece> Pieces() => Send("pieces").Where(l => l.StartsWith("piece ", StringComparison.Ordinal)).Select(ParsePiece).ToList();

    /// <summary>The shown nodes of these names (UI or scene), each at its place on the screen.</summary>
    public IReadOnlyList<Found> Find(params string[] names) => Send("find " + string.Join(" ", names))
        .Where(l => l.StartsWith("found ", StringComparison.Ordinal)).Select(l =>
        {
            var parts = l["found ".Length..].Split('\t');
            var at = parts[1].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            return new Found(parts[0], new Vector2(at[0], at[1]));
        }).ToList();

    public FrameStats Stats()
    {
        var line = Send("stats")[^1];
        var fields = line.Split(' ').Skip(1).Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f[1]);
        double Number(string key) => double.Parse(fields[key], CultureInfo.InvariantCulture);
        var cpu = fields["cpu_ms"].Length == 0
            ? Array.Empty<double>()
            : fields["cpu_ms"].Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Process.Refresh();
        var processCpu = Process.TotalProcessorTime.TotalMilliseconds;
        var since = processCpu - _processCpuBefore;
        _processCpuBefore = processCpu;
        return new FrameStats(cpu, Number("longest_ms"), Number("working_set_mb"), Number("peak_working_set_mb"), since);
    }

    private double _processCpuBefore;

    private static UiNode ParseNode(string line)
    {
        var parts = line["node ".Length..].Split('\t');
        var rect = parts[2].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new UiNode(parts[0], parts[1].Contains('i', StringComparison.Ordinal), parts[1].Contains('h', StringComparison.Ordinal),
            new Vector4(rect[0], rect[1], rect[2], rect[3]), Unescape(parts.Length > 3 ? parts[3] : string.Empty),
            parts.Length > 4 ? float.Parse(parts[4], CultureInfo.InvariantCulture) : 1f);
    }

    private static Piece ParsePiece(string line)
    {
        var parts = line["piece ".Length..].Split('\t');
        var at = parts[1].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new Piece(parts[0], new Vector2(at[0], at[1]));
    }

    private static string Unescape(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal).Replace("\\\\", "\\", StringComparison.Ordinal);

    /// <summary>Asks the client to quit as the system does at log-out (SIGTERM) and waits for it; its exit code, none when it did not end.</summary>
    public int? Quit(TimeSpan bound)
    {
        using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", Process.Id.ToString(CultureInfo.InvariantCulture) } })!)
            kill.WaitForExit();
        return Process.WaitForExit(bound) ? Process.ExitCode : null;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
            Process.Kill(entireProcessTree: true);
        Process.Dispose();
        _answers.Dispose();
    }
}
