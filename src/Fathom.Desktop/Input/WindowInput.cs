using System.Numerics;
using Fathom.Desktop.Window;
using Fathom.Host.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using HostKey = Fathom.Host.Input.Key;

namespace Fathom.Desktop.Input;

/// <summary>
/// The window's input for the host: the mouse (left button is the finger) mapped through the letterbox to logical
/// pixels with the origin bottom-left, the keyboard, and the first gamepad. Enter is held back while Alt is down,
/// because Alt+Enter belongs to the window (fullscreen), not to the focused button.
/// </summary>
public sealed class WindowInput : IInputSource
{
    public const float StickDeadZone = 0.2f;

    /// <summary>Set by the window each frame before the host samples.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Letterbox.LogicalWidth, Letterbox.LogicalHeight);

    public void Sample(InputFrame frame)
    {
        Vector2 mouse = GetMousePosition();
        frame.PointerPosition = Letterbox.WindowToLogical(mouse);
        frame.PointerDown = IsMouseButtonDown(MouseButton.Left);

        foreach ((KeyboardKey native, HostKey key) in KeyMap.Keyboard)
            frame.SetKey(key, false);
        foreach ((KeyboardKey native, HostKey key) in KeyMap.Keyboard)
            if (IsKeyDown(native)) frame.SetKey(key, true);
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
