using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>Pieces the renderer itself uses: sparks, motes, light shafts, the darkness around the diver's light.</summary>
internal static class EffectPictures
{
    public const string Spark = "fx/spark";
    public const string Mote = "fx/mote";
    public const string Shaft = "fx/shaft";
    public const string Coin = "fx/coin";
    public const string Soft = "fx/soft";
    public const string Cone = "fx/cone";
    public const string Beam = "fx/beam";

    /// <summary>The lamp's beam in the cone picture: its length and half-angle (design pixels, degrees), and the clearing round the lamp.</summary>
    public const float ConeLength = 80f, ConeHalfAngle = 30f, ConeClearing = 22f;

    /// <summary>Half the cone picture's side, in design pixels.</summary>
    public const float ConeHalf = 256f;

    public static IEnumerable<PictureRecipe> Recipes()
    {
        yield return new PictureRecipe(Spark, 64, 64, p => { p.Glow(0, 0, 30, Rgba.White.WithAlpha(0.6f)); PickupPictures.Twinkle(p, 0, 0, 30, Rgba.White); });
        yield return new PictureRecipe(Mote, 32, 32, p => { p.Glow(0, 0, 15, Rgba.White); p.Circle(0, 0, 4, Rgba.White); });
        yield return new PictureRecipe(Soft, 64, 64, p => p.Glow(0, 0, 31, Rgba.White)) { Supersample = 1 };
        yield return new PictureRecipe(Shaft, 128, 512, p =>
        {
            // A beam brightest at its top, fading downwards and to both sides.
            const int bands = 32;
            for (int b = 0; b < bands; b++)
            {
                float v = b / (float)bands;
                float y1 = 256 - v * 512, y0 = y1 - 512f / bands - 1;
                float a = 0.5f * (1f - v) * (1f - v);
                p.GradientH(-64, y0, 0, y1, Rgba.White.WithAlpha(0f), Rgba.White.WithAlpha(a));
                p.GradientH(0, y0, 64, y1, Rgba.White.WithAlpha(a), Rgba.White.WithAlpha(0f));
            }
        });
        yield return new PictureRecipe(Cone, 512, 512, PaintCone) { Supersample = 1 };
        yield return new PictureRecipe(Beam, 256, 256, PaintBeam) { Supersample = 1 };
        yield return new PictureRecipe(Coin, 48, 48, p => { p.Circle(0, 0, 20, Fathom.Game.Content.Art.Palette.GoldDark); p.Circle(-2, 2, 16, Fathom.Game.Content.Art.Palette.Gold); p.Ellipse(-6, 8, 6, 3, Rgba.White, 30); });
    }

    /// <summary>
    /// The dark of the deep with the diver's lamp in it: white everywhere (tinted dark by the renderer) except a
    /// soft clearing round the lamp and a beam ahead of it, pointing down (the way the diver swims before it turns).
    /// The dark is laid in thin sectors from the edge of the light outwards, in layers that each reach a little
    /// closer, so the light fades into the dark instead of ending sharply.
    /// </summary>
    private static void PaintCone(IPainter p)
    {
        const int sectors = 90, layers = 8;
        const float far = ConeHalf * 1.5f, soft = 0.55f;
        for (int layer = layers; layer >= 0; layer--)
        {
            // The outermost layer is solid; those within add up towards it.
            float grow = 1f + soft * layer / layers;
            Rgba c = Rgba.White.WithAlpha(layer == layers ? 1f : 0.28f);
            for (int i = 0; i < sectors; i++)
            {
                float a0 = i * MathF.Tau / sectors, a1 = (i + 1) * MathF.Tau / sectors;
                float r0 = LitReach(a0) * grow, r1 = LitReach(a1) * grow;
                p.Poly(c,
                    new System.Numerics.Vector2(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0),
                    new System.Numerics.Vector2(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1),
                    new System.Numerics.Vector2(MathF.Cos(a1) * far, MathF.Sin(a1) * far),
                    new System.Numerics.Vector2(MathF.Cos(a0) * far, MathF.Sin(a0) * far));
            }
        }
    }

    /// <summary>
    /// The lamp's beam as light: brightest at the lamp (the picture's top centre), fading along its length and to its
    /// edges, the same shape as the clearing in <see cref="Cone"/>. Laid in cells of a polar grid, each its own shade.
    /// </summary>
    private static void PaintBeam(IPainter p)
    {
        const int rings = 32, cells = 24;
        const float length = 256f;
        for (int k = 0; k < rings; k++)
        {
            float d0 = k * length / rings, d1 = (k + 1) * length / rings;
            float along = 1f - (k + 0.5f) / rings;
            for (int i = 0; i < cells; i++)
            {
                float o0 = (i / (float)cells - 0.5f) * 2f * ConeHalfAngle, o1 = ((i + 1) / (float)cells - 0.5f) * 2f * ConeHalfAngle;
                float across = 1f - MathF.Pow(MathF.Abs((o0 + o1) * 0.5f) / ConeHalfAngle, 2f);
                float a = along * MathF.Sqrt(along) * across;
                if (a <= 0.01f) continue;
                float r0 = o0 * MathF.PI / 180f, r1 = o1 * MathF.PI / 180f;
                p.Poly(Rgba.White.WithAlpha(a),
                    new System.Numerics.Vector2(MathF.Sin(r0) * d0, 128 - MathF.Cos(r0) * d0),
                    new System.Numerics.Vector2(MathF.Sin(r1) * d0, 128 - MathF.Cos(r1) * d0),
                    new System.Numerics.Vector2(MathF.Sin(r1) * d1, 128 - MathF.Cos(r1) * d1),
                    new System.Numerics.Vector2(MathF.Sin(r0) * d1, 128 - MathF.Cos(r0) * d1));
            }
        }
    }

    /// <summary>How far the light reaches from the lamp in a direction (radians from +x, the beam along -y).</summary>
    public static float LitReach(float angle)
    {
        float off = MathF.Abs(Wrap(angle + MathF.PI / 2f)) * (180f / MathF.PI);
        if (off >= ConeHalfAngle) return ConeClearing;
        // The beam's edge rounds into its tip: full length along the middle, the clearing's at its sides.
        float u = off / ConeHalfAngle;
        return ConeClearing + (ConeLength - ConeClearing) * MathF.Sqrt(MathF.Max(0f, 1f - u * u));
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
