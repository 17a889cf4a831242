/*
 * Turns each depth band's look into PictureRecipe values whose painting code runs through an
 * IPainter. Recipes is the way in: it walks the bands, pairs a sprite name with a paint method,
 * and sets image size, outline, frames and zoom. The paint methods draw around an origin in the
 * middle of the picture with y pointing up, back to front, so later shapes cover the roots and
 * joints of earlier ones. Where p.Details() is called, it parts the outlined silhouette from the
 * marks on top of it. Nothing here changes after start-up: variety comes from hash seeds, and
 * movement from the painter's time.
 */
using System.Numerics;
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>
/// Each band's own world: its ledges, boulders and coral, its side walls, the frame of props at the edges of the
/// view, and the far silhouettes behind. Band 1 (kelp and sunlit sand) keeps the first rocks and adds kelp; band
/// 1.5 is coral shelves, 2 a wreck, 2.5 twilight rock with glowing growths, 3 black trenches, 3.5 the abyss.
/// The deep pieces wear a lit outline (and glowing parts) so that they read in the dark, never by colour alone.
/// </summary>
internal static class BandPictures
{
    private static Vector2 V(float x, float y) => new(x, y);
    /// <summary>
    /// Takes the place of a random number, used as a fraction from about 0 to 1. Callers rely on
    /// the same n giving the same value: BoulderTrench works out each column's top twice from H(i +
    /// 20), and swaying shapes must keep their lengths from frame to frame. n can be negative:
    /// CoralReef passes k * 3 + side, which is -1 for the first left arm.
    /// </summary>
    private static float H(int n) => WorldPictures.Hash(n);

    /// <summary>Outline of the hazards of the dark bands: a lit, warm red that shows against black water.</summary>
    public static readonly Rgba LitInk = new(226, 70, 96);

    // Materials of the bands.
    private static readonly Rgba ReefPlate = new(176, 92, 170), ReefPlateDark = new(120, 56, 126), ReefBrain = new(236, 186, 92), ReefBrainDark = new(184, 128, 58);
    private static readonly Rgba Staghorn = new(120, 110, 230), StaghornTip = new(200, 190, 255);
    private static readonly Rgba Plank = new(122, 92, 62), PlankDark = new(78, 56, 38), Rust = new(168, 84, 44), RustDark = new(110, 52, 30), Barnacle = new(214, 206, 180);
    private static readonly Rgba Anemone = new(240, 84, 70), AnemoneTip = new(255, 196, 120);
    private static readonly Rgba Slate = new(66, 78, 118), SlateDark = new(40, 46, 80), SlateLight = new(104, 118, 160);
    private static readonly Rgba Growth = new(110, 255, 220), GrowthWarm = new(180, 255, 140);
    /// <summary>
    /// Basalt is close to black, so pieces made of it are told from the water by their LitInk
    /// outline, the BasaltEdge rims and the Ember cracks. Darkening any of those costs legibility,
    /// not just style.
    /// </summary>
    private static readonly Rgba Basalt = new(30, 32, 40), BasaltEdge = new(92, 96, 112), Ember = new(255, 110, 60);
    private static readonly Rgba BlackCoral = new(228, 226, 214), Polyp = new(255, 220, 160);
    private static readonly Rgba AbyssRock = new(44, 28, 62), AbyssRockLight = new(78, 54, 104), Bone = new(226, 216, 196), AbyssGlow = new(140, 170, 255), AbyssPink = new(255, 120, 220);
    private static readonly Rgba Kelp = new(96, 150, 60), KelpLight = new(150, 196, 80), Sand = new(226, 204, 150);

    /// <summary>
    /// An iterator: nothing is built until the caller enumerates, and each enumeration builds new
    /// recipes. The paint delegates are only stored in the recipes here, so they must not depend on
    /// loop variables that move on.
    /// </summary>
    public static IEnumerable<PictureRecipe> Recipes()
    {
        // The index is the band's place in SpriteNames.BandWorlds, not its number: 0 is band 1, 1
        // is 1.5, 2 is 2, 3 is 2.5, 4 is 3 and 5 is 3.5. Slot 0 is null because the loop below
        // starts at 1. The three arrays need an entry for each index of BandWorlds; a longer name
        // list would throw partway through the enumeration.
        Action<IPainter>[] ledges = [null!, LedgeReef, LedgeWreck, LedgeTwilight, LedgeTrench, LedgeAbyss];
        Action<IPainter>[] boulders = [null!, BoulderReef, BoulderWreck, BoulderTwilight, BoulderTrench, BoulderAbyss];
        Action<IPainter>[] corals = [null!, CoralReef, CoralWreck, CoralTwilight, CoralTrench, CoralAbyss];
        for (int b = 1; b < SpriteNames.BandWorlds.Length; b++)
        {
            // Index 3 is band 2.5, the first of the dark ones, so bands 2.5, 3 and 3.5 get the lit
            // outline and the two before them the ordinary hazard ink.
            Rgba ink = b >= 3 ? LitInk : Palette.HazardInk;
            yield return World(SpriteNames.BandLedges[b], ledges[b], 5f, ink);
            yield return World(SpriteNames.BandBoulders[b], boulders[b], 5f, ink);
            // The coral is the animated one of the three hazards, with 4 frames, so its painters
            // read p.T or p.Wave() while the ledge and boulder painters draw a still shape.
            yield return World(SpriteNames.BandCorals[b], corals[b], 5f, ink, 4, 2.4f);
            // A C# for loop has one variable shared by all its passes. A lambda that captured b
            // and ran after the loop had moved on would paint the wrong band, so each pass
            // captures its own copy. The method groups above need no copy, as ledges[b] is read at
            // once.
            int band = b;
            // Far walls and silhouettes are painted at half the size: they are seen through water, tinted and soft.
            yield return World(SpriteNames.BandWalls[b], p => PaintWall(p, band), 0f, default, 1, 1f, 32) with { Supersample = 1, Zoom = 0.5f };
        }
        for (int b = 0; b < SpriteNames.BandFrames.Length; b++)
        {
            // Copied for the same reason as in the loop above: the lambda may run after b has
            // changed.
            int band = b;
            // The kelp sways in four frames; the other bands' props are stiller, in two.
            yield return World(SpriteNames.BandFrames[b], p => PaintFrame(p, band), 0f, default, b == 0 ? 4 : 2, 3.2f, 36) with { Supersample = 1, Zoom = 0.75f };
        }
        for (int b = 0; b < SpriteNames.BandWorlds.Length; b++)
            for (int v = 0; v < BackdropsPerBand; v++)
            {
                // Both loop variables are copied, since the lambda uses both and they go on
                // changing after the yield.
                int band = b, variant = v;
                // The size is given outright because ArtSizes has no entry for backdrop names and
                // would answer 1 x 1. PaintBackdrop works in 512 x 1024 painter units, from -256
                // to 256 and -512 to 512, and Zoom 0.5 brings that to the 256 x 512 image. Change
                // the size, the zoom and those coordinates together.
                yield return new PictureRecipe(BackdropName(b, v), 256, 512, p => PaintBackdrop(p, band, variant), 1, 1f, 0f, default) { Supersample = 1, Zoom = 0.5f };
            }
    }

    /// <summary>The far silhouettes of each band: this many to choose from.</summary>
    public const int BackdropsPerBand = 2;

    /// <summary>
    /// Built once so that BackdropName can index an array instead of joining strings on each call.
    /// Its clamp and mask keep the index in range: variant -1 masked with int.MaxValue is
    /// 2147483647, which is odd and so picks variant 1.
    /// </summary>
    private static readonly string[] BackdropNames = MakeBackdropNames();

    /// <summary>
    /// Lays the names out flat, band by band: band 2, variant 1 sits at 2 * 2 + 1 = 5. BackdropName
    /// uses the same formula to read them, so the two must change together.
    /// </summary>
    private static string[] MakeBackdropNames()
    {
        var a = new string[SpriteNames.BandWorlds.Length * BackdropsPerBand];
        for (int b = 0; b < SpriteNames.BandWorlds.Length; b++)
            for (int v = 0; v < BackdropsPerBand; v++) a[b * BackdropsPerBand + v] = "backdrop/" + SpriteNames.BandWorlds[b] + v;
        return a;
    }

    /// <summary>The far silhouette of a band (0..6; the endless band has the abyss's), variant any number.</summary>
    public static string BackdropName(int band, int variant) =>
        BackdropNames[Math.Clamp(band, 0, SpriteNames.BandWorlds.Length - 1) * BackdropsPerBand + (variant & int.MaxValue) % BackdropsPerBand];

    /// <summary>
    /// Makes a recipe for a picture whose proportions come from ArtSizes. A name missing there
    /// counts as 1 x 1 unit, which would silently give a square image of 128 x 128 at the default
    /// density, so new sprite names need a size first.
    /// </summary>
    private static PictureRecipe World(string name, Action<IPainter> paint, float outline, Rgba ink = default, int frames = 1, float seconds = 1f, int pixelsPerUnit = ArtSizes.PixelsPerUnit)
    {
        // The casts below cut the fraction off: a wall of 8.6 x 20 units at 32 pixels is 275.2 x
        // 640 and becomes 275 x 640, and a frame of 9 x 14.8 units at 36 is 324 x 532.8 and
        // becomes 324 x 532. A 4 x 1.5 ledge at 128 is 512 x 192, so its painter has about 256
        // units to each side and 96 up and down.
        Vector2 s = ArtSizes.Of(name) * pixelsPerUnit;
        return new PictureRecipe(name, (int)s.X, (int)s.Y, paint, frames, seconds, outline, ink);
    }

    private static void Blob(IPainter p, int seed, float cx, float cy, float rx, float ry, int points, Rgba c) =>
        WorldPictures.RockBlob(p, seed, cx, cy, rx, ry, points, c);

    /// <summary>A row of downward spikes under a ledge: the pointed shape that says "deadly".</summary>
    private static void Spikes(IPainter p, int seed, float x0, float x1, float y, float length, int count, Rgba c)
    {
        // Equal slots across the row. In LedgeReef, 460 units over 10 spikes gives slots of 46.
        // With a count of 0 the loop does not run and nothing is drawn.
        float step = (x1 - x0) / count;
        for (int i = 0; i < count; i++)
        {
            float x = x0 + (i + 0.5f) * step;
            // The base fills 84% of its slot, so neighbours never touch. The tip leans by up to a
            // fifth of a slot either way and hangs 60% to 100% of length below y: with y -30 and
            // length 60 it ends between -66 and -90. The + 50 draws the length from another hash
            // than the lean, so the two don't go together.
            p.Tri(c, V(x - step * 0.42f, y), V(x + step * 0.42f, y), V(x + (H(seed + i) - 0.5f) * step * 0.4f, y - length * (0.6f + 0.4f * H(seed + i + 50))));
        }
    }

    /// <summary>A soft luminous spot: a glow with a bright core (detail, so it is not outlined).</summary>
    private static void Glowing(IPainter p, float x, float y, float r, Rgba c)
    {
        // The halo goes down first and reaches 3.2 times the core's radius, then the core, mixed
        // 45% towards white, covers its middle. Callers use this after p.Details(); before it, the
        // spots would count as part of the outlined body.
        p.Glow(x, y, r * 3.2f, c.WithAlpha(0.45f));
        p.Circle(x, y, r, Rgba.Lerp(c, Rgba.White, 0.45f));
    }

    // ---- Band 1.5: coral shelves ----

    private static void LedgeReef(IPainter p)
    {
        // The spikes come first because their flat bases at y -30 must vanish under the plates,
        // whose lower edges reach about y -56. Drawn later, the bases would show as a row of
        // cut-off triangles.
        Spikes(p, 3, -230, 230, -30, 60, 10, Palette.CoralOrange);
        p.Ellipse(-90, -6, 170, 50, ReefPlateDark);
        p.Ellipse(100, -2, 160, 46, ReefPlateDark);
        p.Ellipse(-70, 14, 176, 40, ReefPlate);
        p.Ellipse(110, 18, 150, 36, ReefPlate);
        Blob(p, 21, -150, 46, 44, 36, 9, ReefBrain);
        Blob(p, 23, 40, 50, 54, 38, 9, ReefBrain);
        // From here on the shapes are surface marks without an outline. Anything that belongs to
        // the deadly silhouette has to be drawn above this call.
        p.Details();
        for (int i = 0; i < 3; i++)
        {
            // Upper half-rings for the grooves of the two brain corals, centred on the blobs drawn
            // above. The radii shrink to 10 and 16 in the third pass; a fourth would bring the
            // first one to 0.
            p.Ring(-150, 46, 30 - i * 10, 3, ReefBrainDark, 0, 180);
            p.Ring(40, 50, 38 - i * 11, 3, ReefBrainDark, 0, 180);
        }
        for (int i = 0; i < 5; i++) p.Ring(-70 + i * 60, 14, 60, 2.5f, ReefPlateDark, 200, 340);
        for (int i = 0; i < 7; i++) p.Circle(-200 + i * 66 + H(i) * 20, 30 + H(i + 3) * 10, 5, StaghornTip);
    }

    private static void BoulderReef(IPainter p)
    {
        // A brain-coral mound crowned with a sea urchin's spines.
        for (int i = 0; i < 11; i++)
        {
            // Eleven spines fan evenly from 0.15 pi to 0.85 pi, that is from 27 to 153 degrees, so
            // they point up and outwards and none lies flat along the mound.
            float a = MathF.PI * (0.15f + 0.7f * i / 10f);
            p.Tapered(V(-20, 60), V(-20 + MathF.Cos(a) * 96, 60 + MathF.Sin(a) * 70), 7, 1.5f, ReefPlateDark);
        }
        // Covers the inner parts of the spines that lie over the mound; the circle after it then
        // hides the point at (-20, 60) where they all meet and forms the urchin's body.
        Blob(p, 31, 0, -20, 118, 90, 12, ReefBrain);
        p.Circle(-20, 60, 34, ReefPlateDark);
        p.Details();
        for (int i = 0; i < 5; i++) p.Ring(0, -30, 92 - i * 18, 4, ReefBrainDark, 10, 170);
        for (int i = 0; i < 4; i++) p.Ring(0, -10, 80 - i * 18, 3, ReefBrainDark, 200, 340);
        p.Circle(-30, 70, 8, Palette.EyeWhite.WithAlpha(0.5f));
    }

    private static void CoralReef(IPainter p)
    {
        float sway = p.Wave() * 7;
        // One buffer serves all branches. Stack memory is given back only when the method returns,
        // so a stackalloc inside the loops would take more on each pass. Stroke has read the
        // points before the next branch overwrites them.
        Span<Vector2> branch = stackalloc Vector2[4];
        for (int k = 0; k < 4; k++)
        {
            float x0 = -45 + k * 30;
            for (int side = -1; side <= 1; side += 2)
            {
                for (int i = 0; i < branch.Length; i++)
                {
                    float u = i / (branch.Length - 1f);
                    // u runs 0, 1/3, 2/3, 1 from root to tip. The sway is multiplied by u squared,
                    // so the root stays put and the tip moves most. With a height of 120 to 180
                    // from y -100, tips end between y 20 and 80, before the pale point of 18 is
                    // added.
                    branch[i] = V(x0 + side * u * (20 + H(k + side) * 30) + sway * u * u, -100 + u * (120 + H(k * 3 + side) * 60));
                }
                p.Stroke(branch, 12, 6, Staghorn);
                Vector2 tip = branch[^1];
                p.Tri(StaghornTip, V(tip.X - 6, tip.Y), V(tip.X + 6, tip.Y), V(tip.X + side * 4, tip.Y + 18));
            }
        }
        // Drawn after the branches so that the mound hides their blunt roots at y -100.
        Blob(p, 41, 0, -108, 80, 22, 8, ReefBrain);
        p.Details();
        for (int i = 0; i < 10; i++) p.Circle(-60 + H(i) * 120, -70 + H(i + 9) * 140, 3, StaghornTip);
    }

    // ---- Band 2: the wreck ----

    private static void LedgeWreck(IPainter p)
    {
        // A broken hull beam: planks bound with rusted iron, splintered at the ends, barnacles beneath.
        Spikes(p, 7, -210, 210, -40, 50, 9, PlankDark);
        p.Poly(Plank, V(-250, 40), V(236, 52), V(252, 20), V(240, -42), V(-230, -48), V(-254, -10));
        // The two darker pieces share an edge with the beam's ends, from (-254, -10) to (-250, 40)
        // on the left and (240, -42) to (252, 20) on the right. Move the beam's corners and these
        // must follow, or a gap opens.
        p.Poly(PlankDark, V(-254, -10), V(-290, 8), V(-250, 40));
        p.Tri(PlankDark, V(240, -42), V(280, -20), V(252, 20));
        // The iron bands are drawn before p.Details(), so they take part in the outline. Their
        // middles, x -130 and x 110, are where the column of bolts is placed further down.
        p.Rect(-150, -50, -110, 56, Rust);
        p.Rect(90, -46, 130, 60, Rust);
        p.Details();
        for (int i = 0; i < 3; i++) p.Rect(-250, -30 + i * 26, 240, -27 + i * 26, PlankDark);
        for (int i = 0; i < 4; i++)
        {
            p.Circle(-130, -34 + i * 26, 5, RustDark);
            p.Circle(110, -30 + i * 26, 5, RustDark);
        }
        p.Rect(-150, -50, -110, -40, RustDark);
        for (int i = 0; i < 9; i++) p.Circle(-200 + i * 50 + H(i + 70) * 20, -44, 7 + H(i + 80) * 5, Barnacle);
        p.Ellipse(-40, 46, 90, 8, Palette.Moss.WithAlpha(0.8f));
    }

    private static void BoulderWreck(IPainter p)
    {
        // A rusted boiler torn open: jagged metal teeth round its holes.
        Blob(p, 51, 0, -4, 112, 104, 12, Rust);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + 0.3f;
            // Each tooth stands on two points 0.3 radians apart at radius 96 by 90, inside the
            // boiler's blob of 112 by 104, and peaks midway between them at 130 by 122. The sunken
            // base leaves no gap where the blob's edge is uneven.
            p.Tri(RustDark, V(MathF.Cos(a) * 96, MathF.Sin(a) * 90), V(MathF.Cos(a + 0.3f) * 96, MathF.Sin(a + 0.3f) * 90), V(MathF.Cos(a + 0.15f) * 130, MathF.Sin(a + 0.15f) * 122));
        }
        p.Details();
        for (int i = 0; i < 3; i++) p.Rect(-100, -60 + i * 56, 100, -50 + i * 56, RustDark);
        p.Circle(20, 10, 34, Palette.Ink);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7;
            // The reverse of the outer teeth: the base lies on the rim of the hole, radius 34
            // around (20, 10), and the tip points inwards to radius 16. The centre and radius
            // repeat those of the dark circle above and must change with it.
            p.Tri(Rust, V(20 + MathF.Cos(a) * 34, 10 + MathF.Sin(a) * 34), V(20 + MathF.Cos(a + 0.5f) * 34, 10 + MathF.Sin(a + 0.5f) * 34), V(20 + MathF.Cos(a + 0.25f) * 16, 10 + MathF.Sin(a + 0.25f) * 16));
        }
        for (int i = 0; i < 6; i++) p.Circle(-70 + H(i + 5) * 140, -80 + H(i + 15) * 20, 6 + H(i) * 4, Barnacle);
    }

    private static void CoralWreck(IPainter p)
    {
        // Sea anemones grown on the debris, their stinging tentacles swaying.
        float t = p.T;
        Span<Vector2> arm = stackalloc Vector2[4];
        for (int k = 0; k < 9; k++)
        {
            // The roots and the lean spread together, so the arms open like a fan: arm 4 stands
            // upright at x 0, while arm 0 starts at -48 and leans 48 further left.
            float x0 = -48 + k * 12, lean = (k - 4) * 12;
            for (int i = 0; i < arm.Length; i++)
            {
                float u = i / (arm.Length - 1f);
                // The time is multiplied by a whole turn, so the sine is back where it began each
                // time t grows by 1 and the sway can loop without a jump. The u term makes the
                // bend travel up the arm, the k term keeps neighbours out of step, and the last
                // factor u holds the root still.
                arm[i] = V(x0 + lean * u + MathF.Sin((t + u * 0.5f + k * 0.13f) * MathF.Tau) * 10 * u, -40 + u * (110 + H(k) * 30));
            }
            p.Stroke(arm, 9, 4, Anemone);
            p.Circle(arm[^1].X, arm[^1].Y, 7, AnemoneTip);
        }
        // The body covers y -80 to -20 and so hides the arm roots at y -40; the plank then covers
        // its foot.
        p.Ellipse(0, -50, 56, 30, Anemone.Scale(0.7f));
        p.Poly(PlankDark, V(-80, -100), V(80, -96), V(86, -72), V(-86, -76));
        p.Details();
        for (int i = 0; i < 4; i++) p.Ring(0, -50, 46 - i * 10, 3, AnemoneTip.WithAlpha(0.6f), 20, 160);
    }

    // ---- Band 2.5: twilight rock with glowing growths ----

    private static void LedgeTwilight(IPainter p)
    {
        Spikes(p, 11, -220, 220, -36, 62, 10, SlateDark);
        Blob(p, 61, -110, 0, 150, 74, 10, Slate);
        Blob(p, 63, 120, 6, 146, 70, 10, Slate);
        p.Details();
        p.RoundRect(-240, 30, 240, 52, 11, SlateLight);
        Blob(p, 65, 60, -24, 70, 24, 7, SlateDark);
        // Glowing growths: little caps and beads that light up the rock from within.
        for (int i = 0; i < 7; i++)
        {
            // The stalk starts at y 48, inside the slab whose top is at 52, so it looks rooted.
            // Stalk and cap both use H(i) * 12 for their height; changing one alone would part the
            // cap from its stalk.
            float x = -200 + i * 64 + H(i + 90) * 24;
            p.Tapered(V(x, 48), V(x + 2, 66 + H(i) * 12), 3, 2, SlateLight);
            p.Ellipse(x + 2, 68 + H(i) * 12, 12, 7, Growth);
        }
        for (int i = 0; i < 10; i++) Glowing(p, -220 + H(i + 30) * 440, -30 + H(i + 40) * 50, 3.5f, i % 3 == 0 ? GrowthWarm : Growth);
    }

    private static void BoulderTwilight(IPainter p)
    {
        Blob(p, 71, 0, -8, 118, 108, 11, Slate);
        for (int i = 0; i < 5; i++)
        {
            // Five crystals at 36, 63, 90, 117 and 144 degrees, over the upper side only. Their
            // bases lie at radius 70, well within the rock, and the tips reach just past its edge.
            float a = MathF.PI * (0.2f + i * 0.15f);
            p.Tri(SlateLight, V(MathF.Cos(a) * 70 - 12, MathF.Sin(a) * 70), V(MathF.Cos(a) * 70 + 12, MathF.Sin(a) * 70), V(MathF.Cos(a) * 128, MathF.Sin(a) * 124));
        }
        p.Details();
        Blob(p, 73, -30, 30, 56, 40, 7, SlateLight);
        Blob(p, 75, 40, -50, 50, 28, 7, SlateDark);
        for (int i = 0; i < 9; i++) Glowing(p, -80 + H(i + 3) * 160, -70 + H(i + 13) * 130, 4f, i % 4 == 0 ? GrowthWarm : Growth);
    }

    private static void CoralTwilight(IPainter p)
    {
        // Tube worms: pale tubes whose feathery crowns glow and sway.
        float t = p.T;
        for (int k = 0; k < 6; k++)
        {
            float x = -55 + k * 22, top = 20 + H(k + 4) * 70;
            // The tube's foot stays at x while its top and both crown triangles shift by the same
            // sway, so the crown never leaves the tube.
            float sway = MathF.Sin((t + k * 0.17f) * MathF.Tau) * 6;
            p.Tapered(V(x, -100), V(x + sway, top), 9, 7, SlateLight);
            p.Tri(Growth, V(x + sway - 16, top + 4), V(x + sway + 16, top + 4), V(x + sway, top + 34));
            p.Tri(GrowthWarm, V(x + sway - 10, top), V(x + sway + 10, top), V(x + sway - 14, top + 24));
        }
        Blob(p, 81, 0, -108, 80, 22, 8, Slate);
        p.Details();
        // Repeats the tube's height: top is 20 + H(k + 4) * 70, so this centre lies 20 above it,
        // in the middle of the crown. The glow keeps to the upright position and does not follow
        // the sway, which is small beside its radius of 26.
        for (int k = 0; k < 6; k++) p.Glow(-55 + k * 22, 40 + H(k + 4) * 70, 26, Growth.WithAlpha(0.35f));
    }

    // ---- Band 3: black trenches ----

    private static void LedgeTrench(IPainter p)
    {
        // Black basalt, split into columns, with hot cracks and a pale rim that the lamp catches.
        Spikes(p, 13, -220, 220, -34, 70, 11, Basalt);
        p.Poly(Basalt, V(-256, 36), V(-210, 56), V(230, 52), V(256, 30), V(244, -40), V(-244, -44));
        p.Details();
        // A thin strip: it follows the slab's upper edge through the same points, then comes back
        // about 10 units lower. It has to be reshaped whenever the slab's top is.
        p.Poly(BasaltEdge, V(-250, 38), V(-210, 56), V(230, 52), V(252, 32), V(230, 42), V(-206, 46));
        for (int i = 0; i < 8; i++) p.Rect(-200 + i * 56, -38, -196 + i * 56, 40, BasaltEdge.WithAlpha(0.5f));
        for (int i = 0; i < 4; i++)
        {
            float x = -170 + i * 110 + H(i + 7) * 30;
            p.Capsule(V(x, -30), V(x + 16, 4), 3, Ember);
            // Centred on the crack, which runs from (x, -30) to (x + 16, 4), so the heat seems to
            // come out of it.
            p.Glow(x + 8, -12, 22, Ember.WithAlpha(0.5f));
        }
    }

    private static void BoulderTrench(IPainter p)
    {
        // A cluster of basalt columns, their tops broken into points.
        float[] xs = [-70, -24, 24, 70];
        for (int i = 0; i < xs.Length; i++)
        {
            // The shoulder height, 60 to 110; the off-centre point rises 40 above it. The detail
            // loop works out the same value again so that the pale edge strip stops at the
            // shoulder. Both expressions must stay equal.
            float top = 60 + H(i + 20) * 50;
            p.Poly(Basalt, V(xs[i] - 24, -118), V(xs[i] + 24, -118), V(xs[i] + 24, top), V(xs[i] + H(i) * 12 - 6, top + 40), V(xs[i] - 24, top));
        }
        p.Details();
        // A second loop, because the strips and cracks must come after p.Details(), and that call
        // must wait until all four columns are in the silhouette.
        for (int i = 0; i < xs.Length; i++)
        {
            float top = 60 + H(i + 20) * 50;
            p.Rect(xs[i] - 24, -110, xs[i] - 18, top, BasaltEdge);
            p.Capsule(V(xs[i] + 6, -60), V(xs[i] - 4, -20), 2.5f, Ember);
        }
        p.Glow(0, -40, 60, Ember.WithAlpha(0.25f));
    }

    private static void CoralTrench(IPainter p)
    {
        // Black coral: pale whips beaded with polyps.
        float t = p.T;
        Span<Vector2> whip = stackalloc Vector2[5];
        for (int k = 0; k < 5; k++)
        {
            float x0 = -40 + k * 20, lean = (k - 2) * 20;
            for (int i = 0; i < whip.Length; i++)
            {
                float u = i / (whip.Length - 1f);
                whip[i] = V(x0 + lean * u + MathF.Sin((t + u * 0.4f + k * 0.2f) * MathF.Tau) * 8 * u, -100 + u * (160 + H(k) * 50));
            }
            p.Stroke(whip, 8, 3, BlackCoral);
            // Starts at 1 to leave the root bare. Thorns point right on even whips and left on odd
            // ones, and as they are placed from the stroke's own points they sway with it.
            for (int i = 1; i < whip.Length; i++) p.Tri(BlackCoral, whip[i] + V(-3, 0), whip[i] + V(3, 0), whip[i] + V(k % 2 == 0 ? 16 : -16, 12));
        }
        Blob(p, 91, 0, -108, 70, 20, 8, Basalt);
        p.Details();
        for (int i = 0; i < 14; i++) p.Circle(-60 + H(i + 5) * 120, -70 + H(i + 25) * 170, 3, Polyp);
    }

    // ---- Band 3.5: the abyss ----

    private static void LedgeAbyss(IPainter p)
    {
        // Dark violet rock bristling with pale bony spines, flecked with cold light.
        for (int i = 0; i < 10; i++)
        {
            float x = -225 + i * 50;
            p.Tri(Bone, V(x - 14, -30), V(x + 14, -30), V(x + (H(i) - 0.5f) * 20, -92 + H(i + 4) * 20));
        }
        // The rock is drawn over the bases of the hanging spines at y -30. The upper spines in the
        // next loop come after it and stand in front, with their bases at y 44.
        Blob(p, 101, -110, 0, 150, 70, 10, AbyssRock);
        Blob(p, 103, 120, 2, 146, 66, 10, AbyssRock);
        for (int i = 0; i < 6; i++)
        {
            float x = -200 + i * 80 + H(i + 60) * 20;
            p.Tri(Bone, V(x - 10, 44), V(x + 10, 44), V(x + 6, 86 + H(i) * 16));
        }
        p.Details();
        Blob(p, 105, -40, 20, 120, 26, 8, AbyssRockLight);
        for (int i = 0; i < 12; i++) Glowing(p, -230 + H(i + 110) * 460, -34 + H(i + 120) * 64, 3f, i % 3 == 0 ? AbyssPink : AbyssGlow);
    }

    private static void BoulderAbyss(IPainter p)
    {
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9 + 0.2f;
            // Nine spines, 40 degrees apart, drawn before the rock. Their bases at radius 80 by 76
            // disappear under the blob of 104 by 98, so roughly the outer 22 units of each remain
            // in sight.
            p.Tri(Bone, V(MathF.Cos(a - 0.14f) * 80, MathF.Sin(a - 0.14f) * 76), V(MathF.Cos(a + 0.14f) * 80, MathF.Sin(a + 0.14f) * 76), V(MathF.Cos(a) * 126, MathF.Sin(a) * 122));
        }
        Blob(p, 111, 0, 0, 104, 98, 11, AbyssRock);
        p.Details();
        Blob(p, 113, -24, 26, 54, 40, 8, AbyssRockLight);
        for (int i = 0; i < 8; i++) Glowing(p, -70 + H(i + 130) * 140, -70 + H(i + 140) * 140, 4f, i % 3 == 0 ? AbyssPink : AbyssGlow);
    }

    private static void CoralAbyss(IPainter p)
    {
        // Sea pens: feathered stalks that pulse with light, one after the other.
        float t = p.T;
        for (int k = 0; k < 3; k++)
        {
            float x = -40 + k * 40, top = 60 + H(k + 30) * 50;
            float sway = MathF.Sin((t + k * 0.3f) * MathF.Tau) * 6;
            p.Tapered(V(x, -100), V(x + sway, top), 7, 4, AbyssRockLight);
            for (int i = 0; i < 6; i++)
            {
                float y = -40 + i * (top + 30) / 6f;
                // How far up the stalk this barb sits, 0 at the foot (y -100) and 1 at the top.
                // Multiplying the sway by it keeps the barb on the leaning stalk: with top 60, a
                // barb at y 20 has u = 120 / 160 = 0.75 and takes three quarters of the sway.
                float u = (y + 100) / (top + 100);
                p.Tri(AbyssGlow, V(x + sway * u, y), V(x + sway * u, y + 14), V(x + sway * u - 26, y + 24));
                p.Tri(AbyssGlow, V(x + sway * u, y), V(x + sway * u, y + 14), V(x + sway * u + 26, y + 24));
            }
        }
        Blob(p, 121, 0, -108, 76, 22, 8, AbyssRock);
        p.Details();
        for (int k = 0; k < 3; k++)
        {
            // The three pulses are a third of a cycle apart, so the light passes from pen to pen.
            // pulse runs from 0 to 1, taking the glow's radius from 34 to 44 and its opacity from
            // 0.2 to 0.5.
            float pulse = 0.5f + 0.5f * MathF.Sin((t + k / 3f) * MathF.Tau);
            p.Glow(-40 + k * 40, 20 + H(k + 30) * 30, 34 + 10 * pulse, AbyssPink.WithAlpha(0.2f + 0.3f * pulse));
        }
    }

    // ---- Side walls (grey, tinted by depth), one look per band ----

    private static void PaintWall(IPainter p, int band)
    {
        // Half the painting area in painter units. The full 550 x 1280 at Zoom 0.5 gives the 275 x
        // 640 image that Recipes asks for, so these numbers depend on the wall's size, its 32
        // pixels a unit and the zoom.
        const float hw = 275, hh = 640;
        var rock = new Rgba(120, 120, 126);
        var shade = new Rgba(96, 96, 104);
        var light = new Rgba(150, 150, 156);
        // Shapes near the top and bottom edges are drawn again one tile away, so stacked tiles join without a seam.
        for (int side = -1; side <= 1; side += 2)
        for (int tile = -1; tile <= 1; tile++)
        {
            // oy moves a copy by one full height of 1280. A shelf at y -640 is cut in half by the
            // bottom edge, and its copy at y 640 paints the missing half at the top. This works
            // because the hashes below use i and side but not tile: a tile in a seed would make
            // the copies differ and the seam show.
            float edge = side * hw, oy = tile * 2 * hh;
            // The plain strip 40 wide runs from edge to edge already, so one pass is enough. The
            // space between the two walls stays unpainted.
            if (tile == 0) p.Rect(side < 0 ? -hw : hw - 40, -hh, side < 0 ? -hw + 40 : hw, hh, rock);
            switch (band)
            {
                // Band 0 does not come here, since Recipes makes walls from index 1 on; index 5,
                // the abyss, falls to the default case.
                case 1:
                    // Coral terraces: rounded shelves stepping out of the wall.
                    for (int i = 0; i < 12; i++)
                    {
                        float y = -hh + i * (2 * hh / 12f) + oy;
                        float r = 50 + H(i + side * 7 + 20) * 60;
                        p.Ellipse(side * (hw - r * 0.5f), y, r, 26, i % 2 == 0 ? rock : shade);
                        p.Ellipse(side * (hw - r * 0.4f), y + 18, r * 0.8f, 10, light);
                    }
                    break;
                case 2:
                    if (side < 0)
                    {
                        // The wreck's hull: riveted plates and portholes down the left side.
                        if (tile == 0) p.Rect(-hw, -hh, -hw + 120, hh, shade);
                        for (int i = 0; i < 10; i++)
                        {
                            // Ten rows 128 apart add up to exactly 1280, the tile's height, so the
                            // spacing of the plates also holds across the join between two stacked
                            // tiles.
                            float y = -hh + i * 128f + oy;
                            p.Rect(-hw, y - 2, -hw + 120, y + 2, rock);
                            for (int k = 0; k < 4; k++) p.Circle(-hw + 16 + k * 30, y + 10, 4, light);
                        }
                        for (int i = 0; i < 3; i++)
                        {
                            float y = -hh + (i + 0.5f) * (2 * hh / 3f) + oy;
                            p.Circle(-hw + 70, y, 28, light);
                            p.Circle(-hw + 70, y, 20, new Rgba(40, 40, 46));
                        }
                    }
                    else
                    {
                        for (int i = 0; i < 14; i++)
                        {
                            float y = -hh + i * (2 * hh / 14f) + H(i + 300) * 30 + oy;
                            float r = 40 + H(i + 310) * 50;
                            Blob(p, 300 + i, hw - r * 0.4f, y, r, 60, 9, i % 3 == 0 ? shade : rock);
                        }
                        // A broken mast leaning against the rock.
                        if (tile == 0)
                        {
                            // The mast lies between y -448 and 128, clear of both edges, so it
                            // needs no copies; it is painted once, over the boulders of the middle
                            // tile.
                            p.Tapered(V(hw - 10, -hh * 0.7f), V(hw - 150, hh * 0.2f), 12, 8, light);
                            p.Tapered(V(hw - 100, -hh * 0.05f), V(hw - 30, -hh * 0.1f), 6, 6, light);
                        }
                    }
                    break;
                case 3:
                    // Layered slabs with shelves.
                    for (int i = 0; i < 9; i++)
                    {
                        float y = -hh + i * (2 * hh / 9f) + oy;
                        // Shelf depth, 90 to 170 units from the edge. The pale ledge below uses
                        // the same reach, so it ends flush with the slab's lower corner.
                        float reach = 90 + H(i + side * 5 + 40) * 80;
                        p.Poly(i % 2 == 0 ? rock : shade, V(edge, y - 60), V(edge, y + 70), V(side * (hw - reach), y + 40), V(side * (hw - reach - 20), y - 30));
                        p.Rect(side < 0 ? -hw : hw - reach, y + 36, side < 0 ? -hw + reach : hw, y + 44, light);
                    }
                    break;
                case 4:
                    // Sheer basalt columns.
                    for (int i = 0; i < 5 && tile == 0; i++)
                    {
                        float x = side * (hw - 20 - i * 26 - H(i + side + 60) * 10);
                        float top = hh - H(i + 70 + side) * 200;
                        p.Rect(x - 12, -hh, x + 12, hh, i % 2 == 0 ? shade : rock);
                        p.Rect(x - 12, -hh, x - 8, hh, light);
                        p.Tri(shade, V(x - 12, top - 400), V(x + 12, top - 400), V(x, top - 440));
                    }
                    break;
                default:
                    // The abyss: thin spires and open dark.
                    for (int i = 0; i < 6; i++)
                    {
                        float y = -hh + i * (2 * hh / 6f) + H(i + 80 + side) * 60 + oy;
                        float reach = 60 + H(i + 90 + side) * 120;
                        p.Poly(shade, V(edge, y - 30), V(edge, y + 30), V(side * (hw - reach), y + 4));
                    }
                    break;
            }
        }
    }

    // ---- The frame of props at the edges of the view, one per band ----

    private static void PaintFrame(IPainter p, int band)
    {
        // Half the painting area: 432 x 710 at Zoom 0.75 is 324 x 532.5, matching the 324 x 532
        // image that World works out from 9 x 14.8 units at 36 pixels. A change to the frame's
        // size, density or zoom has to be carried over here.
        const float hw = 216, hh = 355;
        float t = p.T;
        Span<Vector2> line = stackalloc Vector2[8];
        for (int side = -1; side <= 1; side += 2)
        {
            // Seeds the hashes by band and side: the second term is 0 on the left and 14 on the
            // right, so the two edges are not mirror images.
            int s = band * 31 + (side + 1) * 7;
            switch (band)
            {
                case 0:
                    // Kelp: tall stalks with leaves, rising from the edges and swaying; sand at their feet.
                    for (int k = 0; k < 3; k++)
                    {
                        float x0 = side * (hw - 10 - k * 22);
                        for (int i = 0; i < line.Length; i++)
                        {
                            float u = i / (line.Length - 1f);
                            // The stalk's length is 70% to 100% of the view's height, 497 to 710
                            // units. The sine moves the tip by up to 12 and leaves the root still,
                            // while side * u * 20 bends the stalk towards the middle of the view.
                            line[i] = V(x0 + MathF.Sin((t + u * 0.8f + k * 0.3f) * MathF.Tau) * 12 * u - side * u * 20, -hh + u * (2 * hh) * (0.7f + 0.3f * H(s + k)));
                        }
                        p.Stroke(line, 5, 3, Kelp.WithAlpha(0.75f));
                        for (int i = 1; i < line.Length - 1; i++)
                            p.Ellipse(line[i].X - side * 14, line[i].Y + 8, 16, 6, KelpLight.WithAlpha(0.7f), side * -30);
                    }
                    p.Ellipse(side * hw, -hh + 10, 70, 30, Sand.WithAlpha(0.6f));
                    break;
                case 1:
                    // Sea fans and sea whips.
                    for (int k = 0; k < 3; k++)
                    {
                        float y = -hh + 60 + k * 240 + H(s + k) * 60;
                        float sway = MathF.Sin((t + k * 0.3f) * MathF.Tau) * 6;
                        for (int r = 0; r < 6; r++)
                        {
                            float a = (r / 5f - 0.5f) * 1.6f;
                            p.Tapered(V(side * hw, y), V(side * (hw - MathF.Cos(a) * 90) + sway, y + MathF.Sin(a) * 70), 4, 2, ReefPlate.WithAlpha(0.6f));
                        }
                        // The arc has to open into the view: -60 to 60 degrees faces right from
                        // the left edge, and 120 to 240 faces left from the right edge.
                        p.Ring(side * hw, y, 70, 3, ReefPlateDark.WithAlpha(0.5f), side < 0 ? -60 : 120, side < 0 ? 60 : 240);
                    }
                    break;
                case 2:
                    // A hanging chain, a rope and a broken plank.
                    {
                        float x = side * (hw - 30);
                        for (int i = 0; i < 12; i++)
                        {
                            float y = hh - i * 40;
                            // The swing grows with i, from 0 at the top link to under 4 units at
                            // the last, as for a chain hung from above.
                            float sway = MathF.Sin((t + i * 0.05f) * MathF.Tau) * 4 * i / 12f;
                            p.Ring(x + sway, y, 9, 3, RustDark.WithAlpha(0.5f));
                        }
                        // The four corners share H(s) * 60, so the plank as a whole moves up or
                        // down by side and keeps its shape.
                        p.Poly(PlankDark.WithAlpha(0.8f), V(side * hw, -120 + H(s) * 60), V(side * (hw - 150), -150 + H(s) * 60), V(side * (hw - 140), -180 + H(s) * 60), V(side * hw, -160 + H(s) * 60));
                        for (int i = 0; i < line.Length; i++)
                        {
                            float u = i / (line.Length - 1f);
                            line[i] = V(side * (hw - 70 - MathF.Sin(u * MathF.PI) * 30), -hh + u * 300);
                        }
                        p.Stroke(line, 3, 3, Plank.WithAlpha(0.7f));
                    }
                    break;
                case 3:
                    // Rock edges studded with glowing growths.
                    for (int i = 0; i < 7; i++)
                    {
                        // Seven lumps over six gaps, so the first sits on the bottom edge and the
                        // last on the top one, and the rock frames the full height.
                        float y = -hh + i * (2 * hh / 6f);
                        Blob(p, s + i, side * hw, y, 20 + H(s + i) * 30, 50, 8, SlateDark.WithAlpha(0.8f));
                    }
                    for (int i = 0; i < 9; i++)
                    {
                        // Brightness swings between 0.2 and 1, so a growth dims but never goes
                        // out. The hash shifts each one's phase so that they don't blink together.
                        float pulse = 0.6f + 0.4f * MathF.Sin((t + H(s + i + 20)) * MathF.Tau);
                        float y = -hh + H(s + i + 40) * 2 * hh;
                        p.Glow(side * (hw - 18), y, 14, Growth.WithAlpha(0.4f * pulse));
                        p.Circle(side * (hw - 18), y, 4, Growth.WithAlpha(0.9f * pulse));
                    }
                    break;
                case 4:
                    // Black cliff edges with a pale rim.
                    for (int i = 0; i < 5; i++)
                    {
                        float y = -hh + i * (2 * hh / 4f);
                        float reach = 30 + H(s + i) * 50;
                        p.Poly(new Rgba(4, 6, 12, 200), V(side * hw, y - 90), V(side * hw, y + 90), V(side * (hw - reach), y + 20), V(side * (hw - reach * 0.7f), y - 40));
                        p.Tapered(V(side * (hw - reach), y + 20), V(side * (hw - reach * 0.7f), y - 40), 1.5f, 1.5f, BasaltEdge.WithAlpha(0.6f));
                    }
                    break;
                default:
                    // Long drifting tendrils beaded with light.
                    for (int k = 0; k < 2; k++)
                    {
                        float x0 = side * (hw - 24 - k * 40);
                        for (int i = 0; i < line.Length; i++)
                        {
                            float u = i / (line.Length - 1f);
                            // Hangs from the top edge: u grows downwards, and the length is 1.2 to
                            // 1.7 times hh, which puts the tip between y -71 and -248. The beads
                            // below are set on every second point of this line and so drift with
                            // it.
                            line[i] = V(x0 + MathF.Sin((t + u + k * 0.5f) * MathF.Tau) * 14 * u, hh - u * hh * (1.2f + 0.5f * H(s + k)));
                        }
                        p.Stroke(line, 2.5f, 1f, AbyssRockLight.WithAlpha(0.6f));
                        for (int i = 1; i < line.Length; i += 2)
                        {
                            float pulse = 0.5f + 0.5f * MathF.Sin((t * 2 + i * 0.15f + k * 0.3f) * MathF.Tau);
                            p.Glow(line[i].X, line[i].Y, 12, AbyssGlow.WithAlpha(0.5f * pulse));
                            p.Circle(line[i].X, line[i].Y, 3, AbyssGlow.WithAlpha(0.6f + 0.4f * pulse));
                        }
                    }
                    break;
            }
        }
    }

    // ---- Far silhouettes (white, tinted by the renderer from the water colour) ----

    private static void PaintBackdrop(IPainter p, int band, int variant)
    {
        var w = Rgba.White;
        Span<Vector2> line = stackalloc Vector2[7];
        // Band and variant both feed the seed, so the two variants of a band differ in their
        // hashed sizes and places even where the code has no branch on variant.
        int seed = band * 53 + variant * 17;
        for (int side = -1; side <= 1; side += 2)
        {
            int s = seed + (side + 1) * 11;
            switch (band)
            {
                case 0:
                    // A kelp forest on sand dunes.
                    for (int i = 0; i < 6; i++)
                    {
                        float x0 = side * (250 - i * 26 - H(s + i) * 20);
                        for (int k = 0; k < line.Length; k++)
                        {
                            float u = k / (line.Length - 1f);
                            // The bend depends on u and i and not on time, because a backdrop has
                            // a single frame. Stalks reach 60% to 100% of the 1024-unit height.
                            line[k] = V(x0 + MathF.Sin(u * 4 + i) * 14, -512 + u * 1024 * (0.6f + 0.4f * H(s + i + 9)));
                        }
                        p.Stroke(line, 7, 3, w);
                    }
                    for (int i = 0; i < 4; i++) p.Ellipse(side * (200 - i * 20), -512 + i * 240 + H(s + i) * 60, 120, 40, w);
                    break;
                case 1:
                    // Coral heads, fans and plates.
                    for (int i = 0; i < 6; i++)
                    {
                        float y = -480 + i * 190 + H(s + i) * 40;
                        p.Ellipse(side * (230 - H(s + i + 3) * 30), y, 110 + H(s + i + 5) * 60, 30, w);
                        Blob(p, s + i, side * 250, y - 40, 60 + H(s + i + 7) * 40, 50, 9, w);
                        for (int r = 0; r < 5; r++)
                        {
                            float a = (r / 4f - 0.5f) * 1.4f;
                            p.Tapered(V(side * 240, y + 20), V(side * (240 - MathF.Cos(a) * 110), y + 20 + MathF.Sin(a) * 90), 6, 2, w);
                        }
                    }
                    break;
                case 2:
                    // True on just one of the two sides: the left for variant 0, the right for
                    // variant 1. So each variant shows one hull, and the other side gets the
                    // boulders.
                    if ((side < 0) == (variant == 0))
                    {
                        // A sunken ship's hull lying against the rock, ribs showing, its mast leaning out.
                        p.Poly(w, V(side * 256, -420), V(side * 256, 300), V(side * 150, 260), V(side * 110, -100), V(side * 150, -380));
                        for (int i = 0; i < 6; i++) p.Tapered(V(side * 150, -300 + i * 100), V(side * 80, -330 + i * 100), 8, 4, w);
                        p.Tapered(V(side * 130, 220), V(side * 20, 480), 9, 6, w);
                        p.Tapered(V(side * 70, 370), V(side * 150, 420), 4, 4, w);
                    }
                    else
                    {
                        for (int i = 0; i < 9; i++) Blob(p, s + i, side * (256 - 40), -512 + i * 124, 70 + H(s + i) * 60, 70, 9, w);
                        p.Tapered(V(side * 200, -300), V(side * 120, -360), 14, 10, w);
                    }
                    break;
                case 3:
                    // Rock arches and pillars.
                    for (int i = 0; i < 8; i++) Blob(p, s + i, side * (256 - 50), -512 + i * 146, 80 + H(s + i) * 50, 80, 9, w);
                    // The variant sets the height of the arch, y -100 or 100. The angles open the
                    // ring towards the middle of the view, as in the frame's sea fans.
                    p.Ring(side * 170, -100 + variant * 200, 110, 34, w, side < 0 ? -80 : 100, side < 0 ? 80 : 260);
                    break;
                case 4:
                    // Trench cliffs: tall and straight, close together.
                    for (int i = 0; i < 4; i++)
                    {
                        float x = side * (256 - i * 34 - H(s + i) * 14);
                        p.Rect(x - 20, -512, x + 20, 512 - H(s + i + 5) * 300, w);
                    }
                    break;
                default:
                    // The abyss: almost nothing; a few far spires and, now and then, something vast drifting.
                    for (int i = 0; i < 3; i++)
                    {
                        float y = -400 + i * 360 + H(s + i) * 80;
                        p.Poly(w, V(side * 256, y - 60), V(side * 256, y + 60), V(side * (150 - H(s + i + 4) * 60), y));
                    }
                    // The drifting shape is placed near the middle and not by side, so the side >
                    // 0 test is there to paint it once; without it, the second pass would lay the
                    // half-transparent shape over itself and make it denser.
                    if (side > 0 && variant == 1)
                    {
                        p.Ellipse(-40, 200, 120, 80, w.WithAlpha(0.6f));
                        for (int k = 0; k < 6; k++)
                        {
                            for (int i = 0; i < line.Length; i++)
                            {
                                float u = i / (line.Length - 1f);
                                // The arms start at y 160, inside the body that spans 120 to 280,
                                // and trail down to y -360. k shifts the wave so that the six
                                // don't run parallel.
                                line[i] = V(-120 + k * 32 + MathF.Sin(u * 5 + k) * 12, 160 - u * 520);
                            }
                            p.Stroke(line, 5, 1, w.WithAlpha(0.5f));
                        }
                    }
                    break;
            }
        }
    }
}
