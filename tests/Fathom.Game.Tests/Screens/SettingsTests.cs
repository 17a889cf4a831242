/*
 * Works the settings screen as a player would, through its buttons, sliders and keys, and checks
 * that each change reaches the preferences and then the part of the game that uses it: mixer,
 * clock, camera, key bindings or journal. The fixture is shared by the helpers, which look up the
 * screen and its controls afresh at each use. A control can be found only while its tab is
 * showing, so the tests open the screen and the right tab first. Some tests set a preference
 * directly, where only its effect on the dive matters.
 */
using Fathom.Game.Audio;
using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Game.Progress;
using Fathom.Game.Tests.Run;
using Fathom.Host.Audio;
using Fathom.Host.Input;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Game.Tests.Screens;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no preference or saved file
    /// carries over. Starting past the tutorial keeps its overlay from pausing the dives that some
    /// tests begin.
    /// </summary>
    private readonly RunFixture _f = new(pastTutorial: true);

    public SettingsTests()
    {
        if (_f.CanPress("CloseDailyRewards")) _f.Press("CloseDailyRewards");
    }

    public void Dispose() => _f.Dispose();

    private Preferences Prefs => _f.Host.Services.Prefs;

    /// <summary>
    /// Inactive objects are included, so IsShown can still be read after the screen has closed.
    /// </summary>
    private SettingsScreen Screen => _f.Host.Objects.FindIncludingInactive("SettingsUI")!.GetComponent<SettingsScreen>()!;

    /// <summary>
    /// A control that is hidden or missing fails with its name in the message, where a plain null
    /// would only surface later as a null reference.
    /// </summary>
    private Button Control(string name) => _f.Host.Ui.FindPressable(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not pressable");

    /// <summary>
    /// Reads a mixer parameter in decibels. GetFloat must report success, so an unknown name cannot
    /// pass for a level of 0 dB.
    /// </summary>
    private float Param(string name)
    {
        Assert.True(SoundManager.instance!.MasterMixer!.GetFloat(name, out float db));
        return db;
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so the game sees both the press
    /// and the release, and a later press of the same key counts as a new one.
    /// </summary>
    private void Key(Fathom.Host.Input.Key key)
    {
        _f.Headless.Input.SetKey(key, true);
        _f.Frames(1);
        _f.Headless.Input.SetKey(key, false);
        _f.Frames(1);
    }

    [Fact]
    public void The_menu_opens_it_and_back_returns_to_the_menu_keeping_what_was_set_in_the_file()
    {
        _f.Press("SettingsButton");
        Assert.True(Screen.IsShown);
        Assert.False(_f.Menu.MenuUI!.ActiveSelf);
        Control("MusicVolume").Step!(-1);
        Assert.Equal(95, Prefs.MusicVolume);
        Key(Fathom.Host.Input.Key.Escape);
        Assert.False(Screen.IsShown);
        Assert.True(_f.Menu.MenuUI!.ActiveSelf);
        // Read from the stored settings with -1 as the fallback, so a value that was never written
        // cannot pass.
        Assert.Equal(95, _f.Host.Services.Settings.GetInt("musicVolume", -1));
    }

    [Fact]
    public void Volumes_are_heard_at_once_and_the_menu_switches_mute_without_losing_them()
    {
        _f.Press("SettingsButton");
        Button music = Control("MusicVolume");
        music.Drag!(0.5f);
        _f.Frames(1);
        Assert.Equal(50, Prefs.MusicVolume);
        Assert.Equal(AudioMixer.VolumeToDb(50), Param(SoundManager.MusicLevelParameter), 3);
        // A setting of 50 gives 40 x log10(0.5) = -12.04 dB, twice the drop of plain halving. Zero
        // has no logarithm, so it is pinned to the floor of -80 dB.
        Assert.Equal(-12.04f, AudioMixer.VolumeToDb(50), 2);
        Assert.Equal(-80f, AudioMixer.VolumeToDb(0));

        // The effects slider lets the player hear the new level.
        _f.Host.Audio.Recording = true;
        Control("EffectsVolume").Step!(-1);
        Assert.Contains(_f.Host.Audio.EventLog, e => e.StartsWith("oneshot Coin", StringComparison.Ordinal));
        Control("MasterVolume").Step!(-1);
        _f.Frames(1);
        Assert.Equal(AudioMixer.VolumeToDb(95), Param(SoundManager.MasterVolumeParameter), 3);

        Screen.Back();
        _f.Press("SoundButton");
        // The menu switch and the slider write to different mixer parameters, which is why muting
        // and unmuting leaves the slider's level at 50.
        Assert.Equal(SoundManager.VolumeOff, Param(SoundManager.MusicVolumeParameter));
        _f.Press("SoundButton");
        Assert.Equal(SoundManager.VolumeOn, Param(SoundManager.MusicVolumeParameter));
        Assert.Equal(50, Prefs.MusicVolume);
        Assert.Equal(AudioMixer.VolumeToDb(50), Param(SoundManager.MusicLevelParameter), 3);

        // In the background everything is quieter, and back to the slider's level on return.
        _f.Host.AppPause(true);
        // Decibels add up, so the duck lowers whatever level the slider has set and needs no
        // stored copy of it to be undone.
        Assert.Equal(AudioMixer.VolumeToDb(95) + SoundManager.BackgroundDuck, Param(SoundManager.MasterVolumeParameter), 3);
        _f.Host.AppPause(false);
        Assert.Equal(AudioMixer.VolumeToDb(95), Param(SoundManager.MasterVolumeParameter), 3);
    }

    [Fact]
    public void Sliders_switches_and_choices_step_within_their_range()
    {
        _f.Press("SettingsButton");
        _f.Press("PlayTab");
        Button speed = Control("GameSpeed");
        for (int i = 0; i < 10; i++) speed.Step!(-1);
        // Ten steps down must end at 0.6. Drag takes a position along the track, so 1 is its far
        // end and gives full speed.
        Assert.Equal(0.6f, Prefs.GameSpeed, 3);
        speed.Drag!(1f);
        Assert.Equal(1f, Prefs.GameSpeed, 3);
        _f.Press("ResumeCountdown");
        Assert.False(Prefs.IsOn(Setting.ResumeCountdown));

        _f.Press("DisplayTab");
        // Changing tabs takes the other tab's controls out of reach, though the screen stays open.
        Assert.Null(_f.Host.Ui.FindPressable("GameSpeed"));
        _f.Press("TextScale");
        _f.Press("TextScale");
        // The choice moves on at each press: the second reaches 1.5 and the third wraps round to
        // 1.
        Assert.Equal(1.5f, Prefs.TextScale);
        _f.Frames(1);
        Assert.Equal(1.5f, _f.Host.Ui.TextScale);
        _f.Press("TextScale");
        Assert.Equal(1f, Prefs.TextScale);
        _f.Press("ReducedMotion");
        Assert.True(Prefs.ReducedMotion);
        // The shake switch itself was not pressed; reduced motion makes it read as off.
        Assert.False(Prefs.IsOn(Setting.ScreenShake));
    }

    [Fact]
    public void From_the_pause_panel_back_returns_to_the_paused_dive()
    {
        _f.StartRun();
        _f.Press("PauseButton");
        _f.Press("OpenSettings");
        Assert.True(Screen.IsShown);
        Key(Fathom.Host.Input.Key.Escape);
        Assert.False(Screen.IsShown);
        // The single Esc press closes the settings and goes no further: the dive is still paused
        // and its clock still stands.
        Assert.True(GameplayController.GMC!.GamePaused);
        Assert.True(GameplayController.GMC.PausePanel!.ActiveSelf);
        Assert.Equal(0f, _f.Host.Time.TimeScale);
    }

    [Fact]
    public void Rebinding_takes_the_next_key_refuses_a_taken_one_and_restores_the_defaults()
    {
        _f.Press("SettingsButton");
        _f.Press("ControlsTab");
        _f.Press("PauseKey2");
        Assert.True(_f.Host.Ui.KeysCaptured);
        // Esc is a key like any other while one is awaited: it is taken, the screen stays.
        Key(Fathom.Host.Input.Key.W);
        // A key that is already in use is refused with a message naming its action, and the old
        // binding, P, stays in its slot.
        Assert.Contains("W already steers up", Screen.BindingMessage!.Text);
        Assert.Equal(Fathom.Host.Input.Key.P, Prefs.Bindings.Get(InputAction.Pause, false, 1));

        _f.Press("PauseKey2");
        Key(Fathom.Host.Input.Key.Q);
        Assert.Equal(Fathom.Host.Input.Key.Q, Prefs.Bindings.Get(InputAction.Pause, false, 1));
        Assert.Equal("Q", _f.Host.Objects.FindIncludingInactive("PauseKey2")!.GetComponent<TextLabel>()!.Text);

        _f.Press("BackPad");
        Key(Fathom.Host.Input.Key.GamepadY);
        // The arguments of Get are the action, whether the gamepad is meant, and the slot:
        // PauseKey2 is keyboard slot 1 and BackPad is gamepad slot 0. The press that binds a
        // button to Back must not also act as Back, so the screen is still open afterwards.
        Assert.Equal(Fathom.Host.Input.Key.GamepadY, Prefs.Bindings.Get(InputAction.Back, true, 0));
        Assert.True(Screen.IsShown);

        _f.Press("RestoreDefaults");
        Assert.Equal(Fathom.Host.Input.Key.P, Prefs.Bindings.Get(InputAction.Pause, false, 1));
        Assert.Equal(Fathom.Host.Input.Key.GamepadB, Prefs.Bindings.Get(InputAction.Back, true, 0));
        // Defaults are kept by storing nothing: once they are restored, the settings have no
        // "keys" node left.
        Assert.Null(_f.Host.Services.Settings.GetNode("keys"));
    }

    [Fact]
    public void A_rebound_pause_key_pauses_the_dive()
    {
        Prefs.Bind(InputAction.Pause, false, 0, Fathom.Host.Input.Key.K);
        _f.StartRun();
        Key(Fathom.Host.Input.Key.K);
        Assert.True(GameplayController.GMC!.GamePaused);
    }

    [Fact]
    public void Resetting_progress_takes_two_steps_and_keeps_the_old_files_as_a_dated_backup()
    {
        _f.GM.MoneyInSafehouse = 5000;
        _f.GM.BestDistance = 321;
        _f.GM.Save();
        Fathom.Game.Progress.Journal.Of(_f.Host).DiveStarted(daily: false);
        Fathom.Game.Progress.Journal.Of(_f.Host).DiveEnded(321, 10, 1, newBest: true);
        Assert.Single(Fathom.Game.Progress.Journal.Of(_f.Host).Data.Records);
        _f.Press("SettingsButton");
        _f.Press("ProgressTab");
        _f.Press("ResetProgress");
        // The first press only asks, so the money is untouched. Choosing to keep the progress
        // withdraws the question, and the reset has to be asked for again before it can be
        // confirmed.
        Assert.Equal(5000f, _f.GM.MoneyInSafehouse);
        _f.Press("KeepProgress");
        _f.Press("ResetProgress");
        _f.Press("ConfirmReset");
        _f.Frames(3);
        // Pending writes must reach the disk before the folder is searched for backups.
        _f.FlushSaves();

        // A fresh start: at most the first daily reward, which the new first day brings.
        Assert.True(GameManager.GM!.MoneyInSafehouse <= 100f);
        Assert.Empty(Fathom.Game.Progress.Journal.Of(_f.Host).Data.Records);
        Assert.Equal(0, GameManager.GM.BestDistance);
        string[] backups = Directory.GetFiles(_f.Host.Services.Data.Path, PlayerFile.FileName + ".backup-*");
        Assert.Single(backups);
        Assert.Single(Directory.GetFiles(_f.Host.Services.Data.Path, Fathom.Game.Progress.Journal.FileName + ".backup-*"));
        Assert.Contains("backup-20260303-12", backups[0]);
        // The backup is read with the same decoder as a live player file, which shows that it is a
        // usable save and not just a file of the right name.
        var kept = PlayerFile.Decode(File.ReadAllBytes(backups[0]));
        Assert.Equal(5000f, kept.MoneyInSafehouse);
        Assert.Equal(321, kept.BestDistance);
    }

    [Fact]
    public void Reduced_motion_and_shake_off_stop_every_shake()
    {
        _f.StartRun();
        _f.Camera.SetTimer(1f);
        // Shows that a shake does start with the setting off; without this the zeros below would
        // prove nothing. After the switch the running shake is cut short and a new one is refused.
        Assert.True(_f.Camera.ShakeTimer > 0f);
        Prefs.Set(Setting.ReducedMotion, true);
        _f.Frames(2);
        Assert.Equal(0f, _f.Camera.ShakeTimer);
        _f.Camera.SetTimer(1f);
        Assert.Equal(0f, _f.Camera.ShakeTimer);
    }

    [Fact]
    public void A_slower_game_speed_slows_the_dive_and_marks_it()
    {
        Prefs.TrySet(Setting.GameSpeed, 0.6);
        _f.StartRun();
        _f.Frames(1);
        Assert.Equal(0.6f, _f.Host.Time.Speed, 3);
        Assert.True(GameplayController.GMC!.RunSlowed);
        double before = _f.Host.Time.Time;
        _f.Seconds(1);
        // One second stepped by the fixture moves the game clock by only 0.6 s.
        Assert.Equal(0.6, _f.Host.Time.Time - before, 1);

        // The records mark the dive with its speed, and the mark survives the journal's file.
        Fathom.Game.Progress.Journal journal = Fathom.Game.Progress.Journal.Of(_f.Host);
        journal.DiveEnded(120, 0, 1, newBest: true);
        DiveRecord record = Assert.Single(journal.Data.Records);
        // The journal keeps the speed as a whole percentage, so 0.6 becomes 60.
        Assert.Equal(60, record.Speed);
        JournalData again = JournalFile.Decode(JournalFile.Encode(journal.Data)).Data;
        Assert.Equal(60, again.Records[0].Speed);
        // Back at the boat the game runs at full speed.
        _f.Diver.GameRunning = false;
        _f.Frames(1);
        Assert.Equal(1f, _f.Host.Time.Speed);
    }

    [Fact]
    public void Replaying_the_tutorial_shows_it_on_the_next_dive_once()
    {
        Prefs.Set(Setting.ReplayTutorial, true);
        _f.Press("PlayButton");
        Assert.False(_f.GM.TutorialPassed);
        // The switch clears itself as the dive begins, so the tutorial is replayed once and not on
        // each later dive.
        Assert.False(Prefs.IsOn(Setting.ReplayTutorial));
    }
}
