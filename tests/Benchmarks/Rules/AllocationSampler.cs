using System.Diagnostics.Tracing;

namespace CardClient.Benchmarks.Rules;

/// <summary>
/// Where the allocations go, by type: the runtime reports a sampled allocation about every 100 KB, with the
/// type that crossed the mark, so the counts are proportional to the bytes allocated of each type.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private readonly object _gate = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at the verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            return;
        var type = e.PayloadNames!.IndexOf("TypeName") is var i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var j and >= 0 ? Convert.ToInt64(e.Payload[j]) : 100_000;
        lock (_gate)
            _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public void Print(int top)
    {
        lock (_gate)
        {
            var total = _bytes.Values.Sum();
            foreach (var (type, bytes) in _bytes.OrderByDescending(b => b.Value).Take(top))
                Console.WriteLine($"  {100.0 * bytes / total,5:F1} %  {type}");
        }
    }
}
