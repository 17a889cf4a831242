/*
 * Holds a colour as an immutable four-byte value and derives new ones from it by changing alpha,
 * scaling, blending or parsing hex text.
 */
namespace Fathom.Host.Rendering;

/// <summary>A colour, 8 bits a channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Rounds to the nearest step, so 0.5 gives 127.5 and then 128; the clamp comes before the cast
    /// because a byte cast would wrap.
    /// </summary>
    public Rgba WithAlpha(float a) => this with { A = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255) };

    public Rgba Scale(float f) => new((byte)Math.Clamp((int)(R * f), 0, 255), (byte)Math.Clamp((int)(G * f), 0, 255), (byte)Math.Clamp((int)(B * f), 0, 255), A);

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Fractions are cut off, not rounded: halfway from 0 to 255 is 127.
        return new Rgba((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        string s = hex.TrimStart('#');
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        // Without a full alpha pair the colour is opaque.
        return new Rgba(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }
}
