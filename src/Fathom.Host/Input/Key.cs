namespace Fathom.Host.Input;

/// <summary>Keys and gamepad buttons the game reads.</summary>
public enum Key
{
    None,
    Up, Down, Left, Right,
    W, A, S, D,
    Enter, Space, Escape, Tab, Backspace,
    F3, F11,
    LeftShift,
    GamepadA, GamepadB, GamepadStart,
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    Count,
}
