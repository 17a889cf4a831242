using System.Numerics;
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>
/// The game's icon: a brass porthole onto lit water, a diver heading down towards a glowing pearl. Bold shapes
/// first, so the porthole, the blue and the figure still read at 16 pixels.
/// </summary>
internal static class IconPictures
{
    /// <summary>Design size; the icon is painted at any size by zooming this.</summary>
    public const int Size = 256;

    private static readonly Rgba Brass = new(214, 160, 70);
    private static readonly Rgba BrassLight = new(252, 214, 128);
    private static readonly Rgba BrassDark = new(120, 78, 30);
    private static readonly Rgba WaterTop = new(96, 214, 232);
    private static readonly Rgba WaterDeep = new(10, 42, 92);
    private static readonly Rgba Suit = new(250, 196, 48);
    private static readonly Rgba SuitShade = new(206, 132, 28);
    private static readonly Rgba Mask = new(150, 236, 255);

    public static IEnumerable<PictureRecipe> Recipes()
    {
        yield return Recipe(Size);
    }

    /// <summary>The icon painted at <paramref name="pixels"/> square (for the window, the archives' icon files).</summary>
    public static PictureRecipe Recipe(int pixels) =>
        new(SpriteNames.Icon, pixels, pixels, Paint, 1, 1f, 7f, Palette.Ink) { Zoom = pixels / (float)Size };

    private static Vector2 V(float x, float y) => new(x, y);

    private static void Paint(IPainter p)
    {
        const float r = 96f;
        // The glass: water lighter towards the surface, painted as slices that the brass rim covers at the edge.
        p.Circle(0, 0, r + 4, WaterDeep);
        p.Details();
        const int slices = 48;
        for (int i = 0; i < slices; i++)
        {
            float y0 = -r + 2 * r * i / slices, y1 = -r + 2 * r * (i + 1) / slices;
            float ym = MathF.Max(MathF.Abs(y0), MathF.Abs(y1));
            float half = MathF.Sqrt(MathF.Max(0f, r * r - MathF.Min(ym, r) * MathF.Min(ym, r))) + 3f;
            float u = (float)i / (slices - 1);
            p.Rect(-half, y0, half, y1 + 0.6f, Rgba.Lerp(WaterDeep, WaterTop, u * u));
        }
        // Light falling from the surface.
        for (int i = 0; i < 3; i++)
        {
            float x = -70 + i * 52;
            p.Poly(new Rgba(220, 252, 255, 46), V(x - 10, r), V(x + 16, r), V(x + 54, -r * 0.7f), V(x + 18, -r * 0.7f));
        }
        // The pearl below, glowing.
        p.Glow(34, -58, 46, new Rgba(255, 244, 200, 150));
        p.Circle(34, -58, 17, Palette.Pearl);
        p.Circle(29, -52, 6, Rgba.White);
        // Bubbles rising from the diver.
        p.Circle(-48, 58, 8, new Rgba(230, 252, 255, 210));
        p.Circle(-36, 78, 5, new Rgba(230, 252, 255, 190));
        p.Circle(-56, 86, 4, new Rgba(230, 252, 255, 170));

        // The diver, head first towards the pearl: fins up-left, head down-right.
        p.Body();
        p.Tri(SuitShade, V(-78, 66), V(-62, 40), V(-96, 40));
        p.Tri(SuitShade, V(-58, 84), V(-42, 58), V(-70, 52));
        p.Tapered(V(-62, 48), V(-30, 22), 10, 13, Suit);
        p.Tapered(V(-46, 64), V(-22, 30), 9, 12, Suit);
        p.Capsule(V(-28, 24), V(8, -10), 24, Suit);
        p.Capsule(V(-20, 40), V(10, 8), 11, new Rgba(150, 160, 176));   // the tank on the back
        p.Circle(20, -22, 19, Suit);
        p.Details();
        p.RoundRect(14, -34, 38, -14, 7, Mask);
        p.Circle(22, -20, 3, Rgba.White);

        // The brass rim with its bolts, over the glass's edge.
        p.Body();
        p.Ring(0, 0, r + 12, 24, Brass);
        p.Details();
        p.Ring(0, 0, r + 19, 5, BrassLight, 100, 200);
        p.Ring(0, 0, r + 2, 4, BrassDark, -80, 20);
        for (int i = 0; i < 8; i++)
        {
            float a = (22.5f + i * 45f) * MathF.PI / 180f;
            float bx = MathF.Cos(a) * (r + 12), by = MathF.Sin(a) * (r + 12);
            p.Circle(bx, by, 6, BrassDark);
            p.Circle(bx - 1.5f, by + 1.5f, 3, BrassLight);
        }
    }
}
