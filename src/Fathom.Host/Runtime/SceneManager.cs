namespace Fathom.Host.Runtime;

/// <summary>
/// Scenes built in code, loaded by name or build index. A load asked for during a frame happens at the start of
/// the next one (frame step 1): the scene is unloaded (objects kept across loads survive), then the new one built.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<(string Name, Action<GameHost> Build)> _scenes = new();
    private int _pending = -1;

    internal SceneManager(GameHost host) => _host = host;

    public string ActiveSceneName { get; private set; } = "";

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>How many scene loads have completed.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and its objects created (before their first frame).</summary>
    public event Action<string>? Loaded;

    /// <summary>Raised before a scene is unloaded.</summary>
    public event Action<string>? Unloading;

    public void Register(string name, Action<GameHost> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is registered twice.");
        _scenes.Add((name, build));
    }

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    public IEnumerable<string> Names => _scenes.Select(s => s.Name);

    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"No scene named '{name}'.");
        _pending = i;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        _pending = buildIndex;
    }

    public bool HasPendingLoad => _pending >= 0;

    /// <summary>
    /// Loads get the scene ready for play, so that nothing in play builds or collects: the scene's builders prepare
    /// the copies of its reused templates, the runtime's table of type-check answers is grown to its largest, and the
    /// load ends with a collection of the young generations (what the build left behind goes inside the load, not in
    /// a collection mid-dive). The window, headless runs and replays
    /// set it; tests, which boot games by the hundred side by side, leave it off (their first placement of a
    /// template builds it, later ones reuse it).
    /// </summary>
    public bool ForPlay { get; set; }

    /// <summary>Loads at once (start-up, tests).</summary>
    public void LoadNow(string name)
    {
        Load(name);
        ProcessPending();
    }

    internal void ProcessPending()
    {
        if (_pending < 0) return;
        int i = _pending;
        _pending = -1;
        if (ActiveSceneIndex >= 0)
        {
            Unloading?.Invoke(ActiveSceneName);
            _host.Objects.UnloadScene();
        }
        (string name, Action<GameHost> build) = _scenes[i];
        ActiveSceneName = name;
        ActiveSceneIndex = i;
        _host.Objects.CurrentSceneName = name;
        _host.Lifecycle.BeginBuild();
        try { build(_host); }
        finally { _host.Lifecycle.EndBuild(null); }
        LoadCount++;
        if (ForPlay)
        {
            if (_host.Physics.ReservePools() is { } missing)
                _host.Log.Warn($"Physics pools not grown ahead ({missing} not found in this build of the physics library); they grow in play.");
            TypeChecks.Fill(Scene.HandlerMasks.Known);
            // Switching a panel on walks its subtree through a rented list: room for the whole scene, so that the
            // first showing of a big one (the result panel) grows none.
            _host.Lifecycle.ReserveLists(_host.Objects.LiveCount);
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
        Loaded?.Invoke(name);
    }
}
