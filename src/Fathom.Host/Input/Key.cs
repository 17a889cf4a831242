namespace Fathom.Host.Input;

/// <summary>
/// Keys and gamepad buttons the game reads. Any of them can be bound to an action (see <see cref="KeyBindings"/>);
/// the names are the ones stored in the settings file, so they never change.
/// </summary>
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
    // Further keys for rebinding; new ones go at the end, before Count.
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F4, F5, F6, F7, F8, F9, F10, F12,
    Insert, Delete, Home, End, PageUp, PageDown,
    LeftControl, RightControl,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    GamepadX, GamepadY, GamepadLeftBumper, GamepadRightBumper, GamepadLeftTrigger, GamepadRightTrigger,
    GamepadSelect, GamepadLeftStick, GamepadRightStick,
    Count,
}

/// <summary>What the keys are called on screen, and which ones belong to the gamepad.</summary>
public static class KeyNames
{
    public static bool IsGamepad(Key k) => k is >= Key.GamepadA and <= Key.GamepadRight or >= Key.GamepadX and <= Key.GamepadRightStick;

    /// <summary>A short name a player recognises ("Esc", "Pad A", "Arrow up").</summary>
    public static string Display(Key k) => k switch
    {
        Key.None => "-",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.GamepadA => "A",
        Key.GamepadB => "B",
        Key.GamepadX => "X",
        Key.GamepadY => "Y",
        Key.GamepadStart => "Start",
        Key.GamepadSelect => "Select",
        Key.GamepadUp => "D-pad up",
        Key.GamepadDown => "D-pad down",
        Key.GamepadLeft => "D-pad left",
        Key.GamepadRight => "D-pad right",
        Key.GamepadLeftBumper => "LB",
        Key.GamepadRightBumper => "RB",
        Key.GamepadLeftTrigger => "LT",
        Key.GamepadRightTrigger => "RT",
        Key.GamepadLeftStick => "Left stick press",
        Key.GamepadRightStick => "Right stick press",
        _ => k.ToString(),
    };

    /// <summary>The key of a stored name (the enum's own names, case-insensitive), or null.</summary>
    public static Key? Parse(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Equals(nameof(Key.Count), StringComparison.OrdinalIgnoreCase)) return null;
        // Only names: a number in the file would otherwise read as any enum value.
        if (!char.IsLetter(name[0])) return null;
        return Enum.TryParse(name, ignoreCase: true, out Key k) && k is > Key.None and < Key.Count ? k : null;
    }
}
