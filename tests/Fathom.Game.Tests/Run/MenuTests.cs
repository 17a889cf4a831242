/*
 * Presses the menu's buttons by name and checks where they lead: to web and mail addresses, to the
 * other screens and into a dive. Addresses come from the settings, with a default for each link,
 * and a recording opener keeps what would have been opened. The returning player of most tests
 * meets the daily reward panel first, so it is closed before anything else.
 */
using Fathom.Game.Services;
using Fathom.Host.Platform;

namespace Fathom.Game.Tests.Run;

public sealed class MenuTests
{
    [Fact]
    public void The_link_buttons_open_the_addresses_from_the_settings_and_refuse_other_schemes()
    {
        using var f = new RunFixture();
        f.Press("CloseDailyRewards");
        // Only web and mail addresses may be opened, so the third button pressed below must add
        // nothing to the list, not even its default.
        f.Services.Settings.Set(LinkAddresses.NewsPage.Key, "file:///etc/passwd");
        f.Press("MailPage");
        f.Press("BrindlecoveWebsite");
        f.Press("TwitterPage");
        var opened = ((RecordingUrlOpener)f.Services.Urls).Opened;
        Assert.Equal([LinkAddresses.Mail.Default, LinkAddresses.Website.Default], opened);
        Assert.StartsWith("mailto:", opened[0]);
    }

    [Fact]
    public void Addresses_kept_under_the_keys_of_earlier_versions_are_still_opened_and_the_new_keys_win()
    {
        using var f = new RunFixture();
        f.Press("CloseDailyRewards");
        // The three buttons cover the three cases: only an old key set, old and new both set, and
        // neither set, which gives the default.
        f.Services.Settings.Set("links.facebook", "https://example.org/kept");
        f.Services.Settings.Set("links.youtube", "https://example.org/old");
        f.Services.Settings.Set(LinkAddresses.VideoChannel.Key, "https://example.org/new");
        f.Press("FacebookPage");
        f.Press("YTPage");
        f.Press("InstaPage");
        Assert.Equal(["https://example.org/kept", "https://example.org/new", LinkAddresses.PhotoPage.Default],
            ((RecordingUrlOpener)f.Services.Urls).Opened);
    }

    [Fact]
    public void The_menu_leads_to_its_screens_and_back()
    {
        using var f = new RunFixture();
        f.Press("CloseDailyRewards");
        f.Press("PersonalPageOn");
        Assert.False(f.Menu.MenuUI!.ActiveSelf);
        f.Press("PersonalPageOff");
        f.Press("MapOn");
        // Checked between opening and closing, as the menu being back at the end would not prove
        // the map was ever shown.
        Assert.True(f.Menu.MysteryMapUI!.ActiveSelf);
        f.Press("MapOff");
        Assert.True(f.Menu.MenuUI.ActiveSelf);
        f.Press("OpenShopUI");
        Assert.False(f.Menu.MenuUI.ActiveSelf);
    }

    [Fact]
    public void Starting_while_the_menu_is_not_shown_still_dives_but_keeps_the_notice()
    {
        using var f = new RunFixture(newPlayer: true);
        f.Menu.MenuUI!.SetActive(false);
        f.Menu.CheckpointNotificationUI!.SetActive(true);
        // With the menu hidden, its closing animation must not be triggered and the notice stays
        // up, yet the dive starts and is counted.
        f.Menu.StartGame();
        Assert.True(f.Menu.GameUI!.ActiveSelf);
        Assert.True(f.Diver.DiveBool);
        Assert.True(f.Menu.CheckpointNotificationUI.ActiveSelf);
        Assert.False(f.Menu.MenuUIAn!.GetBool("Dissappear"));
        Assert.Equal(1, f.GM.TimesMapStarted);
    }
}
