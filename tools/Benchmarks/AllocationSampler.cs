using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Blokari.Benchmarks;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by type while it lives, to say what a
/// frame allocates without a profiler.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, int> _byType = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload is null || e.PayloadNames is null) return;
        int at = e.PayloadNames.IndexOf("TypeName");
        if (at >= 0 && e.Payload[at] is string type) _byType.AddOrUpdate(type, 1, (_, n) => n + 1);
    }

    /// <summary>The <paramref name="count"/> types sampled most, with their sample counts.</summary>
    public string Top(int count)
    {
        var top = _byType.OrderByDescending(p => p.Value).Take(count).Select(p => $"{p.Key} ×{p.Value}");
        return _byType.IsEmpty ? "no samples" : string.Join(", ", top);
    }
}
