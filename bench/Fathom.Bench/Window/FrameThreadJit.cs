using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Fathom.Bench.Window;

/// <summary>
/// Names the methods compiled on one thread (the frame thread) from the runtime's own compile events, so that a
/// frame that compiled code can be traced to what it compiled. The events arrive on the runtime's dispatch thread
/// a little later than they happen, so each is stamped with the frame the caller last set.
/// Compiles on the other threads (the code warmer's) are kept too, by the runtime's method id and by name, so each
/// frame-thread compile can say whether the warming had compiled that very method already (then it compiled again),
/// another method of the same name (another instantiation or overload), or nothing of that name (not reached, or
/// never found).
/// </summary>
internal sealed class FrameThreadJit : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly ConcurrentQueue<(int Frame, ulong Id, string Name, DateTime At)> _compiled = new();
    private readonly ConcurrentDictionary<ulong, (string Name, DateTime At)> _elsewhereById = new();
    private readonly ConcurrentDictionary<string, ulong> _elsewhereByName = new();
    private readonly ConcurrentDictionary<ulong, string> _flags = new();
    private readonly int _thread;

    /// <summary>The frame the caller is in, stamped on what arrives.</summary>
    public volatile int Frame;

    /// <summary>Listens for compiles on the calling thread.</summary>
    public FrameThreadJit() => _thread = int.Parse(Path.GetFileName(new FileInfo("/proc/thread-self").LinkTarget!), CultureInfo.InvariantCulture);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The constructor's body runs after the base one has begun listening: events before it are not ours.
        if (_thread == 0 || e.Payload is null) return;
        if (e.EventName is "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2")
        {
            // The flags of the code the compile made: generic, shared, jitted, its tier.
            if (e.OSThreadId == _thread) _flags[Convert.ToUInt64(e.Payload[e.PayloadNames!.IndexOf("MethodID")], CultureInfo.InvariantCulture)] =
                Describe(Convert.ToUInt32(e.Payload[e.PayloadNames!.IndexOf("MethodFlags")], CultureInfo.InvariantCulture));
            return;
        }
        if (e.EventName is not "MethodJittingStarted_V1") return;
        ulong id = Convert.ToUInt64(e.Payload[e.PayloadNames!.IndexOf("MethodID")], CultureInfo.InvariantCulture);
        string ns = e.Payload[e.PayloadNames!.IndexOf("MethodNamespace")] as string ?? "";
        string name = e.Payload[e.PayloadNames!.IndexOf("MethodName")] as string ?? "";
        string signature = e.Payload[e.PayloadNames!.IndexOf("MethodSignature")] as string ?? "";
        string full = $"{ns}::{name} {signature}";
        if (e.OSThreadId == _thread) _compiled.Enqueue((Frame, id, full, e.TimeStamp));
        else
        {
            _elsewhereById.TryAdd(id, (full, e.TimeStamp));
            _elsewhereByName.TryAdd($"{ns}::{name}", id);
        }
    }

    // The bits of MethodFlags in the runtime's method load events.
    private static string Describe(uint flags)
    {
        var parts = new List<string>(4);
        if ((flags & 0x2) != 0) parts.Add("generic");
        if ((flags & 0x4) != 0) parts.Add("shared");
        if ((flags & 0x8) == 0) parts.Add("not jitted");
        parts.Add(((flags >> 7) & 0x7) switch
        {
            1 => "min opts",
            2 => "optimized",
            3 => "quick jitted",
            4 => "optimized tier1",
            5 => "ready to run",
            var other => $"tier {other}",
        });
        return string.Join(", ", parts);
    }

    /// <summary>Every compile seen on the frame thread so far, in the order they came.</summary>
    public IEnumerable<(int Frame, string Name)> Compiled
    {
        get
        {
            foreach ((int frame, ulong id, string name, DateTime at) in _compiled) yield return (frame, name + Origin(id, name, at));
        }
    }

    // What the warming threads compiled of this method, and the code this compile made.
    // (A compile on another thread after this one is the tiers' later, optimised compile, not the warming's.)
    private string Origin(ulong id, string full, DateTime at)
    {
        string flags = _flags.TryGetValue(id, out string? f) ? f : "flags not seen";
        string key = full[..full.IndexOf(' ', StringComparison.Ordinal)];
        string warm = _elsewhereById.TryGetValue(id, out var same)
                ? same.At < at ? "compiled on another thread before: compiled again" : "compiled on another thread only later"
            : _elsewhereByName.TryGetValue(key, out ulong other) ? $"another method of this name compiled on another thread: {_elsewhereById[other].Name} (id {other:x})"
            : "not compiled on another thread";
        return $" [id {id:x}; {flags}; {warm}]";
    }
}
