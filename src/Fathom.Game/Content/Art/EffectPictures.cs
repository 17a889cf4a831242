using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>Pieces the renderer itself uses: sparks, motes, light shafts, the darkness around the diver's light.</summary>
internal static class EffectPictures
{
    public const string Spark = "fx/spark";
    public const string Mote = "fx/mote";
    public const string Shaft = "fx/shaft";
    public const string Hole = "fx/hole";
    public const string Coin = "fx/coin";
    public const string Soft = "fx/soft";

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
        yield return new PictureRecipe(Hole, 256, 256, PaintHole) { Supersample = 1 };
        yield return new PictureRecipe(Coin, 48, 48, p => { p.Circle(0, 0, 20, Fathom.Game.Content.Art.Palette.GoldDark); p.Circle(-2, 2, 16, Fathom.Game.Content.Art.Palette.Gold); p.Ellipse(-6, 8, 6, 3, Rgba.White, 30); });
    }

    // White everywhere except a soft round clearing in the middle: tinted dark, it is the night around a lamp.
    private static void PaintHole(IPainter p)
    {
        p.Ring(0, 0, 150, 60, Rgba.White);
        p.Ring(0, 0, 170, 30, Rgba.White);
        HoleGradient(p);
    }

    private static void HoleGradient(IPainter p)
    {
        // Concentric rings whose alpha rises outwards: the clearing fades into the dark instead of ending sharply.
        const int steps = 24;
        for (int i = 0; i < steps; i++)
        {
            float r0 = 40 + i * (80f / steps);
            float a = MathF.Pow((i + 1f) / steps, 1.6f);
            p.Ring(0, 0, r0 + 80f / steps * 0.5f, 80f / steps + 0.6f, Rgba.White.WithAlpha(a));
        }
    }
}
