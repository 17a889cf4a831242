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
        f.Host.Scenes.Load("Map");
        f.Frames(2);
        bool b = MainMenuController.instance!.DailyRewardUI!.ActiveSelf;
        return (a, b, GameManager.GM!.MoneyInSafehouse);
    }

    [Theory]
    [InlineData("2026-03-03 10:00", "2026-03-03 22:00", false)]
    [InlineData("2026-03-03 10:00", "2026-03-04 09:00", true)]
    [InlineData("2026-03-03 10:00", "2026-04-03 10:00", true)]
    [InlineData("2026-03-03 10:00", "2027-03-03 10:00", true)]
    [InlineData("2026-03-03 23:59", "2026-03-04 00:01", true)]
    public void A_new_calendar_day_pays_the_reward_once(string first, string second, bool again)
    {
        (bool a, bool b, float balance) = TwoVisits(DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture),
            DateTime.Parse(second, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(a);
        Assert.Equal(again, b);
        Assert.Equal(again ? 200f : 100f, balance);
    }

    [Fact]
    public void The_first_launch_pays_even_on_the_first_of_a_month_and_closing_schedules_one_reminder()
    {
        using var f = new RunFixture(now: new DateTime(2026, 5, 1, 8, 30, 15, 600));
        Assert.True(f.Menu.DailyRewardUI!.ActiveSelf);
        Assert.False(f.Menu.MenuUI!.ActiveSelf);
        Assert.Equal(100f, f.GM.MoneyInSafehouse);
        Assert.Equal(new DateTime(2026, 5, 1, 8, 30, 15), f.GM.Last);

        f.Press("CloseDailyRewards");
        Assert.True(f.Menu.MenuUI.ActiveSelf);
        NotificationRequest n = Assert.Single(((MemoryNotifications)f.Services.Notifications).Scheduled);
        Assert.Equal(TimeSpan.FromSeconds(86400), n.Delay);
        Assert.Equal("Don't miss your daily reward!", n.Message);
        Assert.Equal(NotificationIcon.Star, n.Icon);
        Assert.Equal((0f, 0.6f, 1f, 1f), (n.R, n.G, n.B, n.A));
    }
}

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
        Assert.True(f.GM.MoneyInSafehouse >= 100f);
        f.Press("CloseDailyRewards");

        // Paid once: the next dive's end brings the menu, not the panel again.
        f.StartRun();
        f.Diver.FatalHit();
        Assert.True(f.Headless.RunUntil(() => f.CanPress("ResetLevel"), 600));
        f.Press("ResetLevel");
        Assert.True(f.Headless.RunUntil(() => f.Menu.MenuUI.ActiveSelf, 600));
        Assert.False(f.Menu.DailyRewardUI.ActiveSelf);
    }
}
