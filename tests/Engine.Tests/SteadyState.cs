namespace CardClient.Engine.Tests;

/// <summary>
/// Bytes a warm loop allocates on this thread. A one-off the runtime bills to the thread mid-loop (a tier-up
/// of a method, a lazy runtime table) dirties one window only, so the loop is measured in up to three windows
/// and the first clean one counts; an allocation the loop itself makes shows in every window.
/// </summary>
internal static class SteadyState
{
    public static long AllocatedBytes(Action loop)
    {
        var fewest = long.MaxValue;
        for (var window = 0; window < 3 && fewest > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            loop();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
