/*
 * Tests how KeyboardPlay turns keys and the stick into input for a headless host: a virtual
 * pointer while steering, and focus moves and presses in menus. KeyboardPlay.Apply is hooked to
 * the host's AfterInput, so what it makes of the keys is seen by the same frame's updates. The
 * steering tests share Play, whose probe reports an origin and records the pointer each update;
 * the menu test builds its own canvas with two buttons. Input is set first, then frames are run,
 * then the result is read.
 */
using System.Numerics;
using Fathom.Desktop.Input;
using Fathom.Host.Input;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Desktop.Tests.Input;

public class KeyboardPlayTests
{
    private static readonly Vector2 Origin = new(540, 1100);

    /// <summary>Stands in for the steering component: reports its origin every frame and records the pointer it saw.</summary>
    private sealed class SteeringProbe : Behaviour
    {
        /// <summary>
        /// Cleared by a test to let the origin lapse while the probe goes on recording.
        /// </summary>
        public bool Report = true;
        public readonly List<(bool Held, bool Released, Vector2 At)> Seen = new();

        protected override void Update()
        {
            Seen.Add((Host.Input.PointerHeld, Host.Input.PointerReleased, Host.Input.PointerPosition));
            if (Report) Host.Input.ReportSteeringOrigin(Origin);
        }
    }

    private static (HeadlessHost H, SteeringProbe Probe) Play()
    {
        var h = new HeadlessHost();
        var keys = new KeyboardPlay();
        h.Host.AfterInput = keys.Apply;
        var probe = h.Host.CreateObject("Steer").AddComponent<SteeringProbe>();
        // The probe reports from its update, which comes after Apply in a frame, so a finger needs
        // a report from an earlier frame. These frames supply one before any key is set.
        h.RunFrames(2);
        return (h, probe);
    }

    [Theory]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Right, Key.S }, 0.7071068f, -0.7071068f)]
    [InlineData(new[] { Key.GamepadUp }, 0f, 1f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]   // opposite keys cancel: no finger
    public void Held_keys_put_a_virtual_finger_around_the_steering_origin(Key[] keys, float dx, float dy)
    {
        var (h, probe) = Play();
        foreach (Key k in keys) h.Input.SetKey(k, true);
        h.RunFrames(1);
        var (held, _, at) = probe.Seen[^1];
        // Opposite keys sum to zero, which gives no direction to place a finger in, so only the
        // missing hold is checked.
        if (dx == 0f && dy == 0f)
        {
            Assert.False(held);
            return;
        }
        Assert.True(held);
        Assert.True(Vector2.Distance(Origin + new Vector2(dx, dy) * KeyboardPlay.FingerReach, at) < 0.01f, $"finger at {at}");

        // Letting go must look like a lifted finger: held turns false and released is true in that
        // same frame.
        foreach (Key k in keys) h.Input.SetKey(k, false);
        h.RunFrames(1);
        Assert.Equal((false, true), (probe.Seen[^1].Held, probe.Seen[^1].Released));
    }

    [Fact]
    public void The_stick_steers_in_its_direction_and_the_mouse_wins_over_keys()
    {
        var (h, probe) = Play();
        // The stick has length 0.5, and the finger still lands at full reach: (0.3, -0.4) / 0.5 =
        // (0.6, -0.8). Only the direction counts here.
        h.Input.Stick = new Vector2(0.3f, -0.4f);
        h.RunFrames(1);
        Assert.True(Vector2.Distance(Origin + new Vector2(0.6f, -0.8f) * KeyboardPlay.FingerReach, probe.Seen[^1].At) < 0.01f);

        h.Input.Stick = Vector2.Zero;
        h.Input.SetKey(Key.Down, true);
        // Down is held too, so the exact mouse position shows that the virtual finger did not
        // replace it.
        h.Input.Pointer(true, 100, 200);
        h.RunFrames(1);
        Assert.Equal(new Vector2(100, 200), probe.Seen[^1].At);
    }

    [Fact]
    public void No_finger_without_a_live_steering_origin_or_while_time_stands_still()
    {
        var (h, probe) = Play();
        h.Host.Time.TimeScale = 0f;
        h.Input.SetKey(Key.Down, true);
        h.RunFrames(1);
        Assert.False(probe.Seen[^1].Held);

        h.Host.Time.TimeScale = 1f;
        // The key stays down from here on, so only the missing origin can keep the finger away.
        probe.Report = false;
        h.RunFrames(2);   // the last report lapses after one frame
        Assert.False(probe.Seen[^1].Held);
    }

    [Fact]
    public void In_menus_keys_move_the_focus_and_enter_presses_the_focused_button()
    {
        var h = new HeadlessHost();
        h.Host.AfterInput = new KeyboardPlay().Apply;
        SceneObject canvas = h.Host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var clicks = new List<string>();
        Button Make(string name, float y, float width)
        {
            SceneObject o = h.Host.CreateObject(name, canvas);
            o.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(width, 150));
            return o.AddComponent<Button>().Bind(name, () => clicks.Add(name));
        }
        // Both are 150 high, so the widths decide which is biggest: 560 against 200 makes Bottom
        // the main button, though Top is made first.
        Button top = Make("Top", 300, 200), bottom = Make("Bottom", -300, 560);
        h.RunFrames(1);

        void Tap(Key k)
        {
            h.Input.SetKey(k, true);
            h.RunFrames(1);
            // The release gets a frame of its own, so that the next tap starts from a key that is
            // up.
            h.Input.SetKey(k, false);
            h.RunFrames(1);
        }

        Tap(Key.Enter);                      // the first press only shows the focus, on the main (biggest) button
        Assert.Equal(bottom, h.Host.Ui.Focused);
        Assert.Empty(clicks);
        Tap(Key.Up);
        Assert.Equal(top, h.Host.Ui.Focused);
        Tap(Key.Space);
        Tap(Key.Tab);
        Assert.Equal(bottom, h.Host.Ui.Focused);
        Tap(Key.GamepadA);
        // One click each, in this order: Space pressed Top and the pad's A pressed Bottom, while
        // the moves between them clicked nothing.
        Assert.Equal(["Top", "Bottom"], clicks);
    }
}
