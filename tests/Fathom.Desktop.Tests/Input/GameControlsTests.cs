using Fathom.Desktop.Input;
using Fathom.Game;
using Fathom.Game.Core;
using Fathom.Host.Input;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;

namespace Fathom.Desktop.Tests.Input;

/// <summary>The window's controls against the real game: keys steer, and time away does not cost the continue offer.</summary>
public sealed class GameControlsTests : IDisposable
{
    private readonly KeyboardGame _game = new();
    private readonly HeadlessHost _h;

    public GameControlsTests() => _h = _game.H;

    public void Dispose() => _game.Dispose();

    private void Tap(Key k) => _game.Tap(k);

    /// <summary>Tab round to the named button, then Enter, as a player without a mouse would.</summary>
    private void PressByKeys(string name)
    {
        for (int i = 0; i < 30 && _h.Host.Ui.Focused?.Object.Name != name; i++) Tap(Key.Tab);
        Assert.Equal(name, _h.Host.Ui.Focused?.Object.Name);
        Tap(Key.Enter);
    }

    private static float Turn(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }

    [Fact]
    public void The_dive_starts_from_the_keyboard_then_arrows_and_the_stick_steer_the_diver()
    {
        if (_h.Host.Ui.FindPressable("CloseDailyRewards") is not null)
        {
            PressByKeys("CloseDailyRewards");
            _h.RunFrames(60);
        }
        _h.Host.Ui.ClearFocus();
        Tap(Key.Enter);                        // with nothing focused, Enter finds the menu's main button
        Assert.Equal("PlayButton", _h.Host.Ui.Focused?.Object.Name);
        PressByKeys("PlayButton");
        Assert.True(_h.RunUntil(() => Player.instance!.GameRunning, 180), "the dive did not start from the keyboard");
        Player diver = Player.instance!;

        // Near the surface the diver cannot be steered; keys do nothing there either.
        _h.Input.SetKey(Key.Left, true);
        _h.RunFrames(10);
        Assert.Equal(0f, diver.Transform.Rotation);
        _h.Input.SetKey(Key.Left, false);
        Assert.True(_h.RunUntil(() => diver.Transform.Position.Y < -6f, 600), "the diver did not sink");
        _h.Input.SetKey(Key.Left, true);
        _h.RunFrames(60);
        Assert.InRange(Turn(diver.Transform.Rotation, -90f), -3f, 3f);    // swims left
        _h.Input.SetKey(Key.Left, false);
        _h.Input.SetKey(Key.Down, true);
        _h.RunFrames(60);
        Assert.InRange(Turn(diver.Transform.Rotation, 0f), -3f, 3f);      // straight down
        _h.Input.SetKey(Key.Down, false);
        _h.Input.Stick = new System.Numerics.Vector2(1f, -1f);
        _h.RunFrames(60);
        Assert.InRange(Turn(diver.Transform.Rotation, 45f), -3f, 3f);     // down and to the right
    }

    [Fact]
    public void The_continue_countdown_waits_while_the_window_is_away()
    {
        _h.Host.Ui.FindPressable("CloseDailyRewards")?.Click();
        _h.RunFrames(30);
        Assert.True(_h.Host.Ui.FindPressable("PlayButton")!.Click());
        Assert.True(_h.RunUntil(() => Player.instance!.GameRunning, 180));

        // The offer as the death check makes it: the game stands still and the panel counts real time.
        var menu = Fathom.Game.Menus.MainMenuController.instance!;
        _h.Host.Time.TimeScale = 0f;
        menu.ContinueShow();
        _h.RunSeconds(1);
        _h.Host.AppPause(true);
        _h.RunSeconds(30);
        Assert.True(menu.ContinueUI!.ActiveSelf, "the offer ran out while the player was away");
        Assert.False(menu.GameResultUI!.ActiveSelf);

        _h.Host.AppPause(false);
        _h.RunSeconds(3.5);
        Assert.True(menu.ContinueUI.ActiveSelf, "the time away was counted against the offer");
        _h.RunSeconds(1);
        Assert.False(menu.ContinueUI.ActiveSelf);
        Assert.True(menu.GameResultUI.ActiveSelf);
    }
}
