/*
 * Lets tests assert what the host called and in which order. Probe components turn the lifecycle,
 * step and contact calls they receive into short lines. Several probes can share one EventLog,
 * which puts calls to different objects into a single sequence. A test reads Lines directly, or
 * calls Take to get what was added since the log was last emptied.
 */
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Host.Tests;

/// <summary>A shared list of "who: what" lines, so tests can assert the exact order of handler calls.</summary>
public sealed class EventLog
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();

    public string[] Take()
    {
        var copy = Lines.ToArray();
        Lines.Clear();
        return copy;
    }
}

/// <summary>Records every moment the host gives a component.</summary>
public class Probe : Behaviour
{
    public EventLog? Log;
    public string Id = "p";
    public bool LogSteps = true;

    /// <summary>
    /// Without a log the null-conditional call also skips building the string, so the probe does no
    /// formatting work.
    /// </summary>
    private void Add(string what) => Log?.Add($"{Id}:{what}");

    protected override void OnCreate() => Add("create");
    protected override void OnEnable() => Add("enable");
    protected override void OnDisable() => Add("disable");
    protected override void OnDestroy() => Add("destroy");
    protected internal override void Start() => Add("start");
    protected internal override void Update() => Add("update");

    protected internal override void PhysicsStep()
    {
        if (LogSteps) Add("step");
    }

    protected internal override void OnTriggerBegin(Shape other) => Add($"trigger+ {other.Object.Name}");
    protected internal override void OnTriggerEnd(Shape other) => Add($"trigger- {other.Object.Name}");
    protected internal override void OnCollisionBegin(Shape other) => Add($"hit {other.Object.Name}");
    protected internal override void OnAppPause(bool paused) => Add(paused ? "pause" : "resume");
}
