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
        var dest = new Rectangle(centre.X, centre.Y, size.X, size.Y);
        DrawTexturePro(pic.Target.Texture, src, dest, new Vector2(size.X * 0.5f, size.Y * 0.5f), screenDegrees, tint);
    }

    public static Color Tint(Rgba c, float alpha = 1f) => Blending.Premultiplied(c.R, c.G, c.B, c.A / 255f * alpha);
}
