using System.Diagnostics;

namespace Fathom.Host.Diagnostics;

/// <summary>The parts of the host's frame that a profile times apart.</summary>
public enum FrameStage
{
    /// <summary>Scene loads, input sampling, ads and notifications polled.</summary>
    Input,

    /// <summary>What runs right after input (the built-in player).</summary>
    AfterInput,

    Starts,

    /// <summary>Behaviours' physics steps (timed per behaviour type too).</summary>
    PhysicsBehaviours,

    /// <summary>The physics world's step and its contacts delivered.</summary>
    PhysicsWorld,

    /// <summary>Clicks and the pointer on the interface.</summary>
    Ui,

    /// <summary>Behaviours' every-frame handlers (timed per behaviour type too).</summary>
    Updates,

    Scheduler,

    /// <summary>Removals, list compaction, the interface's end of frame.</summary>
    Removals,

    /// <summary>Trails, the renderer, the sound output and the audio model's end of frame.</summary>
    DrawAndSound,

    /// <summary>What runs after the frame (the caller's hook).</summary>
    AfterFrame,
}

/// <summary>
/// Where a frame's time goes: each stage of the host's frame, and each behaviour type's handlers. Set on
/// <c>GameHost.Profile</c> by a benchmark; the frame takes no timestamps without one. Allocates only the first time
/// it meets a behaviour type.
/// </summary>
public sealed class FrameProfile
{
    private readonly long[] _stages = new long[Enum.GetValues<FrameStage>().Length];
    private readonly Dictionary<Type, long> _byType = new();
    private readonly long[] _stageBytes = new long[Enum.GetValues<FrameStage>().Length];
    private readonly Dictionary<Type, long> _bytesByType = new();
    private long _bytesAt;
    private readonly long[] _stageAllocating = new long[Enum.GetValues<FrameStage>().Length];
    private readonly Dictionary<Type, long> _allocatingByType = new();

    public long Frames { get; private set; }

    /// <summary>Ticks (of <see cref="Stopwatch"/>) spent in a stage over all frames.</summary>
    public long Ticks(FrameStage stage) => _stages[(int)stage];

    /// <summary>Ticks spent in the handlers of each behaviour type (physics steps and updates).</summary>
    public IReadOnlyDictionary<Type, long> ByType => _byType;

    /// <summary>Ticks spent saving (encoding the record and handing it to the writer), within the behaviours that saved.</summary>
    public long SaveTicks { get; private set; }

    /// <summary>Bytes the frame thread allocated in a stage over all frames (the runtime's own counter).</summary>
    public long Bytes(FrameStage stage) => _stageBytes[(int)stage];

    /// <summary>Bytes allocated in the handlers of each behaviour type.</summary>
    public IReadOnlyDictionary<Type, long> BytesByType => _bytesByType;

    /// <summary>How many times a stage allocated at all (a physics stage runs once per step).</summary>
    public long AllocatingTimes(FrameStage stage) => _stageAllocating[(int)stage];

    /// <summary>How many times a behaviour type's handler allocated at all.</summary>
    public IReadOnlyDictionary<Type, long> AllocatingTimesByType => _allocatingByType;

    /// <summary>
    /// Every time a stage or a handler allocated, in the order they happened, up to <see cref="EventCapacity"/> (the
    /// rest only counted in <see cref="EventsDropped"/>): which frame, what kind of frame, where, and how much.
    /// </summary>
    public ReadOnlySpan<AllocationEvent> Events => _events.AsSpan(0, _eventCount);

    public const int EventCapacity = 20000;

    public long EventsDropped { get; private set; }

    private readonly AllocationEvent[] _events = new AllocationEvent[EventCapacity];
    private int _eventCount;
    private int _frameFirstEvent;
    private FrameKind _frameKind;

    /// <summary>Frames that allocated at all, by their kind (see <see cref="FrameKind"/>); bytes the same way.</summary>
    public long AllocatingFrames(FrameKind kind) => _kindFrames[(int)kind];

    /// <inheritdoc cref="AllocatingFrames"/>
    public long FrameBytes(FrameKind kind) => _kindBytes[(int)kind];

    /// <summary>The most one frame of that kind allocated.</summary>
    public long MaxFrameBytes(FrameKind kind) => _kindMax[(int)kind];

    private readonly long[] _kindFrames = new long[Enum.GetValues<FrameKind>().Length];
    private readonly long[] _kindBytes = new long[Enum.GetValues<FrameKind>().Length];
    private readonly long[] _kindMax = new long[Enum.GetValues<FrameKind>().Length];
    private long _frameStartBytes;

    /// <summary>Says what the frame did that may allocate by design (the host marks scene loads and spawns).</summary>
    public void Mark(FrameKind kind)
    {
        if (kind > _frameKind) _frameKind = kind;
    }

    internal void BeginFrame()
    {
        _bytesAt = GC.GetAllocatedBytesForCurrentThread();
        _frameStartBytes = _bytesAt;
        _frameFirstEvent = _eventCount;
        _frameKind = FrameKind.Plain;
    }

    internal void EndFrame()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStartBytes;
        if (bytes > 0)
        {
            int k = (int)_frameKind;
            _kindFrames[k]++;
            _kindBytes[k] += bytes;
            if (bytes > _kindMax[k]) _kindMax[k] = bytes;
            for (int i = _frameFirstEvent; i < _eventCount; i++) _events[i].Kind = _frameKind;
        }
        Frames++;
    }

    private void Log(FrameStage stage, Type? type, string? handler, long bytes)
    {
        if (_eventCount == _events.Length) { EventsDropped++; return; }
        _events[_eventCount++] = new AllocationEvent { Frame = Frames, Stage = stage, Type = type, Handler = handler, Bytes = bytes };
    }

    internal void AddStage(FrameStage stage, long since, out long now)
    {
        now = Stopwatch.GetTimestamp();
        _stages[(int)stage] += now - since;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _stageBytes[(int)stage] += bytes - _bytesAt;
        if (bytes != _bytesAt)
        {
            _stageAllocating[(int)stage]++;
            Log(stage, null, null, bytes - _bytesAt);
        }
        _bytesAt = bytes;
    }

    /// <summary>The allocation counter before a handler, for <see cref="AddBehaviour"/>.</summary>
    internal static long AllocatedNow() => GC.GetAllocatedBytesForCurrentThread();

    internal void AddBehaviour(Type type, long ticks, long bytesBefore, FrameStage stage, string handler)
    {
        long after = GC.GetAllocatedBytesForCurrentThread();
        long bytes = after - bytesBefore;
        ref long slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_byType, type, out _);
        slot += ticks;
        // The profile's own tables grow the first time they meet a type: not the frame's allocation.
        long own = GC.GetAllocatedBytesForCurrentThread() - after;
        _bytesAt += own;
        _frameStartBytes += own;
        if (bytes == 0) return;
        ref long b = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_bytesByType, type, out _);
        b += bytes;
        ref long n = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_allocatingByType, type, out _);
        n++;
        own = GC.GetAllocatedBytesForCurrentThread() - after - own;
        _bytesAt += own;
        _frameStartBytes += own;
        Log(stage, type, handler, bytes);
    }

    /// <summary>Logs what a behaviour's delayed call, sequence step or start allocated (its time stays the stage's).</summary>
    internal void AddScheduled(Type type, long bytesBefore, string handler, FrameStage stage = FrameStage.Scheduler)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        if (bytes != 0) Log(stage, type, handler, bytes);
    }

    /// <summary>Counts a save's in-frame time (the game calls this around its saves when profiled).</summary>
    public void AddSave(long ticks) => SaveTicks += ticks;
}

/// <summary>What a frame did that may allocate by design, the strongest first met: the bench splits allocations by it.</summary>
public enum FrameKind
{
    /// <summary>Nothing but play.</summary>
    Plain,

    /// <summary>A template or object was spawned (placement, pearls, creatures).</summary>
    Spawn,

    /// <summary>A scene was loaded (counted apart from play).</summary>
    SceneLoad,
}

/// <summary>One time a stage (<see cref="Type"/> null) or a behaviour's handler allocated.</summary>
public struct AllocationEvent
{
    public long Frame;
    public FrameKind Kind;
    public FrameStage Stage;
    public Type? Type;
    public string? Handler;
    public long Bytes;
}
