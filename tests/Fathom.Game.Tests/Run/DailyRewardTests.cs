/*
 * Checks when the daily reward panel opens and what it pays, by moving a RunFixture's clock and
 * loading the "Map" scene again as a new launch. A launch on a later date than the last one paid
 * opens the panel and adds 100 to the safehouse balance; the same or an earlier date pays nothing.
 * The tests close the panel with CloseDailyRewards before going on, and that press also schedules
 * the reminder. A new player sees the menu first and gets the panel only after a dive.
 */
using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Host.Platform;

namespace Fathom.Game.Tests.Run;

public sealed class DailyRewardTests
{
    /// <summary>Opens the game at <paramref name="first"/>, then again (a new scene load) at <paramref name="second"/>.</summary>
    private static (bool First, bool Second, float Balance) TwoVisits(DateTime first, DateTime second)
    {
        using var f = new RunFixture(now: first);
        bool a = f.Menu.DailyRewardUI!.ActiveSelf;
        if (a) f.Press("CloseDailyRewards");
        f.Clock.LocalNow = second;
        // The clock has to move before the load, because the launch made by the load is what
        // judges the date.
        f.Host.Scenes.Load("Map");
        f.Frames(2);
        bool b = MainMenuController.instance!.DailyRewardUI!.ActiveSelf;
        // Read while a second panel is still open, so 200 here means the reward is paid as the
        // panel opens, not when it is closed.
        return (a, b, GameManager.GM!.MoneyInSafehouse);
    }

    /// <summary>
    /// The rows separate a full date comparison from shortcuts: twelve hours within one date pay
    /// nothing, two minutes across midnight pay, and the same day number a month or a year later
    /// pays again.
    /// </summary>
    [Theory]
    [InlineData("2026-03-03 10:00", "2026-03-03 22:00", false)]
    [InlineData("2026-03-03 10:00", "2026-03-04 09:00", true)]
    [InlineData("2026-03-03 10:00", "2026-04-03 10:00", true)]
    [InlineData("2026-03-03 10:00", "2027-03-03 10:00", true)]
    [InlineData("2026-03-03 23:59", "2026-03-04 00:01", true)]
    // A clock set back pays nothing, whatever the day number.
    [InlineData("2026-03-03 10:00", "2026-03-02 10:00", false)]
    [InlineData("2026-03-03 10:00", "2026-02-03 10:00", false)]
    [InlineData("2026-03-03 10:00", "2025-03-04 10:00", false)]
    public void A_new_calendar_day_pays_the_reward_once(string first, string second, bool again)
    {
        (bool a, bool b, float balance) = TwoVisits(DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture),
            DateTime.Parse(second, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(a);
        Assert.Equal(again, b);
        Assert.Equal(again ? 200f : 100f, balance);
    }

    /// <summary>Launches at these local times, one after another; each number is the balance after that launch.</summary>
    [Theory]
    // Set back a day, then forward again to the day already paid: nothing more, and Last stays.
    [InlineData("2026-03-03 10:00|2026-03-02 10:00|2026-03-03 11:00|2026-03-04 09:00", "100 100 100 200")]
    // Flying between two time zones five hours apart around midnight: the later date was paid, the earlier pays nothing.
    [InlineData("2026-03-03 22:00|2026-03-04 03:00|2026-03-03 22:30|2026-03-04 03:30|2026-03-03 23:00", "100 200 200 200 200")]
    public void Clock_moves_and_time_zones_pay_only_for_a_date_after_the_last_reward(string launches, string balances)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        DateTime[] times = launches.Split('|').Select(t => DateTime.Parse(t, inv)).ToArray();
        using var f = new RunFixture(now: times[0]);
        var seen = new List<string>();
        // The time of the last launch that opened the panel, which is what GM.Last is held against
        // below.
        DateTime paidFor = default;
        for (int i = 0; i < times.Length; i++)
        {
            if (i > 0)
            {
                f.Clock.LocalNow = times[i];
                f.Host.Scenes.Load("Map");
                f.Frames(2);
            }
            if (MainMenuController.instance!.DailyRewardUI!.ActiveSelf)
            {
                paidFor = times[i];
                f.Press("CloseDailyRewards");
            }
            seen.Add(GameManager.GM!.MoneyInSafehouse.ToString(inv));
            // Last moves only with a payment. In the first row it stays at 3 March 10:00 through
            // the second and third launches, then becomes 4 March 09:00 with the fourth.
            Assert.Equal(paidFor, GameManager.GM.Last);
        }
        Assert.Equal(balances, string.Join(' ', seen));
    }

    [Fact]
    public void The_first_launch_pays_even_on_the_first_of_a_month_and_closing_schedules_one_reminder()
    {
        using var f = new RunFixture(now: new DateTime(2026, 5, 1, 8, 30, 15, 600));
        Assert.True(f.Menu.DailyRewardUI!.ActiveSelf);
        Assert.False(f.Menu.MenuUI!.ActiveSelf);
        Assert.Equal(100f, f.GM.MoneyInSafehouse);
        // The clock's 600 ms are missing from Last, which keeps whole seconds.
        Assert.Equal(new DateTime(2026, 5, 1, 8, 30, 15), f.GM.Last);

        f.Press("CloseDailyRewards");
        Assert.True(f.Menu.MenuUI.ActiveSelf);
        // Assert.Single fails on none as well as on two, so closing schedules exactly one
        // reminder, 86400 s or one day ahead.
        NotificationRequest n = Assert.Single(((MemoryNotifications)f.Services.Notifications).Scheduled);
        Assert.Equal(TimeSpan.FromSeconds(86400), n.Delay);
        Assert.Equal("Don't miss your daily reward!", n.Message);
        Assert.Equal(NotificationIcon.Star, n.Icon);
        Assert.Equal((0f, 0.6f, 1f, 1f), (n.R, n.G, n.B, n.A));
    }
}

/// <summary>
/// Follows a new player through two dives: the reward is held back at launch, comes after the first
/// dive's result panel is left, and does not come again after the second.
/// </summary>
public sealed class FirstLaunchTests
{
    [Fact]
    public void A_first_launch_opens_on_the_menu_and_the_reward_comes_when_the_first_dive_is_over()
    {
        using var f = new RunFixture(newPlayer: true);
        Assert.True(f.Menu.MenuUI!.ActiveSelf);
        Assert.False(f.Menu.DailyRewardUI!.ActiveSelf);
        Assert.Equal(0f, f.GM.MoneyInSafehouse);

        f.StartRun();
        f.Diver.FatalHit();
        Assert.True(f.Headless.RunUntil(() => f.CanPress("ResetLevel"), 600), "no result panel");
        f.Press("ResetLevel");
        Assert.True(f.Headless.RunUntil(() => f.Menu.DailyRewardUI.ActiveSelf, 600), "the reward never came");
        Assert.False(f.Menu.MenuUI.ActiveSelf);
        // A lower bound, so that money brought up by the dive itself does not fail the test.
        Assert.True(f.GM.MoneyInSafehouse >= 100f);
        f.Press("CloseDailyRewards");

        // Paid once: the next dive's end brings the menu, not the panel again.
        f.StartRun();
        f.Diver.FatalHit();
        Assert.True(f.Headless.RunUntil(() => f.CanPress("ResetLevel"), 600));
        f.Press("ResetLevel");
        // The menu must be up before the panel is checked; otherwise a closed panel could just
        // mean that nothing had opened yet.
        Assert.True(f.Headless.RunUntil(() => f.Menu.MenuUI.ActiveSelf, 600));
        Assert.False(f.Menu.DailyRewardUI.ActiveSelf);
    }
}
