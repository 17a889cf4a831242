namespace Fathom.Host.Input;

/// <summary>What a player does with keys or buttons; each is bound to keys and to gamepad buttons.</summary>
public enum InputAction
{
    SteerUp, SteerDown, SteerLeft, SteerRight,
    Pause, Confirm, Back, Fullscreen, Readout,
    Count,
}

/// <summary>
/// Which keys and gamepad buttons do which action: two keyboard keys and two gamepad buttons per action. A key
/// does one action only, except that pause and back may share one (one pauses a dive, the other steps back in
/// menus, never both at once). Tab always moves the focus and cannot be bound. The steering actions also move
/// the focus in menus, and the left stick always steers.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;

    private static readonly Key[,] DefaultKeys =
    {
        { Key.Up, Key.W }, { Key.Down, Key.S }, { Key.Left, Key.A }, { Key.Right, Key.D },
        { Key.Escape, Key.P }, { Key.Enter, Key.Space }, { Key.Escape, Key.Backspace }, { Key.F11, Key.None }, { Key.F3, Key.None },
    };

    private static readonly Key[,] DefaultPad =
    {
        { Key.GamepadUp, Key.None }, { Key.GamepadDown, Key.None }, { Key.GamepadLeft, Key.None }, { Key.GamepadRight, Key.None },
        { Key.GamepadStart, Key.None }, { Key.GamepadA, Key.None }, { Key.GamepadB, Key.None }, { Key.None, Key.None }, { Key.GamepadSelect, Key.None },
    };

    private readonly Key[,] _keys = (Key[,])DefaultKeys.Clone();
    private readonly Key[,] _pad = (Key[,])DefaultPad.Clone();

    /// <summary>Counts changes, so screens that show the bindings know when to redraw them.</summary>
    public int Version { get; private set; }

    public Key Get(InputAction action, bool pad, int slot) => (pad ? _pad : _keys)[(int)action, slot];

    public static Key Default(InputAction action, bool pad, int slot) => (pad ? DefaultPad : DefaultKeys)[(int)action, slot];

    public bool IsDefault(InputAction action, bool pad)
    {
        for (int s = 0; s < Slots; s++)
            if (Get(action, pad, s) != Default(action, pad, s)) return false;
        return true;
    }

    /// <summary>How the settings screen names an action.</summary>
    public static string Describe(InputAction action) => action switch
    {
        InputAction.SteerUp => "Steer up",
        InputAction.SteerDown => "Steer down",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Pause => "Pause",
        InputAction.Confirm => "Confirm",
        InputAction.Back => "Back",
        InputAction.Fullscreen => "Fullscreen",
        InputAction.Readout => "Frame rate",
        _ => action.ToString(),
    };

    private static string Verb(InputAction action) => action switch
    {
        InputAction.SteerUp => "steers up",
        InputAction.SteerDown => "steers down",
        InputAction.SteerLeft => "steers left",
        InputAction.SteerRight => "steers right",
        InputAction.Pause => "pauses",
        InputAction.Confirm => "confirms",
        InputAction.Back => "goes back",
        InputAction.Fullscreen => "switches fullscreen",
        InputAction.Readout => "shows the frame rate",
        _ => "does something else",
    };

    /// <summary>Why <paramref name="key"/> cannot go to that action, or null when it can.</summary>
    public string? Conflict(InputAction action, bool pad, int slot, Key key)
    {
        if (key is Key.None or Key.Count) return "that is not a key";
        if (KeyNames.IsGamepad(key) != pad) return pad ? $"{KeyNames.Display(key)} is a keyboard key, not a gamepad button" : $"{KeyNames.Display(key)} is a gamepad button";
        if (key == Key.Tab) return "Tab always moves the focus";
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            if (a == (int)action || Shares((InputAction)a, action)) continue;
            for (int s = 0; s < Slots; s++)
                if (Get((InputAction)a, pad, s) == key)
                    return $"{KeyNames.Display(key)} already {Verb((InputAction)a)}";
        }
        return null;
    }

    private static bool Shares(InputAction a, InputAction b) =>
        (a == InputAction.Pause && b == InputAction.Back) || (a == InputAction.Back && b == InputAction.Pause);

    /// <summary>Binds a key to a slot; returns null, or the reason it was refused (nothing changes then).</summary>
    public string? TryBind(InputAction action, bool pad, int slot, Key key)
    {
        if ((uint)slot >= Slots || action is < 0 or >= InputAction.Count) return "there is no such slot";
        if (Conflict(action, pad, slot, key) is { } why) return why;
        Key[,] t = pad ? _pad : _keys;
        // The same key in the action's other slot moves here rather than counting twice.
        for (int s = 0; s < Slots; s++)
            if (s != slot && t[(int)action, s] == key) t[(int)action, s] = Key.None;
        t[(int)action, slot] = key;
        Version++;
        return null;
    }

    /// <summary>Sets a slot without checks (loading); false when the key would break the rules.</summary>
    internal bool Load(InputAction action, bool pad, Key[] keys)
    {
        Key[,] t = pad ? _pad : _keys;
        var before = new Key[Slots];
        for (int s = 0; s < Slots; s++)
        {
            before[s] = t[(int)action, s];
            t[(int)action, s] = Key.None;
        }
        for (int s = 0; s < Slots && s < keys.Length; s++)
        {
            if (keys[s] != Key.None && Conflict(action, pad, s, keys[s]) is not null)
            {
                for (int r = 0; r < Slots; r++) t[(int)action, r] = before[r];
                return false;
            }
            t[(int)action, s] = keys[s];
        }
        Version++;
        return true;
    }

    public void RestoreDefaults()
    {
        Array.Copy(DefaultKeys, _keys, DefaultKeys.Length);
        Array.Copy(DefaultPad, _pad, DefaultPad.Length);
        Version++;
    }

    /// <summary>True when one of the action's keys or buttons is bound to <paramref name="key"/>.</summary>
    public bool Has(InputAction action, Key key)
    {
        if (key == Key.None) return false;
        for (int s = 0; s < Slots; s++)
            if (_keys[(int)action, s] == key || _pad[(int)action, s] == key) return true;
        return false;
    }

    public bool IsDown(InputState input, InputAction action)
    {
        for (int s = 0; s < Slots; s++)
        {
            Key k = _keys[(int)action, s], p = _pad[(int)action, s];
            if ((k != Key.None && input.IsKeyDown(k)) || (p != Key.None && input.IsKeyDown(p))) return true;
        }
        return false;
    }

    public bool IsPressed(InputState input, InputAction action)
    {
        for (int s = 0; s < Slots; s++)
        {
            Key k = _keys[(int)action, s], p = _pad[(int)action, s];
            if ((k != Key.None && input.IsKeyPressed(k)) || (p != Key.None && input.IsKeyPressed(p))) return true;
        }
        return false;
    }
}
