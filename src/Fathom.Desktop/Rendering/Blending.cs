using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// The blend modes the renderer uses. Pictures are stored premultiplied; plain shapes and text are drawn with
/// straight alpha whose own alpha channel composes correctly (so the frame stays opaque for screenshots).
/// </summary>
internal static class Blending
{
    /// <summary>Straight-alpha colour, "over" for the alpha channel.</summary>
    public static void BeginStraight()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>For premultiplied pictures.</summary>
    public static void BeginPremultiplied() => BeginBlendMode(BlendMode.AlphaPremultiply);

    /// <summary>Light: adds colour, keeps the alpha channel.</summary>
    public static void BeginAdditive()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Exact copy, alpha included.</summary>
    public static void BeginCopy()
    {
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.Custom);
    }

    public static void End() => EndBlendMode();

    /// <summary>A tint for a premultiplied picture: colour scaled by its alpha.</summary>
    public static Color Premultiplied(byte r, byte g, byte b, float alpha)
    {
        float a = Math.Clamp(alpha, 0f, 1f);
        return new Color((byte)(r * a), (byte)(g * a), (byte)(b * a), (byte)(255 * a));
    }
}
