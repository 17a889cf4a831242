using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;

namespace Fathom.Game.Tests.Run;

/// <summary>
/// The run's moments allocate nothing on the frame thread once each has happened once: the continue offer, the
/// respawn after the ad, the grace that follows, the result panel (its Watch button looks for the replay for half a
/// second), the way back to the menu and the next dive's start. Measured per frame with the runtime's own counter
/// (through the host's frame profile, which also says where a frame allocated). Frames that spawn (template
/// placement, pearls) are left out: pooling them is other work. So is the one frame of the game over itself,
/// which still enters the records table and reports to analytics; the bench's frame breakdown names what it allocates.
/// </summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void Continue_respawn_the_result_panel_and_the_next_start_allocate_nothing_once_warm()
    {
        using RunFixture f = RunFixture.Running(ShowResult.Finished);
        var profile = new FrameProfile();
        f.Host.Profile = profile;
        var found = new List<string>();
        // The first time through makes what is made once (label texts, buffers, lists at their size).
        Cycle(f, profile, found);
        found.Clear();

        Cycle(f, profile, found);

        Assert.True(found.Count == 0, "frames allocated:\n" + string.Join("\n", found));
    }

    private static void Cycle(RunFixture f, FrameProfile profile, List<string> found)
    {
        f.Diver.FatalHit();
        Measure(f, profile, found, "the hit and the continue offer", 63);
        Assert.True(f.Menu.ContinueUI!.ActiveSelf, "no continue offered");
        f.Press("ShowRewardedAd");
        Measure(f, profile, found, "the ad and the respawn", 66);
        Assert.True(f.Diver.RespawnBool, "no respawn");
        Measure(f, profile, found, "the grace after the respawn", 120);

        f.Diver.FatalHit();
        Measure(f, profile, found, "the second hit and the result panel", 63 + 60);
        Assert.True(f.Menu.GameResultUI!.ActiveSelf, "no result panel");

        f.Press("ResetLevel");
        Measure(f, profile, found, "back to the menu", 150);
        if (f.CanPress("CloseDailyRewards")) f.Press("CloseDailyRewards");
        Assert.True(f.Menu.MenuUI!.ActiveSelf, "the menu did not come back");

        f.Press("PlayButton");
        Measure(f, profile, found, "the next dive's start", 120);
        Assert.True(f.Diver.GameRunning, "the dive did not start");
        f.Still();
        Measure(f, profile, found, "the dive under way", 60);
    }

    /// <summary>Runs frames one by one and notes each plain frame that allocated, with where it did.</summary>
    private static void Measure(RunFixture f, FrameProfile profile, List<string> found, string phase, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            bool running = f.Diver.GameRunning;
            long plain = profile.AllocatingFrames(FrameKind.Plain);
            int events = profile.Events.Length;
            f.Frames(1);
            if (profile.AllocatingFrames(FrameKind.Plain) == plain) continue;
            if (running && !f.Diver.GameRunning) continue; // the game-over frame (see the class comment)
            var where = new List<string>();
            foreach (AllocationEvent e in profile.Events[events..])
                where.Add($"{e.Stage} {e.Type?.Name}.{e.Handler} {e.Bytes} B");
            found.Add($"{phase}, frame {i}: " + string.Join(", ", where));
        }
    }
}
