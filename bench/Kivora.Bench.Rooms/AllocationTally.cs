using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Kivora.Bench.Rooms;

/// <summary>
/// Where a server's allocations go, by type: the runtime's allocation ticks (one about every 100 KB allocated,
/// naming the type that crossed the mark) counted in-process, so no tracing tool has to be installed.
/// </summary>
public sealed class AllocationTally : EventListener
{
    private const int AllocationTickEvent = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly ConcurrentDictionary<string, long> bytesByType = new(StringComparer.Ordinal);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != AllocationTickEvent || e.Payload == null || e.PayloadNames == null)
        {
            return;
        }

        var type = e.PayloadNames.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000;
        bytesByType.AddOrUpdate(type, amount, (_, sum) => sum + amount);
    }

    /// <summary>The top types since the last call, as "share bytes type" lines; the tally starts again.</summary>
    public IEnumerable<string> TakeTop(int count)
    {
        var snapshot = bytesByType.ToArray();
        bytesByType.Clear();
        var total = Math.Max(1, snapshot.Sum(p => p.Value));
        return snapshot.OrderByDescending(p => p.Value).Take(count)
            .Select(p => $"{100.0 * p.Value / total,5:F1}% {p.Value / 1_000_000.0,8:F1} MB  {p.Key}");
    }
}
