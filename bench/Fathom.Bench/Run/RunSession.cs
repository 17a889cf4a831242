using Fathom.Game;
using Fathom.Game.Core;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Bench.Run;

/// <summary>The real game on a headless host with ads that finish, and a player who presses what is offered.</summary>
internal sealed class RunSession : IDisposable
{
    private static readonly string[] Presses = ["CloseDailyRewards", "TutorialNext", "TutorialClose", "MapOff", "PlayButton", "ShowRewardedAd", "ResetLevel"];

    public RunSession(int seed = 7)
    {
        Data = DataFolder.Temporary();
        Headless = new HeadlessHost(new PlatformServices { Data = Data, Ads = new ScriptedAds(ShowResult.Finished) }, seed);
        // Loaded for play, as the game's own runs are (template copies prepared at the load).
        Host.Scenes.ForPlay = true;
        FathomGame.Install(Host, new GameBootOptions());
        FathomGame.Start(Host);
    }

    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public DataFolder Data { get; }
    public Player Diver => Player.instance!;

    /// <summary>Once a second of game time, presses the first offered button of the run's road.</summary>
    public void PressWhatIsOffered()
    {
        if (Host.Time.FrameCount % 60 != 0) return;
        foreach (string name in Presses)
        {
            Button? b = Host.Ui.FindPressable(name);
            if (b is null) continue;
            b.Click();
            return;
        }
    }

    /// <summary>Starts a run and keeps the diver's grace on, so it sinks through every band untouched.</summary>
    public void DiveUntouchable(float untilY)
    {
        Headless.RunFrames(2);
        // The first run's tutorial would pause the dive.
        GameManager.GM!.TutorialPassed = true;
        GameManager.GM.Save();
        Host.Ui.FindPressable("CloseDailyRewards")?.Click();
        Host.Ui.FindPressable("PlayButton")!.Click();
        Headless.RunUntil(() => Diver.GameRunning, 200);
        for (int i = 0; i < 2000 && Diver.Transform.Position.Y > untilY; i++)
        {
            Diver.RespawnBool = true;
            Diver.RespawnTimer = 1e6f;
            Headless.RunFrames(60);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Data.Path, recursive: true); } catch (IOException) { }
    }
}
