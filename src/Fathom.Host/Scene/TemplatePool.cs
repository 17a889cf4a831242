using System.Numerics;
using Fathom.Host.Runtime;

namespace Fathom.Host.Scene;

/// <summary>
/// One built copy of a reused template: its objects in the order the recipe made them, with what the recipe gave
/// each (parent, name, tag, layer, switch, local placement), and its components in creation order with their
/// switch. Removing the copy (or a part of it) keeps it here instead of destroying it; placing the template again
/// puts every object and component back as the recipe left them, so the copy plays exactly as a fresh one would.
/// </summary>
internal sealed class TemplateInstance
{
    private readonly SceneObject[] _objects;
    private readonly int[] _parents;
    private readonly BuiltObject[] _built;
    private readonly Component[] _components;
    private readonly bool[] _enabled;
    private readonly int[] _componentCounts;

    private TemplateInstance(ObjectTemplate template, List<SceneObject> objects, List<Component> components)
    {
        Template = template;
        _objects = objects.ToArray();
        _parents = new int[_objects.Length];
        _built = new BuiltObject[_objects.Length];
        _componentCounts = new int[_objects.Length];
        for (int i = 0; i < _objects.Length; i++)
        {
            SceneObject o = _objects[i];
            _parents[i] = i == 0 ? -1 : Array.IndexOf(_objects, o.Parent);
            Transform t = o.Transform;
            _built[i] = new BuiltObject(o.Name, o.Tag, o.Layer, o.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale);
            _componentCounts[i] = o.ComponentList.Count;
            o.Instance = this;
            o.InstanceIndex = i;
        }
        _components = components.ToArray();
        _enabled = new bool[_components.Length];
        bool reusable = true;
        for (int i = 0; i < _components.Length; i++)
        {
            Component c = _components[i];
            _enabled[i] = c.Enabled;
            reusable &= c.Reusable;
            c.KeepBuilt();
        }
        // Parents outside the copy (a recipe that reparents) or a part that cannot be put back: removed as usual.
        for (int i = 1; i < _parents.Length; i++) reusable &= _parents[i] >= 0;
        Reusable = reusable;
    }

    public ObjectTemplate Template { get; }

    public SceneObject Root => _objects[0];

    /// <summary>The objects of the copy, its root included.</summary>
    public int ObjectCount => _objects.Length;

    /// <summary>Every component knows how to go back to its built state; false makes removal destroy it as ever.</summary>
    public bool Reusable { get; private set; }

    /// <summary>Whether the copy is out of play, waiting in its template's pool.</summary>
    public bool Kept { get; private set; }

    internal static TemplateInstance Record(ObjectTemplate template, List<SceneObject> objects, List<Component> components) =>
        new(template, objects, components);

    /// <summary>True when <paramref name="o"/>'s subtree holds only objects of this copy with their own components.</summary>
    public bool OwnsSubtree(SceneObject o)
    {
        if (o.Instance != this) return false;
        int i = IndexOf(o);
        if (i < 0 || o.ComponentList.Count != _componentCounts[i]) return false;
        List<SceneObject> children = o.ChildList;
        for (int k = 0; k < children.Count; k++)
            if (!OwnsSubtree(children[k])) return false;
        return true;
    }

    private int IndexOf(SceneObject o)
    {
        int i = o.InstanceIndex;
        return (uint)i < (uint)_objects.Length && _objects[i] == o ? i : -1;
    }

    /// <summary>Something this copy cannot put back happened to it: from now on it is removed as usual.</summary>
    public void Spoil() => Reusable = false;

    /// <summary>The whole copy is out of play now (its root was removed).</summary>
    public void MarkKept() => Kept = true;

    /// <summary>
    /// Puts every object and component back as the recipe built it, under <paramref name="parent"/>, with fresh
    /// creation indices in the recipe's order. The caller activates the tree as a spawn does.
    /// </summary>
    public void Restore(GameHost host, SceneObject? parent)
    {
        Kept = false;
        ObjectRegistry registry = host.Objects;
        string? scene = registry.CurrentSceneName;
        for (int i = 0; i < _objects.Length; i++)
        {
            SceneObject o = _objects[i];
            BuiltObject b = _built[i];
            o.ChildList.Clear();
            o.Parent = null;
            o.Name = b.Name;
            o.Tag = b.Tag;
            o.Layer = b.Layer;
            o.RestoreActiveSelf(b.ActiveSelf);
            o.IsLive = true;
            o.PendingRemoval = false;
            o.KeepAcrossLoads = false;
            o.SceneName = scene;
            o.Transform.RestoreLocal(b.Position, b.Rotation, b.Scale);
            registry.CountRestored();
        }
        for (int i = 1; i < _objects.Length; i++)
        {
            SceneObject o = _objects[i];
            SceneObject p = _objects[_parents[i]];
            o.Parent = p;
            p.ChildList.Add(o);
        }
        registry.AttachRestored(Root, parent);
        for (int i = 1; i < _objects.Length; i++) _objects[i].ActiveInHierarchy = _objects[i].Parent!.ActiveInHierarchy;
        Lifecycle lifecycle = host.Lifecycle;
        for (int i = 0; i < _components.Length; i++)
        {
            Component c = _components[i];
            c.CreationIndex = lifecycle.NextCreationIndex();
            c.ResetLifecycle(_enabled[i]);
            c.RestoreBuilt();
        }
    }

    /// <summary>The copy is dropped for good: every component lets go of what it kept (bodies, shapes).</summary>
    public void Discard()
    {
        Reusable = false;
        ReleaseRetired();
    }

    /// <summary>The parts already out of play let go of what they kept; they will not come back.</summary>
    public void ReleaseRetired()
    {
        foreach (Component c in _components)
        {
            if (c.Destroyed || c.Object.IsLive) continue;
            c.ReleaseKept();
            c.Destroyed = true;
        }
    }

    /// <summary>At scene load: the bodies and shapes the copy will need are made now, off the world.</summary>
    public void PrepareKept()
    {
        for (int pass = 0; pass < 3; pass++)
            foreach (Component c in _components) c.PrepareKept(pass);
        // Which handlers each type overrides is found once per type, by reflection: at the load, not at the first start.
        foreach (Component c in _components)
            if (c is Behaviour b) _ = b.Mask;
    }

    private readonly record struct BuiltObject(string Name, string Tag, int Layer, bool ActiveSelf, Vector3 Position, float Rotation, Vector3 Scale);
}

/// <summary>The kept copies of one host's reused templates, by template; emptied when the scene unloads.</summary>
internal sealed class TemplatePools
{
    private readonly Dictionary<ObjectTemplate, Stack<TemplateInstance>> _pools = new();

    public int KeptCount { get; private set; }

    public void Keep(TemplateInstance instance)
    {
        Stack<TemplateInstance> stack = Reserve(instance.Template);
        instance.MarkKept();
        stack.Push(instance);
        KeptCount++;
    }

    /// <summary>The template's shelf, made if it has none yet.</summary>
    public Stack<TemplateInstance> Reserve(ObjectTemplate template)
    {
        if (!_pools.TryGetValue(template, out Stack<TemplateInstance>? stack))
        {
            stack = new Stack<TemplateInstance>(2);
            _pools[template] = stack;
        }
        return stack;
    }

    public TemplateInstance? Take(ObjectTemplate template)
    {
        if (!_pools.TryGetValue(template, out Stack<TemplateInstance>? stack)) return null;
        while (stack.Count > 0)
        {
            TemplateInstance i = stack.Pop();
            KeptCount--;
            if (i.Reusable) return i;
            i.Discard();
        }
        return null;
    }

    public int CountFor(ObjectTemplate template) => _pools.TryGetValue(template, out Stack<TemplateInstance>? s) ? s.Count : 0;

    public void DiscardAll()
    {
        foreach (Stack<TemplateInstance> stack in _pools.Values)
            foreach (TemplateInstance i in stack) i.Discard();
        _pools.Clear();
        KeptCount = 0;
    }
}
