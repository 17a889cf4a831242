using Fathom.Game.Content.Art;
using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Host.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>Draws rasterised pictures; call between <see cref="Blending.BeginPremultiplied"/> and End.</summary>
internal static class PictureDraw
{
    /// <summary>A picture centred on a target pixel, rotated clockwise on screen by <paramref name="screenDegrees"/>.</summary>
    public static void Draw(PictureAtlas.Picture pic, int frame, Vector2 centre, Vector2 size, float screenDegrees, bool flipX, Color tint)
    {
        Rectangle src = pic.Source(frame);
        if (flipX) src.Width = -src.Width;
        bool flipY = size.Y < 0f;
        if (size.X < 0f) { src.Width = -src.Width; size.X = -size.X; }
        if (flipY) { src.Height = -src.Height; size.Y = -size.Y; }
        if (screenDegrees == 0f && pic.Spans is { } spans)
        {
            DrawBands(pic.Target.Texture, spans, frame, src, centre - size * 0.5f, size, tint);
            return;
        }
        var dest = new Rectangle(centre.X, centre.Y, size.X, size.Y);
        DrawTexturePro(pic.Target.Texture, src, dest, new Vector2(size.X * 0.5f, size.Y * 0.5f), screenDegrees, tint);
    }

    /// <summary>
    /// An upright picture band by band, leaving out each band's clear gap. Each part keeps the whole quad's mapping
    /// from texels to pixels (a negative source size mirrors, as it does for the whole), and neighbouring bands
    /// share their edges exactly, so the picture is the same as one quad's.
    /// </summary>
    private static void DrawBands(Texture2D tex, PictureSpans spans, int frame, Rectangle src, Vector2 topLeft, Vector2 size, Color tint)
    {
        int fw = spans.FrameWidth, fh = spans.FrameHeight;
        bool mirrorX = src.Width < 0f, mirrorY = src.Height < 0f;
        for (int b = 0; b < spans.Bands; b++)
        {
            (int r0, int r1) = spans.BandRowsOf(b);
            (int g0, int g1) = spans.Gap(frame, b);
            if (g0 == 0 && g1 == fw) continue;
            if (g0 == g1)
            {
                Part(tex, src, topLeft, size, fw, fh, mirrorX, mirrorY, 0, fw, r0, r1, tint);
                continue;
            }
            if (g0 > 0) Part(tex, src, topLeft, size, fw, fh, mirrorX, mirrorY, 0, g0, r0, r1, tint);
            if (g1 < fw) Part(tex, src, topLeft, size, fw, fh, mirrorX, mirrorY, g1, fw, r0, r1, tint);
        }
    }

    private static void Part(Texture2D tex, Rectangle src, Vector2 topLeft, Vector2 size, int fw, int fh, bool mirrorX, bool mirrorY,
        int c0, int c1, int r0, int r1, Color tint)
    {
        // Where a texel column / row lands across the quad: the stored order, or mirrored.
        float xa = topLeft.X + size.X * (mirrorX ? 1f - c0 / (float)fw : c0 / (float)fw);
        float xb = topLeft.X + size.X * (mirrorX ? 1f - c1 / (float)fw : c1 / (float)fw);
        float ya = topLeft.Y + size.Y * (mirrorY ? 1f - r0 / (float)fh : r0 / (float)fh);
        float yb = topLeft.Y + size.Y * (mirrorY ? 1f - r1 / (float)fh : r1 / (float)fh);
        var part = new Rectangle(src.X + c0, src.Y + r0, mirrorX ? c0 - c1 : c1 - c0, mirrorY ? r0 - r1 : r1 - r0);
        var dest = new Rectangle(MathF.Min(xa, xb), MathF.Min(ya, yb), MathF.Abs(xb - xa), MathF.Abs(yb - ya));
        DrawTexturePro(tex, part, dest, Vector2.Zero, 0f, tint);
    }

    public static Color Tint(Rgba c, float alpha = 1f) => Blending.Premultiplied(c.R, c.G, c.B, c.A / 255f * alpha);
}
