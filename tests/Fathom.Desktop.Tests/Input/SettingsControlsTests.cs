/*
 * Drives the whole game headless through its settings screen, using only key and pad taps. The
 * constructor clears the way to the main menu, and each test then moves the focus by name with
 * FocusByTab, presses what it lands on and reads the outcome from the preferences, the screen or
 * the focus. The tests depend on the order of their taps, since each one starts from the focus and
 * page the last one left.
 */
using Fathom.Desktop.Input;
using Fathom.Game;
using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Host.Input;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;
using Fathom.Host.UI;

namespace Fathom.Desktop.Tests.Input;

/// <summary>The settings screen without a mouse: every control reached with Tab or the pad, and worked with keys.</summary>
public sealed class SettingsControlsTests : IDisposable
{
    private readonly KeyboardGame _game = new();
    private readonly HeadlessHost _h;

    public SettingsControlsTests()
    {
        _h = _game.H;
        // The daily rewards window may or may not be up at the start; while it is, it would stand
        // between the tests and the menu.
        if (_h.Host.Ui.FindPressable("CloseDailyRewards") is { } b) b.Click();
        _h.RunFrames(2);
    }

    public void Dispose() => _game.Dispose();

    private Preferences Prefs => _h.Host.Services.Prefs;

    private string? Focused => _h.Host.Ui.Focused?.Object.Name;

    private void Tap(Key k) => _game.Tap(k);

    private void FocusByTab(string name)
    {
        // No tap is made when the focus is already there. The limit of 60 turns an unreachable
        // control into a failed assertion instead of an endless loop.
        for (int i = 0; i < 60 && Focused != name; i++) Tap(Key.Tab);
        Assert.Equal(name, Focused);
    }

    /// <summary>Every button Tab reaches on the page shown, once round.</summary>
    private HashSet<string> TabRound()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 80; i++)
        {
            Tap(Key.Tab);
            // The round ends at the first name met twice. A tap that leaves nothing focused adds
            // nothing but still uses up one of the 80 tries.
            if (Focused is { } f && !seen.Add(f)) break;
        }
        return seen;
    }

    [Fact]
    public void Every_control_of_every_page_is_reached_with_tab_and_worked_with_keys()
    {
        FocusByTab("SettingsButton");
        Tap(Key.Enter);
        // The screen is looked up among inactive objects as well, and the reference is kept to
        // check later that it has closed.
        SettingsScreen screen = _h.Host.Objects.FindIncludingInactive("SettingsUI")!.GetComponent<SettingsScreen>()!;
        Assert.True(screen.IsShown);
        // The ring lands on the page's first control.
        Assert.Equal("MasterVolume", Focused);
        Tap(Key.Left);
        Assert.Equal(95, Prefs.MasterVolume);
        Tap(Key.Right);
        // The second Right is one more than needed to undo the Left: 95 goes back to 100 and must
        // stop there.
        Tap(Key.Right);
        Assert.Equal(100, Prefs.MasterVolume);
        // Left and Right change the slider's value, while Down leaves it and moves the focus.
        Tap(Key.Down);
        Assert.Equal("MusicVolume", Focused);

        string[][] pages =
        [
            ["MasterVolume", "MusicVolume", "EffectsVolume"],
            ["Fullscreen", "VSync", "ShowFps", "ScreenShake", "ReducedMotion", "HazardOutlines", "TextScale"],
            ["ResumeCountdown", "SteeringSensitivity", "GameSpeed", "ReplayTutorial", "Ghosts"],
            ["SteerUpKey1", "SteerUpKey2", "SteerUpPad", "PauseKey1", "BackPad", "ReadoutKey2", "FullscreenPad", "RestoreDefaults"],
            ["ResetProgress"],
        ];
        // Matched with pages by index, and the same index is expected in screen.Page, so the three
        // orders must stay in step.
        string[] tabs = ["SoundTab", "DisplayTab", "PlayTab", "ControlsTab", "ProgressTab"];
        for (int p = 0; p < pages.Length; p++)
        {
            // The first page is already shown when the screen opens, so its tab needs no press.
            if (p > 0)
            {
                FocusByTab(tabs[p]);
                Tap(Key.Enter);
                Assert.Equal(p, screen.Page);
            }
            HashSet<string> reached = TabRound();
            foreach (string control in pages[p]) Assert.Contains(control, reached);
            Assert.Contains("SettingsBack", reached);
            // The main menu's button must stay out of the ring while the settings cover it.
            Assert.DoesNotContain("PlayButton", reached);
        }

        // A switch by the pad: A presses it; B goes back to the menu, keeping it.
        FocusByTab("PlayTab");
        Tap(Key.GamepadA);
        FocusByTab("Ghosts");
        Tap(Key.GamepadA);
        Assert.False(Prefs.IsOn(Setting.Ghosts));
        FocusByTab("GameSpeed");
        Tap(Key.GamepadLeft);
        Assert.Equal(0.9f, Prefs.GameSpeed, 3);
        Tap(Key.GamepadB);
        Assert.False(screen.IsShown);
        Assert.True(_h.Host.Ui.FindPressable("PlayButton") is not null);
        // Closing gives the focus back to the button that opened the screen, so a player without a
        // mouse keeps their place.
        Assert.Equal("SettingsButton", Focused);
        Assert.False(Prefs.IsOn(Setting.Ghosts));
    }

    [Fact]
    public void A_key_is_rebound_from_the_keyboard_and_then_works()
    {
        FocusByTab("SettingsButton");
        Tap(Key.Enter);
        FocusByTab("ControlsTab");
        Tap(Key.Enter);
        FocusByTab("ConfirmKey2");
        Tap(Key.Enter);
        // Enter is awaited as the new key would be: the key pressed now is taken, not used on the menu.
        Tap(Key.K);
        // The last argument counts from zero: 1 is the slot that the ConfirmKey2 control shows.
        Assert.Equal(Key.K, Prefs.Bindings.Get(InputAction.Confirm, false, 1));
        Assert.Equal("K", _h.Host.Objects.FindIncludingInactive("ConfirmKey2")!.GetComponent<TextLabel>()!.Text);
        // K now presses the focused button.
        FocusByTab("RestoreDefaults");
        Tap(Key.K);
        // Two things in one: K worked as confirm, and the button it pressed put Space back in the
        // slot K had taken.
        Assert.Equal(Key.Space, Prefs.Bindings.Get(InputAction.Confirm, false, 1));
    }
}
