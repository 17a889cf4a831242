/*
 * Checks pausing, resuming and the ways out of a paused run, along with the Esc key in the menus.
 * A pause shows in three places that the tests compare: the controller's GamePaused, the panel,
 * and the host's TimeScale, which stays 0 during the resume countdown although GamePaused is
 * already false. Leaving a run loads a scene, which takes effect in the frames after the press, so
 * the tests step frames before they read the new scene.
 */
using Fathom.Game.Core;
using Fathom.Game.Economy;
using Fathom.Game.Tests.Run;
using Fathom.Host.Input;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Pause;

public sealed class PauseTests : IDisposable
{
    private readonly RunFixture _f = new(pastTutorial: true);


    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up anew on each use, because a restart replaces the controller and a stored one would
    /// be dead.
    /// </summary>
    private GameplayController Gc => GameplayController.GMC!;

    private bool PanelShown => Gc.PausePanel!.ActiveInHierarchy;

    /// <summary>
    /// Down for one frame and up for one, so that a second call counts as a new press. The release
    /// frame also gives the screen time to react.
    /// </summary>
    private void Esc(Key key = Key.Escape)
    {
        _f.Headless.Input.SetKey(key, true);
        _f.Frames(1);
        _f.Headless.Input.SetKey(key, false);
        _f.Frames(1);
    }

    [Fact]
    public void Pausing_twice_and_resuming_once_leaves_the_game_running()
    {
        _f.StartRun();
        _f.Press("PauseButton");
        Assert.True(PanelShown);
        Assert.Equal(0f, _f.Host.Time.TimeScale);
        // A second pause on top of the first; pauses do not add up, so a single resume clears
        // both.
        Gc.PauseTheGame();
        _f.Press("ResumeTheGame");
        Assert.False(Gc.GamePaused);
        Assert.False(PanelShown);
        // The resume countdown (on by default): 3, 2, 1 in real time, then the dive moves again.
        Assert.True(Gc.CountingDown);
        Assert.Equal("3", Gc.CountdownText!.Text);
        Assert.Equal(0f, _f.Host.Time.TimeScale);
        // The countdown runs although TimeScale is 0. After 1.5 s it is in its second step, and
        // after 3.1 s in all it has passed its three seconds.
        _f.Seconds(1.5);
        Assert.Equal("2", Gc.CountdownText.Text);
        _f.Seconds(1.6);
        Assert.False(Gc.CountdownText.Object.ActiveSelf);
        Assert.Equal(1f, _f.Host.Time.TimeScale);
        float y = _f.Diver.Transform.Position.Y;
        _f.Frames(10);
        Assert.True(_f.Diver.Transform.Position.Y < y);
    }

    [Fact]
    public void Quitting_from_a_pause_restores_time_and_keeps_the_pearls_of_the_run()
    {
        _f.StartRun();
        float banked = _f.GM.MoneyInSafehouse;
        _f.GM.MoneyInSafehouse += 37f; // picked up in the run, not yet saved
        _f.Press("PauseButton");
        _f.Press("QuitTheGame");
        // Time is restored by the quit itself, before a frame runs.
        Assert.Equal(1f, _f.Host.Time.TimeScale);
        _f.Frames(3);
        Assert.Equal("Map", _f.Host.Scenes.ActiveSceneName);
        // The second load is the one made by quitting, which brings back the same scene.
        Assert.Equal(2, _f.Host.Scenes.LoadCount);
        Assert.False(_f.Diver.GameRunning);
        Assert.Equal(banked + 37f, _f.GM.MoneyInSafehouse);
        Assert.True(Gc.IsLive);
    }

    [Fact]
    public void Restart_saves_the_run_first_and_reloads_the_scene()
    {
        _f.StartRun();
        _f.GM.MoneyInSafehouse += 5f;
        float expected = _f.GM.MoneyInSafehouse;
        GameplayController old = Gc;
        _f.Press("PauseButton");
        _f.Press("Restart");
        _f.Frames(2);
        // The old controller must be gone and the static reference must point to the new one, or
        // later calls would reach a dead scene.
        Assert.False(old.IsLive);
        Assert.NotSame(old, Gc);
        Assert.Equal(expected, _f.GM.MoneyInSafehouse);
        Assert.Equal(1f, _f.Host.Time.TimeScale);
    }

    [Fact]
    public void The_upgrades_scene_keeps_the_pause_until_it_starts_and_shows_the_outfit_worn()
    {
        // Outfit 4 was only looked at in the menu; outfit 3 is the one worn.
        _f.GM.OutfitName = 4;
        _f.GM.Outfit3 = _f.GM.Outfit3Unlocked = true;
        _f.GM.Save();
        _f.StartRun();
        _f.Press("PauseButton");
        _f.Press("Upgrades");
        // The press only asks for the scene, so time still stands. The next frame switches scenes,
        // and the one after it starts the new scene and sets time going.
        Assert.Equal(0f, _f.Host.Time.TimeScale);
        _f.Frames(1);
        Assert.Equal("Upgrades", _f.Host.Scenes.ActiveSceneName);
        _f.Frames(1);
        Assert.Equal(1f, _f.Host.Time.TimeScale);
        OutfitPreview preview = _f.Host.Objects.FindComponent<OutfitPreview>()!;
        // The preview goes by the worn flag, not by OutfitName, which still says 4.
        Assert.Equal(3, preview.Shown);
        Assert.Equal("Yellow", preview.Figure!.Skin);
        Assert.NotNull(UpgradesController.UP);
        Assert.Empty(_f.Host.Errors.All);

        Esc();
        _f.Frames(1);
        Assert.Equal("Map", _f.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Focus_loss_pauses_only_a_run_in_play_and_never_resumes_by_itself()
    {
        // With no run in play, losing focus must not open a pause.
        _f.Host.AppPause(true);
        Assert.False(Gc.GamePaused);
        _f.Host.AppPause(false);

        _f.StartRun();
        _f.GM.MoneyInSafehouse += 9f;
        float expected = _f.GM.MoneyInSafehouse;
        _f.Host.AppPause(true);
        Assert.True(Gc.GamePaused);
        Assert.True(PanelShown);
        _f.Host.AppPause(false);
        _f.Frames(30);
        Assert.Equal(0f, _f.Host.Time.TimeScale);
        // Load reads back the pearls added in the run, which shows that the pause on focus loss
        // saved them.
        _f.GM.Load();
        Assert.Equal(expected, _f.GM.MoneyInSafehouse);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadStart)]
    [InlineData(Key.GamepadB)]
    public void Esc_pauses_and_resumes_a_run_but_does_nothing_over_the_continue_offer(Key key)
    {
        // Without the countdown a resume takes effect at once, so TimeScale can be checked right
        // after the key.
        _f.Host.Services.Prefs.Set(Setting.ResumeCountdown, false);
        _f.StartRun();
        Esc(key);
        Assert.True(Gc.GamePaused);
        Esc(key);
        Assert.False(Gc.GamePaused);
        Assert.Equal(1f, _f.Host.Time.TimeScale);

        _f.Menu.ContinueShow();
        // Time is stopped by hand, so a TimeScale of 0 says nothing here; the asserts look at the
        // flag, the panel and the button.
        _f.Host.Time.TimeScale = 0f;
        Esc();
        Assert.False(Gc.GamePaused);
        Assert.False(PanelShown);
        Assert.Null(_f.Host.Ui.FindPressable("PauseButton"));
    }

    [Fact]
    public void Esc_in_the_menus_goes_back_from_the_shop_map_and_personal_page()
    {
        if (_f.CanPress("CloseDailyRewards")) _f.Press("CloseDailyRewards");
        _f.Press("OpenShopUI");
        SceneObjectShown("ShopUI", true);
        Esc();
        SceneObjectShown("ShopUI", false);
        Assert.True(_f.Menu.MenuUI!.ActiveSelf);

        _f.Press("MapOn");
        Esc();
        Assert.False(_f.Menu.MysteryMapUI!.ActiveSelf);
        _f.Press("PersonalPageOn");
        Esc();
        Assert.False(_f.Menu.PersonalPageUI!.ActiveSelf);
        Assert.True(_f.Menu.MenuUI!.ActiveSelf);
        // On the main menu there is nothing to go back to: Esc neither hides it nor asks the host
        // to quit.
        Esc();
        Assert.True(_f.Menu.MenuUI!.ActiveSelf);
        Assert.False(_f.Host.QuitRequested);
    }

    /// <summary>
    /// The search includes inactive objects, because a closed panel must still be found to be
    /// checked as hidden.
    /// </summary>
    private void SceneObjectShown(string name, bool shown) =>
        Assert.Equal(shown, _f.Host.Objects.FindIncludingInactive(name)!.ActiveInHierarchy);
}
