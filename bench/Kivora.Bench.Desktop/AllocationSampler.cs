using System.Diagnostics.Tracing;

namespace Kivora.Bench.Desktop;

/// <summary>
/// Samples the runtime's allocation ticks (one per ~100 KB allocated) on one thread and counts them by type, to say
/// where a frame's bytes go. Diagnostic only: the bench prints it with <c>--allocs</c>.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _byType = new();
    private long _thread = -1;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    /// <summary>Counts only what the calling thread allocates (the events arrive on another thread, stamped with the OS thread).</summary>
    public void WatchThisThread() => _thread = GetTid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        if (e.OSThreadId != _thread || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }

    public IEnumerable<(string Type, int Ticks)> Top(int n)
    {
        lock (_byType) return _byType.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
