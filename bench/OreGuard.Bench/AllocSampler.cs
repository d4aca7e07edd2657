/*
 * Tallies the runtime's allocation tick events by type name while on is set; ticks are samples
 * taken as bytes accumulate, so counts show relative weight, not objects allocated.
 */
using System.Diagnostics.Tracing;
namespace OreGuard.Bench;
sealed class AllocSampler : EventListener
{
    public readonly Dictionary<string,int> counts = new();
    public bool on;
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName != "GCAllocationTick_V4") return;
        var name = e.Payload![5]?.ToString() ?? "?";
        // Events can arrive on different threads, hence the lock.
        lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
    }
}
