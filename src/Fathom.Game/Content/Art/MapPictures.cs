using System.Numerics;
using Fathom.Host.Rendering;

namespace Fathom.Game.Content.Art;

/// <summary>
/// The mystery map: an empty chart with six slots, and six torn pieces that together show an island, a
/// dotted route and the cross where the treasure lies.
/// </summary>
internal static class MapPictures
{
    public const int Pieces = 6;
    private const int ChartW = 600, ChartH = 840;
    private const int PieceW = ChartW / 2, PieceH = ChartH / 3;
    private static Vector2 V(float x, float y) => new(x, y);

    private static readonly string[] PieceNames = ["map/piece0", "map/piece1", "map/piece2", "map/piece3", "map/piece4", "map/piece5"];

    public static string PieceName(int i) => PieceNames[i];

    public static IEnumerable<PictureRecipe> Recipes()
    {
        yield return new PictureRecipe(SpriteNames.MapChart, ChartW, ChartH, PaintChart, 1, 1f, 5f, Palette.MapInk);
        for (int i = 0; i < Pieces; i++)
        {
            int col = i % 2, row = i / 2;
            yield return new PictureRecipe(PieceNames[i], PieceW, PieceH, p => PaintPiece(p, col, row), 1, 1f, 0f, default);
        }
    }

    /// <summary>Centre of piece i on the chart, in chart pixels from its centre (y up).</summary>
    public static Vector2 PieceCentre(int i) => new((i % 2 - 0.5f) * PieceW, (1 - i / 2) * PieceH);

    private static void PaintChart(IPainter p)
    {
        p.RoundRect(-ChartW / 2f + 8, -ChartH / 2f + 8, ChartW / 2f - 8, ChartH / 2f - 8, 24, Palette.ParchmentDark);
        p.Details();
        p.RoundRect(-ChartW / 2f + 24, -ChartH / 2f + 24, ChartW / 2f - 24, ChartH / 2f - 24, 16, Rgba.Lerp(Palette.ParchmentDark, Palette.WoodDark, 0.25f));
        for (int i = 0; i < Pieces; i++)
        {
            Vector2 c = PieceCentre(i);
            p.RoundRect(c.X - PieceW / 2f + 18, c.Y - PieceH / 2f + 18, c.X + PieceW / 2f - 18, c.Y + PieceH / 2f - 18, 12, Palette.ParchmentDark.WithAlpha(0.9f));
            p.Ring(c.X, c.Y + 22, 26, 12, Palette.MapInk.WithAlpha(0.6f), -60, 200);
            p.Capsule(c + V(0, -8), c + V(0, -22), 6, Palette.MapInk.WithAlpha(0.6f));
            p.Circle(c.X, c.Y - 44, 7, Palette.MapInk.WithAlpha(0.6f));
        }
    }

    // The whole chart is painted and clipped to the piece's cell: pieces fit together edge to edge.
    private static void PaintPiece(IPainter p, int col, int row)
    {
        // Chart coordinates of this piece's centre; everything below is placed in chart coordinates.
        float ox = -(col - 0.5f) * PieceW, oy = -(1 - row) * PieceH;
        Vector2 O(float x, float y) => new(x + ox, y + oy);
        int seed = col * 7 + row * 13;
        var edge = new Vector2[16];
        float hw = PieceW / 2f - 6, hh = PieceH / 2f - 6;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16 + MathF.PI / 16;
            float cx = MathF.Cos(a), cy = MathF.Sin(a);
            float s = 1f / MathF.Max(MathF.Abs(cx) / hw, MathF.Abs(cy) / hh);
            float j = 0.93f + WorldPictures.Hash(seed + i) * 0.07f;
            edge[i] = new Vector2(cx * s * j, cy * s * j);
        }
        p.Poly(Palette.ParchmentDark, edge);
        for (int i = 0; i < 16; i++) edge[i] *= 0.97f;
        p.Poly(Palette.Parchment, edge);
        // Sea lines.
        for (int i = 0; i < 12; i++)
        {
            float x = -260 + WorldPictures.Hash(i + 40) * 520, y = -380 + WorldPictures.Hash(i + 60) * 760;
            p.Capsule(O(x, y), O(x + 30, y + 4), 2, Palette.MapInk.WithAlpha(0.35f));
        }
        // The island.
        var island = new Vector2[14];
        for (int i = 0; i < island.Length; i++)
        {
            float a = i * MathF.Tau / island.Length;
            float r = 150 + WorldPictures.Hash(i + 80) * 60;
            island[i] = O(30 + MathF.Cos(a) * r * 1.1f, -60 + MathF.Sin(a) * r * 1.4f);
        }
        p.Poly(Palette.MapInk.WithAlpha(0.8f), island);
        for (int i = 0; i < island.Length; i++) island[i] = Vector2.Lerp(O(30, -60), island[i], 0.94f);
        p.Poly(new Rgba(214, 196, 120), island);
        p.Ellipse(ox + 10, oy - 20, 80, 50, new Rgba(120, 160, 90));
        p.Poly(new Rgba(150, 130, 100), O(-20, 40), O(20, 120), O(60, 40));
        // The route: dots from the top-left corner to the cross.
        for (int i = 0; i < 22; i++)
        {
            float u = i / 21f;
            float x = -220 + u * 380 + MathF.Sin(u * 7) * 40, y = 360 - u * 660;
            p.Circle(x + ox, y + oy, 5, new Rgba(170, 50, 40));
        }
        p.Capsule(O(140, -300), O(190, -250), 10, new Rgba(200, 30, 30));
        p.Capsule(O(140, -250), O(190, -300), 10, new Rgba(200, 30, 30));
        // A little ship sets out in the top-left corner, where the route begins.
        p.Poly(Palette.MapInk, O(-250, 300), O(-150, 300), O(-170, 276), O(-232, 276));
        p.Capsule(O(-200, 300), O(-200, 372), 3, Palette.MapInk);
        p.Poly(Palette.MapInk.WithAlpha(0.75f), O(-196, 366), O(-196, 308), O(-156, 312));
        p.Poly(Palette.MapInk.WithAlpha(0.6f), O(-204, 360), O(-204, 310), O(-236, 314));
        for (int i = 0; i < 3; i++) p.Ring(ox - 250 + i * 40, oy + 262, 14, 4, Palette.MapInk.WithAlpha(0.6f), 200, 340);
        // Compass rose in the top-right, a sea serpent in the middle-left.
        p.Poly(Palette.MapInk, O(220, 380), O(208, 330), O(220, 280), O(232, 330));
        p.Poly(Palette.MapInk, O(170, 330), O(220, 342), O(270, 330), O(220, 318));
        p.Ring(ox + 220, oy + 330, 34, 3, Palette.MapInk);
        for (int i = 0; i < 4; i++) p.Ring(ox - 230 + i * 34, oy + 40, 16, 6, Palette.MapInk.WithAlpha(0.8f), 0, 180);
        p.Circle(ox - 104, oy + 48, 10, Palette.MapInk);
    }
}
