using Fathom.Host.Runtime;

namespace Fathom.Host.Scene;

/// <summary>Every live scene object of one host, as ordered root lists; finding, removal and scene membership.</summary>
public sealed class ObjectRegistry
{
    private readonly GameHost _host;
    // At working size from the start, so the first busy frames do not grow them.
    private readonly List<SceneObject> _roots = new(64);
    private readonly List<SceneObject> _pendingRemoval = new(64);
    private int _liveCount;

    internal ObjectRegistry(GameHost host) => _host = host;

    /// <summary>The kept copies of reused templates.</summary>
    internal TemplatePools Pools { get; } = new();

    /// <summary>Kept copies of reused templates waiting to be placed again (all templates).</summary>
    public int KeptCopies => Pools.KeptCount;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Number of live scene objects (all depths).</summary>
    public int LiveCount => _liveCount;

    internal string? CurrentSceneName { get; set; }

    internal void Register(SceneObject o, SceneObject? parent)
    {
        _liveCount++;
        _host.Lifecycle.NoteCreated(o);
        o.SceneName = CurrentSceneName;
        if (parent is null)
        {
            _roots.Add(o);
            o.ActiveInHierarchy = true;
            _host.Lifecycle.NoteBuiltRoot(o);
        }
        else
        {
            if (!parent.IsLive) throw new InvalidOperationException($"Cannot add '{o.Name}' under removed object '{parent.Name}'.");
            o.Parent = parent;
            parent.ChildList.Add(o);
            o.ActiveInHierarchy = parent.ActiveInHierarchy;
        }
    }

    internal void Reparent(SceneObject o, SceneObject? parent)
    {
        if (o.Parent is null) _roots.Remove(o);
        else o.Parent.ChildList.Remove(o);
        o.Parent = parent;
        if (parent is null) _roots.Add(o);
        else parent.ChildList.Add(o);
    }

    /// <summary>The first object active in the hierarchy with that tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject r in _roots)
        {
            SceneObject? f = FindTag(r, tag);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy || !o.IsLive) return null;
        if (o.Tag == tag) return o;
        foreach (SceneObject c in o.ChildList)
        {
            SceneObject? f = FindTag(c, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every object active in the hierarchy with that tag, in hierarchy order.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (SceneObject r in _roots) CollectTag(r, tag, results);
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveInHierarchy || !o.IsLive) return;
        if (o.Tag == tag) results.Add(o);
        foreach (SceneObject c in o.ChildList) CollectTag(c, tag, results);
    }

    /// <summary>The first object active in the hierarchy with that name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject r in _roots)
        {
            SceneObject? f = FindName(r, name, false);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The first object with that name, inactive ones included.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (SceneObject r in _roots)
        {
            SceneObject? f = FindName(r, name, true);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindName(SceneObject o, string name, bool includeInactive)
    {
        if (!o.IsLive || (!includeInactive && !o.ActiveInHierarchy)) return null;
        if (o.Name == name) return o;
        foreach (SceneObject c in o.ChildList)
        {
            SceneObject? f = FindName(c, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The first live component of that type anywhere, active objects only unless asked.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject r in _roots)
        {
            if (!r.IsLive) continue;
            T? c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Removes the object (and its subtree) at the end of the frame.</summary>
    public void Remove(SceneObject o)
    {
        if (!o.IsLive || o.PendingRemoval) return;
        o.PendingRemoval = true;
        _pendingRemoval.Add(o);
    }

    /// <summary>Removes the object (and its subtree) at once.</summary>
    public void RemoveNow(SceneObject o)
    {
        if (!o.IsLive) return;
        if (o.Instance is { } copy && TryKeep(copy, o)) return;
        _host.Lifecycle.Destroy(o);
        if (o.Parent is null) _roots.Remove(o);
        else o.Parent.ChildList.Remove(o);
        o.Parent = null;
    }

    /// <summary>
    /// Removal of a reused template's copy or of a part of it: the handlers run as for removal, but the objects stay
    /// with the copy (out of the scene), and a removed root puts the copy in its template's pool.
    /// </summary>
    private bool TryKeep(TemplateInstance copy, SceneObject o)
    {
        if (!copy.Reusable || copy.Kept || !copy.OwnsSubtree(o))
        {
            copy.Spoil();
            copy.ReleaseRetired();
            return false;
        }
        _host.Lifecycle.Retire(o);
        if (o.Parent is null) _roots.Remove(o);
        else o.Parent.ChildList.Remove(o);
        o.Parent = null;
        if (o == copy.Root) Pools.Keep(copy);
        return true;
    }

    internal void CountRestored() => _liveCount++;

    /// <summary>A kept copy placed again goes under <paramref name="parent"/> (or among the roots) as a new object would.</summary>
    internal void AttachRestored(SceneObject root, SceneObject? parent)
    {
        if (parent is null)
        {
            _roots.Add(root);
            root.ActiveInHierarchy = true;
            _host.Lifecycle.NoteBuiltRoot(root);
        }
        else
        {
            if (!parent.IsLive) throw new InvalidOperationException($"Cannot add '{root.Name}' under removed object '{parent.Name}'.");
            root.Parent = parent;
            parent.ChildList.Add(root);
            root.ActiveInHierarchy = parent.ActiveInHierarchy;
        }
    }

    /// <summary>Makes a root object survive scene loads (a child's root is kept instead).</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        SceneObject root = o;
        while (root.Parent is not null) root = root.Parent;
        root.KeepAcrossLoads = true;
        MarkScene(root, null);
    }

    private static void MarkScene(SceneObject o, string? scene)
    {
        o.SceneName = scene;
        foreach (SceneObject c in o.ChildList) MarkScene(c, scene);
    }

    internal void CountDestroyed() => _liveCount--;

    /// <summary>End of frame: the objects removed during the frame go now.</summary>
    internal void FlushRemovals()
    {
        // Removal handlers may remove more objects; keep going until the list stays empty.
        for (int i = 0; i < _pendingRemoval.Count; i++)
        {
            SceneObject o = _pendingRemoval[i];
            // A kept copy may have been placed again since: only what is still waiting goes.
            if (o.IsLive && o.PendingRemoval) RemoveNow(o);
        }
        _pendingRemoval.Clear();
    }

    /// <summary>Scene unload: every root not kept across loads is removed at once, in order.</summary>
    internal void UnloadScene()
    {
        SceneObject[] snapshot = _roots.ToArray();
        foreach (SceneObject r in snapshot)
            if (r.IsLive && !r.KeepAcrossLoads) RemoveNow(r);
        _pendingRemoval.Clear();
        Pools.DiscardAll();
    }
}
