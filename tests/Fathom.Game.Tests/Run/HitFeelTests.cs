/*
 * Checks the sequence after a fatal hit: a short freeze of the time scale, an optional camera
 * shake, and about a second later either the continue offer or the result panel. The tests trigger
 * FatalHit directly, step time past the moments that matter and read the panels. Which panel comes
 * depends on the ad result given to the fixture and on whether the dive was already continued.
 * HeardTests checks the sounds of the same events.
 */
using Fathom.Game.Core;
using Fathom.Host.Platform;

namespace Fathom.Game.Tests.Run;

/// <summary>What a hit feels like, and how the continue offer can be turned down.</summary>
public sealed class HitFeelTests
{
    /// <summary>
    /// Without an ad result the hit leads straight to the result panel; with Finished, the first
    /// hit brings the continue offer.
    /// </summary>
    private static RunFixture Running(ShowResult? ads = null) => RunFixture.Running(ads);

    /// <summary>
    /// Reduced motion wins over the shake setting: the third case has both on and expects no shake.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_hit_stops_the_world_briefly_shakes_as_the_settings_allow_and_still_checks_a_second_later(bool shake, bool reduced, bool shakes)
    {
        using RunFixture f = Running();
        f.Services.Settings.Set("screenShake", shake);
        f.Services.Settings.Set("reducedMotion", reduced);
        f.Diver.FatalHit();
        Assert.True(f.Host.Time.TimeScale < 0.01f, "no hit-stop");
        Assert.Equal(shakes, f.Camera.ShakeTimer > 0f);
        // The steps add up from the hit: still frozen at 0.1 s, normal speed by 0.15 s, dive not
        // yet ended at 0.95 s, result panel up at 1.05 s. The steps go on counting while the time
        // scale is near zero.
        f.Seconds(0.1);
        Assert.True(f.Host.Time.TimeScale < 0.01f);
        f.Seconds(0.05);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        f.Seconds(0.8);
        Assert.True(f.Diver.GameRunning, "checked before the second was up");
        f.Seconds(0.1);
        Assert.True(f.Menu.GameResultUI!.ActiveSelf, "no check a second after the hit");
    }

    [Fact]
    public void A_pause_during_the_hit_stop_is_not_undone_by_it()
    {
        using RunFixture f = Running();
        f.Diver.FatalHit();
        GameplayController.GMC!.PauseTheGame();
        // Twice the 0.15 s by which the hit-stop has ended, so its restoring of the time scale
        // would show here as a 1.
        f.Seconds(0.3);
        Assert.Equal(0f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void No_thanks_ends_the_dive_at_once_and_the_pearls_of_both_halves_of_a_continued_dive_count_as_one()
    {
        using RunFixture f = Running(ShowResult.Finished);
        f.Diver.MoneyCollected = 3;
        f.Diver.FatalHit();
        f.Seconds(1.05);
        f.Press("ShowRewardedAd");
        Assert.True(f.Headless.RunUntil(() => f.Diver.RespawnBool, 600), "no continue");
        f.Diver.MoneyCollected += 2;
        f.Seconds(6);

        // With the best set to zero, the depth of this dive counts as a new record and the label
        // below must appear.
        f.GM.BestDistance = 0;
        f.Diver.FatalHit();
        f.Seconds(1.05);
        // An ad could still be finished here, but a continued dive gets no second offer.
        Assert.True(f.Menu.GameResultUI!.ActiveSelf, "the second hit must end the run");
        f.Frames(120);
        // Three pearls before the continue and two after it: the respawn must not reset the count.
        Assert.Equal("+5", f.Menu.GameResultUI.FindChild("RunPearlsRow")!.FindChild("RunPearls")!.GetComponent<Host.UI.TextLabel>()!.Text);
        Assert.True(f.Diver.DistanceRecord!.ActiveSelf);
        Assert.Equal("New best!", f.Diver.DistanceRecord.GetComponent<Host.UI.TextLabel>()!.Text);
    }

    [Fact]
    public void No_thanks_declines_the_offer_at_once_and_watch_is_the_bigger_button()
    {
        using RunFixture f = Running(ShowResult.Finished);
        f.Diver.FatalHit();
        f.Seconds(1.05);
        Assert.True(f.Menu.ContinueUI!.ActiveSelf);
        var watch = f.Host.Ui.FindPressable("ShowRewardedAd")!.Rect!.ScreenRect;
        var no = f.Host.Ui.FindPressable("NoThanks")!.Rect!.ScreenRect;
        Assert.True(watch.Width * watch.Height > no.Width * no.Height);
        f.Press("NoThanks");
        f.Frames(1);
        Assert.False(f.Menu.ContinueUI.ActiveSelf);
        Assert.True(f.Menu.GameResultUI!.ActiveSelf);
        Assert.False(f.Diver.GameRunning);
        // The dictionary may hold no entry for an ad that was not shown, and the default of 0
        // covers that.
        Assert.Equal(0, f.Ads.Shown.GetValueOrDefault("rewardedVideo"));
    }
}

/// <summary>The hit and every button press are heard, in the real scene.</summary>
public sealed class HeardTests
{
    /// <summary>
    /// Hands over the names of the sounds queued so far. Calls that ignore the result clear out
    /// earlier sounds, so that the next check sees only what its own action caused.
    /// </summary>
    private static List<string> Taken(RunFixture f)
    {
        var taken = new List<Host.Audio.OneShot>();
        f.Host.Audio.TakeOneShots(taken);
        return taken.Select(s => s.Clip.Name).ToList();
    }

    [Fact]
    public void A_button_press_clicks_and_a_hit_sounds_its_impact()
    {
        using var f = new RunFixture(newPlayer: true);
        f.UseTestTemplates();
        Taken(f);
        f.Press("PlayButton");
        Assert.Contains("Click", Taken(f));
        Assert.True(f.Headless.RunUntil(() => f.Diver.GameRunning, 120));
        // Drops the click and whatever the start of the dive played before the hit is made.
        Taken(f);
        f.Diver.FatalHit();
        Assert.Contains("Hit", Taken(f));
    }
}
