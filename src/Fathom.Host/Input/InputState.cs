using System.Numerics;

namespace Fathom.Host.Input;

/// <summary>
/// The input components read: the primary pointer (held, pressed and released this frame) in logical screen
/// pixels with the origin at the bottom-left, the logical screen size, and key states.
/// "Pressed/released this frame" hold for the frame in which they were sampled only.
/// </summary>
public sealed class InputState
{
    public const int LogicalWidth = 1080;
    public const int LogicalHeight = 1920;

    private readonly InputFrame _current = new();
    private readonly InputFrame _previous = new();
    private long _samples;
    private long _originStamp = long.MinValue;
    private Vector2 _steeringOrigin;
    private readonly bool[] _ignored = new bool[(int)Key.Count];
    private bool _ignoreStick;
    private bool _ignorePending;

    /// <summary>A stick pulled less than this counts as let go (for keys held over a panel's opening).</summary>
    public const float StickRest = 0.25f;

    public int ScreenWidth { get; set; } = LogicalWidth;

    public int ScreenHeight { get; set; } = LogicalHeight;

    public bool PointerHeld => _current.PointerDown;

    public bool PointerPressed => _current.PointerDown && !_previous.PointerDown;

    public bool PointerReleased => !_current.PointerDown && _previous.PointerDown;

    public Vector2 PointerPosition => _current.PointerPosition;

    public Vector2 Stick => _ignoreStick ? Vector2.Zero : _current.Stick;

    public bool IsKeyDown(Key key) => _current.IsKeyDown(key) && !_ignored[(int)key];

    /// <summary>
    /// Every key (and the stick) held now and still held at the next frame reads as up until it is let go: a panel
    /// that opens under a held arrow or Enter must not take that key as meant for it. This frame's readers still see
    /// this frame's keys, so a press that arrived together with the panel is not lost.
    /// </summary>
    public void IgnoreHeldKeys() => _ignorePending = true;

    /// <summary>True while the key is held but ignored since a panel opened over it.</summary>
    public bool IsKeyIgnored(Key key) => _ignored[(int)key];

    /// <summary>Which keys do which action; the settings replace the defaults at start-up.</summary>
    public KeyBindings Bindings { get; set; } = new();

    public bool IsActionDown(InputAction action) => Bindings.IsDown(this, action);

    public bool IsActionPressed(InputAction action) => Bindings.IsPressed(this, action);

    /// <summary>The first key (or, with <paramref name="pad"/>, gamepad button) pressed this frame, or None.</summary>
    public Key FirstPressed(bool pad)
    {
        for (int k = 1; k < (int)Key.Count; k++)
            if (KeyNames.IsGamepad((Key)k) == pad && IsKeyPressed((Key)k)) return (Key)k;
        return Key.None;
    }

    public bool IsKeyPressed(Key key) => IsKeyDown(key) && !_previous.IsKeyDown(key);

    public bool IsKeyReleased(Key key) => !_current.IsKeyDown(key) && _previous.IsKeyDown(key) && !_ignored[(int)key];

    /// <summary>Any key or the pointer pressed this frame (used to wake menus, skip cards).</summary>
    public bool AnyPressed
    {
        get
        {
            if (PointerPressed) return true;
            for (int k = 1; k < (int)Key.Count; k++)
                if (IsKeyPressed((Key)k)) return true;
            return false;
        }
    }

    /// <summary>The frame as the source gave it (read right after sampling, before anything overrides the pointer).</summary>
    internal InputFrame Sampled => _current;

    /// <summary>Frame step 2: the last frame's state becomes the previous one, then the source fills the new one.</summary>
    internal void Sample(IInputSource? source)
    {
        _previous.CopyFrom(_current);
        source?.Sample(_current);
        _samples++;
        if (_ignorePending)
        {
            _ignorePending = false;
            for (int k = 1; k < (int)Key.Count; k++)
                if (_previous.IsKeyDown((Key)k) && _current.IsKeyDown((Key)k)) _ignored[k] = true;
            if (_previous.Stick.Length() >= StickRest && _current.Stick.Length() >= StickRest) _ignoreStick = true;
        }
        // An ignored key counts again once it has been let go.
        for (int k = 1; k < (int)Key.Count; k++)
            if (_ignored[k] && !_current.IsKeyDown((Key)k)) _ignored[k] = false;
        if (_ignoreStick && _current.Stick.Length() < StickRest) _ignoreStick = false;
    }

    /// <summary>
    /// The steering component reports, every frame in which the diver can be steered, the screen point (logical
    /// pixels, origin bottom-left) its heading is measured from. The window's keys and gamepad steer by placing a
    /// virtual finger around it. It lapses on its own: a report counts for the frame it was made in and the next.
    /// </summary>
    public void ReportSteeringOrigin(Vector2 screenPoint)
    {
        _steeringOrigin = screenPoint;
        _originStamp = _samples;
    }

    /// <summary>The steering origin reported this frame or the last one, or null when steering is not live.</summary>
    public Vector2? SteeringOrigin => _originStamp >= _samples - 1 ? _steeringOrigin : null;

    /// <summary>Overrides the pointer for this frame (keyboard and gamepad steering move a virtual finger).</summary>
    public void OverridePointer(bool down, Vector2 position)
    {
        _current.PointerDown = down;
        _current.PointerPosition = position;
    }
}
