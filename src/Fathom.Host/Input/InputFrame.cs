using System.Numerics;

namespace Fathom.Host.Input;

/// <summary>What a source reports for one frame: the current state, not the changes.</summary>
public sealed class InputFrame
{
    internal readonly bool[] Keys = new bool[(int)Key.Count];

    /// <summary>The primary pointer (left mouse button or first touch) is down.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Pointer position in logical screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Left stick, each axis -1..1, y up.</summary>
    public Vector2 Stick { get; set; }

    public void SetKey(Key key, bool down) => Keys[(int)key] = down;

    public bool IsKeyDown(Key key) => Keys[(int)key];

    internal void CopyFrom(InputFrame other)
    {
        PointerDown = other.PointerDown;
        PointerPosition = other.PointerPosition;
        Stick = other.Stick;
        Array.Copy(other.Keys, Keys, Keys.Length);
    }
}
