using System.Runtime.InteropServices;

namespace CardClient.Benchmarks;

/// <summary>The calling thread's CPU time in microseconds (Linux).</summary>
internal static class ThreadCpu
{
    private const int ThreadCpuTimeClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double Now() => ClockGetTime(ThreadCpuTimeClock, out var t) == 0 ? t.Seconds * 1e6 + t.Nanoseconds / 1e3 : double.NaN;
}
