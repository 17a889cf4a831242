using Fathom.Host.Runtime;

namespace Fathom.Host.Scene;

/// <summary>
/// Runs the component moments in the order written on <see cref="Behaviour"/>: creation and enabling on
/// activation, deferred starts, the per-handler lists, disabling and removal.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameHost _host;
    // Sized for a deep band's worth of behaviours, so a template placed mid-dive never grows them.
    private readonly List<Behaviour> _pendingStart = new(512);
    private readonly List<Behaviour> _startBatch = new(512);
    private readonly Stack<List<SceneObject>> _listPool = new();
    private readonly List<SceneObject> _builtRoots = new();
    private int _creationCounter;
    private readonly List<SceneObject> _recordedObjects = new();
    private readonly List<Component> _recordedComponents = new();
    private int _recording;

    internal readonly BehaviourList UpdateList = new(keepsSlots: true);
    internal readonly BehaviourList PhysicsList = new();
    internal readonly BehaviourList PauseList = new();

    internal Lifecycle(GameHost host) => _host = host;

    /// <summary>Above 0 while a scene or template is being built: handlers wait for the build's end.</summary>
    internal int Building { get; private set; }

    public int PendingStartCount => _pendingStart.Count;

    internal void BeginBuild() => Building++;

    /// <summary>Ends a build: every object made during it is activated in hierarchy order.</summary>
    internal void EndBuild(SceneObject? root)
    {
        Building--;
        if (Building > 0) return;
        if (root is not null && root.IsLive) ActivateTree(root);
        List<SceneObject> roots = RentList();
        roots.AddRange(_builtRoots);
        _builtRoots.Clear();
        foreach (SceneObject r in roots)
            if (r.IsLive && r.Parent is null) ActivateTree(r);
        ReturnList(roots);
    }

    internal void NoteBuiltRoot(SceneObject o)
    {
        if (Building > 0 && o.Parent is null) _builtRoots.Add(o);
    }

    internal int NextCreationIndex() => ++_creationCounter;

    /// <summary>Starts noting the objects and components a reused template's recipe makes.</summary>
    internal bool BeginRecording()
    {
        // A recipe that places another reused template records it as part of its own copy.
        if (_recording++ > 0) return false;
        _recordedObjects.Clear();
        _recordedComponents.Clear();
        return true;
    }

    /// <summary>The copy the recipe made, ready to be kept when removed.</summary>
    internal TemplateInstance EndRecording(ObjectTemplate template)
    {
        _recording--;
        TemplateInstance copy = TemplateInstance.Record(template, _recordedObjects, _recordedComponents);
        _recordedObjects.Clear();
        _recordedComponents.Clear();
        return copy;
    }

    internal void AbandonRecording()
    {
        if (_recording > 0 && --_recording == 0)
        {
            _recordedObjects.Clear();
            _recordedComponents.Clear();
        }
    }

    internal void NoteCreated(SceneObject o)
    {
        if (_recording > 0) _recordedObjects.Add(o);
    }

    internal void Attach(SceneObject o, Component c)
    {
        if (!o.IsLive) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to removed object '{o.Name}'.");
        c.Object = o;
        c.CreationIndex = ++_creationCounter;
        o.ComponentList.Add(c);
        if (_recording > 0) _recordedComponents.Add(c);
        // Which handlers the type overrides is found by reflection once per type: as the scene is built, not in
        // the first frame's starts (in the native build that costs some 24 KB per type).
        if (c is Behaviour b && (b.Mask & HandlerMask.Sequences) != 0) _host.Scheduler.PrepareSequences(b);
        if (Building == 0 && o.ActiveInHierarchy) ActivateComponent(c);
    }

    private void ActivateComponent(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awake)
        {
            c.Awake = true;
            Call(c, Moment.Create);
        }
        if (c.Enabled && !c.EnabledLive && !c.Destroyed && c.Object.ActiveInHierarchy) EnableLive(c);
    }

    private void EnableLive(Component c)
    {
        c.EnabledLive = true;
        Call(c, Moment.Enable);
        if (c is Behaviour b && c.EnabledLive)
        {
            if (!b.Started) _pendingStart.Add(b);
            else Register(b);
        }
    }

    private void DisableLive(Component c)
    {
        if (!c.EnabledLive) return;
        c.EnabledLive = false;
        if (c is Behaviour b)
        {
            Unregister(b);
            _host.Scheduler.StopSequences(b);
        }
        Call(c, Moment.Disable);
    }

    private void Register(Behaviour b)
    {
        HandlerMask m = b.Mask;
        if ((m & HandlerMask.Update) != 0) UpdateList.Add(b);
        if ((m & HandlerMask.PhysicsStep) != 0) PhysicsList.Add(b);
        if ((m & HandlerMask.AppPause) != 0) PauseList.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        HandlerMask m = b.Mask;
        if ((m & HandlerMask.Update) != 0) UpdateList.Remove(b);
        if ((m & HandlerMask.PhysicsStep) != 0) PhysicsList.Remove(b);
        if ((m & HandlerMask.AppPause) != 0) PauseList.Remove(b);
    }

    internal void EnableComponent(Component c) => EnableLive(c);

    internal void DisableComponent(Component c) => DisableLive(c);

    internal void OnActiveSelfChanged(SceneObject o)
    {
        bool parentActive = o.Parent?.ActiveInHierarchy ?? true;
        bool now = o.ActiveSelf && parentActive;
        if (now == o.ActiveInHierarchy) return;
        if (now) ActivateTree(o);
        else DeactivateTree(o);
    }

    internal void OnParentChanged(SceneObject o)
    {
        bool parentActive = o.Parent?.ActiveInHierarchy ?? true;
        bool now = o.ActiveSelf && parentActive;
        if (now == o.ActiveInHierarchy) return;
        if (now) ActivateTree(o);
        else DeactivateTree(o);
    }

    /// <summary>Flags the subtree active first (so lookups during creation see it), then runs the handlers.</summary>
    private void ActivateTree(SceneObject o)
    {
        if (Building > 0)
        {
            MarkFlags(o, o.ActiveSelf && (o.Parent?.ActiveInHierarchy ?? true), null);
            return;
        }
        List<SceneObject> changed = RentList();
        MarkFlags(o, o.ActiveSelf && (o.Parent?.ActiveInHierarchy ?? true), changed);
        for (int i = 0; i < changed.Count; i++)
        {
            SceneObject x = changed[i];
            if (!x.IsLive) continue;
            List<Component> comps = x.ComponentList;
            for (int k = 0; k < comps.Count && x.ActiveInHierarchy; k++) ActivateComponent(comps[k]);
        }
        ReturnList(changed);
    }

    private static void MarkFlags(SceneObject o, bool active, List<SceneObject>? changed)
    {
        if (active && !o.ActiveInHierarchy) changed?.Add(o);
        else if (active && changed is not null && NeedsActivation(o)) changed.Add(o);
        o.ActiveInHierarchy = active;
        foreach (SceneObject c in o.ChildList) MarkFlags(c, active && c.ActiveSelf, changed);
    }

    // Objects built during a batch are already flagged active but their components have not run yet.
    private static bool NeedsActivation(SceneObject o)
    {
        foreach (Component c in o.ComponentList)
            if (!c.Destroyed && (!c.Awake || (c.Enabled && !c.EnabledLive))) return true;
        return false;
    }

    private void DeactivateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        o.ActiveInHierarchy = false;
        if (Building == 0)
        {
            List<Component> comps = o.ComponentList;
            for (int k = 0; k < comps.Count; k++) DisableLive(comps[k]);
        }
        foreach (SceneObject c in o.ChildList) DeactivateTree(c);
    }

    /// <summary>Removal: disable handlers for the active part, then destroy handlers, then the object is gone.</summary>
    internal void Destroy(SceneObject o)
    {
        if (!o.IsLive) return;
        DeactivateTree(o);
        DestroyTree(o);
    }

    /// <summary>
    /// A part of a reused template's copy leaves the scene: the disable handlers run as for removal and its
    /// behaviours leave every list, but nothing is destroyed, so the copy can be placed again.
    /// </summary>
    internal void Retire(SceneObject o)
    {
        if (!o.IsLive) return;
        DeactivateTree(o);
        RetireTree(o);
    }

    private void RetireTree(SceneObject o)
    {
        if (!o.IsLive) return;
        List<Component> comps = o.ComponentList;
        for (int k = 0; k < comps.Count; k++)
        {
            Component c = comps[k];
            c.EnabledLive = false;
            c.OnKept();
            if (c is Behaviour b) Unlist(b);
        }
        MarkGone(o);
        for (int i = 0; i < o.ChildList.Count; i++) RetireTree(o.ChildList[i]);
    }

    /// <summary>A behaviour leaving the scene, destroyed or kept: out of every handler list, start list and schedule.</summary>
    private void Unlist(Behaviour b)
    {
        Unregister(b);
        _pendingStart.Remove(b);
        _host.Scheduler.Drop(b);
    }

    private void MarkGone(SceneObject o)
    {
        o.IsLive = false;
        o.ActiveInHierarchy = false;
        _host.Objects.CountDestroyed();
    }

    private void DestroyTree(SceneObject o)
    {
        if (!o.IsLive) return;
        // A copy destroyed with its parent (a scene unload) lets go of its parts removed earlier too.
        if (o.Instance is { } copy && copy.Root == o)
        {
            copy.Spoil();
            copy.ReleaseRetired();
        }
        List<Component> comps = o.ComponentList;
        for (int k = 0; k < comps.Count; k++)
        {
            Component c = comps[k];
            if (c.Destroyed) continue;
            if (c.Awake) Call(c, Moment.Destroy);
            c.Destroyed = true;
            c.EnabledLive = false;
            if (c is Behaviour b) Unlist(b);
        }
        MarkGone(o);
        for (int i = 0; i < o.ChildList.Count; i++) DestroyTree(o.ChildList[i]);
    }

    /// <summary>Frame step 3: before-first-frame handlers in creation order.</summary>
    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Starts may enable more components; those wait for the next frame, as the contract says.
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        // Sorted through a cached comparison: sorting with a comparer object makes a delegate each time.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_startBatch).Sort(CreationOrder.Compare);
        for (int i = 0; i < _startBatch.Count; i++)
        {
            Behaviour b = _startBatch[i];
            if (b.Destroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled) continue; // waits until it is enabled again
            b.Started = true;
            if ((b.Mask & HandlerMask.Start) != 0)
            {
                Diagnostics.FrameProfile? profile = _host.Profile;
                long bytes = profile is null ? 0 : Diagnostics.FrameProfile.AllocatedNow();
                Call(b, Moment.Start);
                profile?.AddScheduled(b.GetType(), bytes, "Start", Diagnostics.FrameStage.Starts);
            }
            if (b.IsActiveAndEnabled) Register(b);
        }
        _startBatch.Clear();
    }

    internal void RunUpdates()
    {
        BehaviourList list = UpdateList;
        Diagnostics.FrameProfile? profile = _host.Profile;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            if (list.IsIdle(i)) continue;
            Behaviour? b = list[i];
            if (b is null || !b.IsActiveAndEnabled) continue;
            long t = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            long bytes = profile is null ? 0 : Diagnostics.FrameProfile.AllocatedNow();
            try { b.Update(); }
            catch (Exception e) { _host.Errors.Report(b, "Update", e); }
            profile?.AddBehaviour(b.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - t, bytes, Diagnostics.FrameStage.Updates, "Update");
        }
    }

    internal void RunPhysicsSteps()
    {
        BehaviourList list = PhysicsList;
        Diagnostics.FrameProfile? profile = _host.Profile;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = list[i];
            if (b is null || !b.IsActiveAndEnabled) continue;
            long t = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            long bytes = profile is null ? 0 : Diagnostics.FrameProfile.AllocatedNow();
            try { b.PhysicsStep(); }
            catch (Exception e) { _host.Errors.Report(b, "PhysicsStep", e); }
            profile?.AddBehaviour(b.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - t, bytes, Diagnostics.FrameStage.PhysicsBehaviours, "PhysicsStep");
        }
    }

    internal void RunAppPause(bool paused)
    {
        BehaviourList list = PauseList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = list[i];
            if (b is null || !b.IsActiveAndEnabled) continue;
            try { b.OnAppPause(paused); }
            catch (Exception e) { _host.Errors.Report(b, "OnAppPause", e); }
        }
    }

    internal void CompactLists()
    {
        UpdateList.Compact();
        PhysicsList.Compact();
        PauseList.Compact();
    }

    private void Call(Component c, Moment m)
    {
        try
        {
            switch (m)
            {
                case Moment.Create: c.CallCreate(); break;
                case Moment.Enable: c.CallEnable(); break;
                case Moment.Disable: c.CallDisable(); break;
                case Moment.Destroy: c.CallDestroy(); break;
                case Moment.Start: ((Behaviour)c).Start(); break;
            }
        }
        catch (Exception e)
        {
            _host.Errors.Report(c, MomentName(m), e);
        }
    }

    private static string MomentName(Moment m) => m switch
    {
        Moment.Create => "OnCreate",
        Moment.Enable => "OnEnable",
        Moment.Disable => "OnDisable",
        Moment.Destroy => "OnDestroy",
        _ => "Start",
    };

    private List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>();

    /// <summary>Lists kept at hand for the deepest nesting of builds that switch objects on seen in play.</summary>
    private const int ReservedLists = 4;

    /// <summary>
    /// Grows the rented lists to hold a copy or a subtree of this many objects (a load prepares its kept copies, then
    /// sizes them for its scene): switching on a kept copy or a panel larger than any before grew the list it rented,
    /// in the frame of its first placement or showing (2968 B at the first copy of the deepest band, which has over
    /// 300 objects).
    /// </summary>
    internal void ReserveLists(int objects)
    {
        while (_listPool.Count < ReservedLists) _listPool.Push(new List<SceneObject>(objects));
        foreach (List<SceneObject> l in _listPool)
            if (l.Capacity < objects) l.Capacity = objects;
    }

    private void ReturnList(List<SceneObject> l)
    {
        l.Clear();
        _listPool.Push(l);
    }

    private enum Moment { Create, Enable, Disable, Destroy, Start }

    private static class CreationOrder
    {
        public static readonly Comparison<Behaviour> Compare = static (x, y) => x.CreationIndex.CompareTo(y.CreationIndex);
    }
}
