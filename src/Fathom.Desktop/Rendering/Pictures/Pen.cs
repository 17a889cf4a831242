using System.Numerics;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering.Pictures;

/// <summary>
/// The painter the atlas hands to the game's picture recipes: vector shapes drawn with Raylib into the render
/// texture being rasterised (see <see cref="IPainter"/> for the two passes).
/// </summary>
internal sealed class Pen : IPainter
{
    private readonly Vector2[] _pts = new Vector2[256];
    private float _scale = 1f;
    private Vector2 _origin;
    private bool _details;

    /// <summary>True during the outline pass.</summary>
    public bool OutlinePass { get; private set; }

    public float OutlineWidth { get; set; }

    public Rgba Ink { get; set; } = new(14, 22, 40);

    /// <summary>Animation phase of the frame being painted, 0..1 (a full idle cycle).</summary>
    public float T { get; private set; }

    /// <summary>Sine of the phase, for idle motions.</summary>
    public float Wave(float cycles = 1f, float offset = 0f) => MathF.Sin((T * cycles + offset) * MathF.Tau);

    internal void Begin(Vector2 originPx, float scale, bool outlinePass, float t, float outline, Rgba ink)
    {
        _origin = originPx;
        _scale = scale;
        OutlinePass = outlinePass;
        T = t;
        OutlineWidth = outline;
        Ink = ink;
        _details = false;
    }

    /// <summary>From here on, shapes are details: not outlined.</summary>
    public void Details() => _details = true;

    /// <summary>Back to outlined body shapes (for a second body part drawn over details).</summary>
    public void Body() => _details = false;

    private bool Skip => OutlinePass && _details;

    private float Grow => OutlinePass ? OutlineWidth : 0f;

    private Color Col(Rgba c) => OutlinePass ? new Color(Ink.R, Ink.G, Ink.B, c.A) : new Color(c.R, c.G, c.B, c.A);

    private Vector2 Px(Vector2 p) => new(_origin.X + p.X * _scale, _origin.Y - p.Y * _scale);

    private Vector2 Px(float x, float y) => new(_origin.X + x * _scale, _origin.Y - y * _scale);

    public void Ellipse(float cx, float cy, float rx, float ry, Rgba c, float rotDeg = 0f)
    {
        if (Skip) return;
        float g = Grow;
        int n = Math.Clamp((int)((rx + ry) * _scale * 0.5f), 24, 120);
        float r = rotDeg * (MathF.PI / 180f);
        float cr = MathF.Cos(r), sr = MathF.Sin(r);
        Vector2 centre = Px(cx, cy);
        _pts[0] = centre;
        for (int i = 0; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            float x = MathF.Cos(a) * (rx + g), y = MathF.Sin(a) * (ry + g);
            _pts[i + 1] = Px(cx + x * cr - y * sr, cy + x * sr + y * cr);
        }
        DrawTriangleFan(_pts, n + 2, Col(c));
    }

    public void Circle(float cx, float cy, float r, Rgba c) => Ellipse(cx, cy, r, r, c);

    /// <summary>A convex polygon (any winding).</summary>
    public void Poly(Rgba c, params Vector2[] points)
    {
        if (Skip) return;
        Color col = Col(c);
        if (OutlinePass && OutlineWidth > 0f)
        {
            for (int i = 0; i < points.Length; i++)
            {
                Vector2 a = Px(points[i]), b = Px(points[(i + 1) % points.Length]);
                DrawLineEx(a, b, OutlineWidth * 2f * _scale, col);
                DrawCircleV(a, OutlineWidth * _scale, col);
            }
        }
        Vector2 centre = Vector2.Zero;
        foreach (Vector2 p in points) centre += p;
        centre /= points.Length;
        _pts[0] = Px(centre);
        for (int i = 0; i < points.Length; i++) _pts[i + 1] = Px(points[i]);
        _pts[points.Length + 1] = Px(points[0]);
        DrawTriangleFan(_pts, points.Length + 2, col);
    }

    public void Tri(Rgba c, Vector2 a, Vector2 b, Vector2 d) => Poly(c, a, b, d);

    public void Rect(float x0, float y0, float x1, float y1, Rgba c) =>
        Poly(c, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1));

    public void RoundRect(float x0, float y0, float x1, float y1, float radius, Rgba c)
    {
        if (Skip) return;
        float g = Grow;
        Vector2 tl = Px(x0 - g, y1 + g), br = Px(x1 + g, y0 - g);
        var rect = new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
        float rr = (radius + g) * _scale;
        float round = Math.Clamp(rr / (MathF.Min(rect.Width, rect.Height) * 0.5f), 0f, 1f);
        DrawRectangleRounded(rect, round, 16, Col(c));
    }

    /// <summary>A thick line with round ends.</summary>
    public void Capsule(Vector2 a, Vector2 b, float radius, Rgba c) => Tapered(a, b, radius, radius, c);

    /// <summary>A limb from a (radius ra) to b (radius rb), round at both ends.</summary>
    public void Tapered(Vector2 a, Vector2 b, float ra, float rb, Rgba c)
    {
        if (Skip) return;
        float g = Grow;
        Circle(a.X, a.Y, ra, c);
        Circle(b.X, b.Y, rb, c);
        Vector2 d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        Vector2 n = new Vector2(-d.Y, d.X) / len;
        // A fan from the first corner covers the convex quad.
        _pts[0] = Px(a + n * (ra + g));
        _pts[1] = Px(b + n * (rb + g));
        _pts[2] = Px(b - n * (rb + g));
        _pts[3] = Px(a - n * (ra + g));
        _pts[4] = _pts[0];
        DrawTriangleFan(_pts, 5, Col(c));
    }

    /// <summary>A smooth stroke through points whose radius runs from r0 to r1.</summary>
    public void Stroke(ReadOnlySpan<Vector2> points, float r0, float r1, Rgba c)
    {
        if (Skip || points.Length < 2) return;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            float u0 = (float)i / (points.Length - 1), u1 = (float)(i + 1) / (points.Length - 1);
            Tapered(points[i], points[i + 1], r0 + (r1 - r0) * u0, r0 + (r1 - r0) * u1, c);
        }
    }

    /// <summary>A ring (or arc, angles counter-clockwise from +x) of a given thickness.</summary>
    public void Ring(float cx, float cy, float r, float thickness, Rgba c, float startDeg = 0f, float endDeg = 360f)
    {
        if (Skip) return;
        float g = Grow;
        DrawRing(Px(cx, cy), (r - thickness * 0.5f - g) * _scale, (r + thickness * 0.5f + g) * _scale, -endDeg, -startDeg, 64, Col(c));
    }

    /// <summary>A soft round glow: colour at the centre fading to transparent (not outlined).</summary>
    public void Glow(float cx, float cy, float r, Rgba c)
    {
        if (OutlinePass) return;
        DrawCircleGradient((int)Px(cx, cy).X, (int)Px(cx, cy).Y, r * _scale, new Color(c.R, c.G, c.B, c.A), new Color(c.R, c.G, c.B, (byte)0));
    }

    /// <summary>A vertical gradient rectangle (not outlined).</summary>
    public void Gradient(float x0, float y0, float x1, float y1, Rgba top, Rgba bottom)
    {
        if (OutlinePass) return;
        Vector2 tl = Px(x0, y1), br = Px(x1, y0);
        DrawRectangleGradientV((int)tl.X, (int)tl.Y, (int)MathF.Ceiling(br.X - tl.X), (int)MathF.Ceiling(br.Y - tl.Y), ToColor(top), ToColor(bottom));
    }

    /// <summary>A horizontal gradient rectangle (not outlined).</summary>
    public void GradientH(float x0, float y0, float x1, float y1, Rgba left, Rgba right)
    {
        if (OutlinePass) return;
        Vector2 tl = Px(x0, y1), br = Px(x1, y0);
        DrawRectangleGradientH((int)tl.X, (int)tl.Y, (int)MathF.Ceiling(br.X - tl.X), (int)MathF.Ceiling(br.Y - tl.Y), ToColor(left), ToColor(right));
    }

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
