using Fathom.Game.Replays;
using Fathom.Game.Tests.Journal;
using Fathom.Host.Physics;
using Fathom.Host.Rendering;
using Fathom.Host.Replay;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Replays;

public sealed class GhostTests
{
    private static (JournalKit Kit, DiveRecorder Recorder) Recording()
    {
        var k = new JournalKit();
        DiveRecorder rec = DiveRecorder.Attach(k.Host, new SessionStart("none", false, false, 1, k.Clock.LocalNow));
        k.Host.AfterFrame = _ => rec.AfterFrame();
        return (k, rec);
    }

    private static GhostDiver Ghost(JournalKit k) => k.Host.Objects.FindIncludingInactive("Ghost")!.GetComponent<GhostDiver>()!;

    [Fact]
    public void The_best_daily_try_swims_again_as_a_ghost_that_nothing_touches_drawn_under_the_diver()
    {
        (JournalKit k, DiveRecorder rec) = Recording();
        using (k)
        {
            k.Dive("DailyDiveButton");
            k.SwimTo(300);
            k.Die();
            string daily = DiveRecorder.DailyPath(k.Data, new DateOnly(2026, 12, 26));
            Assert.Equal(300, GhostBook.BestDepth(daily));
            Assert.True(File.Exists(DiveRecorder.PathFor(k.Data, k.Journal.Data.Records[0].Id)), "the records table's dive keeps its replay");
            k.BackToMenu();

            // A plain dive has no ghost.
            k.Dive();
            Assert.False(Ghost(k).Swimming);
            k.Die();
            k.BackToMenu();

            k.Dive("DailyDiveButton");
            GhostDiver ghost = Ghost(k);
            Assert.True(ghost.Swimming);
            Assert.Equal(300, ghost.BestDepth);
            SkeletalFigure figure = ghost.Figure!;
            Assert.True(figure.Visible);
            Assert.True(figure.Tint.A < 255, "the ghost is see-through");
            Assert.True(figure.SortingOrder < k.Diver.skeleton!.SortingOrder, "the ghost is drawn under the diver");
            Assert.Null(ghost.Object.GetComponentInChildren<PhysicsBody>());
            Assert.Null(ghost.Object.GetComponentInChildren<Shape>());
            // The try went down to 150 world units; the ghost is on that path.
            Assert.True(ghost.Transform.Position.Y <= 0f && ghost.Transform.Position.Y >= -151f);

            // The setting hides it at once.
            k.Services.Prefs.Set(Setting.Ghosts, false);
            k.Frames(2);
            Assert.False(figure.Visible);
            k.Services.Prefs.Set(Setting.Ghosts, true);
            k.Frames(2);
            Assert.True(figure.Visible);

            // A shallower try keeps the best one's ghost; a deeper one replaces it.
            k.SwimTo(100);
            k.Die();
            Assert.Equal(300, GhostBook.BestDepth(daily));
            k.BackToMenu();
            k.Dive("DailyDiveButton");
            k.SwimTo(500);
            k.Die();
            Assert.Equal(500, GhostBook.BestDepth(daily));
            Assert.Equal(4, rec.Dives.Count);
        }
    }

    [Fact]
    public void A_daily_dives_start_swims_the_try_the_writer_kept_without_reading_the_file_in_the_frame()
    {
        (JournalKit k, _) = Recording();
        using (k)
        {
            k.Dive("DailyDiveButton");
            k.SwimTo(300);
            k.Die();
            k.BackToMenu();
            // The file is gone from under the game: what swims is what the writer kept in memory.
            string daily = DiveRecorder.DailyPath(k.Data, new DateOnly(2026, 12, 26));
            File.Move(daily, daily + ".away");
            k.Dive("DailyDiveButton");
            Assert.True(Ghost(k).Swimming);
            Assert.Equal(300, Ghost(k).BestDepth);
        }
    }

    [Fact]
    public void The_recorders_watch_after_the_frame_allocates_nothing_through_a_long_dive_its_end_and_the_next_start()
    {
        var k = new JournalKit();
        using (k)
        {
            DiveRecorder rec = DiveRecorder.Attach(k.Host, new SessionStart("none", false, false, 1, k.Clock.LocalNow));
            long bytes = 0;
            int frames = 0;
            k.Host.AfterFrame = _ =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                rec.AfterFrame();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += used;
                if (used > 0) frames++;
                // The frames here run far faster than real time: the dozen seconds of dive that the writer has to make
                // a larger track in are a few milliseconds, which a busy machine's pool may not give it.
                rec.Flush();
            };
            // The first dive runs each path once (first calls compile); the next two are counted. Each is long
            // enough that its path outgrows the track it started with.
            for (int dive = 0; dive < 3; dive++)
            {
                if (dive == 1) (bytes, frames) = (0, 0);
                k.Dive();
                k.SwimTo(40 + dive);
                k.Seconds(70);
                k.Die();
                rec.Flush();
                Assert.True(k.CanPress("WatchDiveButton"), $"dive {dive}: no Watch on the result panel");
                k.BackToMenu();
            }
            Assert.True(bytes == 0, $"{frames} frames allocated {bytes} B after them");

            // What the writer built off the frame is the whole dive: every sample of its path, up to its end.
            ReplayFile last = ReplayFile.Read(DiveRecorder.PathFor(k.Data, k.Journal.Data.Records.MaxBy(r => r.Id)!.Id));
            Assert.Equal(3, last.Dives.Count);
            Assert.Equal(last.Dives[2], last.WatchedDive);
            Assert.Equal(last.Dives[2].EndFrame, last.Frames);
            Assert.InRange(last.Track.Duration, 70f, 80f);
            Assert.True(last.Track.Count > 1024, $"{last.Track.Count} samples: the dive did not outgrow the track's first room");
            for (int i = 1; i < last.Track.Count; i++) Assert.True(last.Track.TimeAt(i) > last.Track.TimeAt(i - 1));
        }
    }

    [Fact]
    public void Only_the_records_tables_dives_keep_their_replays()
    {
        (JournalKit k, _) = Recording();
        using (k)
        {
            for (int i = 0; i < 12; i++)
            {
                k.Dive();
                k.SwimTo(10 + i * 10);
                k.Die();
                // The result panel offers to watch the dive once its replay is written.
                k.Frames(3);
                Assert.True(k.CanPress("WatchDiveButton"), $"dive {i}: no Watch on the result panel");
                k.BackToMenu();
            }
            string[] kept = Directory.GetFiles(Path.Combine(k.Data.Path, DiveRecorder.Folder), "dive-*" + ReplayFile.Extension);
            Assert.Equal(10, kept.Length);
            foreach (var r in k.Journal.Data.Records) Assert.True(File.Exists(DiveRecorder.PathFor(k.Data, r.Id)), $"dive {r.Id} has no replay");
            ReplayFile deepest = ReplayFile.Read(DiveRecorder.PathFor(k.Data, k.Journal.Data.Records[0].Id));
            Assert.Equal(120, deepest.WatchedDive!.Value.Depth);
            Assert.Equal(DiveEnding.GameOver, deepest.WatchedDive.Value.Ending);

            // Each row of the table offers its dive; pressing one asks the window to show that replay.
            k.Press("RecordsOn");
            k.Frames(2);
            for (int r = 0; r < 10; r++) Assert.True(k.CanPress("WatchRow" + r + "Button"), $"row {r} has no Watch");
            Assert.Null(ReplayWatch.Of(k.Host).Take());
            k.Press("WatchRow0Button");
            Assert.Equal(DiveRecorder.PathFor(k.Data, k.Journal.Data.Records[0].Id), ReplayWatch.Of(k.Host).Take());

            // A row whose replay is gone offers nothing.
            File.Delete(DiveRecorder.PathFor(k.Data, k.Journal.Data.Records[3].Id));
            k.Press("RecordsOff");
            k.Frames(2);
            k.Press("RecordsOn");
            k.Frames(2);
            Assert.False(k.CanPress("WatchRow3Button"));
            Assert.True(k.CanPress("WatchRow4Button"));
        }
    }

    private sealed class Faulty : Host.Scene.Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("a fault of the test");
    }

    [Fact]
    public void A_dive_during_which_the_game_hit_an_exception_keeps_its_replay_and_the_log_names_it()
    {
        (JournalKit k, DiveRecorder rec) = Recording();
        using (k)
        {
            k.Dive();
            var faulty = k.Host.CreateObject("Faulty").AddComponent<Faulty>();
            k.Frames(3);
            faulty.Object.SetActive(false);
            k.SwimTo(40);
            k.Die();
            string[] kept = Directory.GetFiles(Path.Combine(k.Data.Path, DiveRecorder.Folder), "error-*" + ReplayFile.Extension);
            string file = Assert.Single(kept);
            Assert.Contains(k.Log.Lines, l => l.Contains(file) && l.Contains("exception"));
            Assert.Equal(DiveEnding.Error, ReplayFile.Read(file).WatchedDive!.Value.Ending);
        }
    }
}
