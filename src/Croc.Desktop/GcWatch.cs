using System.Diagnostics.Tracing;
using System.Text.Json;

namespace Croc.Desktop;

/// <summary>
/// What a soak's collector does once it is armed: the runtime's own GC events, heard in the process. It tallies
/// the large-object heap's allocation samples by type (a sample is taken about every 100 KB allocated there, with
/// the type of the object that crossed it), each gen-2 collection's reason, and how long the game stood still for
/// each collection (from the runtime's suspension to its restart), so the report says what still brings the big
/// collections and what the collections cost in play.
/// </summary>
internal sealed class GcWatch : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const int GcStartId = 1;
    private const int RestartEndId = 3;
    private const int SuspendBeginId = 9;
    private const int AllocationTickId = 10;
    private const int LargeKind = 1;

    private static readonly string[] Reasons =
    [
        "AllocSmall", "Induced", "LowMemory", "Empty", "AllocLarge", "OutOfSpaceSOH", "OutOfSpaceLOH",
        "InducedNotForced", "Internal", "InducedLowMemory", "InducedCompacting", "LowMemoryHost", "PMFullGC",
        "LowMemoryHostBlocking",
    ];

    private readonly Lock _gate = new();
    private readonly Dictionary<string, (long Bytes, int Samples)> _large = new();
    private readonly Dictionary<string, int> _gen2Reasons = new();
    private volatile bool _armed;
    private DateTime _suspendedAt;
    private int _pauses;
    private double _pauseTotalMs;
    private double _pauseLongestMs;

    /// <summary>From now on, samples and collections count (the first minute's are left out).</summary>
    public void Arm() => _armed = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_armed || e.Payload == null || e.PayloadNames == null) return;
        if (e.EventId == SuspendBeginId)
        {
            lock (_gate) _suspendedAt = e.TimeStamp;
            return;
        }
        if (e.EventId == RestartEndId)
        {
            lock (_gate)
            {
                if (_suspendedAt == default) return;
                double ms = (e.TimeStamp - _suspendedAt).TotalMilliseconds;
                _suspendedAt = default;
                _pauses++;
                _pauseTotalMs += ms;
                _pauseLongestMs = Math.Max(_pauseLongestMs, ms);
            }
            return;
        }
        if (e.EventId == AllocationTickId)
        {
            if (Convert.ToInt32(Field(e, "AllocationKind") ?? -1) != LargeKind) return;
            string type = Field(e, "TypeName") as string ?? "?";
            long bytes = Convert.ToInt64(Field(e, "AllocationAmount64") ?? Field(e, "AllocationAmount") ?? 0L);
            lock (_gate)
            {
                _large.TryGetValue(type, out var t);
                _large[type] = (t.Bytes + bytes, t.Samples + 1);
            }
        }
        else if (e.EventId == GcStartId && Convert.ToInt32(Field(e, "Depth") ?? 0) == 2)
        {
            int reason = Convert.ToInt32(Field(e, "Reason") ?? -1);
            string name = reason >= 0 && reason < Reasons.Length ? Reasons[reason] : "reason " + reason;
            lock (_gate) _gen2Reasons[name] = _gen2Reasons.GetValueOrDefault(name) + 1;
        }
    }

    private static object? Field(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames!.IndexOf(name);
        return i < 0 ? null : e.Payload![i];
    }

    /// <summary>Writes <c>gcPauses</c> (count, total and longest in ms), <c>gen2Reasons</c> and <c>largeAllocations</c> (the ten biggest types, MB sampled) into the open object.</summary>
    public void Write(Utf8JsonWriter w)
    {
        lock (_gate)
        {
            w.WriteStartObject("gcPauses");
            w.WriteNumber("count", _pauses);
            w.WriteNumber("totalMs", Math.Round(_pauseTotalMs, 1));
            w.WriteNumber("longestMs", Math.Round(_pauseLongestMs, 2));
            w.WriteEndObject();
            w.WriteStartObject("gen2Reasons");
            foreach (var (reason, n) in _gen2Reasons.OrderByDescending(p => p.Value)) w.WriteNumber(reason, n);
            w.WriteEndObject();
            w.WriteStartArray("largeAllocations");
            foreach (var (type, t) in _large.OrderByDescending(p => p.Value.Bytes).Take(10))
            {
                w.WriteStartObject();
                w.WriteString("type", type);
                w.WriteNumber("sampledMB", Math.Round(t.Bytes / 1048576.0, 1));
                w.WriteNumber("samples", t.Samples);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
    }
}
