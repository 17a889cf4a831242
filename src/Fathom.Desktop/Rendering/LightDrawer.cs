using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Light in the water: the glow of each light, the dark that closes in around the strongest one in the deep bands,
/// and the glimmer of treasure through that dark.
/// </summary>
internal sealed class LightDrawer(PictureAtlas atlas)
{
    private readonly PictureAtlas _atlas = atlas;
    private Vector3[] _shines = new Vector3[64];
    private int _shineCount;

    /// <summary>A new frame: no treasure seen yet.</summary>
    public void ClearShines() => _shineCount = 0;

    public void DrawLight(Light li, View view)
    {
        float intensity = Math.Clamp(li.Intensity, 0f, 2f);
        if (intensity <= 0f) return;
        PictureAtlas.Picture pic = _atlas.Get(SpriteNames.Glow);
        Vector3 p = li.Transform.Position;
        Vector2 c = view.ToScreen(new Vector2(p.X, p.Y));
        float size = li.Radius * 2f * view.PixelsPerUnit;
        Blending.End();
        Blending.BeginAdditive();
        DrawTexturePro(pic.Target.Texture, pic.Source(0), new Rectangle(c.X, c.Y, size, size), new Vector2(size * 0.5f, size * 0.5f), 0f,
            new Color(li.Color.R, li.Color.G, li.Color.B, (byte)(Math.Clamp(0.22f * intensity, 0f, 1f) * 255)));
        Blending.End();
        Blending.BeginPremultiplied();
    }

    // The deep is dark: a veil that thickens with depth, with a clearing around the strongest light.
    public void DrawDark(View view, Light? lamp)
    {
        float dark = Palette.Deepness(view.Centre.Y) * 0.62f;
        if (dark <= 0.01f) return;
        Rgba ink = Palette.Ink;
        Blending.BeginPremultiplied();
        Color tint = Blending.Premultiplied(ink.R, ink.G, ink.B, dark);
        if (lamp is null || lamp.Intensity <= 0f)
        {
            DrawRectangle(0, 0, (int)view.Width, (int)view.Height, tint);
        }
        else
        {
            PictureAtlas.Picture hole = _atlas.Get(EffectPictures.Hole);
            Vector3 p = lamp.Transform.Position;
            Vector2 c = view.ToScreen(new Vector2(p.X, p.Y));
            float r = lamp.Radius * view.PixelsPerUnit * (0.8f + 0.6f * Math.Clamp(lamp.Intensity, 0f, 1.4f));
            float x0 = c.X - r, y0 = c.Y - r, x1 = c.X + r, y1 = c.Y + r;
            DrawTexturePro(hole.Target.Texture, hole.Source(0), new Rectangle(x0, y0, 2 * r, 2 * r), Vector2.Zero, 0f, tint);
            DrawRectangleRec(new Rectangle(0, 0, view.Width, MathF.Max(0, y0)), tint);
            DrawRectangleRec(new Rectangle(0, y1, view.Width, MathF.Max(0, view.Height - y1)), tint);
            DrawRectangleRec(new Rectangle(0, y0, MathF.Max(0, x0), 2 * r), tint);
            DrawRectangleRec(new Rectangle(x1, y0, MathF.Max(0, view.Width - x1), 2 * r), tint);
        }
        Blending.End();
    }

    public void AddShine(Vector2 centre, float size)
    {
        if (_shineCount == _shines.Length) Array.Resize(ref _shines, _shines.Length * 2);
        _shines[_shineCount++] = new Vector3(centre, size);
    }

    // Treasure glimmers through the dark: a soft warm light drawn over the veil, stronger the deeper it is.
    public void DrawShines(View view)
    {
        float deep = Palette.Deepness(view.Centre.Y);
        if (_shineCount == 0 || deep <= 0.05f) return;
        PictureAtlas.Picture soft = _atlas.Get(EffectPictures.Soft);
        Blending.BeginAdditive();
        Rgba g = Palette.Glow;
        var tint = new Color(g.R, g.G, g.B, (byte)(255 * Math.Clamp(deep * 0.55f, 0f, 0.5f)));
        for (int i = 0; i < _shineCount; i++)
        {
            Vector3 sh = _shines[i];
            float d = sh.Z * 2.2f;
            DrawTexturePro(soft.Target.Texture, soft.Source(0), new Rectangle(sh.X, sh.Y, d, d), new Vector2(d * 0.5f, d * 0.5f), 0f, tint);
        }
        Blending.End();
    }
}
