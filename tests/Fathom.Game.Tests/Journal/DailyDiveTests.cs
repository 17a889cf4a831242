/*
 * Checks the daily dive: a seed taken from the date, one scored try per day with practice after
 * it, identical water for everyone, and a limited history of days. JournalKit runs the game
 * headless and drives it through its buttons, or calls the journal directly where no dive is
 * needed. The scenario test depends on its order, since the first dive of the day decides how the
 * later ones are labelled and scored.
 */
using Fathom.Game.Progress;

namespace Fathom.Game.Tests.Journal;

public sealed class DailyDiveTests
{
    [Fact]
    public void The_seed_comes_from_the_date_alone()
    {
        Assert.Equal(DailyDive.SeedOf(new DateOnly(2026, 12, 26)), DailyDive.SeedOf(new DateOnly(2026, 12, 26)));
        var seeds = new HashSet<int>();
        for (int i = 0; i < 365; i++) seeds.Add(DailyDive.SeedOf(new DateOnly(2026, 1, 1).AddDays(i)));
        // One distinct seed for each day of 2026 means that no two dates in that year share their
        // water.
        Assert.Equal(365, seeds.Count);
    }

    [Fact]
    public void The_first_try_is_scored_later_ones_are_practice_and_the_checkpoint_is_neither_used_nor_moved()
    {
        using var k = new JournalKit();
        k.GM.LastLevel = 3;
        // Saved to disk as well, because a diver reloads the progress file and would lose a value
        // held just in memory.
        k.GM.Save();
        Assert.True(k.Host.Objects.Find("Waiting")!.ActiveSelf);
        Assert.Equal("DAILY DIVE", k.Text("DailyDiveButton"));

        k.Dive("DailyDiveButton");
        Assert.True(k.Diver.Transform.Position.Y > -10f, "a daily dive starts at the surface");
        Assert.Equal("DAILY DIVE", k.Text("DailyRunLabel"));
        k.SwimTo(1000);                       // deep in band 2.5 ...
        Assert.Equal(3, k.GM.LastLevel);      // ... and the checkpoint stays where it was
        k.Die();
        Assert.Equal("Daily dive · today's score", k.Host.Objects.Find("DailyBadge")!.FindChild("Text")!.GetComponent<Host.UI.TextLabel>()!.Text);
        k.BackToMenu();
        Assert.False(k.Host.Objects.FindIncludingInactive("Waiting")!.ActiveSelf);
        Assert.Equal("DAILY PRACTICE", k.Text("DailyDiveButton"));

        k.Dive("DailyDiveButton");
        Assert.Equal("DAILY DIVE · PRACTICE", k.Text("DailyRunLabel"));
        k.SwimTo(1200);
        k.Die();
        DailyDay day = Assert.Single(k.Journal.Data.Daily.Days);
        // The practice dive got to 1200, yet the day's best stays at the 1000 of the scored try;
        // practice adds to the tries alone.
        Assert.Equal(1000, day.Best);
        Assert.Equal(2, day.Tries);
        Assert.Equal(1, k.Journal.Data.Daily.DaysPlayed);
        Assert.All(k.Journal.Data.Records, r => Assert.True(r.Daily));
        // Both dives report an end, but a single start event has 1 as its first parameter, which
        // sets the scored try apart from practice.
        Assert.Equal(1, k.Analytics.Events.Count(e => e.Name == "dailyDiveStarted" && Equals(e.Parameters![0].Value, 1f)));
        Assert.Equal(2, k.Analytics.Events.Count(e => e.Name == "dailyDiveEnded"));

        // A plain dive afterwards uses the checkpoint again.
        k.BackToMenu();
        k.Press("PlayButton");
        Assert.True(k.Headless.RunUntil(() => k.Diver.GameRunning, 120));
        // Depth is two metres per world unit, so below -400 means past 800 m: the dive began at
        // the saved checkpoint, not at the surface.
        Assert.True(k.Diver.Transform.Position.Y < -400f);
    }

    [Fact]
    public void Every_player_gets_the_same_water_on_the_same_date_whatever_their_previous_picks()
    {
        // Plays the start of a daily dive in a fresh game and returns the templates placed, in
        // order. The arguments vary what could leak into the choice: earlier picks, tutorial state
        // (passed for 4, not for 1) and the host's random seed.
        string[] Water(int prev, int hostSeed)
        {
            using var k = new JournalKit();
            k.GM.PrevLevel1 = prev;
            k.GM.PrevLevel1_5 = prev;
            k.GM.TutorialPassed = prev % 2 == 0;
            k.GM.Save();
            k.Host.Random.Reseed(hostSeed);
            var placed = new List<string>();
            Fathom.Game.World.TemplateSpawner.Placed = placed.Add;
            try
            {
                k.Press("DailyDiveButton");
                Assert.True(k.Headless.RunUntil(() => k.Diver.GameRunning, 120));
                // With its speed at zero the diver does not drift, so SwimTo alone decides how
                // much water is spawned.
                k.Diver.StartingSpeed = k.Diver.CurrentSpeed = k.Diver.MaxSpeed = 0f;
                k.Frames(2);
                k.SwimTo(300);
                Assert.Equal(prev, k.GM.PrevLevel1);
                // The finally block clears the static hook even after a failed assertion;
                // otherwise later spawns would go on adding to this list.
                return placed.ToArray();
            }
            finally { Fathom.Game.World.TemplateSpawner.Placed = null; }
        }
        string[] a = Water(1, 5), b = Water(4, 99);
        // Guards the comparison below, which two empty lists would also pass.
        Assert.Equal(2, a.Length);
        Assert.Equal(a, b);
    }

    [Fact]
    public void Days_played_counts_every_date_and_only_thirty_are_kept()
    {
        using var k = new JournalKit(now: new DateTime(2026, 1, 1, 9, 0, 0));
        for (int i = 0; i < 33; i++)
        {
            k.Clock.LocalNow = new DateTime(2026, 1, 1, 9, 0, 0).AddDays(i * 2);
            k.Journal.DiveStarted(daily: true);
            k.Journal.DiveEnded(10 + i, 0, 1, false);
        }
        Assert.Equal(33, k.Journal.Data.Daily.DaysPlayed);
        Assert.Equal(DailyState.KeptDays, k.Journal.Data.Daily.Days.Count);
        // Of 33 dates, spaced two days apart, the oldest three are dropped. The first one kept is
        // i = 3, six days after the start, and the last has a best of 10 + 32 = 42.
        Assert.Equal(new DateOnly(2026, 1, 1).AddDays(6), k.Journal.Data.Daily.Days[0].Date);
        Assert.Equal(42, k.Journal.Data.Daily.Days[^1].Best);
    }
}
