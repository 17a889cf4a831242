/*
 * Supplies the pairing tables that WindowInput reads each frame to turn native key and button
 * states into host keys. The keyboard table is built once, when the type is initialised, partly
 * from written pairs and partly from loops over enum ranges; the gamepad table is written out
 * whole. WindowInput treats the two differently, so several native keys may share a host key in
 * the first table but not in the second.
 */
using Raylib_cs;
using HostKey = Fathom.Host.Input.Key;

namespace Fathom.Desktop.Input;

/// <summary>Which keyboard keys and gamepad buttons feed which of the host's keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// WindowInput keeps one PressLatch per entry, matched by index, so the order and length must
    /// stay put once it is constructed.
    /// </summary>
    public static readonly (KeyboardKey Native, HostKey Key)[] Keyboard = Build();

    private static (KeyboardKey, HostKey)[] Build()
    {
        // Both Shift keys feed LeftShift, the only one KeyboardPlay checks to make Tab step
        // backwards.
        var list = new List<(KeyboardKey, HostKey)>
        {
            (KeyboardKey.Up, HostKey.Up), (KeyboardKey.Down, HostKey.Down),
            (KeyboardKey.Left, HostKey.Left), (KeyboardKey.Right, HostKey.Right),
            (KeyboardKey.Enter, HostKey.Enter), (KeyboardKey.KpEnter, HostKey.Enter), (KeyboardKey.Space, HostKey.Space),
            (KeyboardKey.Escape, HostKey.Escape), (KeyboardKey.Tab, HostKey.Tab), (KeyboardKey.Backspace, HostKey.Backspace),
            (KeyboardKey.LeftShift, HostKey.LeftShift), (KeyboardKey.RightShift, HostKey.LeftShift),
            (KeyboardKey.LeftControl, HostKey.LeftControl), (KeyboardKey.RightControl, HostKey.RightControl),
            (KeyboardKey.Insert, HostKey.Insert), (KeyboardKey.Delete, HostKey.Delete),
            (KeyboardKey.Home, HostKey.Home), (KeyboardKey.End, HostKey.End),
            (KeyboardKey.PageUp, HostKey.PageUp), (KeyboardKey.PageDown, HostKey.PageDown),
            (KeyboardKey.Minus, HostKey.Minus), (KeyboardKey.Equal, HostKey.Equal), (KeyboardKey.Comma, HostKey.Comma),
            (KeyboardKey.Period, HostKey.Period), (KeyboardKey.Slash, HostKey.Slash), (KeyboardKey.Semicolon, HostKey.Semicolon),
            (KeyboardKey.Apostrophe, HostKey.Apostrophe), (KeyboardKey.LeftBracket, HostKey.LeftBracket),
            (KeyboardKey.RightBracket, HostKey.RightBracket), (KeyboardKey.Backslash, HostKey.Backslash), (KeyboardKey.Grave, HostKey.Grave),
        };
        // Letters, digits and function keys by name: the host's names are the keys' own.
        for (KeyboardKey k = KeyboardKey.A; k <= KeyboardKey.Z; k++) list.Add((k, Enum.Parse<HostKey>(k.ToString())));
        // Digits go by offset, not by name, so both enums must number them consecutively: d = 7
        // pairs Zero + 7 and Kp0 + 7 with Digit0 + 7.
        for (int d = 0; d <= 9; d++)
        {
            list.Add((KeyboardKey.Zero + d, HostKey.Digit0 + d));
            list.Add((KeyboardKey.Kp0 + d, HostKey.Digit0 + d));
        }
        // The offset is f - 1 because counting starts at F1: f = 12 gives F1 + 11. A name the
        // host's enum lacks makes Enum.Parse throw, which fails the type's initialisation.
        for (int f = 1; f <= 12; f++) list.Add((KeyboardKey.F1 + (f - 1), Enum.Parse<HostKey>("F" + f)));
        return list.ToArray();
    }

    /// <summary>
    /// Each host key appears once here: WindowInput writes true or false for every entry, so a
    /// second button on the same key would overwrite the first one's press.
    /// </summary>
    public static readonly (GamepadButton Native, HostKey Key)[] Gamepad =
    [
        (GamepadButton.RightFaceDown, HostKey.GamepadA), (GamepadButton.RightFaceRight, HostKey.GamepadB),
        (GamepadButton.RightFaceLeft, HostKey.GamepadX), (GamepadButton.RightFaceUp, HostKey.GamepadY),
        (GamepadButton.MiddleRight, HostKey.GamepadStart), (GamepadButton.MiddleLeft, HostKey.GamepadSelect),
        (GamepadButton.LeftFaceUp, HostKey.GamepadUp), (GamepadButton.LeftFaceDown, HostKey.GamepadDown),
        (GamepadButton.LeftFaceLeft, HostKey.GamepadLeft), (GamepadButton.LeftFaceRight, HostKey.GamepadRight),
        (GamepadButton.LeftTrigger1, HostKey.GamepadLeftBumper), (GamepadButton.RightTrigger1, HostKey.GamepadRightBumper),
        (GamepadButton.LeftTrigger2, HostKey.GamepadLeftTrigger), (GamepadButton.RightTrigger2, HostKey.GamepadRightTrigger),
        (GamepadButton.LeftThumb, HostKey.GamepadLeftStick), (GamepadButton.RightThumb, HostKey.GamepadRightStick),
    ];
}
