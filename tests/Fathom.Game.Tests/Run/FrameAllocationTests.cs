using Fathom.Game.Replays;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;

namespace Fathom.Game.Tests.Run;

/// <summary>
/// The run's moments allocate nothing on the frame thread once each has happened before: the hit, the continue
/// offer, the respawn after the ad, the grace that follows, the game over (statistics, the records table, the
/// journal's save, analytics), the result panel (its Watch button looks for the replay for half a second), the way
/// back to the menu and the next dive's start. Measured per frame with the runtime's own counter, through the
/// host's frame profile, which also says where a frame allocated. Frames that spawn (template placement, pearls)
/// are left out: pooling them is other work. The warm-up fills the records table, since each of the first ten
/// dives is a new entry in it, and analytics go to a sink that only counts, as in the game's own headless run.
/// </summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void Continue_respawn_the_result_panel_and_the_next_start_allocate_nothing_once_warm()
    {
        // Loaded for play, as the game is: copies prepared and the physics pools grown at the load, templates kept.
        using RunFixture f = RunFixture.Running(ShowResult.Finished, analytics: new Counting(), forPlay: true);
        var profile = new FrameProfile();
        f.Host.Profile = profile;
        var found = new List<string>();
        // Made once: label texts, buffers and lists at their size, the records table's ten entries.
        for (int i = 0; i <= Progress.JournalData.TableSize; i++) Cycle(f, profile, found);
        found.Clear();
        // The load for play leaves a lot behind: no collection of it may still be running while frames are measured.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Cycle(f, profile, found);

        Assert.True(found.Count == 0, "frames allocated:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_first_continue_offer_ad_and_band_card_allocate_nothing_in_their_handlers()
    {
        // First times, straight after the load: their delegates, tables and buffers are made as the scene is built,
        // not lazily at the first offer, ad or card. (Other first times still allocate; these may not.)
        using RunFixture f = RunFixture.Running(ShowResult.Finished, analytics: new Counting(), forPlay: true);
        var profile = new FrameProfile();
        f.Host.Profile = profile;
        var found = new List<string>();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int events = profile.Events.Length;

        Cycle(f, profile, found);

        (string Type, string Handler)[] clean =
        [
            (nameof(Hud.ContinueUI), "Update"),
            (nameof(Fathom.Game.Services.AdManager), nameof(Fathom.Game.Services.AdManager.ShowRewardedAd)),
            (nameof(Hud.BandCard), "Update"),
            (nameof(Hud.BandCard), "Start"),
        ];
        var bad = new List<string>();
        foreach (AllocationEvent e in profile.Events[events..])
            foreach ((string type, string handler) in clean)
                if (e.Type?.Name == type && e.Handler == handler) bad.Add($"{e.Stage} {type}.{handler} {e.Bytes} B");
        Assert.True(bad.Count == 0, "allocated the first time:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void The_first_cycle_after_the_load_allocates_nothing()
    {
        // Every first time of a run straight after the load: the first hit, offer, ad, game over (a cause of death,
        // the records table, the result panel), the way back, the daily panel and the next start, with their
        // placements. What they make the first time is made as the scene is built or loaded. The Watch button's
        // replay path is made after the dive's first frame, as the game's dive recorder does.
        using RunFixture f = RunFixture.Running(ShowResult.Finished, analytics: new Counting(), forPlay: true);
        ReplayWatch.Of(f.Host).Prepare(f.Host, Progress.Journal.Of(f.Host).Data.NextId);
        var profile = new FrameProfile();
        f.Host.Profile = profile;
        var found = new List<string>();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Cycle(f, profile, found);

        Assert.True(found.Count == 0, "frames allocated:\n" + string.Join("\n", found));
    }

    [Fact]
    public void New_pearl_totals_and_best_depths_on_the_menu_make_no_strings()
    {
        using var f = new RunFixture(ShowResult.Finished, analytics: new Counting());
        if (f.CanPress("CloseDailyRewards")) f.Press("CloseDailyRewards");
        var profile = new FrameProfile();
        f.Host.Profile = profile;
        var found = new List<string>();
        // The labels' own buffers are made at their first text that is not made up front.
        f.GM.MoneyInSafehouse = 9999;
        Measure(f, profile, found, "the menu, warming up", 30);
        found.Clear();
        // Each frame shows a total (past the numbers made up front) and a best that no label has shown before.
        for (int i = 0; i < 20; i++)
        {
            f.GM.MoneyInSafehouse = 12345 + 37 * i;
            f.GM.BestDistance = 1321 + i;
            Measure(f, profile, found, $"pearls {12345 + 37 * i}", 1);
        }
        Assert.True(found.Count == 0, "frames allocated:\n" + string.Join("\n", found));
        Menus.MenuProgress progress = f.Host.Objects.FindIncludingInactive("MenuUI")!.GetComponent<Menus.MenuProgress>()!;
        Assert.Equal("13048 pearls   \u00b7   best 1340 m", progress.Summary!.Text);
        var bestLine = f.Host.Objects.FindIncludingInactive("BestDepthLine")!.GetComponent<Host.Rendering.LineRenderer>()!;
        Assert.Equal("Best 1,340 m", bestLine.Label);

        // Bests past the numbers made up front (a long session's bot passes 4000 m): the line's label too.
        for (int i = 0; i < 20; i++)
        {
            f.GM.BestDistance = 6321 + i;
            Measure(f, profile, found, $"best {6321 + i}", 1);
        }
        Assert.True(found.Count == 0, "frames allocated:\n" + string.Join("\n", found));
        Assert.Equal("Best 6,340 m", bestLine.Label);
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

    // Play and placements (the next dive's templates, pearls); only scene loads are counted apart.
    private static long Counted(FrameProfile profile) => profile.AllocatingFrames(FrameKind.Plain) + profile.AllocatingFrames(FrameKind.Spawn);

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

    /// <summary>Runs frames one by one and notes each frame of play that allocated, with where it did.</summary>
    private static void Measure(RunFixture f, FrameProfile profile, List<string> found, string phase, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            long plain = Counted(profile);
            int events = profile.Events.Length;
            int collections = Collections();
            f.Frames(1);
            if (Counted(profile) == plain) continue;
            // A collection (other tests allocate beside this one) retires the thread's allocation buffer, and the
            // counter then takes in its unused rest: that frame's figure says nothing.
            if (Collections() != collections) continue;
            var where = new List<string>();
            foreach (AllocationEvent e in profile.Events[events..])
                where.Add($"{e.Stage} {e.Type?.Name}.{e.Handler} {e.Bytes} B");
            found.Add($"{phase}, frame {i}: " + string.Join(", ", where));
        }
    }

    /// <summary>Counts events by name and keeps nothing else.</summary>
    private sealed class Counting : IAnalyticsSink
    {
        public int Events;

        public void Record(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters) => Events++;

        public void RecordValues(string service, string name, ReadOnlySpan<AnalyticsParameter> parameters) => Events++;
    }
}
