/*
 * Holds input set by the caller and copies all of it into the frame at each Sample, so a key or
 * pointer stays as set until it is changed.
 */
using System.Numerics;

namespace Fathom.Host.Input;

/// <summary>Input set by hand, frame by frame (headless runs and tests).</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _keys = new bool[(int)Key.Count];

    public bool PointerDown { get; set; }

    public Vector2 PointerPosition { get; set; }

    public Vector2 Stick { get; set; }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    public void Pointer(bool down, float x, float y)
    {
        PointerDown = down;
        PointerPosition = new Vector2(x, y);
    }

    public void Sample(InputFrame frame)
    {
        frame.PointerDown = PointerDown;
        frame.PointerPosition = PointerPosition;
        frame.Stick = Stick;
        // Keys that are up are written too, since the frame may still hold an earlier sample's.
        for (int i = 0; i < _keys.Length; i++) frame.Keys[i] = _keys[i];
    }
}
