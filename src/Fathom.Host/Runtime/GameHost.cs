using System.Numerics;
using Fathom.Host.Audio;
using Fathom.Host.Diagnostics;
using Fathom.Host.Input;
using Fathom.Host.Physics;
using Fathom.Host.Platform;
using Fathom.Host.Rendering;
using Fathom.Host.Replay;
using Fathom.Host.Scene;
using Fathom.Host.Timing;
using Fathom.Host.UI;

namespace Fathom.Host.Runtime;

/// <summary>
/// One instance of the engine. It keeps no global state: everything hangs off the instance, so two hosts can
/// run side by side (the one pointer it keeps, <see cref="Current"/>, is per thread and names the host running there). <see cref="Frame"/> runs one frame in the fixed order:
/// 1 pending scene load; 2 input; 3 before-first-frame handlers; 4 physics steps (handlers, world step, contacts);
/// 5 button clicks then every-frame handlers; 6 due delayed calls and timed sequences; 7 removals; 8 draw.
/// </summary>
public sealed class GameHost
{
    public GameHost(PlatformServices? services = null, int seed = 0)
    {
        Services = services ?? new PlatformServices();
        Random = new HostRandom(seed);
        Time = new GameTime();
        Errors = new HandlerErrors(Services.Log, () => Time.FrameCount);
        Lifecycle = new Lifecycle(this);
        Objects = new ObjectRegistry(this);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState { Bindings = Services.Prefs.Bindings };
        Ui = new UiSystem(this);
        Render = new RenderRegistry();
        Audio = new AudioSystem();
        Scenes = new SceneManager(this);
        _current = this;
    }

    [ThreadStatic]
    private static GameHost? _current;

    /// <summary>
    /// The host that runs on this thread: the one built last, made current again at the top of each of its frames
    /// and when the app's attention changes. The game's singletons (<c>GameManager.GM</c> and the like) are slots of
    /// this host. Code that drives one of several hosts between frames calls <see cref="MakeCurrent"/> first.
    /// </summary>
    public static GameHost? Current => _current;

    public void MakeCurrent() => _current = this;

    /// <summary>The game's own per-host state (its singletons). One field rather than a service: it is read many times a step.</summary>
    public object? GameState { get; set; }

    public PlatformServices Services { get; }

    public ILog Log => Services.Log;

    public HostRandom Random { get; }

    public GameTime Time { get; }

    public HandlerErrors Errors { get; }

    public Lifecycle Lifecycle { get; }

    public ObjectRegistry Objects { get; }

    public Scheduler Scheduler { get; }

    public PhysicsWorld Physics { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public RenderRegistry Render { get; }

    public AudioSystem Audio { get; }

    public SceneManager Scenes { get; }

    public IInputSource? InputSource { get; set; }

    public IRenderBackend? Renderer { get; set; }

    public IAudioBackend? AudioOut { get; set; }

    /// <summary>Runs right after input is sampled (the window maps keys and the gamepad onto the pointer here).</summary>
    public Action<GameHost>? AfterInput { get; set; }

    /// <summary>Runs at the very end of a frame, after drawing (reports, soak sampling).</summary>
    public Action<GameHost>? AfterFrame { get; set; }

    /// <summary>Keeps every frame's outside input when set (replays); a host being played back has none.</summary>
    public FrameRecorder? Recorder { get; set; }

    /// <summary>The real time handed to the frames so far, unclamped: the game's clock runs on it, so a replay's clock runs the same.</summary>
    public double RealSeconds { get; private set; }

    /// <summary>Set when something asked the app to end (the window closes on it).</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>A per-host slot for the game's own services (its clip library, level library, analytics layer).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>Forgets a service, so the next user makes it afresh (a progress reset).</summary>
    public void RemoveService<T>() where T : class => _services.Remove(typeof(T));

    public SceneObject CreateObject(string name, SceneObject? parent = null) => new(this, name, parent);

    /// <summary>Spawns a copy of a template at a world position and rotation, optionally as the last child of a parent.</summary>
    public SceneObject Spawn(ObjectTemplate template, Vector3 position, float rotation = 0f, SceneObject? parent = null)
    {
        Profile?.Mark(Diagnostics.FrameKind.Spawn);
        TemplateInstance? kept = template.Reused ? Objects.Pools.Take(template) : null;
        Lifecycle.BeginBuild();
        SceneObject? root = null;
        try
        {
            if (kept is not null)
            {
                // A kept copy goes back exactly as its recipe left it, then is placed and switched on as a new one.
                kept.Restore(this, parent);
                root = kept.Root;
            }
            else
            {
                root = Build(template, parent);
            }
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            // A copy spawned under a parent is no built root of its own; it is activated here with its subtree.
            Lifecycle.EndBuild(root is { Parent: not null } ? root : null);
        }
        return root;
    }

    private SceneObject Build(ObjectTemplate template, SceneObject? parent)
    {
        bool recording = template.Reused && Lifecycle.BeginRecording();
        try
        {
            var root = new SceneObject(this, template.Name, parent);
            template.Build(root);
            if (recording)
            {
                recording = false;
                Lifecycle.EndRecording(template);
                // Its shelf is made with the copy: made at the copy's first removal, that frame allocated.
                Objects.Pools.Reserve(template);
            }
            return root;
        }
        finally
        {
            if (recording) Lifecycle.AbandonRecording();
        }
    }

    /// <summary>
    /// Builds copies of a reused template until <paramref name="count"/> wait in its pool, with the bodies and shapes
    /// they will need, so that placing them later allocates nothing. Meant for scene loads.
    /// </summary>
    public void Prepare(ObjectTemplate template, int count = 1)
    {
        if (!template.Reused) return;
        while (Objects.Pools.CountFor(template) < count)
        {
            Lifecycle.BeginBuild();
            try
            {
                SceneObject root = Build(template, null);
                TemplateInstance copy = root.Instance!;
                if (!copy.Reusable)
                {
                    Objects.RemoveNow(root);
                    return;
                }
                copy.PrepareKept();
                Lifecycle.ReserveLists(copy.ObjectCount);
                Objects.RemoveNow(root);
            }
            finally
            {
                Lifecycle.EndBuild(null);
            }
        }
    }

    private int _loadsSeen;

    /// <summary>Whether the last frame began a newly loaded scene (loaded in it, or at once before it): its objects' first starts ran there, so it counts with the load.</summary>
    public bool LoadedScene { get; private set; }

    /// <summary>Times the frame's stages and behaviours when set (benchmarks); null in the game.</summary>
    public Diagnostics.FrameProfile? Profile { get; set; }

    /// <summary>Runs one frame. <paramref name="realDelta"/> is the real time since the last frame (clamped).</summary>
    public void Frame(float realDelta)
    {
        _current = this;
        Diagnostics.FrameProfile? profile = Profile;
        long t = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        profile?.BeginFrame();

        // 1. Pending scene load. A scene loaded at once between frames (the first one) counts with this frame too:
        // this is where its objects start.
        Scenes.ProcessPending();
        LoadedScene = Scenes.LoadCount != _loadsSeen;
        _loadsSeen = Scenes.LoadCount;
        if (LoadedScene) profile?.Mark(Diagnostics.FrameKind.SceneLoad);

        // 2. Input for this frame only. The player's text size holds from this frame on.
        Ui.TextScale = Services.Prefs.TextScale;
        Time.BeginFrame(realDelta);
        Time.Time += Time.DeltaTime;
        Input.Sample(InputSource);
        Recorder?.Frame(realDelta, Input.Sampled);
        profile?.AddStage(Diagnostics.FrameStage.Input, t, out t);
        AfterInput?.Invoke(this);
        profile?.AddStage(Diagnostics.FrameStage.AfterInput, t, out t);
        Services.Ads.Poll(Time.UnscaledDeltaTime);
        Services.Notifications.Poll();

        // 3. Before-first-frame handlers.
        Lifecycle.RunStarts();
        profile?.AddStage(Diagnostics.FrameStage.Starts, t, out t);

        // 4. Physics steps: behaviours, world, then contacts.
        int steps = Time.TakeSteps();
        for (int i = 0; i < steps; i++)
        {
            Time.InPhysicsStep = true;
            try
            {
                Lifecycle.RunPhysicsSteps();
                profile?.AddStage(Diagnostics.FrameStage.PhysicsBehaviours, t, out t);
                Physics.Step(Time.FixedDeltaTime);
                Physics.DeliverContacts();
                profile?.AddStage(Diagnostics.FrameStage.PhysicsWorld, t, out t);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }

        // 5. Clicks, then every-frame handlers.
        Ui.ProcessPointer();
        profile?.AddStage(Diagnostics.FrameStage.Ui, t, out t);
        Lifecycle.RunUpdates();
        profile?.AddStage(Diagnostics.FrameStage.Updates, t, out t);

        // 6. Delayed calls and timed sequences.
        Scheduler.Run();
        profile?.AddStage(Diagnostics.FrameStage.Scheduler, t, out t);

        // 7. Removals.
        Objects.FlushRemovals();
        Lifecycle.CompactLists();
        Ui.EndFrame();
        profile?.AddStage(Diagnostics.FrameStage.Removals, t, out t);

        // 8. Draw and sound.
        Render.RecordTrails(Time.Time);
        Renderer?.Draw(this);
        AudioOut?.Update(this);
        Audio.EndFrame(Time.UnscaledDeltaTime, AudioOut is not null);
        RealSeconds += realDelta;
        profile?.AddStage(Diagnostics.FrameStage.DrawAndSound, t, out t);
        AfterFrame?.Invoke(this);
        if (profile is not null)
        {
            profile.AddStage(Diagnostics.FrameStage.AfterFrame, t, out _);
            profile.EndFrame();
        }
    }

    /// <summary>True between the app-paused moment and the app-resumed one.</summary>
    public bool AppPaused { get; private set; }

    /// <summary>
    /// The app lost or regained the player's attention (called between frames). While it is away, time stands still
    /// for the whole game: both frame times are 0, so what counts real time (the continue offer's countdown, a
    /// sponsor card) and what counts game time (the camera, delayed calls, music waits) wait for the player alike.
    /// </summary>
    public void AppPause(bool paused)
    {
        _current = this;
        Recorder?.AppPause(paused);
        AppPaused = paused;
        Time.Held = paused;
        Lifecycle.RunAppPause(paused);
    }
}
