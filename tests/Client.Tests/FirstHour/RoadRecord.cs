using System.Globalization;
using System.Text;

namespace CardClient.Tests.FirstHour;

/// <summary>One step of the road: how long it took and the client's frames while it ran; a start-up step runs
/// from a new process to its first usable screen (its first frames are the window's and the cold code's).</summary>
/// <param name="Screen">The screen its frames show (a step that only waits, as the quit, shows none).</param>
public sealed record StepRecord(string Name, TimeSpan Took, FrameStats Frames, bool StartUp = false, string? Screen = null)
{
    public double Median => Percentile(Frames.CpuMilliseconds, 0.5);

    public double P99 => Percentile(Frames.CpuMilliseconds, 0.99);

    /// <summary>All the client's threads' CPU time over the step, a frame's share.</summary>
    public double ProcessPerFrame => Frames.CpuMilliseconds.Count == 0 ? 0 : Frames.ProcessCpuMilliseconds / Frames.CpuMilliseconds.Count;

    public double Worst => Frames.CpuMilliseconds.Count == 0 ? 0 : Frames.CpuMilliseconds.Max();

    public static double Percentile(IReadOnlyList<double> values, double rank)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(rank * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}

/// <summary>The figures of a whole road, step by step and over all of it, as a text a person reads.</summary>
public sealed class RoadRecord
{
    private readonly List<StepRecord> _steps = new();

    public IReadOnlyList<StepRecord> Steps => _steps;

    public void Add(StepRecord step) => _steps.Add(step);

    /// <param name="notes">What the road met on its way, a line each after the figures.</param>
    public string Report(string title, IEnumerable<string> errorLines, IEnumerable<string>? notes = null)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{title} (nproc {Environment.ProcessorCount})");
        text.AppendLine("step | seconds | frames | CPU/frame median ms | p99 ms | worst ms | all threads' CPU/frame ms | longest frame ms | working set MB | peak MB");
        foreach (var s in _steps)
        {
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{s.Name} | {s.Took.TotalSeconds:F1} | {s.Frames.CpuMilliseconds.Count} | {s.Median:F2} | {s.P99:F2} | {s.Worst:F1} | {s.ProcessPerFrame:F1} | {s.Frames.LongestFrameMilliseconds:F0} | {s.Frames.WorkingSetMegabytes:F0} | {s.Frames.PeakWorkingSetMegabytes:F0}");
        }
        var all = _steps.SelectMany(s => s.Frames.CpuMilliseconds).ToArray();
        // A start-up step holds a process's start (the window, the bundles, the first run of its code): its long
        // frames are the start's, the second start's as the first's.
        var afterStart = _steps.Where(s => !s.StartUp).ToArray();
        text.AppendLine(CultureInfo.InvariantCulture,
            $"whole road: {_steps.Sum(s => s.Took.TotalSeconds):F0} s, {all.Length} frames, CPU/frame median {StepRecord.Percentile(all, 0.5):F2} ms, p99 {StepRecord.Percentile(all, 0.99):F2} ms (the main thread's); "
            + $"all threads' CPU {(all.Length == 0 ? 0 : _steps.Sum(s => s.Frames.ProcessCpuMilliseconds) / all.Length):F1} ms a frame");
        text.AppendLine(CultureInfo.InvariantCulture,
            $"worst step median {(_steps.Count == 0 ? 0 : _steps.Max(s => s.Median)):F2} ms, worst step p99 {(_steps.Count == 0 ? 0 : _steps.Max(s => s.P99)):F2} ms, "
            + $"longest frame after start-up ({string.Join(", ", _steps.Where(s => s.StartUp).Select(s => $"'{s.Name}'"))} left out) {(afterStart.Length == 0 ? 0 : afterStart.Max(s => s.Frames.LongestFrameMilliseconds)):F0} ms, "
            + $"peak working set {(_steps.Count == 0 ? 0 : _steps.Max(s => s.Frames.PeakWorkingSetMegabytes)):F0} MB");
        // Each screen's frames over the whole road, whichever steps showed it (the start-ups left out).
        var screens = _steps.Where(s => !s.StartUp && s.Screen is not null && s.Frames.CpuMilliseconds.Count > 0).GroupBy(s => s.Screen!).ToList();
        text.AppendLine("by screen over the whole road (start-ups left out): screen | steps | frames | CPU/frame median ms | p99 ms | worst ms");
        var pooled = screens.Select(g =>
        {
            var frames = g.SelectMany(s => s.Frames.CpuMilliseconds).ToArray();
            return (Name: g.Key, Steps: g.Count(), Frames: frames.Length, Median: StepRecord.Percentile(frames, 0.5), P99: StepRecord.Percentile(frames, 0.99), Worst: frames.Max());
        }).ToList();
        foreach (var screen in pooled)
        {
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{screen.Name} | {screen.Steps} | {screen.Frames} | {screen.Median:F2} | {screen.P99:F2} | {screen.Worst:F1}");
        }
        if (pooled.Count > 0)
            text.AppendLine(CultureInfo.InvariantCulture, $"worst screen median {pooled.Max(p => p.Median):F2} ms, worst screen p99 {pooled.Max(p => p.P99):F2} ms");
        var errors = errorLines.ToList();
        text.AppendLine(CultureInfo.InvariantCulture, $"error lines in the client's log: {errors.Count}");
        foreach (var line in errors.Take(20))
            text.AppendLine("  " + line);
        foreach (var note in notes ?? Array.Empty<string>())
            text.AppendLine(note);
        return text.ToString();
    }
}
