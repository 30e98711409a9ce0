using CardClient.Engine.Hosting;

namespace CardClient.Benchmarks;

/// <summary>The calling thread's CPU time in microseconds (Linux).</summary>
internal static class ThreadCpu
{
    public static double Now() => ThreadCpuClock.Now();
}
