/*
 * Builds the animated pearl and chest pictures: Recipes pairs sprite names with paint callbacks,
 * and Pickup adds size, timing and outline. The callbacks layer shapes from back to front, so the
 * order of calls decides what covers what. Switching the painter between Body and Details chooses
 * which shapes feed the outline. No state is kept between frames; motion comes from the painter's
 * T and Wave alone.
 */
using System.Numerics;
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>Pearls and chests: round, bright, outlined in warm light and sparkling, so they never read as hazards.</summary>
internal static class PickupPictures
{
    private static Vector2 V(float x, float y) => new(x, y);

    public static IEnumerable<PictureRecipe> Recipes()
    {
        yield return Pickup(SpriteNames.Pearl, p => PaintPearl(p, 26), 12, 1.6f);
        yield return Pickup(SpriteNames.BigPearl, p => PaintPearl(p, 42), 12, 1.6f);
        yield return Pickup(SpriteNames.ChestClosed, PaintChestClosed, 12, 2.0f);
        yield return Pickup(SpriteNames.ChestOpen, PaintChestOpen, 12, 1.2f);
    }

    private static PictureRecipe Pickup(string name, Action<IPainter> paint, int frames, float seconds)
    {
        // The cast drops any fraction of a pixel. The size is not passed to the painters, whose
        // coordinates are fixed, so a new size needs checking against them.
        Vector2 s = ArtSizes.Of(name) * ArtSizes.PixelsPerUnit;
        return new PictureRecipe(name, (int)s.X, (int)s.Y, paint, frames, seconds, 3f, Palette.SafeInk);
    }

    /// <summary>A four-pointed twinkle.</summary>
    internal static void Twinkle(IPainter p, float x, float y, float r, Rgba c)
    {
        // Two thin crossed diamonds, because Poly takes only convex shapes and a four-pointed star
        // is not one. The painter's mode is left as it is, so callers wanting no outline call
        // Details first.
        p.Poly(c, V(x, y + r), V(x + r * 0.22f, y), V(x, y - r), V(x - r * 0.22f, y));
        p.Poly(c, V(x + r, y), V(x, y + r * 0.22f), V(x - r, y), V(x, y - r * 0.22f));
    }

    // A pearl: pearly white with a lilac shade, a highlight, and a shine that sweeps across it now and then.
    private static void PaintPearl(IPainter p, float r)
    {
        // A faint halo first, so pearls still catch the eye in the dark of the deep bands.
        p.Details();
        p.Glow(0, 0, r * 1.45f, Palette.Glow.WithAlpha(0.28f + 0.12f * p.Wave()));
        p.Body();
        p.Circle(0, 0, r, Palette.PearlShade);
        p.Details();
        p.Circle(-r * 0.12f, r * 0.12f, r * 0.86f, Rgba.Lerp(Palette.PearlShade, Palette.Pearl, 0.6f));
        p.Circle(-r * 0.22f, r * 0.22f, r * 0.6f, Palette.Pearl);
        p.Ellipse(-r * 0.35f, r * 0.38f, r * 0.28f, r * 0.16f, Rgba.White, 35);
        p.Ring(0, 0, r * 0.8f, r * 0.1f, new Rgba(255, 220, 250, 120), 200, 320);
        float t = p.T;
        // The shine fills the first 35% of the cycle and swells from nothing and back, so it never
        // pops: at T = 0.175, s is 1 and the radius is 0.9 r.
        if (t < 0.35f)
        {
            float u = t / 0.35f;
            float s = MathF.Sin(u * MathF.PI);
            Twinkle(p, r * 0.5f, r * 0.55f, r * (0.2f + s * 0.7f), Rgba.White.WithAlpha(s));
        }
    }

    private static void ChestBase(IPainter p)
    {
        p.RoundRect(-66, -56, 66, 8, 8, Palette.Wood);
    }

    private static void ChestBands(IPainter p, float y0, float y1)
    {
        p.Rect(-66, y0, -50, y1, Palette.Gold);
        p.Rect(50, y0, 66, y1, Palette.Gold);
    }

    // A closed chest: wood, gold bands and lock, a glint running along its rim.
    private static void PaintChestClosed(IPainter p)
    {
        float bob = p.Wave() * 2;
        ChestBase(p);
        // Only the lower edge moves, between 3.4 and 4.6, which stays below the base's top at 8,
        // so no gap opens.
        p.RoundRect(-68, 4 + bob * 0.3f, 68, 50, 22, Palette.Wood);
        p.Details();
        for (int i = 0; i < 3; i++) p.Rect(-62, -44 + i * 18, 62, -40 + i * 18, Palette.WoodDark);
        ChestBands(p, -56, 50);
        p.Rect(-68, 2, 68, 10, Palette.GoldDark);
        p.RoundRect(-14, -20, 14, 14, 5, Palette.Gold);
        p.Circle(0, -2, 5, Palette.WoodDark);
        p.Rect(-2, -12, 2, -4, Palette.WoodDark);
        p.Ellipse(-30, 38, 26, 6, Rgba.Lerp(Palette.Wood, Rgba.White, 0.3f));
        // The glint crosses during the first half of the cycle (x is 0 at T = 0.25) and is skipped
        // from T = 0.5, leaving a pause.
        float x = -70 + p.T * 280;
        if (x < 70) PickupPictures.Twinkle(p, x, 10, 12, Rgba.White.WithAlpha(0.9f));
    }

    // An open chest: the lid thrown back, gold and pearls heaped inside, rays of light rising.
    private static void PaintChestOpen(IPainter p)
    {
        float pulse = 0.5f + 0.5f * p.Wave();
        p.Details();
        for (int i = 0; i < 5; i++)
        {
            float a = (-30 + i * 15) * MathF.PI / 180f;
            var dir = V(MathF.Sin(a), MathF.Cos(a));
            var side = V(dir.Y, -dir.X);
            // The corners go round the ray, with the side's sign swapped once; another order would
            // cross the edges. Painted before the body, the rays stay behind the chest.
            p.Poly(Palette.Glow.WithAlpha(0.25f + pulse * 0.2f), V(0, 0) + side * 6, V(0, 0) - side * 6, dir * 150 - side * 20, dir * 150 + side * 20);
        }
        p.Body();
        p.Poly(Palette.WoodDark, V(-66, 8), V(66, 8), V(60, 70), V(-60, 70));
        ChestBase(p);
        p.Details();
        p.Poly(Palette.Wood, V(-58, 14), V(58, 14), V(54, 62), V(-54, 62));
        p.Rect(-60, 60, 60, 68, Palette.Gold);
        for (int i = 0; i < 7; i++) p.Circle(-48 + i * 16, 6 + (i % 2) * 6, 12, i % 3 == 0 ? Palette.Pearl : Palette.Gold);
        p.Circle(-10, 18, 12, Palette.Pearl);
        p.Circle(16, 16, 10, Palette.Gold);
        for (int i = 0; i < 3; i++) p.Rect(-62, -44 + i * 18, 62, -40 + i * 18, Palette.WoodDark);
        ChestBands(p, -56, 8);
        p.RoundRect(-14, -30, 14, -2, 5, Palette.Gold);
        // The two twinkles run in opposite phase: at pulse 1 the left has radius 16 and the right
        // 8.
        Twinkle(p, -30, 40 + pulse * 10, 10 + pulse * 6, Rgba.White);
        Twinkle(p, 34, 30 + (1 - pulse) * 12, 8 + (1 - pulse) * 6, Rgba.White);
    }
}
