using System.Numerics;

namespace Fathom.Host.Scene;

/// <summary>Vector helpers the game's motion relies on.</summary>
public static class Vectors
{
    /// <summary>The unit vector along <paramref name="v"/>; a zero-length (or non-finite) vector gives zero, never NaN.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len)) return Vector2.Zero;
        return v / len;
    }
}
