using System.Diagnostics;
using CardClient.Engine.Logging;
using CardClient.Shell;

namespace CardClient.Benchmarks;

/// <summary>Shared timing helpers: warm-up by time, then per-sample figures.</summary>
public static class Measure
{
    /// <summary>Calls <paramref name="step"/> until <paramref name="seconds"/> have passed (JIT and tiering settle).</summary>
    public static void WarmUp(Action step, double seconds)
    {
        using var quiet = Quiet();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
            step();
    }

    /// <summary>Times each call of <paramref name="step"/> in microseconds, <paramref name="samples"/> times.</summary>
    public static double[] Samples(Action step, int samples)
    {
        var result = new double[samples];
        using var quiet = Quiet();
        for (var i = 0; i < samples; i++)
        {
            var start = Stopwatch.GetTimestamp();
            step();
            result[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0;
        }
        return result;
    }

    /// <summary>
    /// Until disposed, neither the client's log nor the engine's writes anything, so a sample times the work
    /// and not the console: the filter drops each line before its text is built.
    /// </summary>
    public static IDisposable Quiet()
    {
        var scope = GameDebug.Capture(Discard.Instance);
        GameDebug.SetLogFilter((int)LogLevel.None);
        var platform = PlatformLog.Sink;
        PlatformLog.Sink = Discard.Instance;
        return new Restore(scope, platform);
    }

    private sealed class Discard : IGameDebugSink, ILogSink
    {
        public static readonly Discard Instance = new();
        public void Write(LogLevel level, LogGroup? group, LogContext context, string message) { }
        public void Write(in LogRecord record) { }
    }

    private sealed class Restore(IDisposable scope, ILogSink platform) : IDisposable
    {
        public void Dispose()
        {
            PlatformLog.Sink = platform;
            scope.Dispose();
        }
    }

    /// <summary>The value at fraction <paramref name="p"/> (0..1) of the sorted samples.</summary>
    public static double Percentile(double[] samples, double p)
    {
        if (samples.Length == 0)
            return double.NaN;
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        var index = (int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[index];
    }

    public static double Median(double[] samples) => Percentile(samples, 0.5);

    /// <summary>Prints median, 99th percentile and the sample count of a set of microsecond samples.</summary>
    public static void Report(string what, double[] microseconds)
    {
        Console.WriteLine($"{what}: median {Median(microseconds):F2} us, p99 {Percentile(microseconds, 0.99):F2} us, {microseconds.Length} samples");
    }
}
