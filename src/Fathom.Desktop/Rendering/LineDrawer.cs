using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>Trails (a ribbon that narrows and fades with age) and lines: plain ones with their labels, and laser beams.</summary>
internal sealed class LineDrawer(FontBook? fonts)
{
    private readonly FontBook? _fonts = fonts;

    // The lines' labels as UTF-8, in buffers made up front: a new best's label is a new text at a moment of play.
    private const int LabelSlots = 16, LabelBytes = 64;
    private readonly string?[] _labelTexts = new string?[LabelSlots];
    private readonly byte[][] _labelBytes = MakeLabelBuffers();
    private int _nextLabel;

    private static byte[][] MakeLabelBuffers()
    {
        var b = new byte[LabelSlots][];
        for (int i = 0; i < b.Length; i++) b[i] = new byte[LabelBytes];
        return b;
    }

    private byte[] LabelUtf8(string label)
    {
        for (int i = 0; i < LabelSlots; i++)
            if (string.Equals(_labelTexts[i], label, StringComparison.Ordinal)) return _labelBytes[i];
        int slot = _nextLabel;
        _nextLabel = (_nextLabel + 1) % LabelSlots;
        int n = System.Text.Encoding.UTF8.GetByteCount(label);
        if (_labelBytes[slot].Length <= n) _labelBytes[slot] = new byte[n + 1];
        byte[] utf8 = _labelBytes[slot];
        System.Text.Encoding.UTF8.GetBytes(label, utf8);
        utf8[n] = 0;
        _labelTexts[slot] = label;
        return utf8;
    }

    /// <summary>Reduced motion: a beam does not flicker.</summary>
    public bool Gentle { get; set; }

    public static void DrawTrail(Trail tr, View view, double t)
    {
        int n = tr.PointCount;
        if (n < 2) return;
        Blending.End();
        Blending.BeginStraight();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        float halfW = tr.Width * 0.5f * view.PixelsPerUnit;
        float life = MathF.Max(0.01f, tr.Time);
        // Each point's edge vertices use the direction through its neighbours, and neighbouring quads share
        // them, so the ribbon has no seams; it narrows and fades with the age of its points.
        Vector2 prevL = default, prevR = default;
        byte prevA = 0;
        for (int i = 0; i < n; i++)
        {
            (Vector2 wp, float age) = tr.GetPoint(i, t);
            Vector2 cur = view.ToScreen(wp);
            Vector2 before = view.ToScreen(tr.GetPoint(Math.Max(0, i - 1), t).Position);
            Vector2 after = view.ToScreen(tr.GetPoint(Math.Min(n - 1, i + 1), t).Position);
            Vector2 d = after - before;
            float len = d.Length();
            Vector2 nrm = len < 1e-3f ? new Vector2(0f, 1f) : new Vector2(-d.Y, d.X) / len;
            float u = 1f - Math.Clamp(age / life, 0f, 1f);
            Vector2 l = cur + nrm * halfW * u, r = cur - nrm * halfW * u;
            byte a = (byte)(tr.Color.A * u * 0.8f);
            if (i > 0)
            {
                Vertex(prevL, tr.Color, prevA); Vertex(prevR, tr.Color, prevA); Vertex(l, tr.Color, a);
                Vertex(l, tr.Color, a); Vertex(prevR, tr.Color, prevA); Vertex(r, tr.Color, a);
            }
            prevL = l;
            prevR = r;
            prevA = a;
        }
        Rlgl.End();
        // Culling applies when the batch is drawn, so draw it before culling comes back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Blending.End();
        Blending.BeginPremultiplied();
    }

    private static void Vertex(Vector2 p, Rgba c, byte a)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, a);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawLine(LineRenderer l, View view, double t)
    {
        Vector3[] pts = l.Points;
        if (pts.Length < 2) return;
        bool laser = l.Style == "laser";
        float w = MathF.Max(1f, l.Width * view.PixelsPerUnit);
        Blending.End();
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            Vector2 a = view.ToScreen(Point(l, pts[i])), b = view.ToScreen(Point(l, pts[i + 1]));
            if (!laser)
            {
                Blending.BeginStraight();
                DrawLineEx(a, b, w, Pen.ToColor(l.Color));
                if (i == 0 && l.Label.Length > 0) DrawLineLabel(l, a, view);
                Blending.End();
                continue;
            }
            float flicker = Gentle ? 0.9f : 0.85f + 0.15f * MathF.Sin((float)t * 40f + i);
            Blending.BeginAdditive();
            // The glow reaches only just past the beam's pale edge, so that edge is what meets the water.
            DrawLineEx(a, b, w * 2.35f, Fade(Pen.ToColor(l.Color), 0.18f * flicker));
            DrawLineEx(a, b, w * 2.4f, Fade(Pen.ToColor(l.Color), 0.45f * flicker));
            Blending.End();
            Blending.BeginStraight();
            // A pale edge and a dark red line under the beam: it stands apart from any water, also for players who
            // see red as dark.
            DrawLineEx(a, b, w * 2.2f, Pen.ToColor(new Rgba(255, 238, 226)));
            DrawLineEx(a, b, w * 1.5f, Pen.ToColor(new Rgba(40, 6, 16)));
            DrawLineEx(a, b, w, Pen.ToColor(Rgba.Lerp(l.Color, Rgba.White, 0.3f)));
            DrawLineEx(a, b, MathF.Max(1f, w * 0.35f), Color.White);
            // Barbed nodes travel along the beam: its shape warns as plainly as its colour.
            Vector2 d = b - a;
            float len = d.Length();
            if (len > 1f)
            {
                Vector2 u = d / len, nrm = new(-u.Y, u.X);
                float spacing = MathF.Max(40f, w * 8f);
                float off = (float)(t * 120.0 % spacing);
                for (float s = off; s < len; s += spacing)
                {
                    Vector2 c = a + u * s;
                    float k = w * 1.6f;
                    DrawTriangle(c + u * k, c + nrm * k * 0.7f, c - u * k, Color.White);
                    DrawTriangle(c + u * k, c - u * k, c - nrm * k * 0.7f, Color.White);
                }
            }
            Blending.End();
        }
        Blending.BeginPremultiplied();
    }

    private void DrawLineLabel(LineRenderer l, Vector2 start, View view)
    {
        if (_fonts is null) return;
        byte[] utf8 = LabelUtf8(l.Label);
        float size = MathF.Max(8f, l.LabelSize * view.PixelsPerUnit);
        Font font = _fonts.Bold;
        // Left end of the line, over the water between the wall and the play area.
        Vector2 at = new(MathF.Max(start.X, 0f) + view.PixelsPerUnit * 0.5f, start.Y - size * 1.2f);
        TextCache.DrawLine(font, utf8, at + new Vector2(2f, 2f), size, _fonts.Spacing(size), new Color(0, 0, 0, (int)(l.Color.A * 0.55f)));
        TextCache.DrawLine(font, utf8, at, size, _fonts.Spacing(size), Pen.ToColor(l.Color));
    }

    private static Vector2 Point(LineRenderer l, Vector3 p)
    {
        if (l.UseWorldSpace) return new Vector2(p.X, p.Y);
        Vector3 w = l.Transform.TransformPoint(p);
        return new Vector2(w.X, w.Y);
    }
}
