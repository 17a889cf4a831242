using System.Numerics;
using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Game.World;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Run;

/// <summary>The real "Map" scene on a headless host with a hand-set clock and ad answers.</summary>
public sealed class RunFixture : HostFixture
{
    /// <param name="newPlayer">
    /// False (the usual case here): a player who has dived before, so the day's reward comes up at once; true: a
    /// first launch, whose reward waits for the end of the first dive.
    /// </param>
    /// <param name="pastTutorial">A player who has been through the tutorial (saved), so runs go straight into the water.</param>
    /// <param name="analytics">Where analytics go instead of the fixture's memory (a sink that keeps nothing).</param>
    /// <param name="forPlay">Load the scene as the game does for play (its template copies prepared at the load).</param>
    public RunFixture(ShowResult? ads = null, DateTime? now = null, int seed = 1, bool newPlayer = false, bool pastTutorial = false,
        IAnalyticsSink? analytics = null, bool forPlay = false)
        : this(new ManualClock(now ?? new DateTime(2026, 3, 3, 12, 0, 0)), new ScriptedAds(ads), seed, newPlayer, pastTutorial, analytics, forPlay)
    {
    }

    private RunFixture(ManualClock clock, ScriptedAds ads, int seed, bool newPlayer, bool pastTutorial, IAnalyticsSink? analytics, bool forPlay)
        : base(clock: clock, ads: ads, seed: seed, analytics: analytics)
    {
        Clock = clock;
        Ads = ads;
        Host.Scenes.ForPlay = forPlay;
        FathomGame.Install(Host, new GameBootOptions());
        FathomGame.Start(Host);
        Headless.RunFrames(2);
        if (pastTutorial)
        {
            GM.TutorialPassed = true;
            GM.Save();
        }
        if (newPlayer) return;
        GM.TimesMapStarted = 1;
        GM.Save();
        Menu.TimerUpdate();
        Headless.RunFrames(2);
    }

    public ManualClock Clock { get; }
    public ScriptedAds Ads { get; }

    // The game's singletons of this fixture's host, which is made current first (another may have been built since).
    public Player Diver => On(static () => Player.instance)!;
    public GameManager GM => On(static () => GameManager.GM)!;
    public MainMenuController Menu => On(static () => MainMenuController.instance)!;
    public TemplateSpawner Spawner => On(static () => TemplateSpawner.TS)!;
    public CameraMovement Camera => On(static () => CameraMovement.instance)!;

    private T On<T>(Func<T> read)
    {
        Host.MakeCurrent();
        return read();
    }

    /// <summary>Clicks a button as a player could: it must be shown and interactable.</summary>
    public void Press(string name)
    {
        Host.MakeCurrent();
        Button? b = Host.Ui.FindPressable(name);
        Assert.True(b is not null, $"button {name} is not pressable now");
        Assert.True(b!.Click());
    }

    public bool CanPress(string name) => Host.Ui.FindPressable(name) is not null;

    /// <summary>From the first screen (reward panel or menu) into a running dive.</summary>
    public void StartRun()
    {
        if (CanPress("CloseDailyRewards")) Press("CloseDailyRewards");
        Press("PlayButton");
        Assert.True(Headless.RunUntil(() => Diver.GameRunning, 120), "the dive did not start");
    }

    /// <summary>A run under way in empty water (test templates), the diver held still where the dive put it.</summary>
    public static RunFixture Running(ShowResult? ads = null, int deepest = 2, IAnalyticsSink? analytics = null, bool forPlay = false)
    {
        var f = new RunFixture(ads, analytics: analytics, forPlay: forPlay);
        f.UseTestTemplates(deepest, reused: forPlay);
        f.StartRun();
        f.Still();
        f.Frames(2);
        return f;
    }

    /// <summary>Puts the diver at a depth at once (as a checkpoint dive would), keeping its x.</summary>
    public void PlaceDiver(float y)
    {
        Vector3 p = Diver.Transform.Position;
        Diver.Transform.Position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>Empty templates named "band#index", so a test sees what was placed and nothing in the water can kill.</summary>
    /// <param name="reused">Kept and placed again after removal, as the game's own templates are.</param>
    public void UseTestTemplates(int deepest = 2, bool reused = false)
    {
        Spawner.Level1 = Named("1", 5, reused);
        Spawner.Level1_5 = Named("1.5", 5, reused);
        Spawner.Level2 = Named("2", 5, reused);
        Spawner.Level2_5 = Named("2.5", 5, reused);
        Spawner.Level3 = Named("3", 5, reused);
        Spawner.Level3_5 = Named("3.5", deepest, reused);
    }

    private static ObjectTemplate[] Named(string band, int n, bool reused)
    {
        var a = new ObjectTemplate[n];
        for (int i = 0; i < n; i++) a[i] = new ObjectTemplate(band + "#" + i, _ => { }) { Reused = reused };
        return a;
    }

    /// <summary>The diver stops sinking (speeds 0), so a test can put it where it wants.</summary>
    public void Still()
    {
        Diver.StartingSpeed = Diver.CurrentSpeed = Diver.MaxSpeed = 0f;
        Diver.Acceleration = 0f;
    }

    /// <summary>Names of the spawner's children, oldest first.</summary>
    public string[] Placed()
    {
        SceneObject s = Spawner.Object;
        var names = new string[s.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = s.GetChild(i).Name;
        return names;
    }

    /// <summary>Runs frames until at least one more physics step has run.</summary>
    public void Step() => Frames(2);
}
