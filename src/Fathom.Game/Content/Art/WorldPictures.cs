using System.Numerics;
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>Scenery: the water tile, the boat and the surface, rocks and coral, the parallax silhouettes, the wake marker.</summary>
internal static class WorldPictures
{
    private static Vector2 V(float x, float y) => new(x, y);

    public static IEnumerable<PictureRecipe> Recipes()
    {
        yield return World(SpriteNames.WaterBackdrop, PaintWater, 0f, default, 1, 1f, 32) with { Supersample = 1 };
        // The boat is designed on a 512 x 256 canvas and the surface on 1024 x 128; both are used a little smaller.
        yield return World(SpriteNames.Boat, PaintBoat, 4f, Palette.Ink, 12, 2.4f) with { Zoom = 0.64f };
        yield return World(SpriteNames.Surface, PaintSurface, 0f, default, 8, 2.0f) with { Zoom = 1.05f };
        yield return World(SpriteNames.RockBoulder, PaintBoulder, 5f, Palette.HazardInk);
        yield return World(SpriteNames.RockLedge, PaintLedge, 5f, Palette.HazardInk);
        yield return World(SpriteNames.Coral, PaintCoral, 5f, Palette.HazardInk, 8, 2.4f);
        yield return World(SpriteNames.ParallaxFar, PaintWallTile, 0f, default, 1, 1f, 64) with { Supersample = 1 };
        yield return World(SpriteNames.ParallaxMid, p => PaintFrame(p, 23, 1.0f, new Rgba(10, 34, 60, 70)), 0f, default, 8, 4f, 48) with { Supersample = 1 };
        yield return World(SpriteNames.ParallaxNear, p => PaintFrame(p, 37, 0.6f, new Rgba(4, 16, 32, 140)), 0f, default, 8, 3.2f, 48) with { Supersample = 1 };
        yield return World(SpriteNames.LightZone, PaintLightMarker, 0f, default, 12, 2.0f);
        yield return World(SpriteNames.Bubble, PaintBubble, 0f);
        yield return World(SpriteNames.Glow, PaintGlow, 0f) with { Supersample = 1 };
        // Wide silhouettes of the backdrop, drawn by the renderer behind everything (white, tinted by depth).
        for (int i = 0; i < BackdropVariants; i++)
        {
            int seed = i;
            yield return new PictureRecipe(BackdropName(i), 512, 1024, p => PaintBackdropRocks(p, seed), 1, 1f, 0f, default) { Supersample = 1 };
        }
    }

    public const int BackdropVariants = 6;

    public static string BackdropName(int i) => BackdropNames[i % BackdropVariants];

    private static readonly string[] BackdropNames = ["backdrop/rocks0", "backdrop/rocks1", "backdrop/rocks2", "backdrop/rocks3", "backdrop/rocks4", "backdrop/rocks5"];

    private static PictureRecipe World(string name, Action<IPainter> paint, float outline, Rgba ink = default, int frames = 1, float seconds = 1f, int pixelsPerUnit = ArtSizes.PixelsPerUnit)
    {
        Vector2 s = ArtSizes.Of(name) * pixelsPerUnit;
        return new PictureRecipe(name, (int)s.X, (int)s.Y, paint, frames, seconds, outline, ink);
    }

    /// <summary>A tiny deterministic hash, so scenery is irregular yet the same every time.</summary>
    internal static float Hash(int n)
    {
        uint x = (uint)n * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    // The water overlay: the renderer paints the depth gradient beneath; this adds wavering caustic light near
    // the top and a shade towards the bottom. White light and black shade, so a depth tint only colours the light.
    private static void PaintWater(IPainter p)
    {
        const float hw = 144, hh = 256;
        p.Gradient(-hw, -hh, hw, 0, new Rgba(0, 0, 0, 0), new Rgba(0, 0, 0, 70));
        for (int i = 0; i < 60; i++)
        {
            float x = (Hash(i) - 0.5f) * 2 * hw, y = hh - Hash(i + 100) * hh * 1.2f;
            float a = 0.05f + 0.1f * (y + hh) / (2 * hh);
            p.Ellipse(x, y, 10 + Hash(i + 200) * 26, 2 + Hash(i + 400) * 2, Rgba.White.WithAlpha(a), (Hash(i + 300) - 0.5f) * 50);
        }
    }

    // The dive boat: a red hull with a white stripe, a cabin, a flag and a ladder; it bobs gently.
    private static void PaintBoat(IPainter p)
    {
        float bob = p.Wave() * 4, tilt = p.Wave(1f, 0.25f) * 2;
        p.Poly(Palette.Hull, V(-230, -20 + bob), V(240, -20 + bob + tilt), V(190, -96 + bob), V(-190, -96 + bob));
        p.Rect(-236, -26 + bob, 246, 0 + bob + tilt, Palette.HullStripe);
        p.RoundRect(-110, bob, 40, 84 + bob, 10, Palette.HullStripe);
        p.Rect(-100, 84 + bob, 30, 96 + bob, Palette.Hull);
        p.Tapered(V(120, bob), V(120, 110 + bob), 4, 3, Palette.WoodDark);
        p.Poly(Palette.Gold, V(124, 110 + bob), V(124, 80 + bob), V(170 + p.Wave(2) * 6, 96 + bob));
        p.Tapered(V(-200, -24 + bob), V(-216, -110 + bob), 4, 4, Palette.Metal);
        p.Tapered(V(-180, -24 + bob), V(-196, -110 + bob), 4, 4, Palette.Metal);
        p.Details();
        for (int i = 0; i < 4; i++) p.Tapered(V(-200 + i * -4, -40 - i * 20 + bob), V(-180 + i * -4, -40 - i * 20 + bob), 2.5f, 2.5f, Palette.Metal);
        for (int i = 0; i < 3; i++) p.RoundRect(-96 + i * 44, 40 + bob, -64 + i * 44, 68 + bob, 6, new Rgba(120, 200, 230));
        p.Rect(-236, -8 + bob, 246, -2 + bob + tilt, Palette.Hull);
        p.Circle(180, -50 + bob, 14, Palette.HullStripe);
        p.Ring(180, -50 + bob, 14, 6, Palette.Hull);
    }

    // The sea surface seen from the side: a foam line over light water, waves rolling.
    private static void PaintSurface(IPainter p)
    {
        p.Gradient(-512, -64, 512, 30, Palette.SurfaceWater.WithAlpha(0.9f), Palette.SurfaceWater.WithAlpha(0f));
        for (int i = -1; i < 9; i++)
        {
            float x = -512 + (i + p.T) * 128;
            p.Ellipse(x, 30, 72, 22, Palette.SurfaceWater);
            p.Ellipse(x, 40, 60, 10, Palette.Foam);
        }
        p.Rect(-512, 24, 512, 34, Palette.Foam);
        for (int i = 0; i < 14; i++)
        {
            float x = -480 + i * 72 + Hash(i) * 20 + p.Wave(1f, Hash(i)) * 10;
            p.Ellipse(x, 10 - Hash(i + 7) * 30, 14, 3, Palette.Foam.WithAlpha(0.6f));
        }
    }

    internal static void RockBlob(IPainter p, int seed, float cx, float cy, float rx, float ry, int points, Rgba c)
    {
        var pts = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            float r = 0.78f + Hash(seed * 31 + i) * 0.22f;
            pts[i] = V(cx + MathF.Cos(a) * rx * r, cy + MathF.Sin(a) * ry * r);
        }
        p.Poly(c, pts);
    }

    // A boulder: a jagged facetted lump; the jagged outline says "solid, deadly" as much as the colour does.
    private static void PaintBoulder(IPainter p)
    {
        RockBlob(p, 3, 0, -6, 120, 110, 11, Palette.Rock);
        RockBlob(p, 5, -40, 40, 70, 60, 8, Palette.Rock);
        p.Details();
        RockBlob(p, 7, -30, 30, 60, 44, 7, Palette.RockLight);
        RockBlob(p, 9, 40, -50, 50, 30, 7, Palette.RockDark);
        p.Tri(Palette.RockDark, V(10, 10), V(50, -10), V(30, 40));
        p.Ellipse(-40, -80, 60, 12, Palette.Moss.WithAlpha(0.8f));
        p.Circle(-60, 56, 6, Palette.CoralPink);
        p.Circle(-48, 62, 4, Palette.CoralOrange);
    }

    // A ledge: a long slab of rock with a flat top, moss and small spikes below.
    private static void PaintLedge(IPainter p)
    {
        for (int i = 0; i < 9; i++)
        {
            float x = -220 + i * 55;
            p.Tri(Palette.RockDark, V(x - 20, -40), V(x + 20, -40), V(x + Hash(i) * 10, -90 + Hash(i + 3) * 20));
        }
        RockBlob(p, 11, -120, 0, 150, 78, 10, Palette.Rock);
        RockBlob(p, 13, 120, 4, 150, 74, 10, Palette.Rock);
        p.Details();
        p.RoundRect(-250, 30, 250, 56, 12, Palette.RockLight);
        p.Ellipse(-60, 60, 140, 14, Palette.Moss);
        p.Ellipse(120, 58, 80, 10, Palette.Moss);
        RockBlob(p, 15, 80, -20, 60, 26, 7, Palette.RockDark);
        RockBlob(p, 17, -140, -24, 50, 20, 7, Palette.RockDark);
    }

    // Fire coral: branching spiky fingers that sway.
    private static void PaintCoral(IPainter p)
    {
        float sway = p.Wave() * 6;
        Span<Vector2> branch = stackalloc Vector2[4];
        for (int k = 0; k < 5; k++)
        {
            float x0 = -50 + k * 25, lean = (k - 2) * 18;
            for (int i = 0; i < branch.Length; i++)
            {
                float u = i / (float)(branch.Length - 1);
                branch[i] = V(x0 + lean * u + sway * u * u, -110 + u * (150 + Hash(k) * 40));
            }
            p.Stroke(branch, 14, 7, k % 2 == 0 ? Palette.CoralPink : Palette.CoralOrange);
            Vector2 tip = branch[^1];
            p.Tri(Palette.CoralOrange, V(tip.X - 7, tip.Y), V(tip.X + 7, tip.Y), V(tip.X, tip.Y + 18));
            p.Tri(Palette.CoralPink, branch[2] + V(-4, 0), branch[2] + V(4, 6), branch[2] + V(-22, 22));
        }
        RockBlob(p, 19, 0, -112, 80, 20, 8, Palette.Rock);
        p.Details();
        for (int i = 0; i < 12; i++) p.Circle(-50 + Hash(i) * 100, -60 + Hash(i + 9) * 130, 3, Palette.Glow.WithAlpha(0.7f));
    }

    // The far walls: rock on both sides with a clear middle. Blobs near the top and bottom edges are drawn
    // again one tile away, so tiles stacked one below the other join without a seam. Mid grey, so the depth
    // tint makes them darker than the water around them.
    private static void PaintWallTile(IPainter p)
    {
        const float hw = 275, hh = 640;
        var rock = new Rgba(120, 120, 126);
        var shade = new Rgba(96, 96, 104);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 16; i++)
            {
                int n = 50 + i + (side + 1) * 20;
                float y = -hh + i * (2 * hh / 16f) + Hash(n) * 30;
                float r = 44 + Hash(n + 7) * 56;
                float x = side * (hw - r * 0.4f);
                for (int k = -1; k <= 1; k++)
                    RockBlob(p, n, x, y + k * 2 * hh, r, 60 + Hash(n + 9) * 40, 9, i % 3 == 0 ? shade : rock);
            }
            p.Rect(side < 0 ? -hw : hw - 40, -hh, side < 0 ? -hw + 40 : hw, hh, rock);
            for (int k = 0; k < 3; k++)
            {
                float y = -hh + (k + 0.5f) * (2 * hh / 3f);
                p.Poly(shade, V(side * hw, y - 50), V(side * hw, y + 50), V(side * (hw - 150 - Hash(k + side * 5) * 60), y + 8));
            }
        }
    }

    // A frame that stays with the view: weed and rock at the very edges, swaying, translucent, leaving the
    // middle clear for play.
    private static void PaintFrame(IPainter p, int seed, float reach, Rgba colour)
    {
        const float hw = 216, hh = 355;
        Span<Vector2> frond = stackalloc Vector2[7];
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 7; i++)
            {
                int n = seed + i + (side + 1) * 9;
                float y = -hh + i * (2 * hh / 6f);
                RockBlob(p, n, side * hw, y, 14 + Hash(n) * 26 * reach, 40 + Hash(n + 3) * 30, 8, colour);
            }
            for (int k = 0; k < 3; k++)
            {
                int n = seed + 40 + k + side * 3;
                float y0 = -hh + Hash(n) * 2 * hh * 0.8f;
                float len = 80 + Hash(n + 1) * 110 * reach;
                for (int i = 0; i < frond.Length; i++)
                {
                    float u = i / (frond.Length - 1f);
                    float sway = MathF.Sin((p.T + u * 0.6f + Hash(n + 2)) * MathF.Tau) * 14f * u;
                    frond[i] = V(side * (hw - 6 - u * len * 0.45f) + sway, y0 + u * len);
                }
                p.Stroke(frond, 5, 2, colour);
            }
        }
    }

    // The backdrop: rock spires rising from both sides, with arches and weed; the middle stays open water.
    private static void PaintBackdropRocks(IPainter p, int seed)
    {
        var shade = new Rgba(255, 255, 255);
        Span<Vector2> weed = stackalloc Vector2[5];
        for (int side = -1; side <= 1; side += 2)
        {
            int s = seed * 97 + (side + 1) * 13;
            for (int i = 0; i < 10; i++)
            {
                float y = -512 + i * 112 + Hash(s + i) * 40;
                float r = 60 + Hash(s + i + 20) * 90;
                float x = side * (256 - r * 0.35f);
                RockBlob(p, s + i, x, y, r, 70 + Hash(s + i + 40) * 60, 9, shade);
            }
            // A spire reaching inwards now and then.
            float sy = -300 + Hash(s + 99) * 600;
            p.Poly(shade, V(side * 256, sy - 70), V(side * 256, sy + 70), V(side * (120 - Hash(s + 5) * 60), sy + 10));
            for (int k = 0; k < 3; k++)
            {
                float wy = -400 + Hash(s + k + 70) * 800;
                for (int i = 0; i < weed.Length; i++)
                {
                    float u = i / 4f;
                    weed[i] = V(side * (230 - u * 80), wy + u * 90 + MathF.Sin(u * 5 + k) * 10);
                }
                p.Stroke(weed, 8, 3, shade);
            }
        }
    }

    // The "Light" wake marker: a soft ring of cold light with motes, pulsing; clearly not solid.
    private static void PaintLightMarker(IPainter p)
    {
        float pulse = 0.5f + 0.5f * p.Wave();
        p.Glow(0, 0, 120, Palette.WakeLight.WithAlpha(0.35f + pulse * 0.2f));
        p.Ring(0, 0, 80 + pulse * 20, 4, Palette.WakeLight.WithAlpha(0.8f - pulse * 0.5f));
        p.Ring(0, 0, 50 + pulse * 14, 3, Palette.WakeLight.WithAlpha(0.6f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + p.T * MathF.Tau * 0.25f;
            float r = 60 + Hash(i) * 40;
            p.Circle(MathF.Cos(a) * r, MathF.Sin(a) * r, 4 + Hash(i + 5) * 3, Rgba.White.WithAlpha(0.8f));
        }
    }

    private static void PaintBubble(IPainter p)
    {
        p.Circle(0, 0, 17, new Rgba(200, 240, 255, 70));
        p.Ring(0, 0, 16, 3, new Rgba(230, 250, 255, 220));
        p.Ellipse(-6, 6, 5, 3, Rgba.White, 40);
    }

    private static void PaintGlow(IPainter p) => p.Glow(0, 0, 128, Rgba.White);
}
