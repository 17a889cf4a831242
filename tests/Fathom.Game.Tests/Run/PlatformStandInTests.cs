/*
 * Covers the reminders kept on disk and the sponsor card that plays the part of an ad. The
 * reminder tests pass in their own clock and build a new StoredReminders on the same folder to act
 * out a restart, flushing first so the file is there to read. The card tests run a bare headless
 * host with the time scale at zero, as the card must count real time. Both parts are also held to
 * allocating nothing where a frame of play calls them.
 */
using Fathom.Game.Services;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Run;

public sealed class PlatformStandInTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test gets its
    /// own folder and no reminder leaks into another.
    /// </summary>
    private readonly DataFolder _data = DataFolder.Temporary();

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed; other exceptions still come
        // through.
        try { Directory.Delete(_data.Path, recursive: true); } catch (IOException) { }
    }

    private static NotificationRequest Reminder(double seconds) =>
        new(TimeSpan.FromSeconds(seconds), "Fathom", "Don't miss your daily reward!", 0f, 0.6f, 1f, 1f, NotificationIcon.Star);

    [Fact]
    public void A_reminder_is_stored_shown_once_when_due_and_one_due_at_start_up_is_dropped()
    {
        DateTime now = new(2026, 3, 3, 12, 0, 0, DateTimeKind.Utc);
        var shown = new List<NotificationRequest>();
        var log = new MemoryLog();
        // The clock lambda reads the variable and not a copy, so changing now later moves time for
        // reminders that already exist.
        var a = new StoredReminders(_data, log, shown.Add, () => now);
        a.Schedule(Reminder(86400) with { Message = "The map waits for you." });
        a.Schedule(Reminder(60));
        a.Flush();
        Assert.True(File.Exists(_data.File(StoredReminders.FileName)));

        // A second start reads both back.
        var b = new StoredReminders(_data, log, shown.Add, () => now);
        Assert.Equal(2, b.PendingCount);
        now = now.AddSeconds(61);
        // One second past the 60 s reminder; the second poll proves that it was removed once
        // shown.
        b.Poll();
        b.Poll();
        NotificationRequest n = Assert.Single(shown);
        Assert.Equal("Don't miss your daily reward!", n.Message);

        // Closed for two days: the day's reminder is due at start-up and dropped, not shown.
        now = now.AddDays(2);
        // The file still holds the day's reminder, which fell due while nothing ran, so loading
        // has to leave it out.
        var c = new StoredReminders(_data, log, shown.Add, () => now);
        Assert.Equal(0, c.PendingCount);
        c.Poll();
        Assert.Single(shown);
    }

    [Fact]
    public void Closing_the_reward_panel_again_and_again_keeps_one_pending_reminder_due_a_day_after_the_last_close()
    {
        DateTime now = new(2026, 3, 3, 12, 0, 0, DateTimeKind.Utc);
        var r = new StoredReminders(_data, new MemoryLog(), _ => { }, () => now);
        for (int i = 0; i < 5; i++)
        {
            // Closes fall at 0, 10, 20, 30 and 40 minutes, and each must replace the pending
            // reminder instead of adding one.
            r.Schedule(Reminder(86400));
            now = now.AddMinutes(10);
        }
        r.Flush();
        Assert.Equal(1, r.PendingCount);
        var again = new StoredReminders(_data, new MemoryLog(), _ => { }, () => now);
        Assert.Equal(1, again.PendingCount);
        // Due a day after the fifth close (40 minutes ago), not after the first.
        now = now.AddDays(1).AddMinutes(-45);
        // The clock stands 24 h 5 min after the first close. A reminder kept from then would be
        // overdue and dropped on loading, while the one from the fifth close has 35 minutes to go.
        Assert.Equal(1, new StoredReminders(_data, new MemoryLog(), _ => { }, () => now).PendingCount);
    }

    [Fact]
    public void Scheduling_a_reminder_again_allocates_nothing_and_the_file_holds_the_newest()
    {
        // The reward panel's button schedules it inside a frame.
        DateTime now = new(2026, 3, 3, 12, 0, 0, DateTimeKind.Utc);
        var r = new StoredReminders(_data, new MemoryLog(), _ => { }, () => now);
        NotificationRequest day = Reminder(86400), hour = Reminder(3600) with { Message = "Another." };
        // The first round makes the entries and writes the file outside the measured stretch; only
        // scheduling the same requests again has to be free of allocations.
        r.Schedule(day);
        r.Schedule(hour);
        r.Flush();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            now = now.AddMinutes(1);
            r.Schedule(day);
            r.Schedule(hour);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Writing the file may allocate, so it waits until the count has been taken.
        r.Flush();
        Assert.Equal(0, bytes);
        var again = new StoredReminders(_data, new MemoryLog(), _ => { }, () => now);
        Assert.Equal(2, again.PendingCount);
        // The last round ran at 12:03, so the hour's reminder is due at 13:03. This stops a second
        // before that, and the step below goes a second past it. Had the file kept the first
        // round's time of 13:00, loading would have dropped the reminder.
        now = now.AddSeconds(3599);
        var shown = new List<NotificationRequest>();
        var late = new StoredReminders(_data, new MemoryLog(), shown.Add, () => now);
        late.Poll();
        Assert.Empty(shown);
        now = now.AddSeconds(2);
        late.Poll();
        Assert.Equal("Another.", Assert.Single(shown).Message);
    }

    [Fact]
    public void An_unreadable_reminder_file_is_moved_aside_and_logged()
    {
        File.WriteAllText(_data.File(StoredReminders.FileName), "{ not json");
        var log = new MemoryLog();
        var r = new StoredReminders(_data, log, _ => { });
        Assert.Equal(0, r.PendingCount);
        // The broken content is kept under another name, so the next save cannot overwrite it.
        Assert.True(File.Exists(_data.File(StoredReminders.FileName) + ".unreadable"));
        Assert.True(log.Contains(StoredReminders.FileName));
    }

    [Theory]
    [InlineData(false, ShowResult.Finished)]
    [InlineData(true, ShowResult.Skipped)]
    public void The_sponsor_card_counts_five_real_seconds_and_answers_on_a_later_frame(bool closeEarly, ShowResult expected)
    {
        var ads = new SponsorCardAds();
        var h = new HeadlessHost(new PlatformServices { Ads = ads, Data = _data });
        ads.Attach(h.Host);
        h.RunFrames(1);
        var results = new List<ShowResult>();
        Assert.True(ads.IsReady("rewardedVideo"));
        // With game time stopped, a card that counted scaled time would never finish.
        h.Host.Time.TimeScale = 0f;
        ads.Show("rewardedVideo", results.Add);
        // The callback must not run inside Show, so a caller can finish its own work before the
        // answer arrives.
        Assert.Empty(results);
        Assert.True(ads.IsShowing);
        Assert.False(ads.IsReady("video"));
        h.RunFrames(1);
        Assert.NotNull(h.Host.Objects.Find(SponsorCardAds.CardName));
        if (closeEarly)
        {
            // The click only marks the card as closed; the answer follows on the next frame.
            Assert.True(h.Host.Ui.FindPressable(SponsorCardAds.CloseButtonName)!.Click());
            Assert.Empty(results);
            h.RunFrames(1);
        }
        else
        {
            // Together with the frame already run this passes 5 s: no answer just before, one
            // answer just after.
            h.RunSeconds(4.9);
            Assert.Empty(results);
            h.RunSeconds(0.2);
        }
        Assert.Equal([expected], results);
        // The card is taken down by the frame after the answer, not necessarily by the same one.
        h.RunFrames(1);
        Assert.Null(h.Host.Objects.Find(SponsorCardAds.CardName));
        Assert.False(ads.IsShowing);
        Assert.Equal(1, ads.Shown["rewardedVideo"]);
    }

    [Fact]
    public void The_first_sponsor_card_shown_allocates_nothing()
    {
        // The continue offer shows it inside a frame of play.
        var ads = new SponsorCardAds();
        var h = new HeadlessHost(new PlatformServices { Ads = ads, Data = _data });
        ads.Attach(h.Host);
        h.RunFrames(2);
        // A load for play sizes the host's rented lists; this bare host gets them from switching the card once.
        SceneObject card = h.Host.Objects.FindIncludingInactive(SponsorCardAds.CardName)!;
        card.SetActive(true);
        card.SetActive(false);
        // Made before the count starts, so the delegate is not charged to Show.
        Action<ShowResult> answer = _ => { };
        h.Host.Time.TimeScale = 0f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        ads.Show("rewardedVideo", answer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(card.ActiveSelf);
    }
}
