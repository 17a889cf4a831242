/*
 * Builds the animated sprites for the hazard creatures, one recipe per sprite name. Recipes pairs
 * each name with a paint method and loop timing, and Creature adds the canvas size and the shared
 * outline settings. A paint method holds no state between frames: it takes its phase from the
 * painter through Wave() or T and works every moving point out from that. Shapes go down back to
 * front, so later ones hide the roots of fins, spikes and tails. Each paint method calls Details()
 * once, after the body shapes and before the surface markings, so new shapes belong on the
 * matching side of that call.
 */
using System.Numerics;
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>
/// The sea creatures. Every one is a hazard, so every one has the dark red ink outline and something pointed
/// (teeth, spines, barbs, stingers); pickups are round and outlined in light instead. Each idles in a loop.
/// </summary>
internal static class CreaturePictures
{
    private const float Ink = 5f;
    private static Vector2 V(float x, float y) => new(x, y);
    private static Rgba Dark(Rgba c, float f = 0.7f) => c.Scale(f);
    /// <summary>
    /// The two factors run opposite ways: a higher f leaves Dark closer to the base colour, while a
    /// higher t takes Light closer to white.
    /// </summary>
    private static Rgba Light(Rgba c, float t = 0.35f) => Rgba.Lerp(c, Rgba.White, t);

    /// <summary>
    /// An iterator, so recipes are built only as the caller enumerates, and enumerating again
    /// builds new ones. The paint methods are handed over as delegates, not run here.
    /// </summary>
    public static IEnumerable<PictureRecipe> Recipes()
    {
        yield return Creature(SpriteNames.Fish, PaintFish, 12, 0.9f);
        yield return Creature(SpriteNames.Shark, PaintShark, 12, 1.4f);
        yield return Creature(SpriteNames.Jelly, PaintJelly, 12, 2.0f);
        yield return Creature(SpriteNames.Turtle, PaintTurtle, 12, 1.6f);
        yield return Creature(SpriteNames.Eel, PaintEel, 12, 1.6f);
        yield return Creature(SpriteNames.Angler, PaintAngler, 12, 1.8f);
        yield return Creature(SpriteNames.Stingray, PaintRay, 12, 1.5f);
        yield return Creature(SpriteNames.Squid, PaintSquid, 12, 1.2f);
        yield return Creature(SpriteNames.LaserEmitter, PaintEmitter, 12, 1.0f);
        // The abyss's lurker wears the lit outline of the dark bands.
        yield return Creature(SpriteNames.Gulper, PaintGulper, 12, 1.0f) with { Ink = BandPictures.LitInk };
    }

    private static PictureRecipe Creature(string name, Action<IPainter> paint, int frames, float seconds)
    {
        // The casts below drop any fraction of a pixel. The paint methods use fixed coordinates
        // and don't read this size, so changing a sprite's entry in ArtSizes leaves their numbers
        // as they are.
        Vector2 s = ArtSizes.Of(name) * ArtSizes.PixelsPerUnit;
        return new PictureRecipe(name, (int)s.X, (int)s.Y, paint, frames, seconds, Ink, Palette.HazardInk);
    }

    /// <summary>
    /// Sizes are fractions of r, so one shape serves eyes of any scale. lookX shifts the pupil by
    /// that share of the radius; the pupil stays inside the white up to about 0.43 either way,
    /// because its own radius already takes 0.55.
    /// </summary>
    private static void Eye(IPainter p, float x, float y, float r, float lookX = 0.3f, bool angry = true)
    {
        p.Circle(x, y, r, Palette.EyeWhite);
        p.Circle(x + r * lookX, y - r * 0.1f, r * 0.55f, Palette.Ink);
        p.Circle(x + r * lookX - r * 0.2f, y + r * 0.2f, r * 0.18f, Rgba.White);
        // The brow goes on last to cut across the top of the white. It slopes down towards +x,
        // which reads as a frown on a creature facing right.
        if (angry) p.Poly(Palette.HazardInk, V(x - r * 1.2f, y + r * 1.3f), V(x + r * 1.2f, y + r * 0.5f), V(x + r * 1.2f, y + r * 1.0f), V(x - r * 1.0f, y + r * 1.6f));
    }

    /// <summary>
    /// Fills x0 to x1 edge to edge with count equal triangles, so the width of a tooth follows from
    /// the count: 60 to 86 with 3 teeth gives about 8.7 each. y grows upwards, so down puts the
    /// tips at y - size. A count of zero draws nothing.
    /// </summary>
    private static void Teeth(IPainter p, float x0, float x1, float y, float size, bool down, int count)
    {
        float step = (x1 - x0) / count;
        for (int i = 0; i < count; i++)
        {
            float a = x0 + i * step;
            float tip = down ? y - size : y + size;
            p.Tri(Palette.EyeWhite, V(a, y), V(a + step, y), V(a + step * 0.5f, tip));
        }
    }

    // A red spiny fish that patrols from wall to wall: its tail wags, its dorsal spines stand up.
    private static void PaintFish(IPainter p)
    {
        float wag = p.Wave();
        Rgba body = Palette.FishRed;
        // Tail (two lobes), swinging.
        p.Poly(Dark(body), V(-70, 0), V(-122, 48 + wag * 12), V(-104, 2));
        // Both lobe tips add wag with the same sign, so the tail swings as one piece instead of
        // opening and closing.
        p.Poly(Dark(body), V(-70, 0), V(-104, -2), V(-122, -46 + wag * 12));
        // Dorsal spines.
        for (int i = 0; i < 4; i++)
        {
            float x = -34 + i * 20;
            p.Tri(Dark(body, 0.8f), V(x - 10, 30), V(x + 10, 30), V(x - 4 + wag * 2, 66 - i * 4));
        }
        // Drawn after the tail and dorsal spines so that it covers their bases; the spines start
        // at y 30, inside the body's outline.
        p.Ellipse(0, 0, 86, 48, body);
        // Pelvic fin.
        p.Tri(Dark(body), V(-6, -30), V(22, -36), V(-18, -62 - wag * 6));
        p.Details();
        p.Ellipse(6, -18, 66, 22, Light(body, 0.45f));
        for (int i = 0; i < 3; i++) p.Ring(-20 + i * 18, 4, 18, 3, Dark(body, 0.8f), 120, 240);
        // Mouth with teeth.
        p.Poly(Palette.HazardInk, V(56, -6), V(88, -2), V(88, -20), V(62, -18));
        Teeth(p, 60, 86, -4, 8, true, 3);
        Eye(p, 48, 14, 13);
        p.Tri(Light(body, 0.6f), V(-10, 6), V(14, 10), V(2, -10));
    }

    // The shark: long and grey, a tall dorsal fin and a grin of teeth; the tail sweeps.
    private static void PaintShark(IPainter p)
    {
        float wag = p.Wave();
        Rgba body = Palette.SharkGrey;
        p.Poly(Dark(body), V(-150, 4), V(-218, 74 + wag * 14), V(-196, 4));
        p.Poly(Dark(body), V(-150, 0), V(-196, 0), V(-206, -50 + wag * 10));
        // Fills the waist between tail and body. The body ellipse narrows to a point at x -150,
        // right where the tail fins are rooted.
        p.Tapered(V(-170, 2), V(-60, 4), 12, 44, body);
        p.Poly(Dark(body, 0.85f), V(-40, 38), V(30, 40), V(-34, 92));
        p.Ellipse(20, 0, 170, 52, body);
        p.Poly(body, V(150, 18), V(212, -6), V(170, -24), V(120, -30));
        p.Poly(Dark(body), V(-10, -28), V(50, -34), V(-40, -84 - wag * 8));
        p.Details();
        p.Ellipse(40, -22, 150, 24, Light(body, 0.65f));
        for (int i = 0; i < 3; i++) p.Tapered(V(78 + i * 12, 20), V(72 + i * 12, -4), 2.5f, 2.5f, Dark(body, 0.6f));
        p.Poly(Palette.HazardInk, V(120, -16), V(196, -10), V(176, -32), V(130, -36));
        Teeth(p, 128, 190, -16, 10, true, 6);
        // The upper teeth reach down to -26 and these reach up to -24, so the rows mesh slightly.
        // The differing counts keep the tips from lining up.
        Teeth(p, 134, 180, -34, 8, false, 5);
        Eye(p, 150, 8, 9, 0.2f);
    }

    // The jellyfish: a pulsing bell and stinging tentacles that wave and end in barbs.
    private static void PaintJelly(IPainter p)
    {
        float pulse = p.Wave();
        Rgba bell = Palette.JellyPink;
        // Width and height pulse in opposition, which keeps the bell's apparent volume steady: 72
        // by 47 at one extreme, 60 by 57 at the other.
        float bw = 66 + pulse * 6, bh = 52 - pulse * 5;
        // One buffer serves all five tentacles, since every point is rewritten before each Stroke.
        // A stackalloc inside the loop would take more stack on each pass until the method
        // returns.
        Span<Vector2> pts = stackalloc Vector2[7];
        for (int k = 0; k < 5; k++)
        {
            float x0 = -44 + k * 22;
            for (int i = 0; i < pts.Length; i++)
            {
                float u = i / (float)(pts.Length - 1);
                // Multiplying by u pins the root to the bell and gives the tip the full 14 units.
                // T enters with a factor of one, so a run from 0 to 1 is a whole turn and the loop
                // closes; a fractional factor would make it jump. k staggers the tentacles.
                float sway = MathF.Sin((p.T + u * 0.8f + k * 0.17f) * MathF.Tau) * 14f * u;
                pts[i] = V(x0 * (1f - u * 0.3f) + sway, 40 - u * 150);
            }
            p.Stroke(pts, 6, 3, Dark(bell, 0.85f));
            Vector2 tip = pts[^1];
            p.Tri(Dark(bell, 0.7f), V(tip.X - 8, tip.Y + 4), V(tip.X + 8, tip.Y + 4), V(tip.X, tip.Y - 14));
        }
        p.Ellipse(0, 52, bw, bh, bell);
        p.Ellipse(0, 24, bw * 0.92f, 14, Dark(bell, 0.85f));
        p.Details();
        p.Ellipse(0, 58, bw * 0.7f, bh * 0.62f, Light(bell, 0.3f));
        p.Ellipse(-22, 76, 16, 10, Light(bell, 0.8f), -20);
        for (int i = -2; i <= 2; i++) p.Circle(i * 20, 26, 4, Light(bell, 0.5f));
        Eye(p, -16, 48, 9, 0f);
        Eye(p, 16, 48, 9, 0f);
    }

    // The turtle seen from above, head first: a spiked shell and paddling flippers.
    private static void PaintTurtle(IPainter p)
    {
        float paddle = p.Wave();
        Rgba skin = Palette.TurtleGreen, shell = Palette.TurtleShell;
        p.Tapered(V(-40, 30), V(-96, 50 + paddle * 26), 18, 10, skin);
        // The paddle sign is flipped from the left side so the front flippers alternate: at paddle
        // 1 the left tip is at y 76 and the right at 24. The rear pair runs opposite to the front
        // on each side.
        p.Tapered(V(40, 30), V(96, 50 - paddle * 26), 18, 10, skin);
        p.Tapered(V(-32, -46), V(-62, -84 - paddle * 10), 14, 8, skin);
        p.Tapered(V(32, -46), V(62, -84 + paddle * 10), 14, 8, skin);
        p.Tri(skin, V(-8, -70), V(8, -70), V(0, -104));
        p.Ellipse(0, 82, 26, 30, skin);
        // Spikes around the shell rim.
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10 + 0.3f;
            // c lies on an ellipse just inside the shell drawn later, so the shell hides each
            // spike's base. n points outward from the origin and t runs across it, giving a base
            // 24 wide and a tip 26 further out.
            Vector2 c = V(MathF.Cos(a) * 58, MathF.Sin(a) * 70 - 4);
            Vector2 n = Vector2.Normalize(c);
            Vector2 t = V(-n.Y, n.X);
            p.Tri(Dark(shell, 0.8f), c + t * 12, c - t * 12, c + n * 26);
        }
        p.Ellipse(0, -4, 62, 74, shell);
        p.Details();
        p.Ellipse(0, -4, 48, 60, Light(shell, 0.15f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            // Each plate spans 1.0 radian, while six plates are spaced about 1.047 apart, which
            // leaves a thin seam between neighbours.
            p.Poly(Dark(shell, 0.85f), V(MathF.Cos(a) * 26, MathF.Sin(a) * 30 - 4), V(MathF.Cos(a + 0.5f) * 44, MathF.Sin(a + 0.5f) * 52 - 4), V(MathF.Cos(a - 0.5f) * 44, MathF.Sin(a - 0.5f) * 52 - 4));
        }
        p.Circle(0, -4, 20, Dark(shell, 0.8f));
        p.Ellipse(-12, 24, 14, 8, Light(shell, 0.5f), 20);
        Eye(p, -12, 94, 7, 0f, false);
        Eye(p, 12, 94, 7, 0f, false);
        p.Tri(Palette.HazardInk, V(-8, 106), V(8, 106), V(0, 114));
    }

    // The eel: swims head first along its length, its body an S that travels down to the tail.
    private static void PaintEel(IPainter p)
    {
        Rgba body = Palette.EelOlive;
        Span<Vector2> pts = stackalloc Vector2[14];
        for (int i = 0; i < pts.Length; i++)
        {
            float u = i / (float)(pts.Length - 1);
            // Subtracting T sends the wave from head to tail as time advances. The swing grows
            // from 7.8 units at the head to 26 at the tail, so the head moves too, and everything
            // drawn on it must be placed from pts[0].
            float x = MathF.Sin((u * 1.3f - p.T) * MathF.Tau) * 26f * (0.3f + u * 0.7f);
            pts[i] = V(x, 130 - u * 250);
        }
        // Fin ridge along the back, then the body tapering to the tail.
        for (int i = 2; i < pts.Length - 1; i += 2)
        {
            // The loop stops short of the last index, so i + 1 stays in range; with 14 points the
            // final pair is 12 and 13.
            Vector2 a = pts[i], b = pts[i + 1];
            Vector2 d = Vector2.Normalize(b - a);
            // The points run downwards, so this perpendicular faces +x and the ridge stays on that
            // side, opposite the pale spots at X - 8.
            Vector2 n = V(-d.Y, d.X);
            p.Tri(Dark(body, 0.75f), a + n * 10, b + n * 10, (a + b) * 0.5f + n * 30);
        }
        p.Stroke(pts, 28, 8, body);
        p.Ellipse(pts[0].X, pts[0].Y + 8, 30, 36, body);
        p.Details();
        for (int i = 1; i < pts.Length - 2; i++)
            p.Circle(pts[i].X - 8, pts[i].Y, 6 - i * 0.3f, Light(body, 0.45f));
        p.Ellipse(pts[0].X, pts[0].Y + 34, 16, 10, Palette.HazardInk);
        Teeth(p, pts[0].X - 12, pts[0].X + 12, pts[0].Y + 30, 7, true, 3);
        Eye(p, pts[0].X - 14, pts[0].Y + 14, 8, 0f);
        Eye(p, pts[0].X + 14, pts[0].Y + 14, 8, 0f);
    }

    // The angler: a big jaw full of needles and a lure that glows and sways on its stalk.
    private static void PaintAngler(IPainter p)
    {
        float sway = p.Wave();
        Rgba body = Palette.AnglerPurple;
        // The tail's two corners move in opposite directions, so the fin spreads and closes, from
        // 70 units high to 102.
        p.Poly(Dark(body), V(-70, 0), V(-122, 46 + sway * 8), V(-112, -40 - sway * 8));
        p.Tri(Dark(body), V(-50, 48), V(0, 62), V(-40, 90));
        p.Ellipse(-4, 0, 84, 74, body);
        p.Poly(body, V(40, 40), V(118, 24), V(124, -50), V(40, -60));
        // Stalk and lure.
        Vector2 tip = V(110 + sway * 10, 96 - MathF.Abs(sway) * 4);
        // The last point is the swaying tip, which the glow and lure also use, so stalk and light
        // move together. Abs in the tip's height lowers it by 4 at both ends of the swing, making
        // an arc.
        Span<Vector2> stalk = [V(30, 56), V(60, 92), V(92, 106), tip];
        p.Stroke(stalk, 4, 3, Dark(body, 0.8f));
        p.Details();
        p.Glow(tip.X, tip.Y - 10, 22 + sway * 3, Palette.Lure.WithAlpha(0.9f));
        p.Circle(tip.X, tip.Y - 10, 9, Palette.Lure);
        p.Circle(tip.X - 3, tip.Y - 7, 3, Rgba.White);
        p.Ellipse(-10, -30, 60, 30, Light(body, 0.25f));
        p.Poly(Palette.HazardInk, V(44, -8), V(120, 6), V(120, -44), V(46, -48));
        Teeth(p, 50, 118, 4, 16, true, 6);
        Teeth(p, 54, 116, -44, 14, false, 5);
        Eye(p, 24, 30, 12, 0.4f);
        for (int i = 0; i < 4; i++) p.Circle(-40 + i * 16, 10 - i * 3, 3, Light(body, 0.5f));
    }

    // The stingray from above: wide wings that ripple, a long whip of a tail ending in a barb.
    private static void PaintRay(IPainter p)
    {
        float flap = p.Wave();
        Rgba body = Palette.RayViolet;
        Span<Vector2> tail = stackalloc Vector2[6];
        for (int i = 0; i < tail.Length; i++)
        {
            float u = i / (float)(tail.Length - 1);
            // The root stays at (-40, 0) because the ripple is scaled by u; the barb below is
            // placed from the last point and follows it.
            tail[i] = V(-40 - u * 110, MathF.Sin((u - p.T) * MathF.Tau) * 10 * u);
        }
        p.Stroke(tail, 7, 3, Dark(body, 0.8f));
        Vector2 end = tail[^1];
        p.Tri(Dark(body, 0.6f), V(end.X + 10, end.Y + 8), V(end.X + 10, end.Y - 8), V(end.X - 14, end.Y));
        p.Tri(Dark(body, 0.6f), V(-70, 4), V(-70, -4), V(-54, 20));
        // flap is added to both wing tips, so they shift the same way and the span stays 172: at
        // flap 1 they sit at 100 and -72.
        float up = 86 + flap * 14, down = -86 + flap * 14;
        p.Poly(body, V(120, 0), V(30, up * 0.55f), V(-20, up), V(-70, 10), V(-70, -10), V(-20, down), V(30, down * 0.55f));
        p.Ellipse(50, 0, 68, 38, body);
        p.Details();
        p.Ellipse(30, 0, 58, 26, Light(body, 0.3f));
        for (int i = 0; i < 5; i++) p.Circle(-10 + i * 14, (i % 2 == 0 ? 1 : -1) * 30, 4, Light(body, 0.55f));
        Eye(p, 82, 14, 7, 0.3f);
        Eye(p, 82, -14, 7, 0.3f);
    }

    // The squid: an orange mantle with fins that flap, tentacles trailing with hooks.
    private static void PaintSquid(IPainter p)
    {
        float flap = p.Wave();
        Rgba body = Palette.SquidOrange;
        Span<Vector2> pts = stackalloc Vector2[6];
        for (int k = 0; k < 5; k++)
        {
            float y0 = -24 + k * 12;
            for (int i = 0; i < pts.Length; i++)
            {
                float u = i / (float)(pts.Length - 1);
                // Besides the ripple, the tentacles fan out along their length: the outer ones
                // start at y 24 either side and are centred on 36 at the tips.
                pts[i] = V(-20 - u * 120, y0 * (1f + u * 0.5f) + MathF.Sin((u * 1.2f - p.T + k * 0.2f) * MathF.Tau) * 10 * u);
            }
            p.Stroke(pts, 7, 3, Dark(body, 0.85f));
            Vector2 tip = pts[^1];
            p.Tri(Dark(body, 0.6f), V(tip.X + 6, tip.Y + 6), V(tip.X + 6, tip.Y - 6), V(tip.X - 10, tip.Y + 8));
        }
        p.Poly(Dark(body), V(110, 0), V(80, 30 + flap * 20), V(148, 60 + flap * 24));
        // flap is negated here to mirror the fin above, so the two open and close together.
        p.Poly(Dark(body), V(110, 0), V(80, -30 - flap * 20), V(148, -60 - flap * 24));
        p.Ellipse(50, 0, 100, 34, body);
        p.Tri(body, V(130, 20), V(130, -20), V(158, 0));
        p.Details();
        p.Ellipse(60, 10, 80, 14, Light(body, 0.4f));
        for (int i = 0; i < 6; i++) p.Circle(20 + i * 18, -12 + (i % 2) * 8, 4, Dark(body, 0.75f));
        Eye(p, -6, 6, 12, -0.2f);
    }

    // The laser emitter: a bolted steel housing with hazard stripes and a lens that charges and pulses.
    private static void PaintEmitter(IPainter p)
    {
        // Maps the wave from -1..1 to 0..1, so it can serve as a blend factor and keep the glow's
        // alpha between 0.35 and 0.75.
        float pulse = 0.5f + 0.5f * p.Wave();
        p.RoundRect(-52, -56, 52, 20, 10, Palette.Metal);
        p.Circle(0, 20, 40, Palette.Metal);
        p.Details();
        p.RoundRect(-44, -50, 44, -24, 4, Palette.Gold);
        for (int i = 0; i < 4; i++)
        {
            float x = -44 + i * 24;
            p.Poly(Palette.Ink, V(x, -50), V(x + 10, -50), V(x + 22, -24), V(x + 12, -24));
        }
        for (int i = -1; i <= 1; i += 2) p.Circle(i * 40, -4, 5, Light(Palette.Metal, 0.5f));
        p.Circle(0, 20, 28, Palette.Ink);
        p.Glow(0, 20, 44, Palette.LaserRed.WithAlpha(0.35f + pulse * 0.4f));
        p.Circle(0, 20, 18, Rgba.Lerp(Dark(Palette.LaserRed, 0.6f), Palette.LaserRed, pulse));
        // The core runs one step brighter than the ring around it: at pulse 0 it is plain laser
        // red over a darkened ring, at pulse 1 white over laser red.
        p.Circle(0, 20, 8, Rgba.Lerp(Palette.LaserRed, Rgba.White, pulse));
        p.Circle(-8, 28, 4, Rgba.White);
    }

    // The abyss's lurker: a gulper, all jaw, its whip of a tail trailing back into its crevice with a glowing tip.
    private static void PaintGulper(IPainter p)
    {
        float gape = 0.5f + 0.5f * p.Wave();
        var body = new Rgba(70, 40, 96);
        var belly = new Rgba(120, 80, 150);
        var glow = new Rgba(255, 110, 210);
        Span<Vector2> tail = stackalloc Vector2[6];
        for (int i = 0; i < tail.Length; i++)
        {
            float u = i / (tail.Length - 1f);
            tail[i] = V(10 - u * 150, MathF.Sin((p.T + u * 0.7f) * MathF.Tau) * 10 * u);
        }
        p.Stroke(tail, 26, 4, body);
        // The jaws: the upper one fixed, the lower hinged and swinging open.
        float open = 6 + gape * 30;
        p.Poly(body, V(0, 8), V(132, 8), V(120, 36), V(40, 44));
        // Only the two front corners use open, so the jaw turns about its fixed back end. open
        // runs from 6 to 36, so the mouth never shuts completely.
        p.Poly(Dark(body), V(0, -6), V(40, -6), V(126, 4 - open), V(110, -16 - open), V(30, -34));
        p.Ellipse(20, 4, 40, 30, body);
        p.Details();
        // The mouth's lower front corner uses the same open value, which keeps the dark gap filled
        // as the jaw drops.
        p.Poly(new Rgba(20, 6, 24), V(40, 8), V(128, 8), V(120, 6 - open), V(40, -6));
        Teeth(p, 44, 126, 8, 14, true, 6);
        float step = (120f - 44f) / 5;
        for (int i = 0; i < 5; i++)
        {
            // Teeth draws only level rows, so these are placed by hand along the sloping lower
            // lip, the line from (40, -6) to (126, 4 - open). With open at 36, the first tooth
            // sits at about y -7.2 and the last at about -25.6.
            float x = 44 + i * step, y = -6 + (4 - open + 6) * (x - 40) / 86f;
            p.Tri(Palette.EyeWhite, V(x, y), V(x + step, y), V(x + step * 0.5f, y + 12));
        }
        p.Ellipse(60, 30, 40, 6, belly);
        Eye(p, 30, 22, 9);
        p.Glow(tail[^1].X, tail[^1].Y, 22, glow.WithAlpha(0.6f));
        p.Circle(tail[^1].X, tail[^1].Y, 6, Light(glow, 0.5f));
    }
}
