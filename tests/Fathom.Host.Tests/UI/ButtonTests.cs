/*
 * Drives a button through a headless host by pointer, by focus and by look-up, and counts how
 * often its bound operation runs. The constructor builds a canvas with a menu, a panel inside it
 * and a button bound by name to Menu.StartGame. A click needs both press and release on the
 * button, and the button must be enabled and its panel active.
 */
using System.Numerics;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Host.Tests.UI;

public class ButtonTests
{
    private readonly HeadlessHost _h = new();
    private readonly Button _button;
    private readonly Menu _menu;
    private readonly SceneObject _panel;

    public ButtonTests()
    {
        var canvas = _h.Host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        _menu = canvas.AddComponent<Menu>();
        _panel = _h.Host.CreateObject("Panel", canvas);
        _panel.AddComponent<UiRect>().Stretch();
        var play = _h.Host.CreateObject("PlayButton", _panel);
        play.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        _button = play.AddComponent<Button>().Bind(_menu, nameof(Menu.StartGame));
        // Runs one frame on the finished tree before any test sends input.
        _h.RunFrames(1);
    }

    /// <summary>
    /// Press and release each get their own frame, so the host sees two separate states. NaN as the
    /// release position means "where it was pressed"; only x can differ, which is enough to drag
    /// off the button.
    /// </summary>
    private void Tap(float x, float y, float releaseX = float.NaN)
    {
        _h.Input.Pointer(true, x, y);
        _h.RunFrames(1);
        _h.Input.Pointer(false, float.IsNaN(releaseX) ? x : releaseX, y);
        _h.RunFrames(1);
    }

    [Fact]
    public void Press_and_release_on_the_button_calls_its_operation_once()
    {
        Tap(540, 960);
        Assert.Equal(1, _menu.Starts);
        Assert.Equal(1, _button.ClickCount);
    }

    [Theory]
    [InlineData(100f, 100f, 100f)] // pressed outside
    [InlineData(540f, 960f, 1000f)] // dragged off before release
    public void A_press_that_does_not_start_and_end_on_the_button_is_no_click(float x, float y, float releaseX)
    {
        Tap(x, y, releaseX);
        Assert.Equal(0, _menu.Starts);
    }

    [Fact]
    public void Hidden_or_disabled_buttons_cannot_be_pressed_or_found()
    {
        _button.Interactable = false;
        Tap(540, 960);
        Assert.Null(_h.Host.Ui.FindPressable("PlayButton"));
        _button.Interactable = true;

        // Hides the parent, not the button itself, so the check covers state inherited from above.
        // Look-up works by object name and by operation name, and both must find the button again
        // once the panel is back.
        _panel.SetActive(false);
        Tap(540, 960);
        Assert.Null(_h.Host.Ui.FindPressable("StartGame"));
        Assert.Equal(0, _menu.Starts);

        _panel.SetActive(true);
        Assert.Same(_button, _h.Host.Ui.FindPressable("StartGame"));
        Assert.Same(_button, _h.Host.Ui.FindPressable("PlayButton"));
    }

    [Fact]
    public void Binding_to_a_missing_operation_is_a_clear_error()
    {
        var e = Assert.ThrowsAny<Exception>(() => _button.Bind(_menu, "NoSuchOperation"));
        Assert.Contains("NoSuchOperation", e.Message);
    }

    [Fact]
    public void Focus_and_press_reach_the_same_operation()
    {
        // There is one button in the scene, so a single step forward must land on it.
        _h.Host.Ui.MoveFocus(1);
        Assert.True(_button.IsFocused);
        Assert.True(_h.Host.Ui.PressFocused());
        Assert.Equal(1, _menu.Starts);
    }

    public sealed class Menu : Behaviour
    {
        public int Starts;

        public void StartGame() => Starts++;
    }
}
