using System.Numerics;
using Fathom.Host.Runtime;

namespace Fathom.Host.Scene;

/// <summary>A node of the scene graph: name, tag, layer, active flag, parent, ordered children, transform, components.</summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> ChildList = new();
    internal readonly List<Component> ComponentList = new();

    private bool _activeSelf = true;

    public SceneObject(GameHost host, string name, SceneObject? parent = null)
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
        host.Objects.Register(this, parent);
    }

    public GameHost Host { get; }

    public string Name { get; set; }

    private string _tag = "Untagged";

    public string Tag
    {
        get => _tag;
        set
        {
            bool same = string.Equals(_tag, value);
            _tag = value;
            // The physics world lists its shapes by their object's tag.
            if (!same) Host.Physics.NoteTagChanged();
        }
    }

    public int Layer { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; internal set; }

    public IReadOnlyList<SceneObject> Children => ChildList;

    public int ChildCount => ChildList.Count;

    /// <summary>Makes room for this many children, so that adding them later (a spawner's placements) grows nothing.</summary>
    public void ReserveChildren(int count)
    {
        if (ChildList.Capacity < count) ChildList.Capacity = count;
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>False once removed.</summary>
    public bool IsLive { get; internal set; } = true;

    /// <summary>Survives scene loads (only meaningful on root objects).</summary>
    public bool KeepAcrossLoads { get; internal set; }

    internal bool PendingRemoval { get; set; }

    /// <summary>The kept copy of a reused template this object belongs to, if any.</summary>
    internal TemplateInstance? Instance { get; set; }

    /// <summary>Its place among the objects of <see cref="Instance"/>, in the order the recipe made them.</summary>
    internal int InstanceIndex { get; set; }

    internal void RestoreActiveSelf(bool active) => _activeSelf = active;

    /// <summary>The scene this object was built in; objects kept across loads belong to none.</summary>
    public string? SceneName { get; internal set; }

    public SceneObject GetChild(int index) => ChildList[index];

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsLive) return;
        _activeSelf = active;
        Host.Lifecycle.OnActiveSelfChanged(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Host.Lifecycle.Attach(this, c);
        return c;
    }

    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        setup(c);
        Host.Lifecycle.Attach(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        List<Component> list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].Destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in ComponentList)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    /// <summary>The first component of that type on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (SceneObject child in ChildList)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of that type in this subtree, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (SceneObject child in ChildList) child.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            T? c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A direct child by name.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (SceneObject child in ChildList)
            if (child.Name == name) return child;
        return null;
    }

    /// <summary>A descendant by name, depth first.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (SceneObject child in ChildList)
        {
            if (child.Name == name) return child;
            SceneObject? deeper = child.FindDescendant(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>Attaches this object as the last child of <paramref name="parent"/> (or makes it a root).</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (SceneObject? p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        Vector3 wp = Transform.Position;
        float wr = Transform.Rotation;
        Vector3 ws = Transform.LossyScale;
        Host.Objects.Reparent(this, parent);
        if (worldPositionStays)
        {
            Transform.Position = wp;
            Transform.Rotation = wr;
            Vector3 ps = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        else
        {
            Transform.MarkDirty();
        }
        Host.Lifecycle.OnParentChanged(this);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public override string ToString() => Name;
}
