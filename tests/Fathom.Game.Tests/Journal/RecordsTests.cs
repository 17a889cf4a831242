/*
 * Checks how a finished dive becomes a table record, a line on the result panel and lifetime
 * statistics. The first test calls DiveRecords.Enter on bare data; the others play dives through
 * JournalKit, in the order Dive, SwimTo, Die, and BackToMenu before another dive. The kit empties
 * the water, so pearls and causes of death are fed in by the test itself. Most asserts read the
 * live journal, while the reset test decodes the stored file.
 */
using Fathom.Game.Progress;

namespace Fathom.Game.Tests.Journal;

public sealed class RecordsTests
{
    [Fact]
    public void The_table_keeps_the_ten_deepest_with_stable_ids_and_earlier_dives_win_ties()
    {
        var d = new JournalData();
        int[] depths = [50, 300, 120, 300, 10, 90, 500, 70, 60, 40, 30, 20, 310];
        var places = new List<int>();
        // Enter returns the place counted from 1, or 0 when the dive stays out of the table.
        foreach (int depth in depths) places.Add(DiveRecords.Enter(d, new DiveRecord { Depth = depth }));

        Assert.Equal(JournalData.TableSize, d.Records.Count);
        // With ten dives in, 30 m pushes out 10 m, 20 m fails against the 30 m now last, and 310 m
        // pushes out 30 m, which leaves 40 m at the end.
        Assert.Equal([500, 310, 300, 300, 120, 90, 70, 60, 50, 40], d.Records.Select(r => r.Depth));
        // The first 300 m dive (id 2) keeps its place ahead of the later one (id 4).
        Assert.Equal([2L, 4L], d.Records.Where(r => r.Depth == 300).Select(r => r.Id));
        Assert.Equal(0, places[11]);                 // 20 m: too shallow once the table is full
        Assert.Equal(2, places[12]);                 // 310 m enters second
        Assert.Equal(14, d.NextId);                  // every dive got an id, in or out
    }

    [Fact]
    public void A_dive_enters_the_table_with_its_facts_and_the_result_panel_says_where()
    {
        using var k = new JournalKit();
        k.Dive();
        k.SwimTo(140);
        k.Die();

        DiveRecord r = Assert.Single(k.Journal.Data.Records);
        Assert.Equal(140, r.Depth);
        Assert.Equal("1", r.Band);
        Assert.Equal(k.GM.OutfitName, r.Outfit);
        Assert.Equal(new DateTime(2026, 12, 26, 9, 0, 0).Date, r.Date.Date);
        Assert.False(r.Daily);
        Assert.Equal("The deepest dive in your records", k.Text("TablePlace"));
        k.BackToMenu();

        k.Dive();
        k.SwimTo(80);
        k.Die();
        Assert.Equal("2nd deepest dive in your records", k.Text("TablePlace"));
        Assert.Equal(2, k.Journal.Data.Stats.Dives);
        // LastDiveEnd follows the latest dive, not the deepest: 80 m here although 140 m leads the
        // table.
        Assert.Equal(80, k.Journal.Data.LastDiveEnd);
    }

    [Fact]
    public void Lifetime_statistics_count_pearls_continues_time_and_the_cause_of_death()
    {
        // An ad that plays to its end grants the continue, so the first hit does not finish this
        // dive.
        using var k = new JournalKit(ads: Host.Platform.ShowResult.Finished);
        k.Dive();
        k.SwimTo(40);
        // No pearl exists in the emptied water, so the run's own count and the journal are each
        // told of the seven.
        k.Diver.MoneyCollected += 7;
        k.Journal.PearlPicked(7);
        k.Journal.Cause = "shark";
        k.Diver.FatalHit();
        k.Seconds(1.1);
        k.Press("ShowRewardedAd");
        Assert.True(k.Headless.RunUntil(() => k.Diver.RespawnBool, 300));
        k.Seconds(2);
        k.Journal.Cause = "rock";
        // The respawn is cut short by hand so that the next hit counts as fatal.
        k.Diver.RespawnTimer = 0f;
        k.Frames(2);
        k.Diver.FatalHit();
        Assert.True(k.Headless.RunUntil(() => k.Menu.GameResultUI!.ActiveSelf, 600));

        LifetimeStats s = k.Journal.Data.Stats;
        Assert.Equal(1, s.Dives);
        Assert.Equal(1, s.Continues);
        Assert.Equal(7, s.PearlsFound);
        Assert.True(s.SecondsUnderWater > 2);
        Assert.Equal(1, s.Deaths["rock"]);
        // Only the hit that ends the dive is counted as a death. The shark hit was followed by a
        // continue, so "rock" is the single cause stored.
        Assert.False(s.Deaths.ContainsKey("shark"));
    }

    [Fact]
    public void A_dive_left_through_the_pause_panel_counts_as_a_dive_but_not_as_a_death()
    {
        using var k = new JournalKit();
        k.Dive();
        k.SwimTo(90);
        // Quitting is called on the controller directly. No FatalHit happens, so the record and
        // the dive count must come from the quit itself.
        Core.GameplayController.GMC!.QuitTheGame();
        k.Frames(3);
        Assert.Equal(90, Assert.Single(k.Journal.Data.Records).Depth);
        Assert.Equal(1, k.Journal.Data.Stats.Dives);
        Assert.Empty(k.Journal.Data.Stats.Deaths);
    }

    [Fact]
    public void After_a_progress_reset_the_next_dive_writes_a_fresh_journal()
    {
        using var k = new JournalKit();
        k.Dive();
        k.SwimTo(120);
        k.Die();
        k.BackToMenu();
        Assert.Null(Menus.ProgressReset.Run(k.Host));
        k.Frames(2);

        k.Dive();
        k.SwimTo(30);
        k.Die();
        // Reading the file shows that the journal held in memory from before the reset did not
        // leak into the save: neither the 120 m record nor a dive count of 2 comes back.
        JournalData stored = JournalFile.Decode(File.ReadAllBytes(k.Data.File(Progress.Journal.FileName))).Data;
        Assert.Equal([30], stored.Records.Select(r => r.Depth));
        Assert.Equal(1, stored.Stats.Dives);
    }

    [Fact]
    public void The_records_screen_opens_from_the_menu_and_the_personal_page_and_goes_back_where_it_came_from()
    {
        using var k = new JournalKit();
        k.Dive();
        k.SwimTo(70);
        k.Die();
        k.BackToMenu();

        k.Press("RecordsOn");
        Assert.True(k.Menu.RecordsUI!.ActiveSelf);
        Assert.Equal("70 m", k.Text("R0C1"));
        Assert.Equal("1", k.Text("Stat0"));
        // Esc (or the gamepad's B) closes it like the other screens.
        k.Headless.Input.SetKey(Host.Input.Key.GamepadB, true);
        k.Frames(1);
        // The key is released for a frame as well, so that it is not still held when the next
        // screen opens.
        k.Headless.Input.SetKey(Host.Input.Key.GamepadB, false);
        k.Frames(1);
        Assert.False(k.Menu.RecordsUI.ActiveSelf);
        Assert.True(k.Menu.MenuUI!.ActiveSelf);

        k.Press("PersonalPageOn");
        k.Press("PersonalRecordsOn");
        Assert.True(k.Menu.RecordsUI.ActiveSelf);
        k.Press("RecordsOff");
        // The same screen returned to the menu above; opened from the personal page, it returns
        // there.
        Assert.True(k.Menu.PersonalPageUI!.ActiveSelf);
    }
}
