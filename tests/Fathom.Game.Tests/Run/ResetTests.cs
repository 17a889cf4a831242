/*
 * Ends a run, presses ResetLevel and follows the way back to the boat. The diver returns to the
 * surface at once, while the camera glides up over further frames with ResetCameraB set; the menu,
 * or the map if a piece waits, appears later. The tests therefore check some things right after
 * the press and others only after the glide or a wait. The last case follows the pearl counter
 * through a run without any reset.
 */
using Fathom.Game.Core;
using Fathom.Host.Platform;

namespace Fathom.Game.Tests.Run;

public sealed class ResetTests
{
    private static RunFixture Dead(ShowResult? ads = null)
    {
        var f = new RunFixture(ads);
        f.UseTestTemplates();
        f.StartRun();
        f.Seconds(4);
        // With this flag off the hit must lead to the result panel, where the tests that use this
        // helper begin.
        f.Diver.AdditionalChance = false;
        f.Diver.FatalHit();
        f.Seconds(1.05);
        Assert.True(f.Menu.GameResultUI!.ActiveSelf);
        return f;
    }

    [Fact]
    public void Back_to_the_boat_glides_the_camera_up_clears_the_run_once_and_shows_the_menu()
    {
        using RunFixture f = Dead();
        f.Press("ResetLevel");
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.Equal(Player.SurfacePosition, f.Diver.Transform.Position);
        Assert.False(f.Menu.GameResultUI!.ActiveSelf);
        Assert.True(f.Camera.ResetCameraB);
        Assert.True(f.Camera.Transform.Position.Y < -5f);

        // The run's flags outlast the press: Level1 is still true while the camera glides and is
        // false once the glide has ended.
        bool wasLevel1 = f.Diver.Level1;
        Assert.True(wasLevel1);
        f.Headless.RunUntil(() => !f.Camera.ResetCameraB, 300);
        Assert.True(f.Camera.Transform.Position.Y > 2.58f);
        Assert.False(f.Diver.Level1);
        Assert.Equal(["Opening"], f.Placed());
        Assert.Equal(f.Diver.StartingSpeed, f.Diver.CurrentSpeed);

        f.Seconds(1.6);
        Assert.True(f.Menu.MenuUI!.ActiveSelf);
        Assert.True(f.CanPress("PlayButton"));
        Assert.Empty(f.Host.Errors.All);
    }

    [Fact]
    public void A_run_started_during_the_glide_back_completes_the_reset_first()
    {
        using RunFixture f = Dead();
        f.Press("ResetLevel");
        f.Frames(3);
        Assert.True(f.Camera.ResetCameraB);
        // The menu is not back yet; start at once as a player who clicks fast could after the menu shows.
        f.Menu.StartGame();
        // StartGame finishes the glide on the spot: the camera is at its end height of 3 and the
        // old run is cleared before the new dive begins, so no late reset can fall into the new
        // run.
        Assert.False(f.Camera.ResetCameraB);
        Assert.Equal(3f, f.Camera.Transform.Position.Y, 3);
        Assert.False(f.Diver.Level1);
        Assert.Equal(["Opening"], f.Placed());

        Assert.True(f.Headless.RunUntil(() => f.Diver.GameRunning, 120));
        f.Seconds(2);
        Assert.True(f.Diver.Level1);
        Assert.Equal(2, f.Placed().Length);
        Assert.True(f.Camera.Transform.Position.Y < f.Diver.Transform.Position.Y);
    }

    /// <summary>
    /// The cases fit the stored count plus one being divisible by four: 3, 7 and -1 give 4, 8 and
    /// 0, while 4 gives 5.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(7, true)]
    [InlineData(-1, true)]
    public void The_interstitial_is_tried_on_every_fourth_return(int timesBefore, bool shown)
    {
        using var f = new RunFixture(ShowResult.Finished);
        f.UseTestTemplates();
        f.GM.TimesMapStarted = timesBefore;
        f.GM.Save();
        f.StartRun();
        f.Diver.GameOver();
        f.Press("ResetLevel");
        Assert.Equal(shown ? 1 : 0, f.Ads.Shown.GetValueOrDefault("video"));
        Assert.Equal(1f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void A_waiting_map_piece_opens_the_map_instead_of_the_menu_once()
    {
        using RunFixture f = Dead();
        f.GM.MapNotification = true;
        f.GM.Save();
        f.Press("ResetLevel");
        f.Seconds(1.6);
        Assert.True(f.Menu.MysteryMapUI!.ActiveSelf);
        Assert.False(f.Menu.MenuUI!.ActiveSelf);
        // Opening the map clears the flag, which is what keeps the map from opening again at the
        // next return.
        Assert.False(f.GM.MapNotification);
        f.Press("MapOff");
        Assert.True(f.Menu.MenuUI.ActiveSelf);
    }

    [Fact]
    public void The_in_run_display_that_game_over_faded_comes_back_at_the_next_run()
    {
        using RunFixture f = Dead();
        f.Press("ResetLevel");
        f.Seconds(3);
        f.Press("PlayButton");
        f.Frames(30);
        Assert.True(f.Host.Ui.IsVisible(f.Menu.GameUI!));
        Assert.False(f.Menu.GameUIAn!.GetBool("Dissappear"));
    }

    [Fact]
    public void The_pearl_counter_shows_in_the_run_and_on_the_result_but_not_on_the_continue_offer()
    {
        using var f = new RunFixture(ShowResult.Finished);
        f.UseTestTemplates();
        if (f.CanPress("CloseDailyRewards")) f.Press("CloseDailyRewards");
        f.Frames(1);
        Assert.False(f.Menu.MoneyCounter!.ActiveSelf);
        f.StartRun();
        f.Frames(1);
        Assert.True(f.Menu.MoneyCounter.ActiveSelf);
        f.Diver.FatalHit();
        // Long enough for the hit to bring up the continue offer, which hides the counter until
        // GameOver moves on to the result.
        f.Seconds(1.1);
        Assert.False(f.Menu.MoneyCounter.ActiveSelf);
        f.Diver.GameOver();
        f.Frames(1);
        Assert.True(f.Menu.MoneyCounter.ActiveSelf);
    }
}
