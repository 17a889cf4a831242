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

    /// <summary>How far the lamp's light reaches at full strength, in multiples of its radius, and at none.</summary>
    private const float LampReach = 1.45f, LampReachDark = 1.1f;

    /// <summary>The strongest the diver's lamp gets (its intensity at the surface).</summary>
    private const float LampMax = 1.37f;

    // The lamp of this frame: where it is (screen), which way its beam points (screen, unit) and how far it reaches (pixels).
    private Vector2 _lampAt, _lampAhead;
    private float _lampReach;
    private bool _hasLamp;

    public void DrawLight(Light li, View view, float dark)
    {
        float intensity = Math.Clamp(li.Intensity, 0f, 2f);
        bool beam = li.Beam && dark > 0.01f;
        if (intensity <= 0f && !beam) return;
        Vector3 p = li.Transform.Position;
        Vector2 c = view.ToScreen(new Vector2(p.X, p.Y));
        Blending.End();
        Blending.BeginAdditive();
        // In the dark a lamp's round glow shrinks to a halo and its beam carries the light ahead, so the light
        // costs no more of the screen than the glow did.
        float size = li.Radius * 2f * view.PixelsPerUnit * (beam ? 0.45f : 1f);
        if (intensity > 0f)
        {
            PictureAtlas.Picture pic = _atlas.Get(SpriteNames.Glow);
            DrawTexturePro(pic.Target.Texture, pic.Source(0), new Rectangle(c.X, c.Y, size, size), new Vector2(size * 0.5f, size * 0.5f), 0f,
                new Color(li.Color.R, li.Color.G, li.Color.B, (byte)(Math.Clamp(0.22f * intensity, 0f, 1f) * 255)));
        }
        if (beam)
        {
            PictureAtlas.Picture pic = _atlas.Get(EffectPictures.Beam);
            float strength = Math.Clamp(intensity / LampMax, 0f, 1f);
            float len = li.Radius * view.PixelsPerUnit * (LampReachDark + (LampReach - LampReachDark) * strength);
            float rot = li.Transform.Rotation * (MathF.PI / 180f);
            var ahead = new Vector2(MathF.Sin(rot), MathF.Cos(rot));
            // The picture is as wide as it is long; its top centre sits on the lamp.
            float a = Math.Clamp(0.2f + 0.4f * dark * (0.5f + 0.5f * strength), 0f, 0.6f);
            DrawTexturePro(pic.Target.Texture, pic.Source(0), new Rectangle(c.X + ahead.X * len * 0.5f, c.Y + ahead.Y * len * 0.5f, len, len),
                new Vector2(len * 0.5f, len * 0.5f), -li.Transform.Rotation, new Color(li.Color.R, li.Color.G, li.Color.B, (byte)(a * 255)));
        }
        Blending.End();
        Blending.BeginPremultiplied();
    }

    // The deep is dark: a veil that thickens with depth, with the lamp's clearing and its beam ahead of the diver.
    // One quad over the whole screen, whichever way the beam points: the only extra pass that the dark costs.
    public void DrawDark(View view, Light? lamp, float dark)
    {
        _hasLamp = false;
        if (dark <= 0.01f) return;
        Rgba ink = Palette.Ink;
        Blending.BeginPremultiplied();
        Color tint = Blending.Premultiplied(ink.R, ink.G, ink.B, dark);
        if (lamp is null)
        {
            DrawRectangle(0, 0, (int)view.Width, (int)view.Height, tint);
        }
        else
        {
            PictureAtlas.Picture cone = _atlas.Get(EffectPictures.Cone);
            Vector3 p = lamp.Transform.Position;
            _lampAt = view.ToScreen(new Vector2(p.X, p.Y));
            // The lamp fades with depth but never goes quite out: the beam shortens instead.
            float strength = Math.Clamp(lamp.Intensity / LampMax, 0f, 1f);
            _lampReach = lamp.Radius * view.PixelsPerUnit * (LampReachDark + (LampReach - LampReachDark) * strength);
            float rot = lamp.Transform.Rotation * (MathF.PI / 180f);
            // The diver swims along its own downward direction: (sin r, -cos r) in the world, y flipped on screen.
            _lampAhead = new Vector2(MathF.Sin(rot), MathF.Cos(rot));
            _hasLamp = true;
            // The picture's beam is ConeLength long in a side of 2 x ConeHalf. Drawn at least this large, it
            // covers the screen from wherever the lamp is; the beam then grows with it.
            float side = MathF.Max(_lampReach * (2f * EffectPictures.ConeHalf / EffectPictures.ConeLength),
                2.05f * MathF.Sqrt(view.Width * view.Width + view.Height * view.Height));
            _lampReach = side * EffectPictures.ConeLength / (2f * EffectPictures.ConeHalf);
            PictureDraw.Draw(cone, 0, _lampAt, new Vector2(side, side), -lamp.Transform.Rotation, false, tint);
        }
        Blending.End();
    }

    /// <summary>How lit a point on screen is by the lamp: 1 in its clearing and beam, fading to 0 beyond them.</summary>
    public float LampLight(Vector2 at)
    {
        if (!_hasLamp) return 0f;
        Vector2 d = at - _lampAt;
        float dist = d.Length();
        float unit = _lampReach / EffectPictures.ConeLength;
        float reach = EffectPictures.ConeClearing * unit;
        if (dist > 1e-3f)
        {
            float off = MathF.Acos(Math.Clamp(Vector2.Dot(d / dist, _lampAhead), -1f, 1f)) * (180f / MathF.PI);
            if (off < EffectPictures.ConeHalfAngle)
            {
                float u = off / EffectPictures.ConeHalfAngle;
                reach = (EffectPictures.ConeClearing + (EffectPictures.ConeLength - EffectPictures.ConeClearing) * MathF.Sqrt(1f - u * u)) * unit;
            }
        }
        // The same soft edge as the picture's: the light is gone half as far again beyond its reach.
        return Math.Clamp(1f - (dist - reach) / (reach * 0.55f), 0f, 1f);
    }

    /// <summary>A creature's own glow in the dark: a soft halo of its colour round it.</summary>
    public void DrawHalo(Vector2 c, Vector2 bounds, Rgba glow, float strength, View view)
    {
        float size = MathF.Max(bounds.X, bounds.Y) * 1.7f;
        float a = glow.A / 255f * strength;
        if (a <= 0.01f || c.X + size < 0 || c.X - size > view.Width || c.Y + size < 0 || c.Y - size > view.Height) return;
        PictureAtlas.Picture soft = _atlas.Get(EffectPictures.Soft);
        Blending.BeginAdditive();
        DrawTexturePro(soft.Target.Texture, soft.Source(0), new Rectangle(c.X, c.Y, size, size), new Vector2(size * 0.5f, size * 0.5f), 0f,
            new Color(glow.R, glow.G, glow.B, (byte)(255 * Math.Clamp(a, 0f, 1f))));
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
        float deep = Palette.Darkness(view.Centre.Y);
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
