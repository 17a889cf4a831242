using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Fathom.Bench.Window;

/// <summary>
/// Names the methods compiled on one thread (the frame thread) from the runtime's own compile events, so that a
/// frame that compiled code can be traced to what it compiled. The events arrive on the runtime's dispatch thread
/// a little later than they happen, so each is stamped with the frame the caller last set.
/// </summary>
internal sealed class FrameThreadJit : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly ConcurrentQueue<(int Frame, string Name)> _compiled = new();
    private readonly int _thread;

    /// <summary>The frame the caller is in, stamped on what arrives.</summary>
    public volatile int Frame;

    /// <summary>Listens for compiles on the calling thread.</summary>
    public FrameThreadJit() => _thread = int.Parse(Path.GetFileName(new FileInfo("/proc/thread-self").LinkTarget!), System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The constructor's body runs after the base one has begun listening: events before it are not ours.
        if (_thread == 0 || e.OSThreadId != _thread || e.EventName is not "MethodJittingStarted_V1" || e.Payload is null) return;
        string ns = e.Payload[e.PayloadNames!.IndexOf("MethodNamespace")] as string ?? "";
        string name = e.Payload[e.PayloadNames!.IndexOf("MethodName")] as string ?? "";
        string signature = e.Payload[e.PayloadNames!.IndexOf("MethodSignature")] as string ?? "";
        _compiled.Enqueue((Frame, $"{ns}::{name} {signature}"));
    }

    /// <summary>Every compile seen so far, in the order they came.</summary>
    public IEnumerable<(int Frame, string Name)> Compiled => _compiled;
}
