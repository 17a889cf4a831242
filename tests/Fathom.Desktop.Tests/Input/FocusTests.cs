using Fathom.Desktop.Input;
using Fathom.Game;
using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Host.Input;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.UI;

namespace Fathom.Desktop.Tests.Input;

/// <summary>The keyboard focus in the real game: where each screen puts it, where it goes back to, and where it may not go.</summary>
public sealed class FocusTests : IDisposable
{
    private readonly HeadlessHost _h;

    public FocusTests()
    {
        _h = new HeadlessHost(new PlatformServices { Clock = new ManualClock(new DateTime(2026, 3, 3, 12, 0, 0)), Ads = new ScriptedAds(ShowResult.Finished) }, seed: 3);
        _h.Host.AfterInput = new KeyboardPlay().Apply;
        FathomGame.Install(_h.Host, new GameBootOptions());
        FathomGame.Start(_h.Host);
        _h.RunFrames(2);
        if (_h.Host.Ui.FindPressable("CloseDailyRewards") is not null)
        {
            Assert.Equal("CloseDailyRewards", Focus);
            Tap(Key.Enter);
            _h.RunFrames(60);
        }
    }

    public void Dispose()
    {
        string data = _h.Host.Services.Data.Path;
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    private string? Focus => _h.Host.Ui.Focused?.Object.Name;

    private void Tap(Key k)
    {
        _h.Input.SetKey(k, true);
        _h.RunFrames(1);
        _h.Input.SetKey(k, false);
        _h.RunFrames(1);
    }

    /// <summary>Every button Tab reaches, going once round from the focus.</summary>
    private HashSet<string> TabRound()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            Tap(Key.Tab);
            if (!seen.Add(Focus ?? "(none)")) break;
        }
        return seen;
    }

    private void PressByMouse(string name)
    {
        Button b = _h.Host.Ui.FindPressable(name)!;
        System.Numerics.Vector2 at = b.Rect!.ScreenRect.Center;
        _h.Input.Pointer(true, at.X, at.Y);
        _h.RunFrames(1);
        _h.Input.Pointer(false, at.X, at.Y);
        _h.RunFrames(1);
    }

    [Fact]
    public void Screens_open_on_their_main_button_and_closing_gives_the_focus_back_to_the_opener()
    {
        Assert.Equal("PlayButton", Focus);
        // A mouse player sees no ring; the first key shows it where the focus already is.
        Assert.False(_h.Host.Ui.FocusShown);
        Tap(Key.Tab);
        Assert.True(_h.Host.Ui.FocusShown);
        Assert.Equal("PlayButton", Focus);

        // Pick the shop button, open the shop: it opens on its first tab, not on a purchase.
        for (int i = 0; i < 30 && Focus != "OpenShopUI"; i++) Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.Equal("SpeedUpBt", Focus);
        // Pressing a tab keeps the focus on it (the page's tab cannot be pressed again, but it can be seen).
        Tap(Key.Right);
        Assert.Equal("SprintBt", Focus);
        Tap(Key.Enter);
        Assert.Equal("SprintBt", Focus);
        Assert.False(_h.Host.Ui.Focused!.Interactable);
        // Back to the menu: onto the shop button that opened it.
        Tap(Key.Escape);
        Assert.Equal("OpenShopUI", Focus);

        // The same with the mouse, for the personal page and the map.
        PressByMouse("PersonalPageOn");
        Assert.Equal("PersonalPageOff", Focus);
        PressByMouse("PersonalPageOff");
        Assert.Equal("PersonalPageOn", Focus);
        Assert.False(_h.Host.Ui.FocusShown);
        PressByMouse("SettingsButton");
        Assert.Equal("MasterVolume", Focus);
        Tap(Key.Escape);
        Assert.Equal("SettingsButton", Focus);
    }

    [Fact]
    public void The_link_buttons_say_what_they_open_under_the_focus_and_the_pointer()
    {
        LinkCaption caption = MainMenuController.instance!.MenuUI!.GetComponent<LinkCaption>()!;
        TextLabel label = caption.Label!;
        Assert.False(label.Object.ActiveSelf);
        Tap(Key.Tab);   // shows the ring
        for (int i = 0; i < 30 && Focus != "MailPage"; i++) Tap(Key.Tab);
        Assert.Equal("MailPage", Focus);
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal("Write to us", label.Text);
        Tap(Key.Right);
        Assert.Equal("Our Twitter page", label.Text);

        // The pointer resting on one says it too; away from the row, nothing.
        Button yt = _h.Host.Ui.FindPressable("YTPage")!;
        System.Numerics.Vector2 at = yt.Rect!.ScreenRect.Center;
        _h.Input.Pointer(true, at.X, at.Y);
        _h.RunFrames(1);
        _h.Input.Pointer(false, at.X, at.Y);
        _h.RunFrames(1);
        Assert.Equal("Our YouTube channel", label.Text);
        _h.Input.Pointer(false, 540f, 1000f);
        _h.RunFrames(1);
        Assert.False(label.Object.ActiveSelf);
    }

    [Fact]
    public void Over_the_pause_panel_the_keys_reach_only_its_buttons()
    {
        GameManager.GM!.TutorialPassed = true;
        Assert.True(_h.Host.Ui.FindPressable("PlayButton")!.Click());
        Assert.True(_h.RunUntil(() => Player.instance!.GameRunning, 180));
        // During the dive the display puts no focus on its pause button: Enter must not pause by surprise.
        Assert.Null(_h.Host.Ui.Focused);
        Tap(Key.Escape);
        Assert.True(GameplayController.GMC!.GamePaused);
        Assert.Equal("ResumeTheGame", Focus);
        HashSet<string> reached = TabRound();
        Assert.DoesNotContain("PauseButton", reached);
        Assert.Contains("QuitTheGame", reached);
        Assert.Contains("OpenSettings", reached);
        Tap(Key.Down);
        Tap(Key.Up);
        Assert.NotEqual("PauseButton", Focus);

        // Resumed with the mouse: the pause button that opened the panel is not left under the confirm key.
        _h.Host.Services.Prefs.Set(Fathom.Host.Storage.Setting.ResumeCountdown, false);
        PressByMouse("ResumeTheGame");
        Assert.False(GameplayController.GMC!.GamePaused);
        PressByMouse("PauseButton");
        Assert.True(GameplayController.GMC!.GamePaused);
        PressByMouse("ResumeTheGame");
        Assert.Null(_h.Host.Ui.Focused);
    }

    [Fact]
    public void The_continue_offer_opens_on_WATCH_so_one_press_takes_it()
    {
        GameManager.GM!.TutorialPassed = true;
        Assert.True(_h.Host.Ui.FindPressable("PlayButton")!.Click());
        Assert.True(_h.RunUntil(() => Player.instance!.GameRunning, 180));
        _h.Host.Time.TimeScale = 0f;
        MainMenuController.instance!.ContinueShow();
        _h.RunFrames(2);
        Assert.Equal("ShowRewardedAd", Focus);
        int before = _h.Host.Ui.FindAny("ShowRewardedAd")!.ClickCount;
        Tap(Key.Enter);
        Assert.Equal(before + 1, _h.Host.Ui.FindAny("ShowRewardedAd")!.ClickCount);
    }

    [Fact]
    public void An_arrow_held_when_the_tutorial_opens_does_nothing_until_let_go_and_the_diver_has_grace_after_it()
    {
        Assert.True(_h.Host.Ui.FindPressable("PlayButton")!.Click());
        _h.Input.SetKey(Key.Down, true);   // steering straight down as the tutorial comes up
        Assert.True(_h.RunUntil(() => _h.Host.Ui.FindPressable("TutorialNext") is not null, 60 * 60), "the tutorial never opened");
        _h.RunFrames(30);
        Assert.Equal("TutorialNext", Focus);
        Assert.True(_h.Host.Input.IsKeyIgnored(Key.Down));
        Assert.False(_h.Host.Input.IsKeyDown(Key.Down));
        _h.Input.SetKey(Key.Down, false);
        _h.RunFrames(1);
        Assert.False(_h.Host.Input.IsKeyIgnored(Key.Down));

        // Turning a page keeps a focus, on the next page's button.
        Tap(Key.Enter);
        Assert.Equal("TutorialNext", Focus);
        Assert.True(_h.Host.Ui.FindPressable("TutorialNext")!.Object.Parent!.Name == "Message2");
        Tap(Key.Enter);
        Assert.Equal("TutorialClose", Focus);
        Tap(Key.Enter);
        Assert.Equal(1f, _h.Host.Time.TimeScale);
        Assert.True(Player.instance!.StartGrace > 0f, "no grace after the tutorial closed");
        _h.RunSeconds(TutorialManager.CloseGrace + 0.2);
        Assert.True(Player.instance!.StartGrace <= 0f);
    }
}
