using System.Numerics;
using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Game.Progress;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Journal;

/// <summary>
/// The real "Map" scene on a headless host, with a data folder the test may fill first, a hand-set clock, the
/// ad answer it wants, and empty templates so nothing in the water can kill unless the test says so.
/// </summary>
public sealed class JournalKit : HostFixture
{
    public JournalKit(ShowResult? ads = null, DateTime? now = null, Action<DataFolder>? before = null, DataFolder? data = null, bool keepData = false)
        : this(new ManualClock(now ?? new DateTime(2026, 12, 26, 9, 0, 0)), new ScriptedAds(ads), before, data, keepData)
    {
    }

    private JournalKit(ManualClock clock, ScriptedAds ads, Action<DataFolder>? before, DataFolder? data, bool keepData)
        : base(data, clock: clock, ads: ads, seed: 1)
    {
        Clock = clock;
        Ads = ads;
        _keepData = keepData;
        before?.Invoke(Data);
        FathomGame.Install(Host, new GameBootOptions());
        FathomGame.Start(Host);
        Headless.RunFrames(2);
        if (CanPress("CloseDailyRewards")) Press("CloseDailyRewards");
        Headless.RunFrames(2);
        EmptyWater();
    }

    /// <summary>Templates named "band#index" with nothing in them: no creature or pearl counts unless the test says so.</summary>
    public void EmptyWater()
    {
        var s = Fathom.Game.World.TemplateSpawner.TS!;
        s.Level1 = Named("1"); s.Level1_5 = Named("1.5"); s.Level2 = Named("2");
        s.Level2_5 = Named("2.5"); s.Level3 = Named("3"); s.Level3_5 = Named("3.5");
    }

    private static ObjectTemplate[] Named(string band)
    {
        var a = new ObjectTemplate[5];
        for (int i = 0; i < a.Length; i++) a[i] = new ObjectTemplate(band + "#" + i, _ => { });
        return a;
    }

    private readonly bool _keepData;

    public ManualClock Clock { get; }
    public ScriptedAds Ads { get; }

    public Player Diver => Player.instance!;
    public GameManager GM => GameManager.GM!;
    public MainMenuController Menu => MainMenuController.instance!;
    public Progress.Journal Journal => Progress.Journal.Of(Host);

    public void Press(string name)
    {
        Button? b = Host.Ui.FindPressable(name);
        Assert.True(b is not null, $"button {name} is not pressable now");
        Assert.True(b!.Click());
    }

    public bool CanPress(string name) => Host.Ui.FindPressable(name) is not null;

    /// <summary>A dive from the menu (the play button or the daily dive button), swimming, standing still.</summary>
    public void Dive(string button = "PlayButton")
    {
        Press(button);
        Assert.True(Headless.RunUntil(() => Diver.GameRunning, 120), "the dive did not start");
        Diver.StartingSpeed = Diver.CurrentSpeed = Diver.MaxSpeed = 0f;
        Diver.Acceleration = 0f;
        Frames(2);
    }

    /// <summary>Moves the diver to a depth in metres and lets a few physics steps count it.</summary>
    public void SwimTo(int metres)
    {
        Vector3 p = Diver.Transform.Position;
        Diver.Transform.Position = new Vector3(p.X, -metres / 2f - 0.01f, p.Z);
        Frames(3);
    }

    /// <summary>A hit with no continue (no ad is ready unless the test set one): the result panel shows.</summary>
    public void Die()
    {
        Diver.FatalHit();
        Seconds(1.1);
        Assert.True(Headless.RunUntil(() => Menu.GameResultUI!.ActiveSelf, 600), "no result panel");
        FathomGame.FlushSaves(Host);   // the dive's saves are written off the frame
    }

    /// <summary>From the result panel back to the menu.</summary>
    public void BackToMenu()
    {
        Press("ResetLevel");
        // The first dive of a new player is followed by the day's reward.
        Assert.True(Headless.RunUntil(() => Menu.MenuUI!.ActiveSelf || CanPress("CloseDailyRewards"), 600), "the menu did not come back");
        if (CanPress("CloseDailyRewards")) Press("CloseDailyRewards");
        Frames(2);
        Assert.True(Menu.MenuUI!.ActiveSelf, "the menu did not come back");
        Frames(2);
    }

    public string Text(string path)
    {
        var o = Host.Objects.Find(path);
        Assert.True(o is not null, $"no object {path}");
        return o!.GetComponent<TextLabel>()!.Text;
    }

    public override void Dispose()
    {
        FathomGame.FlushSaves(Host);
        if (_keepData) return;
        base.Dispose();
    }
}
