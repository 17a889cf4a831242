using System.Numerics;
using Fathom.Desktop.Window;
using Fathom.Host.Input;
using Fathom.Host.Replay;
using Raylib_cs;
using static Raylib_cs.Raylib;
using HostKey = Fathom.Host.Input.Key;

namespace Fathom.Desktop.Input;

/// <summary>
/// The window's input for the host: the mouse (left button is the finger) mapped through the letterbox to logical
/// pixels with the origin bottom-left, the keyboard, and the first gamepad. Enter is held back while Alt is down,
/// because Alt+Enter belongs to the window (fullscreen), not to the focused button. The left button and the keys go
/// through latches fed by the window's events (when the window layer lets us hear them), so a click or a tap
/// shorter than a frame still counts once.
/// </summary>
public sealed class WindowInput : IInputSource
{
    public const float StickDeadZone = 0.2f;

    private readonly PressLatch _pointer = new();
    private readonly PressLatch[] _keys = NewLatches(KeyMap.Keyboard.Length);

    private static PressLatch[] NewLatches(int n)
    {
        var a = new PressLatch[n];
        for (int i = 0; i < n; i++) a[i] = new PressLatch();
        return a;
    }

    /// <summary>A mouse button went down or up (the window's event, as it arrives).</summary>
    public void MouseEvent(int button, bool down)
    {
        if (button == (int)MouseButton.Left) _pointer.Event(down);
    }

    /// <summary>A key went down or up (the window's event, as it arrives; key codes are the window layer's).</summary>
    public void KeyEvent(int key, bool down)
    {
        for (int i = 0; i < KeyMap.Keyboard.Length; i++)
            if ((int)KeyMap.Keyboard[i].Native == key) _keys[i].Event(down);
    }

    /// <summary>Set by the window each frame before the host samples.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Letterbox.LogicalWidth, Letterbox.LogicalHeight);

    public void Sample(InputFrame frame)
    {
        Vector2 mouse = GetMousePosition();
        // On a grid of sixteenths of a logical pixel (far finer than a window pixel): a recording keeps such a
        // position as a small step from the last.
        Vector2 logical = Letterbox.WindowToLogical(mouse);
        frame.PointerPosition = new Vector2(MathF.Round(logical.X * FrameRecorder.PointerGrid), MathF.Round(logical.Y * FrameRecorder.PointerGrid)) / FrameRecorder.PointerGrid;
        frame.PointerDown = _pointer.Sample(IsMouseButtonDown(MouseButton.Left));

        foreach ((KeyboardKey native, HostKey key) in KeyMap.Keyboard)
            frame.SetKey(key, false);
        for (int i = 0; i < KeyMap.Keyboard.Length; i++)
        {
            (KeyboardKey native, HostKey key) = KeyMap.Keyboard[i];
            // Every latch samples each frame, also where two keys feed one (Enter and the keypad's Enter).
            if (_keys[i].Sample(IsKeyDown(native))) frame.SetKey(key, true);
        }
        if (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) frame.SetKey(HostKey.Enter, false);

        Vector2 stick = Vector2.Zero;
        bool pad = IsGamepadAvailable(0);
        foreach ((GamepadButton native, HostKey key) in KeyMap.Gamepad)
            frame.SetKey(key, pad && IsGamepadButtonDown(0, native));
        if (pad)
        {
            // The native y axis points down; the host's points up.
            stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
            else if (stick.Length() > 1f) stick = Vector2.Normalize(stick);
        }
        frame.Stick = stick;
    }
}
