using Raylib_cs;
using HostKey = Fathom.Host.Input.Key;

namespace Fathom.Desktop.Input;

/// <summary>Which keyboard keys and gamepad buttons feed which of the host's keys.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey Native, HostKey Key)[] Keyboard =
    [
        (KeyboardKey.Up, HostKey.Up), (KeyboardKey.Down, HostKey.Down),
        (KeyboardKey.Left, HostKey.Left), (KeyboardKey.Right, HostKey.Right),
        (KeyboardKey.W, HostKey.W), (KeyboardKey.A, HostKey.A), (KeyboardKey.S, HostKey.S), (KeyboardKey.D, HostKey.D),
        (KeyboardKey.Enter, HostKey.Enter), (KeyboardKey.KpEnter, HostKey.Enter), (KeyboardKey.Space, HostKey.Space),
        (KeyboardKey.Escape, HostKey.Escape), (KeyboardKey.Tab, HostKey.Tab), (KeyboardKey.Backspace, HostKey.Backspace),
        (KeyboardKey.F3, HostKey.F3), (KeyboardKey.F11, HostKey.F11),
        (KeyboardKey.LeftShift, HostKey.LeftShift), (KeyboardKey.RightShift, HostKey.LeftShift),
    ];

    public static readonly (GamepadButton Native, HostKey Key)[] Gamepad =
    [
        (GamepadButton.RightFaceDown, HostKey.GamepadA), (GamepadButton.RightFaceRight, HostKey.GamepadB),
        (GamepadButton.MiddleRight, HostKey.GamepadStart),
        (GamepadButton.LeftFaceUp, HostKey.GamepadUp), (GamepadButton.LeftFaceDown, HostKey.GamepadDown),
        (GamepadButton.LeftFaceLeft, HostKey.GamepadLeft), (GamepadButton.LeftFaceRight, HostKey.GamepadRight),
    ];
}
