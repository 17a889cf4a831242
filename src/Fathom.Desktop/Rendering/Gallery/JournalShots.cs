using System.Numerics;
using Fathom.Game.Bot;
using Fathom.Game.Core;
using Fathom.Game.Progress;
using Fathom.Host.Runtime;

namespace Fathom.Desktop.Rendering.Gallery;

/// <summary>
/// The journal's pictures, each after real play: the menu's goals after two dives, the records screen after the
/// built-in player's dives (the daily one first), and the depth marks in the water on the way down.
/// </summary>
internal static class JournalShots
{
    private const float Dt = 1f / 60f;

    /// <summary>The built-in player dives for a minute and a half (continues watched); then the menu's goals.</summary>
    public static void Goals(GameHost host)
    {
        PlayAsBot(host, 90, daily: false);
        SceneShot.Run(host, 30);
    }

    /// <summary>The built-in player dives for six minutes of game time; then the records screen.</summary>
    public static void Records(GameHost host)
    {
        PlayAsBot(host, 360, daily: true);
        SceneShot.Press(host, "RecordsOn");
        SceneShot.Run(host, 30);
    }

    private static void PlayAsBot(GameHost host, int seconds, bool daily)
    {
        Action<GameHost>? before = host.AfterInput;
        BotPlayer bot = BotPlayer.Attach(host, 7);
        if (daily) bot.Ask("DailyDiveButton");
        for (int i = 0; i < 60 * seconds; i++) host.Frame(Dt);
        host.AfterInput = before;
        // Let the last dive end as a player leaving it would, and go back to the boat.
        if (Player.instance is { GameRunning: true }) EndDive(host);
        else
        {
            SceneShot.RunUntilShown(host, "ResetLevel");
            SceneShot.Press(host, "ResetLevel");
            ToMenu(host);
        }
    }

    /// <summary>
    /// The daily dive's ghost: the built-in player swims today's water once (its path kept as the ghost's), then the
    /// diver dives the same water straight down with the ghost of that try beside it.
    /// </summary>
    public static void Ghost(GameHost host)
    {
        var track = new Host.Replay.GhostTrack();
        Action<GameHost>? before = host.AfterInput;
        BotPlayer bot = BotPlayer.Attach(host, 7);
        bot.Ask("DailyDiveButton");
        float t = 0f;
        bool began = false;
        for (int i = 0; i < 60 * 120; i++)
        {
            host.Frame(Dt);
            if (Player.instance is not { } p) continue;
            began |= p.DiveBool;
            if (!began) continue;
            if (!p.DiveBool && !p.GameRunning) break;
            t += host.Time.DeltaTime;
            track.Add(t, p.Transform.Position.X, p.Transform.Position.Y);
        }
        host.AfterInput = before;
        if (Player.instance is { GameRunning: true }) EndDive(host);
        else
        {
            SceneShot.RunUntilShown(host, "ResetLevel");
            SceneShot.Press(host, "ResetLevel");
            ToMenu(host);
        }
        SceneShot.Press(host, "DailyDiveButton");
        SceneShot.Run(host, 1, ghost: true);
        host.Objects.FindIncludingInactive("Ghost")?.GetComponent<Game.Replays.GhostDiver>()?.Swim(track, (int)(-track.YAt(track.Count - 1)) * 2);
        SceneShot.Run(host, GhostFrames, ghost: true);
    }

    private static readonly int GhostFrames =
        int.TryParse(Environment.GetEnvironmentVariable("FATHOM_SHOT_GHOST"), out int f) && f > 0 ? f : 420;

    /// <summary>A best of 91 m ahead of the diver and the last dive's 73 m just passed.</summary>
    public static void Marker(GameHost host)
    {
        if (GameManager.GM is { } gm)
        {
            gm.BestDistance = 91;
            gm.Save();
        }
        Journal journal = Journal.Of(host);
        journal.Data.LastDiveEnd = 73;
        journal.Save();
        SceneShot.Press(host, "StartGame");
        for (int i = 0; i < 60 * 60 && (Player.instance?.Transform.Position.Y ?? 0f) > -38f; i++) SceneShot.Run(host, 1, ghost: true);
        if (Player.instance is { } p)
        {
            p.StartingSpeed = p.CurrentSpeed = p.MaxSpeed = 0f;
            p.Transform.Position = new Vector3(0.6f, p.Transform.Position.Y, p.Transform.Position.Z);
        }
        SceneShot.Run(host, 60, ghost: true);
    }

    /// <summary>Ends the dive with a hit, waits out the continue offer, and goes back to the menu.</summary>
    private static void EndDive(GameHost host)
    {
        if (Player.instance is { HitShape: { } shape } p)
        {
            shape.Enabled = true;
            p.FatalHit();
        }
        SceneShot.RunUntilShown(host, "ResetLevel");
        SceneShot.Press(host, "ResetLevel");
        ToMenu(host);
    }

    private static void ToMenu(GameHost host)
    {
        for (int i = 0; i < 60 * 10 && host.Ui.FindPressable("PlayButton") is null; i++)
        {
            if (host.Ui.FindPressable("CloseDailyRewards") is not null) SceneShot.Press(host, "CloseDailyRewards");
            host.Frame(Dt);
        }
        // The menu comes before the camera is back at the boat; the picture waits for it.
        for (int i = 0; i < 60 * 10 && Fathom.Game.World.CameraMovement.instance is { ResetCameraB: true }; i++) host.Frame(Dt);
        SceneShot.Run(host, 20);
    }
}
