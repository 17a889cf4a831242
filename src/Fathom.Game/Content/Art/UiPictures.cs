/*
 * Supplies the interface's pictures as recipes, each a name, a size and a delegate that paints it
 * when called. Recipes yields them one at a time without painting anything; most go through Icon,
 * which fixes the common size and ink edge, while the countdown ring and the animated logo set
 * their own. Longer drawings have a Paint method and short ones are written in place. Coordinates
 * are design pixels from the picture's centre with y upwards, so a 128 px icon spans -64 to 64.
 */
using System.Numerics;
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>Icons and the pictures of the user interface, 128 px squares with a dark ink edge so they read on any panel.</summary>
internal static class UiPictures
{
    private static Vector2 V(float x, float y) => new(x, y);
    private static readonly Rgba Paper = Palette.Text;
    private static readonly Rgba Accent = Palette.Button;

    public static IEnumerable<PictureRecipe> Recipes()
    {
        // The light disc is smaller and shifted 6 up and left, which leaves the darker disc
        // showing as a crescent at the lower right.
        yield return Icon(SpriteNames.IconPearl, p => { p.Circle(0, 0, 46, Palette.PearlShade); p.Details(); p.Circle(-6, 6, 38, Palette.Pearl); p.Ellipse(-18, 20, 14, 8, Rgba.White, 35); PickupPictures.Twinkle(p, 26, 30, 16, Rgba.White); });
        yield return Icon(SpriteNames.IconMusicOn, p => PaintNote(p, true));
        yield return Icon(SpriteNames.IconMusicOff, p => PaintNote(p, false));
        yield return Icon(SpriteNames.IconSoundOn, p => PaintSpeaker(p, true));
        yield return Icon(SpriteNames.IconSoundOff, p => PaintSpeaker(p, false));
        yield return Icon(SpriteNames.IconMap, PaintMapIcon);
        yield return Icon(SpriteNames.IconPerson, p => { p.Circle(0, 24, 24, Paper); p.Ellipse(0, -34, 40, 26, Paper); p.Details(); p.Ellipse(0, 18, 16, 8, Palette.PanelEdge); });
        yield return Icon(SpriteNames.IconPause, p => { p.RoundRect(-30, -40, -8, 40, 6, Paper); p.RoundRect(8, -40, 30, 40, 6, Paper); });
        yield return Icon(SpriteNames.IconLink, PaintLinkIcon);
        yield return Icon(SpriteNames.IconMail, p => { p.RoundRect(-48, -32, 48, 32, 6, Paper); p.Details(); p.Tapered(V(-44, 28), V(0, -4), 4, 4, Palette.Ink); p.Tapered(V(44, 28), V(0, -4), 4, 4, Palette.Ink); });
        yield return Icon(SpriteNames.IconShop, PaintShopIcon);
        yield return Icon(SpriteNames.IconArrowLeft, p => p.Poly(Paper, V(-36, 0), V(24, 44), V(24, -44)));
        yield return Icon(SpriteNames.IconArrowRight, p => p.Poly(Paper, V(36, 0), V(-24, 44), V(-24, -44)));
        yield return Icon(SpriteNames.IconClose, p => { p.Capsule(V(-30, -30), V(30, 30), 9, Paper); p.Capsule(V(-30, 30), V(30, -30), 9, Paper); });
        // Eight teeth stand 45 degrees apart: d points outwards and n is d turned a quarter, so
        // each tooth narrows from 24 wide at radius 28 to 18 at radius 52. For i = 0 the corners
        // are (28, 12), (52, 9), (52, -9) and (28, -12). The disc of radius 38 covers the roots
        // and joins the teeth.
        yield return Icon(SpriteNames.IconSettings, p => { for (int i = 0; i < 8; i++) { float a = i * MathF.PI / 4f; Vector2 d = V(MathF.Cos(a), MathF.Sin(a)), n = V(-d.Y, d.X); p.Poly(Paper, d * 28 + n * 12, d * 52 + n * 9, d * 52 - n * 9, d * 28 - n * 12); } p.Circle(0, 0, 38, Paper); p.Details(); p.Circle(0, 0, 15, Palette.Ink); });
        yield return Icon(SpriteNames.IconWeb, PaintGlobe);
        yield return Icon(SpriteNames.IconPhoto, p => { p.RoundRect(-46, -36, 46, 30, 14, Paper); p.RoundRect(-20, 26, 20, 40, 6, Paper); p.Details(); p.Circle(0, -4, 22, Palette.Ink); p.Circle(0, -4, 14, Palette.PanelEdge); p.Circle(30, 18, 5, Palette.Ink); });
        yield return Icon(SpriteNames.IconVideo, p => { p.RoundRect(-50, -34, 50, 34, 16, new Rgba(236, 70, 70)); p.Details(); p.Poly(Paper, V(-14, 20), V(-14, -20), V(22, 0)); });
        yield return Icon(SpriteNames.IconChat, p => { p.Ellipse(0, 8, 50, 36, Paper); p.Tri(Paper, V(-30, -16), V(-6, -20), V(-40, -44)); p.Details(); for (int i = -1; i <= 1; i++) p.Circle(i * 18, 8, 6, Palette.Ink); });
        yield return Icon(SpriteNames.IconLike, PaintLike);
        // Built without Icon because it takes no ink edge: its outline is 0, where Icon would give
        // 5.
        yield return new PictureRecipe(SpriteNames.Ring, 128, 128, p => { p.Ring(0, 0, 54, 12, Rgba.White); }, 1, 1f, 0f, default);
        yield return Icon(SpriteNames.Trophy, PaintTrophy);
        yield return new PictureRecipe(SpriteNames.Logo, 512, 256, PaintLogo, 8, 2.4f, 6f, Palette.Ink);
    }

    /// <summary>
    /// A single frame keeps the picture still, as FrameAt then returns 0 whatever the time.
    /// </summary>
    private static PictureRecipe Icon(string name, Action<IPainter> paint) => new(name, 128, 128, paint, 1, 1f, 5f, Palette.Ink);

    private static void PaintNote(IPainter p, bool on)
    {
        p.Ellipse(-22, -30, 18, 13, Paper, 20);
        p.Ellipse(26, -20, 18, 13, Paper, 20);
        p.Rect(-8, -30, 0, 36, Paper);
        p.Rect(40, -20, 48, 46, Paper);
        // The beam rises 12 from left to right, more than the 10 between the note heads, and is
        // deep enough to cover both stem tops, at 36 and 46.
        p.Poly(Paper, V(-8, 28), V(48, 40), V(48, 54), V(-8, 42));
        if (!on)
        {
            p.Capsule(V(-44, -44), V(44, 44), 7, new Rgba(240, 80, 80));
        }
    }

    private static void PaintSpeaker(IPainter p, bool on)
    {
        p.Rect(-44, -16, -20, 16, Paper);
        p.Poly(Paper, V(-24, -16), V(-24, 16), V(6, 40), V(6, -40));
        // The arcs run from -45 to 45 degrees, opening to the right of the cone; the muted state
        // puts a red cross in that space instead.
        if (on)
        {
            p.Ring(10, 0, 22, 7, Paper, -45, 45);
            p.Ring(10, 0, 40, 7, Paper, -45, 45);
        }
        else
        {
            p.Capsule(V(20, -18), V(44, 18), 5, new Rgba(240, 80, 80));
            p.Capsule(V(20, 18), V(44, -18), 5, new Rgba(240, 80, 80));
        }
    }

    private static void PaintMapIcon(IPainter p)
    {
        // Neighbouring panels share their fold edges at x = -18 and x = 16, so a corner moved in
        // one must move in the other or a gap opens.
        p.Poly(Palette.Parchment, V(-50, -36), V(-18, -46), V(-18, 40), V(-50, 50));
        p.Poly(Palette.ParchmentDark, V(-18, -46), V(16, -36), V(16, 50), V(-18, 40));
        p.Poly(Palette.Parchment, V(16, -36), V(50, -46), V(50, 40), V(16, 50));
        p.Details();
        p.Capsule(V(-30, -20), V(-10, 0), 3, Palette.MapInk);
        p.Capsule(V(-2, 6), V(12, 18), 3, Palette.MapInk);
        p.Capsule(V(26, 10), V(40, 24), 5, new Rgba(220, 40, 40));
        p.Capsule(V(26, 24), V(40, 10), 5, new Rgba(220, 40, 40));
    }

    private static void PaintLinkIcon(IPainter p)
    {
        // The centres lie about 45 apart, roughly the two radii of 22 together, so the rings only
        // just meet and the bar below bridges them.
        p.Ring(-16, -16, 22, 10, Paper);
        p.Ring(16, 16, 22, 10, Paper);
        p.Details();
        p.Capsule(V(-10, -10), V(10, 10), 6, Paper);
    }

    private static void PaintShopIcon(IPainter p)
    {
        p.Poly(Accent, V(-44, 16), V(44, 16), V(36, -46), V(-36, -46));
        // Half a ring, 0 to 180 degrees, centred on the bag's top edge at y = 16, so the handle
        // stands above it.
        p.Ring(0, 16, 24, 8, Paper, 0, 180);
        p.Details();
        PickupPictures.Twinkle(p, 0, -14, 18, Rgba.White);
    }

    private static void PaintGlobe(IPainter p)
    {
        p.Circle(0, 0, 48, new Rgba(80, 170, 230));
        p.Details();
        p.Ellipse(-14, 12, 20, 14, Palette.Moss, 20);
        p.Ellipse(18, -16, 16, 20, Palette.Moss, -10);
        p.Ring(0, 0, 48, 4, Paper);
        p.Ellipse(0, 0, 20, 46, new Rgba(0, 0, 0, 0));
        p.Rect(-46, -2, 46, 2, Paper.WithAlpha(0.7f));
        p.Rect(-2, -46, 2, 46, Paper.WithAlpha(0.7f));
    }

    private static void PaintLike(IPainter p)
    {
        p.RoundRect(-46, -40, -26, 10, 4, Paper);
        p.RoundRect(-20, -40, 40, 10, 12, Paper);
        // The thumb starts at y = 6, below the fist's top at 10, so the two shapes overlap and
        // read as one hand.
        p.Poly(Paper, V(-20, 6), V(4, 6), V(10, 44), V(-4, 46));
    }

    private static void PaintTrophy(IPainter p)
    {
        p.Ring(-30, 18, 18, 8, Palette.Gold, 90, 270);
        p.Ring(30, 18, 18, 8, Palette.Gold, -90, 90);
        p.Poly(Palette.Gold, V(-34, 44), V(34, 44), V(20, -4), V(-20, -4));
        p.Rect(-8, -26, 8, -4, Palette.Gold);
        p.RoundRect(-30, -46, 30, -26, 4, Palette.GoldDark);
        p.Details();
        p.Poly(Rgba.Lerp(Palette.Gold, Rgba.White, 0.5f), V(-24, 40), V(-12, 40), V(-8, 6), V(-14, 6));
        PickupPictures.Twinkle(p, 22, 30, 12, Rgba.White);
    }

    // The title: "FATHOM" set in rounded blocks over a wave, with a diver's bubble trail.
    private static void PaintLogo(IPainter p)
    {
        float w = p.Wave();
        p.Details();
        for (int i = 0; i < 5; i++)
        {
            float x = -200 + i * 100;
            p.Ellipse(x, -74 + w * 4, 64, 16, Palette.PanelEdge.WithAlpha(0.5f));
        }
        p.Body();
        float x0 = -206;
        for (int i = 0; i < 6; i++)
        {
            // Letters sit 82 apart, from -206 to 204, just over the 80 that a common glyph spans
            // with its round ends. Each bobs by up to 6 and runs 0.12 of a loop ahead of the one
            // before; the sine makes one full turn per loop, so the last frame leads back to the
            // first.
            float x = x0 + i * 82, y = MathF.Sin((p.T + i * 0.12f) * MathF.Tau) * 6;
            LetterBlock(p, "FATHOM"[i], x, y);
        }
        p.Details();
        for (int i = 0; i < 5; i++)
        {
            // Five bubbles share one path, a fifth of a loop apart, and the remainder sends each
            // back to the bottom. With T = 0.5 and i = 4, u is 0.3: y = -15, radius 8.4, alpha
            // 140. Alpha nears 0 as u nears 1, which hides the jump back.
            float u = (p.T + i / 5f) % 1f;
            p.Circle(222 + MathF.Sin(u * 9) * 6, -60 + u * 150, 6 + u * 8, new Rgba(220, 250, 255, (byte)(200 * (1 - u))));
        }
    }

    // Block letters from capsules: each glyph's strokes in design pixels around its centre.
    private static void LetterBlock(IPainter p, char c, float x, float y)
    {
        Rgba fill = Palette.Button;
        float h = 56, w = 28, r = 12;
        // Takes a stroke's ends as offsets from the glyph's centre; the radius r adds 12 beyond
        // each end, so a full-height stroke covers 136, not 112.
        void S(float ax, float ay, float bx, float by) => p.Capsule(V(x + ax, y + ay), V(x + bx, y + by), r, fill);
        // Only the letters of the title have a case and any other character draws nothing, so a
        // new title needs its glyphs here and a matching letter count in PaintLogo.
        switch (c)
        {
            case 'F': S(-w, -h, -w, h); S(-w, h, w, h); S(-w, 4, w * 0.6f, 4); break;
            case 'A': S(-w, -h, 0, h); S(0, h, w, -h); S(-w * 0.5f, -10, w * 0.5f, -10); break;
            case 'T': S(-w, h, w, h); S(0, h, 0, -h); break;
            case 'H': S(-w, -h, -w, h); S(w, -h, w, h); S(-w, 0, w, 0); break;
            case 'O': p.Ring(x, y, 46, 24, fill); break;
            case 'M': S(-w - 4, -h, -w - 4, h); S(-w - 4, h, 0, 0); S(0, 0, w + 4, h); S(w + 4, h, w + 4, -h); break;
        }
    }
}
