/*
 * Checks the page that sums up the player's record by writing values into the live game objects,
 * opening the page from the menu and comparing the label texts. The page takes its values when it
 * opens, so the first test closes it, changes the record and opens it again. The second test pins
 * the texts that a new player's record gives.
 */
using Fathom.Game.Economy;
using Fathom.Game.Menus;
using Fathom.Game.Tests.Run;

namespace Fathom.Game.Tests.Screens;

public sealed class PersonalPageTests
{
    [Fact]
    public void The_page_shows_the_players_record_each_time_it_opens()
    {
        using var f = new RunFixture();
        if (f.CanPress("CloseDailyRewards")) f.Press("CloseDailyRewards");
        UpgradesController up = UpgradesController.UP!;
        up.SpeedUpLevel = 2;
        up.MagnetLevel = 5;
        up.HealthLevel = 99; // a damaged file: shown as complete, like the shop does
        f.GM.BestDistance = 412;
        f.GM.TimesMapStarted = 9;
        f.GM.MoneyInSafehouse = 12500f;
        // One unlock gives "2 of 4" because the count includes an outfit owned from the start; the
        // new player below reads "1 of 4".
        f.GM.Outfit3Unlocked = true;
        f.GM.SetMapPieceUnlocked(0, true);
        // The checkpoint alone would stop at band 2; the passed flag takes the deepest band one
        // further, to band 3.
        f.GM.LastLevel = 2;
        f.GM.Level2_5Passed = true; // went on into band 3 once, without keeping its checkpoint

        f.Press(nameof(MainMenuController.PersonalPageOn));
        PersonalPage page = f.Host.Objects.FindComponent<PersonalPage>()!;
        Assert.Equal("412 m", page.BestDistanceValue!.Text);
        Assert.Equal("9", page.RunsValue!.Text);
        Assert.Equal("12,500", page.PearlsValue!.Text);
        Assert.Equal("2 of 4", page.OutfitsValue!.Text);
        Assert.Equal("1 of 6", page.MapPiecesValue!.Text);
        // Levels below 5 read as "n / 5", while 5 and the out-of-range 99 both read "MAX".
        Assert.Equal(("2 / 5", "0 / 5", "MAX", "MAX"), (page.SpeedValue!.Text, page.BoostValue!.Text, page.MagnetValue!.Text, page.BreathValue!.Text));
        Assert.Equal("Band 3", page.DeepestBandValue!.Text);
        Assert.Equal("below 1460 m", page.DeepestBandDetail!.Text);

        f.Press(nameof(MainMenuController.PersonalPageOff));
        f.GM.LastLevel = 6;
        f.Press(nameof(MainMenuController.PersonalPageOn));
        Assert.Equal("The endless deep", page.DeepestBandValue.Text);
        Assert.Empty(f.Host.Errors.All);
    }

    [Fact]
    public void A_new_player_sees_a_first_page()
    {
        using var f = new RunFixture(newPlayer: true);
        if (f.CanPress("CloseDailyRewards")) f.Press("CloseDailyRewards");
        f.Press(nameof(MainMenuController.PersonalPageOn));
        PersonalPage page = f.Host.Objects.FindComponent<PersonalPage>()!;
        Assert.Equal(("0 m", "0", "1 of 4", "0 of 6"), (page.BestDistanceValue!.Text, page.RunsValue!.Text, page.OutfitsValue!.Text, page.MapPiecesValue!.Text));
        Assert.Equal(("Band 1", "the sunlit shallows"), (page.DeepestBandValue!.Text, page.DeepestBandDetail!.Text));
    }
}
