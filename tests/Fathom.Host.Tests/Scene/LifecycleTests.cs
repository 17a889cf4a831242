/*
 * Runs a headless host frame by frame and checks which behaviour handlers run, and in what order.
 * Probes write lines such as "a:update" to the test's event log, and Take hands over the lines
 * gathered since the last Take or Clear. A Hook lets a test act from inside an update, in the
 * middle of a frame. Each test has its own host and log, so frame counts begin at zero.
 */
using System.Numerics;
using Fathom.Host.Diagnostics;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Host.Tests.Scene;

public class LifecycleTests
{
    private readonly HeadlessHost _h = new();
    private readonly EventLog _log = new();

    /// <summary>
    /// Log and id are set in the callback, which runs before the create handler; otherwise the
    /// "create" line would have no log to go to. Pass false for steps where physics-step lines
    /// would only clutter the expected list.
    /// </summary>
    private Probe Add(SceneObject o, string id, bool steps = true) =>
        o.AddComponent<Probe>(p => { p.Log = _log; p.Id = id; p.LogSteps = steps; });

    [Fact]
    public void Spawned_object_runs_create_and_enable_at_once_then_start_step_update_in_frame_order()
    {
        var template = new ObjectTemplate("Thing", root =>
        {
            Add(root, "a");
            Add(root, "b");
        });
        _h.Host.Spawn(template, Vector3.Zero);
        // Each component is created and enabled before the next one is created, and start waits
        // for the first frame.
        Assert.Equal(["a:create", "a:enable", "b:create", "b:enable"], _log.Take());

        // 1/60 s is less than one 0.02 s step: no physics step in the first frame.
        _h.RunFrames(1);
        Assert.Equal(["a:start", "b:start", "a:update", "b:update"], _log.Take());

        // After two frames 2/60 s, about 0.033 s, has gathered: enough for one 0.02 s step. Steps
        // run before the updates of the same frame.
        _h.RunFrames(1);
        Assert.Equal(["a:step", "b:step", "a:update", "b:update"], _log.Take());
    }

    [Fact]
    public void An_idle_update_is_passed_by_and_runs_in_its_old_place_when_set_to_work_again()
    {
        var o = _h.Host.CreateObject("Thing");
        // Stands ahead of the others, so that disabling it later shifts the places of all that
        // follow.
        Probe first = Add(o, "first", steps: false);
        Add(o, "a", steps: false);
        Sleeper b = o.AddComponent<Sleeper>(p => { p.Log = _log; p.Id = "b"; p.LogSteps = false; });
        Add(o, "c", steps: false);
        _h.RunFrames(1);
        first.Enabled = false;
        _log.Clear();

        // Idle while the list closes the gap the first one left: its place moves with it.
        b.Idle(true);
        _h.RunFrames(2);
        Assert.Equal(["a:update", "c:update", "a:update", "c:update"], _log.Take());

        // Woken by another behaviour's update, after its own slot has passed: it runs from the next frame on,
        // between a and c as before, not at the end of the list.
        Hook waker = o.AddComponent<Hook>(k => k.OnUpdate = () => b.Idle(false));
        _h.RunFrames(1);
        // The frame in which b was woken is not checked; its lines are cleared, and the next frame
        // shows the order.
        waker.Enabled = false;
        _log.Clear();
        _h.RunFrames(1);
        Assert.Equal(["a:update", "b:update", "c:update"], _log.Take());

        // Switched off and on while idle, it comes back at the end of the list and still idle.
        b.Idle(true);
        b.Enabled = false;
        b.Enabled = true;
        _h.RunFrames(1);
        // Disable and enable handlers still run for an idle behaviour; only its update is skipped.
        Assert.Equal(["b:disable", "b:enable", "a:update", "c:update"], _log.Take());
        b.Idle(false);
        _h.RunFrames(1);
        Assert.Equal(["a:update", "c:update", "b:update"], _log.Take());
    }

    [Fact]
    public void Disable_stops_handlers_and_enable_resumes_them_without_a_second_start()
    {
        var o = _h.Host.CreateObject("Thing");
        Probe p = Add(o, "p", steps: false);
        _h.RunFrames(1);
        _log.Clear();

        o.SetActive(false);
        _h.RunFrames(3);
        Assert.Equal(["p:disable"], _log.Take());

        o.SetActive(true);
        _h.RunFrames(1);
        // The enable line comes at once from SetActive, the update from the frame. No second
        // "p:start" appears.
        Assert.Equal(["p:enable", "p:update"], _log.Take());
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void Removal_is_deferred_to_the_end_of_the_frame_and_ends_liveness()
    {
        var o = _h.Host.CreateObject("Doomed");
        Probe p = Add(o, "p", steps: false);
        var killer = _h.Host.CreateObject("Killer");
        bool seenDuringFrame = false;
        // The killer is made after the doomed object, so p has had its start and update by the
        // time the removal is asked for.
        killer.AddComponent<Hook>(k => k.OnUpdate = () =>
        {
            _h.Host.Objects.Remove(o);
            seenDuringFrame = _h.Host.Objects.Find("Doomed") is not null && p.IsLive;
        });
        _h.RunFrames(1);

        // Must be read before more frames run, since the hook sets it anew in each one.
        Assert.True(seenDuringFrame);
        Assert.Equal(["p:create", "p:enable", "p:start", "p:update", "p:disable", "p:destroy"], _log.Take());
        Assert.False(p.IsLive);
        Assert.False(o.IsLive);
        Assert.Null(_h.Host.Objects.Find("Doomed"));

        // The hook goes on asking to remove the same object, and that must not run its disable or
        // destroy handlers again.
        _h.RunFrames(2);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Components_of_inactive_objects_exist_and_are_found_in_hierarchy_order_but_create_waits()
    {
        var root = _h.Host.CreateObject("Root");
        var hidden = _h.Host.CreateObject("Hidden", root);
        // Switched off before it gets a child or probes, so neither probe is ever active when
        // added.
        hidden.SetActive(false);
        var deep = _h.Host.CreateObject("Deep", hidden);
        Probe first = Add(hidden, "first");
        Probe second = Add(deep, "second");

        Assert.Empty(_log.Lines);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(first, root.GetComponentInChildren<Probe>(includeInactive: true));
        var all = new List<Probe>();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal([first, second], all);
        Assert.Same(hidden, _h.Host.Objects.FindIncludingInactive("Hidden"));
        Assert.Null(_h.Host.Objects.Find("Hidden"));

        hidden.SetActive(true);
        // Activation goes from parent to child, finishing create and enable for one before the
        // next.
        Assert.Equal(["first:create", "first:enable", "second:create", "second:enable"], _log.Take());

        // Creation runs once in the object's life, not on every activation.
        hidden.SetActive(false);
        hidden.SetActive(true);
        Assert.Equal(["first:disable", "second:disable", "first:enable", "second:enable"], _log.Take());
    }

    [Fact]
    public void Starts_run_in_creation_order_for_objects_made_during_a_frame()
    {
        var spawner = _h.Host.CreateObject("Spawner");
        spawner.AddComponent<Hook>(k => k.OnUpdate = () =>
        {
            // The count is already 1 during the first frame's updates, so the two objects are made
            // once only.
            if (_h.Host.Time.FrameCount != 1) return;
            Add(_h.Host.CreateObject("Late1"), "late1", steps: false);
            Add(_h.Host.CreateObject("Late2"), "late2", steps: false);
        });
        _h.RunFrames(1);
        Assert.Equal(["late1:create", "late1:enable", "late2:create", "late2:enable"], _log.Take());
        _h.RunFrames(1);
        // Both starts run before either update, though they belong to different objects. Neither
        // ran in the frame that made them.
        Assert.Equal(["late1:start", "late2:start", "late1:update", "late2:update"], _log.Take());
    }

    [Fact]
    public void Handler_exception_is_reported_once_per_place_and_the_frame_goes_on()
    {
        var bad = _h.Host.CreateObject("Bad");
        // Added before the good object, so each frame's exception is thrown ahead of the update
        // that must still run.
        bad.AddComponent<Hook>(k => k.OnUpdate = () => throw new InvalidOperationException("boom"));
        Add(_h.Host.CreateObject("Good"), "good", steps: false);

        _h.RunFrames(5);

        Assert.Equal(5, _log.Lines.Count(l => l == "good:update"));
        HandlerError error = Assert.Single(_h.Host.Errors.All);
        Assert.Contains("Bad", error.ToString());
        Assert.Contains("Hook", error.ToString());
        Assert.Contains("boom", error.ToString());
        Assert.Equal(5, error.Count);
    }

    [Fact]
    public void Handler_exceptions_with_changing_messages_count_as_one_kind_at_one_place()
    {
        int n = 0;
        var bad = _h.Host.CreateObject("Bad");
        // The messages run from "boom 0" to "boom 49", yet all must fall into one entry: the text
        // does not tell errors apart.
        bad.AddComponent<Hook>(k => k.OnUpdate = () => throw new InvalidOperationException("boom " + n++));

        _h.RunFrames(50);

        HandlerError error = Assert.Single(_h.Host.Errors.All);
        Assert.Equal(50, error.Count);
        Assert.Equal(50, _h.Host.Errors.ThrownCount);
    }

    [Fact]
    public void App_pause_reaches_enabled_behaviours_only()
    {
        // This first object stays active; the second is switched off and its earlier lines are
        // cleared, so an "off" line would mean that the pause reached it.
        Add(_h.Host.CreateObject("On"), "on", steps: false);
        var off = _h.Host.CreateObject("Off");
        Add(off, "off", steps: false);
        off.SetActive(false);
        _h.RunFrames(1);
        _log.Clear();

        _h.Host.AppPause(true);
        _h.Host.AppPause(false);
        Assert.Equal(["on:pause", "on:resume"], _log.Take());
    }

    [Fact]
    public void Two_hosts_run_side_by_side_without_sharing_state()
    {
        var other = new HeadlessHost();
        Add(_h.Host.CreateObject("Mine"), "mine", steps: false);
        other.RunFrames(3);
        Assert.Null(other.Host.Objects.Find("Mine"));
        // Three frames on one host leave the other's clock at zero.
        Assert.Equal(3, other.Host.Time.FrameCount);
        Assert.Equal(0, _h.Host.Time.FrameCount);
    }
}

/// <summary>A behaviour whose every-frame handler is supplied by the test.</summary>
public sealed class Sleeper : Probe
{
    /// <summary>
    /// Sets the inherited flag from outside the class. The behaviour stays enabled meanwhile; only
    /// its update is passed by.
    /// </summary>
    public void Idle(bool idle) => UpdateIdle = idle;
}

/// <summary>
/// Runs whatever delegates the test has assigned, and does nothing where one is null. They are read
/// at each call, so a test may set or change them at any time.
/// </summary>
public sealed class Hook : Behaviour
{
    public Action? OnUpdate;
    public Action? OnStep;

    protected internal override void Update() => OnUpdate?.Invoke();

    protected internal override void PhysicsStep() => OnStep?.Invoke();
}
