/*
 * Checks the two progress lines on the menu against balance, best depth and purchases. One fixture
 * is carried through the whole test, so each step builds on the balance and levels set before it.
 */
using Fathom.Game.Economy;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Run;

public sealed class MenuProgressTests
{
    private static (string Summary, string Next) Shown(RunFixture f)
    {
        // Lets the menu refresh its labels after the values were changed directly.
        f.Frames(2);
        var m = f.Menu.MenuUI!;
        return (m.FindChild("Progress")!.GetComponent<TextLabel>()!.Text, m.FindChild("NextBuy")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_menu_shows_the_balance_the_best_depth_and_the_next_thing_to_buy()
    {
        using var f = new RunFixture(newPlayer: true);
        f.GM.BestDistance = 508;
        Assert.Equal(("0 pearls   \u00b7   best 508 m", "Next: Swim speed level 1 in 40 more pearls"), Shown(f));

        // The fraction checks that a balance need not be whole to afford the 40.
        f.GM.MoneyInSafehouse = 100.7f;
        Assert.Equal("You can buy: Swim speed level 1 for 40 pearls", Shown(f).Next);

        // Every upgrade complete: the cheapest thing left is an outfit; then nothing at all.
        UpgradesController up = UpgradesController.UP!;
        up.SpeedUpLevel = up.SBTimeLevel = up.MagnetLevel = up.HealthLevel = UpgradesController.MaxLevel;
        // The balance is still 100.7, so the 500 is what is missing and not the outfit's price.
        Assert.Equal("Next: a new outfit in 500 more pearls", Shown(f).Next);
        f.GM.Outfit2Unlocked = f.GM.Outfit3Unlocked = f.GM.Outfit4Unlocked = true;
        Assert.Equal("Everything is yours. Dive for the record!", Shown(f).Next);
    }
}
