/*
 * Checks when a scene change takes effect and which objects outlive it. The constructor registers
 * two scenes whose builders each make a root object with a probe, and the probes write their
 * lifecycle steps to one shared log. Load only asks for a change, which comes at the start of the
 * next frame, while LoadNow does not wait for one. The tests run frames between these calls and
 * then look at the log, the active scene and the objects.
 */
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Host.Tests.Runtime;

public class SceneLoadTests
{
    private readonly HeadlessHost _h = new();
    private readonly EventLog _log = new();

    public SceneLoadTests()
    {
        // The order of registration sets the build index: Map is 0 and Upgrades is 1, which the
        // tests below rely on.
        _h.Host.Scenes.Register("Map", host => Build(host, "map"));
        _h.Host.Scenes.Register("Upgrades", host => Build(host, "upgrades"));
    }

    private void Build(GameHost host, string id)
    {
        // The root is named after the id and the probe logs under it, giving names such as
        // "map-root" and entries such as "map:destroy".
        var o = host.CreateObject(id + "-root");
        o.AddComponent<Probe>(p => { p.Log = _log; p.Id = id; p.LogSteps = false; });
    }

    // The frames where a scene is built or first started count with the load, not as play.
    [Fact]
    public void The_frames_that_start_a_loaded_scene_count_as_its_load()
    {
        var seen = new List<bool>();
        void Run(int frames) { for (int i = 0; i < frames; i++) { _h.RunFrames(1); seen.Add(_h.Host.LoadedScene); } }
        _h.Host.Scenes.LoadNow("Map");     // between frames, as the game's start does
        Run(3);
        _h.Host.Scenes.Load("Upgrades");   // asked for in play: loaded at the next frame's start
        Run(2);
        _h.Host.Scenes.LoadNow("Map");
        _h.Host.Scenes.Load("Upgrades");   // two loads before one frame: still one frame
        Run(2);
        // The three runs of 3, 2 and 2 frames each begin with true, for the frame that starts the
        // new scene, and go back to false after it.
        Assert.Equal([true, false, false, true, false, true, false], seen);
    }

    [Fact]
    public void A_load_asked_for_in_a_frame_happens_at_the_start_of_the_next_one()
    {
        _h.Host.Scenes.LoadNow("Map");
        _h.RunFrames(1);
        // Drops the entries from building and starting Map, so the log holds only what the change
        // of scene causes.
        _log.Clear();

        _h.Host.Scenes.Load("Upgrades");
        Assert.Equal("Map", _h.Host.Scenes.ActiveSceneName);
        _h.RunFrames(1);

        // The old scene is torn down completely before the new one is built, and the new one gets
        // its first update within the same frame.
        Assert.Equal(["map:disable", "map:destroy", "upgrades:create", "upgrades:enable", "upgrades:start", "upgrades:update"], _log.Take());
        Assert.Equal("Upgrades", _h.Host.Scenes.ActiveSceneName);
        Assert.Equal(1, _h.Host.Scenes.ActiveSceneIndex);
        Assert.Null(_h.Host.Objects.Find("map-root"));
    }

    [Fact]
    public void Load_by_build_index_and_unknown_scenes()
    {
        _h.Host.Scenes.Load(1);
        _h.RunFrames(1);
        Assert.Equal("Upgrades", _h.Host.Scenes.ActiveSceneName);
        // A bad name or index throws from Load itself, not on the next frame. With two scenes,
        // index 2 is the first one out of range.
        Assert.Throws<ArgumentException>(() => _h.Host.Scenes.Load("Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => _h.Host.Scenes.Load(2));
    }

    [Fact]
    public void An_object_kept_across_loads_survives_with_its_children_and_keeps_running()
    {
        _h.Host.Scenes.LoadNow("Map");
        var keeper = _h.Host.CreateObject("Keeper");
        var child = _h.Host.CreateObject("Child", keeper);
        child.AddComponent<Probe>(p => { p.Log = _log; p.Id = "kept"; p.LogSteps = false; });
        _h.Host.Objects.KeepAcrossLoads(child); // the root is what is kept
        _h.RunFrames(1);

        _h.Host.Scenes.Load("Upgrades");
        _h.RunFrames(1);
        _h.Host.Scenes.Load("Map");
        _h.RunFrames(1);

        Assert.True(keeper.IsLive);
        Assert.Same(child, _h.Host.Objects.Find("Child"));
        Assert.DoesNotContain("kept:destroy", _log.Lines);
        // One update for each of the three frames, so the kept object also runs in the frames that
        // load a scene.
        Assert.Equal(3, _log.Lines.Count(l => l == "kept:update"));
        // Map was built twice, but its first root went away with the first load of Upgrades.
        Assert.Single(_h.Host.Objects.Roots, r => r.Name == "map-root");
    }

    [Fact]
    public void Singleton_duplicate_check_sees_the_removed_instance_as_gone()
    {
        _h.Host.Scenes.LoadNow("Map");
        // The field is static and outlives a test's host, so it is cleared here and at the end to
        // keep one host's object from leaking into another test.
        Keeper.Instance = null;
        Keeper first = _h.Host.CreateObject("K").AddComponent<Keeper>();
        Keeper second = _h.Host.CreateObject("K").AddComponent<Keeper>();
        _h.RunFrames(1);
        Assert.Same(first, Keeper.Instance);
        Assert.False(second.IsLive);

        _h.Host.Objects.Remove(first.Object);
        _h.RunFrames(1);
        // Instance still refers to the removed first keeper here, so the third can take over only
        // because that one is no longer live.
        Keeper third = _h.Host.CreateObject("K").AddComponent<Keeper>();
        _h.RunFrames(1);
        Assert.Same(third, Keeper.Instance);
        Assert.True(third.IsLive);
        Keeper.Instance = null;
    }

    /// <summary>The game's singleton pattern: the first live one stays, later copies remove themselves.</summary>
    private sealed class Keeper : Behaviour
    {
        public static Keeper? Instance;

        protected override void OnCreate()
        {
            // A removed keeper leaves the reference non-null, so without the IsLive test each
            // later keeper would remove itself.
            if (Instance is not null && Instance.IsLive && Instance != this)
            {
                Host.Objects.RemoveNow(Object);
                // Leaving here keeps the removed copy from replacing the live Instance.
                return;
            }
            Instance = this;
            Host.Objects.KeepAcrossLoads(Object);
        }
    }
}
