using System.Diagnostics;

namespace CardClient.Benchmarks;

/// <summary>Shared timing helpers: warm-up by time, then per-sample figures.</summary>
public static class Measure
{
    /// <summary>Calls <paramref name="step"/> until <paramref name="seconds"/> have passed (JIT and tiering settle).</summary>
    public static void WarmUp(Action step, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
            step();
    }

    /// <summary>Times each call of <paramref name="step"/> in microseconds, <paramref name="samples"/> times.</summary>
    public static double[] Samples(Action step, int samples)
    {
        var result = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var start = Stopwatch.GetTimestamp();
            step();
            result[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0;
        }
        return result;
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
