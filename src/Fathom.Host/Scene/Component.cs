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
    internal bool Awake { get; set; }
    internal bool EnabledLive { get; set; }
    internal bool Destroyed { get; set; }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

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
