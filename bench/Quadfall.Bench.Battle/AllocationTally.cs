using System.Diagnostics.Tracing;

namespace Quadfall.Bench.Battle;

/// <summary>
/// What a server node allocates, by type: the runtime's allocation samples (one about every
/// 100 KB) summed per type name. On with BENCH_ALLOC_TYPES=1 in a node's environment; the node
/// prints the top of the list to its standard error when it stops.
/// </summary>
public sealed class AllocationTally : EventListener
{
    readonly Dictionary<string, long> bytes = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC keyword: AllocationTick at verbose
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int typeAt = e.PayloadNames!.IndexOf("TypeName"), amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0) return;
        string type = e.Payload[typeAt] as string ?? "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
        lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }

    public string Top(int n)
    {
        lock (bytes)
        {
            long total = bytes.Values.Sum();
            return string.Join("\n", bytes.OrderByDescending(p => p.Value).Take(n)
                .Select(p => $"{p.Value * 100.0 / Math.Max(1, total),5:0.0}%  {p.Key}"));
        }
    }
}
