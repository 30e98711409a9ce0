/*
 * Reads clock_gettime through the C library and keeps no state, so a cost is the difference of two
 * readings taken on the same thread.
 */
using System.Runtime.InteropServices;

namespace CardClient.Engine.Hosting;

/// <summary>The calling thread's CPU time in microseconds (Linux); NaN where the clock is not there.</summary>
public static class ThreadCpuClock
{
    private const int ThreadCpuTimeClock = 3;

    /// <summary>
    /// The native call fills this struct by position, so the field order and widths must stay as
    /// they are.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double Now()
    {
        try
        {
            // Both parts become microseconds: 2 s and 500,000 ns give 2,000,500. A failed call
            // gives NaN, which carries through a caller's subtraction instead of passing for a
            // real cost.
            return ClockGetTime(ThreadCpuTimeClock, out var t) == 0 ? t.Seconds * 1e6 + t.Nanoseconds / 1e3 : double.NaN;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }
}
