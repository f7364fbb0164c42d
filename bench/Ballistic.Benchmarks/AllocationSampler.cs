using System.Diagnostics.Tracing;

namespace Ballistic.Benchmarks;

/// <summary>
/// Listens to the runtime's GC allocation ticks (one about every 100 KB allocated) and counts them by type,
/// to tell what a steady run still allocates.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, (int ticks, long bytes)> _byType = new();
    private bool _on;
    private long _thread;

    /// <summary>Counts the ticks of the calling thread from now on.</summary>
    public void Start()
    {
        _thread = CurrentOsThread();
        _on = true;
    }

    // On Linux the main thread's id is the process id; other threads (the analytics writer) are left out.
    private static long CurrentOsThread() => Environment.CurrentManagedThreadId == 1 && OperatingSystem.IsLinux() ? Environment.ProcessId : 0;

    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        if (_thread != 0 && e.OSThreadId != _thread) return;
        int typeAt = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int amountAt = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        string type = typeAt >= 0 ? e.Payload[typeAt] as string ?? "?" : "?";
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 0;
        lock (_byType)
        {
            _byType.TryGetValue(type, out var seen);
            _byType[type] = (seen.ticks + 1, seen.bytes + amount);
        }
    }

    /// <summary>The types seen, most ticks first.</summary>
    public IReadOnlyList<(string type, int ticks, long bytes)> Report()
    {
        lock (_byType)
            return _byType.Select(kv => (kv.Key, kv.Value.ticks, kv.Value.bytes)).OrderByDescending(x => x.ticks).ToList();
    }
}
