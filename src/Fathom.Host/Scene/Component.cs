using System.Diagnostics.CodeAnalysis;
using Fathom.Host.Runtime;

namespace Fathom.Host.Scene;

/// <summary>
/// Anything attached to a scene object. Host-side components (shapes, renderers, UI pieces) and the game's
/// behaviours share this base and its lifecycle; see <see cref="Behaviour"/> for the order of the moments.
/// </summary>
// Buttons bind operations and timed sequences start by their method's name, and the lifecycle asks which handlers
// a type overrides: every component type keeps its methods, so that a trimmed or natively compiled build finds them.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public GameHost Host => Object.Host;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    /// <summary>False once the component or its object has been removed; singleton checks use it.</summary>
    public bool IsLive => !Destroyed && Object.IsLive;

    /// <summary>The component's own switch. A disabled component keeps its state but its handlers stop.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Destroyed || !Awake || !Object.ActiveInHierarchy) return;
            if (value) Host.Lifecycle.EnableComponent(this);
            else Host.Lifecycle.DisableComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && EnabledLive;

    internal int CreationIndex { get; set; }

    /// <summary>
    /// A number of this component's life, unique in its host: a kept template copy placed again starts a new one.
    /// Whatever remembers components between frames by identity keys on this, so a reused one is not mistaken
    /// for its earlier self.
    /// </summary>
    public int LifeId => CreationIndex;
    internal bool Awake { get; set; }
    internal bool EnabledLive { get; set; }
    internal bool Destroyed { get; set; }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// A reused template keeps its copy when removed and places it again: a type that can go back to the state its
    /// recipe gave it says so here and implements <see cref="KeepBuilt"/> and <see cref="RestoreBuilt"/>. A copy
    /// with any other component is removed as usual.
    /// </summary>
    protected internal virtual bool Reusable => false;

    /// <summary>Right after the recipe built it (before it ever ran): remember what the recipe set.</summary>
    protected internal virtual void KeepBuilt() { }

    /// <summary>Before the copy is placed again: every field as <see cref="KeepBuilt"/> found it, play's changes gone.</summary>
    protected internal virtual void RestoreBuilt() { }

    /// <summary>
    /// Made ahead, at scene load, what the component would make when first switched on: bodies (pass 0), the shapes'
    /// fixtures on them (pass 1), then the bodies leave the world until then (pass 2).
    /// </summary>
    internal virtual void PrepareKept(int pass) { }

    /// <summary>The copy holding it was removed and is kept: whatever it keeps leaves the world meanwhile.</summary>
    internal virtual void OnKept() { }

    /// <summary>A kept copy is dropped for good: let go of what it kept.</summary>
    internal virtual void ReleaseKept() { }

    /// <summary>Back to a component that was never switched on, with its switch as the recipe left it.</summary>
    internal virtual void ResetLifecycle(bool enabled)
    {
        _enabled = enabled;
        Awake = false;
        EnabledLive = false;
        Destroyed = false;
    }

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();

    /// <summary>On creation: the first activation of the object (at once when spawned or loaded active).</summary>
    protected virtual void OnCreate() { }

    /// <summary>When enabled: after creation and each time the component or its object is switched back on.</summary>
    protected virtual void OnEnable() { }

    /// <summary>When disabled: the component or its object is switched off, or removed.</summary>
    protected virtual void OnDisable() { }

    /// <summary>When removed, after the disable handler.</summary>
    protected virtual void OnDestroy() { }

    public override string ToString() => $"{GetType().Name} on {Object?.Name}";
}
