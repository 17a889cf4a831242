using Fathom.Host.Physics;

namespace Fathom.Host.Scene;

/// <summary>
/// A game component driven by the host. The lifecycle, written once here:
/// <list type="number">
/// <item>Spawning or loading an active object runs, for each of its components in order, on-creation
/// (<c>OnCreate</c>) then when-enabled (<c>OnEnable</c>). An inactive object's components exist and can be found,
/// but their on-creation waits for the object's first activation.</item>
/// <item>Before-first-frame (<c>Start</c>) runs at step 3 of the next frame for every component that became enabled
/// and has not started, in creation order. Every-frame and physics-step handlers begin only after it.</item>
/// <item>Each frame: physics steps (<c>PhysicsStep</c>, then the world step, then contacts:
/// <c>OnTriggerBegin</c>/<c>OnTriggerEnd</c>/<c>OnCollisionBegin</c>), button clicks, every-frame handlers
/// (<c>Update</c>), then due delayed calls and timed sequences.</item>
/// <item>Deactivating the object (or disabling the component) runs <c>OnDisable</c>; handlers stop; the object's
/// shapes leave the physics world; its timed sequences stop. Delayed calls wait for it.</item>
/// <item>Removal is deferred to the end of the frame: <c>OnDisable</c> then <c>OnDestroy</c>. Afterwards
/// <see cref="Component.IsLive"/> is false, and its delayed calls and sequences are dropped.</item>
/// <item>A copy of a reused template (<see cref="ObjectTemplate.Reused"/>) whose components are all reusable is
/// kept instead: removal runs <c>OnDisable</c> and drops its calls as above but not <c>OnDestroy</c>; placed again,
/// every object and component is put back as the recipe built it and the moments run from creation on, as for a
/// new copy, with new creation indices (<see cref="Component.LifeId"/>).</item>
/// </list>
/// The host calls only the handlers a type overrides (checked once per type).
/// </summary>
public abstract class Behaviour : Component
{
    private HandlerMask _mask = (HandlerMask)(-1);

    internal bool Started { get; set; }

    internal override void ResetLifecycle(bool enabled)
    {
        base.ResetLifecycle(enabled);
        Started = false;
    }

    internal HandlerMask Mask
    {
        get
        {
            if (_mask == (HandlerMask)(-1)) _mask = HandlerMasks.Of(GetType());
            return _mask;
        }
    }

    /// <summary>Before the first frame in which the component is enabled.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame, after the physics steps and button clicks.</summary>
    protected internal virtual void Update() { }

    /// <summary>
    /// While set, the frame passes this behaviour's <see cref="Update"/> by: for one whose update would do nothing
    /// until something sets it to work (a pearl lying still among a hundred). It keeps its place in the update order,
    /// so setting it back changes nothing of when it runs.
    /// </summary>
    protected internal bool UpdateIdle
    {
        get => _updateIdle;
        protected set
        {
            _updateIdle = value;
            if (UpdateSlot >= 0) Host.Lifecycle.UpdateList.SetIdle(UpdateSlot, value);
        }
    }

    private bool _updateIdle;

    /// <summary>Its place in the host's update list while it is there (-1: not there).</summary>
    internal int UpdateSlot = -1;

    /// <summary>Every fixed physics step (0.02 s of scaled time), before the world step.</summary>
    protected internal virtual void PhysicsStep() { }

    /// <summary>A trigger contact began between a shape of this object and <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerBegin(Shape other) { }

    /// <summary>A trigger contact ended between a shape of this object and <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnd(Shape other) { }

    /// <summary>A solid contact began between a shape of this object and <paramref name="other"/>.</summary>
    protected internal virtual void OnCollisionBegin(Shape other) { }

    /// <summary>The app lost (true) or regained (false) the player's attention.</summary>
    protected internal virtual void OnAppPause(bool paused) { }

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds of scaled game time.</summary>
    public void Invoke(Action method, float delay) => Host.Scheduler.AddDelayedCall(this, method, delay);

    /// <summary>Drops every pending delayed call of this component.</summary>
    public void CancelInvoke() => Host.Scheduler.CancelDelayedCalls(this);

    public bool IsInvoking() => Host.Scheduler.HasDelayedCalls(this);

    /// <summary>
    /// Starts the timed sequence of that name: a method of this component returning <c>IEnumerator&lt;float&gt;</c>,
    /// whose yielded values are waits in seconds of scaled game time (0 waits for the next frame).
    /// The sequence runs at once up to its first wait.
    /// </summary>
    public void StartSequence(string name) => Host.Scheduler.StartSequence(this, name);

    /// <summary>Stops every timed sequence of this component.</summary>
    public void StopAllSequences() => Host.Scheduler.StopSequences(this);

    public int RunningSequenceCount => Host.Scheduler.CountSequences(this);
}
