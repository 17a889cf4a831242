using System.Collections.Concurrent;
using System.Reflection;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Host.Timing;

/// <summary>Delayed calls and timed sequences. Both belong to their component and die with it.</summary>
public sealed class Scheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> SequenceMethods = new();

    private readonly GameHost _host;
    // At working size from the start, so the first frames with several calls waiting do not grow them.
    private readonly List<DelayedCall> _calls = new(64);
    private readonly List<Sequence> _sequences = new(16);
    private readonly Stack<Sequence> _free = new(16);
    // A behaviour's timed sequences as delegates, made as it is added (the scene's build): starting one by name then
    // needs no reflection in the frame, whose look-up and first calls through a method object allocate.
    private readonly Dictionary<(Behaviour, string), Func<IEnumerator<float>>> _starters = new();

    internal Scheduler(GameHost host)
    {
        _host = host;
        // Sequences waiting to be reused, so that the first time several run at once (a band's music over a card's
        // fade) makes none in the frame.
        for (int i = 0; i < 16; i++) _free.Push(new Sequence());
    }

    public int DelayedCallCount => _calls.Count;

    public int SequenceCount => _sequences.Count;

    internal void AddDelayedCall(Behaviour owner, Action method, float delay)
    {
        if (!owner.IsLive) return;
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        _calls.Add(new DelayedCall(owner, method, _host.Time.Time + delay, _host.Time.FrameCount));
    }

    internal void CancelDelayedCalls(Behaviour owner)
    {
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner == owner) _calls[i] = _calls[i] with { Cancelled = true };
    }

    internal bool HasDelayedCalls(Behaviour owner)
    {
        foreach (DelayedCall c in _calls)
            if (c.Owner == owner && !c.Cancelled) return true;
        return false;
    }

    internal void StartSequence(Behaviour owner, string name)
    {
        if (!owner.IsActiveAndEnabled) return;
        IEnumerator<float> routine;
        if (_starters.TryGetValue((owner, name), out Func<IEnumerator<float>>? start)) routine = start();
        else
        {
            MethodInfo mi = SequenceMethod(owner, name)
                ?? throw new InvalidOperationException($"{owner.GetType().Name} has no timed sequence named '{name}'.");
            routine = (IEnumerator<float>)mi.Invoke(owner, null)!;
        }
        // A routine object the owner reuses (instead of a fresh iterator) takes over from its earlier run.
        foreach (Sequence running in _sequences)
            if (ReferenceEquals(running.Routine, routine)) running.Done = true;
        Sequence seq = _free.Count > 0 ? _free.Pop() : new Sequence();
        seq.Set(owner, name, routine);
        _sequences.Add(seq);
        Advance(seq);
    }

    private static MethodInfo? SequenceMethod(Behaviour owner, string name)
    {
        Type type = owner.GetType();
        if (!SequenceMethods.TryGetValue((type, name), out MethodInfo? mi))
        {
            mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } m
                && m.ReturnType == typeof(IEnumerator<float>) ? m : null;
            SequenceMethods.TryAdd((type, name), mi);
        }
        return mi;
    }

    /// <summary>Makes the delegates of a behaviour's timed sequences (those a start by name finds), as it is added.</summary>
    internal void PrepareSequences(Behaviour owner)
    {
        foreach (MethodInfo m in owner.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.ReturnType != typeof(IEnumerator<float>) || m.GetParameters().Length != 0 || m.IsGenericMethodDefinition) continue;
            // The method a start by this name would call (a hidden or overloaded name resolves as there).
            if (SequenceMethod(owner, m.Name) is { } mi && !_starters.ContainsKey((owner, m.Name)))
                _starters.Add((owner, m.Name), mi.CreateDelegate<Func<IEnumerator<float>>>(owner));
        }
    }

    internal void StopSequences(Behaviour owner)
    {
        foreach (Sequence s in _sequences)
            if (s.Owner == owner) s.Done = true;
    }

    internal int CountSequences(Behaviour owner)
    {
        int n = 0;
        foreach (Sequence s in _sequences)
            if (s.Owner == owner && !s.Done) n++;
        return n;
    }

    /// <summary>Drops everything of a removed component.</summary>
    internal void Drop(Behaviour owner)
    {
        StopSequences(owner);
        CancelDelayedCalls(owner);
        if ((owner.Mask & HandlerMask.Sequences) == 0 || _starters.Count == 0) return;
        foreach ((Behaviour b, string name) key in _starters.Keys)
            if (key.b == owner) _starters.Remove(key);
    }

    /// <summary>Frame step 6: due delayed calls, then due sequence steps.</summary>
    internal void Run()
    {
        double now = _host.Time.Time;
        long frame = _host.Time.FrameCount;
        Diagnostics.FrameProfile? profile = _host.Profile;
        int n = _calls.Count;
        for (int i = 0; i < n; i++)
        {
            DelayedCall c = _calls[i];
            if (c.Cancelled || c.Frame >= frame || c.Due > now) continue;
            _calls[i] = c with { Cancelled = true };
            if (!c.Owner.IsLive) continue;
            long bytes = profile is null ? 0 : Diagnostics.FrameProfile.AllocatedNow();
            try { c.Method(); }
            catch (Exception e) { _host.Errors.Report(c.Owner, "delayed call " + c.Method.Method.Name, e); }
            profile?.AddScheduled(c.Owner.GetType(), bytes, "delayed call");
        }
        _calls.RemoveAll(static c => c.Cancelled);

        int m = _sequences.Count;
        for (int i = 0; i < m; i++)
        {
            Sequence s = _sequences[i];
            if (s.Done) continue;
            if (!s.Owner.IsLive) { s.Done = true; continue; }
            if (s.Frame >= frame) continue;
            if (s.ResumeAt > now) continue;
            long bytes = profile is null ? 0 : Diagnostics.FrameProfile.AllocatedNow();
            Advance(s);
            profile?.AddScheduled(s.Owner.GetType(), bytes, "sequence");
        }
        // Finished sequences go back to the free list, so starting one later makes nothing new.
        int kept = 0;
        for (int i = 0; i < _sequences.Count; i++)
        {
            Sequence s = _sequences[i];
            if (s.Done)
            {
                s.Set(null!, "", null!);
                _free.Push(s);
            }
            else _sequences[kept++] = s;
        }
        _sequences.RemoveRange(kept, _sequences.Count - kept);
    }

    private void Advance(Sequence s)
    {
        bool more;
        try { more = s.Routine.MoveNext(); }
        catch (Exception e)
        {
            _host.Errors.Report(s.Owner, "sequence " + s.Name, e);
            more = false;
        }
        if (!more || s.Done)
        {
            s.Done = true;
            return;
        }
        float wait = s.Routine.Current;
        s.Frame = _host.Time.FrameCount;
        s.ResumeAt = _host.Time.Time + (float.IsFinite(wait) && wait > 0f ? wait : 0f);
    }

    private readonly record struct DelayedCall(Behaviour Owner, Action Method, double Due, long Frame, bool Cancelled = false);

    private sealed class Sequence
    {
        public Behaviour Owner { get; private set; } = null!;
        public string Name { get; private set; } = "";
        public IEnumerator<float> Routine { get; private set; } = null!;

        public void Set(Behaviour owner, string name, IEnumerator<float> routine)
        {
            Owner = owner;
            Name = name;
            Routine = routine;
            ResumeAt = 0;
            Frame = 0;
            Done = false;
        }

        public double ResumeAt { get; set; }
        public long Frame { get; set; }
        public bool Done { get; set; }
    }
}
