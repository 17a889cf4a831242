using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Draws the world through the main camera: the sea behind everything (depth gradient, sky above the surface,
/// light shafts, drifting motes, parallax rock silhouettes), then every renderer and figure in sorting order,
/// then the dark that closes in around the diver's light in the deep bands.
/// </summary>
internal sealed class WorldDrawer
{
    /// <summary>World y of the water line.</summary>
    public const float SurfaceY = 0.64f;

    private const int MoteCount = 90;
    private readonly PictureAtlas _atlas;
    private readonly FigureDrawer _figures;
    private readonly ParticleDrawer _particles;
    private bool _gentle;
    private bool _boldHazards;
    private readonly HazardOutline _outline = new();
    private readonly Action<Vector2, Color> _drawOutlined;
    private SpriteRenderer? _outlined;
    private PictureAtlas.Picture? _outlinedPic;
    private Vector2 _outlinedSize;
    private int _outlinedFrame;

    private Item[] _items = new Item[256];
    private int _count;
    private Vector3[] _shines = new Vector3[64];
    private int _shineCount;
    private Renderable[] _lit = new Renderable[128];
    private int _litCount;

    /// <summary>How far the lamp's light reaches at full strength, in multiples of its radius, and at none.</summary>
    private const float LampReach = 1.45f, LampReachDark = 1.1f;

    /// <summary>Brightness of what play depends on, outside the lamp's light, per unit of dark (1 would be as dark as the water).</summary>
    private const float DimOutsideLight = 0.55f;

    /// <summary>The lamp of this frame: where it is (screen), which way its beam points (screen, unit) and how far it reaches (pixels).</summary>
    private Vector2 _lampAt, _lampAhead;
    private float _lampReach;
    private bool _hasLamp;

    private struct Item
    {
        public int Layer;
        public int Order;
        public int Seq;
        public object Thing;
    }

    private readonly FontBook? _fonts;

    // Line labels as UTF-8, made once per text (a label changes when a record does, not each frame).
    private readonly Dictionary<string, byte[]> _labels = new(StringComparer.Ordinal);

    public WorldDrawer(PictureAtlas atlas, FontBook? fonts = null)
    {
        _atlas = atlas;
        _fonts = fonts;
        _figures = new FigureDrawer(atlas);
        _particles = new ParticleDrawer(atlas);
        _drawOutlined = DrawOutlined;
    }

    public static View ViewOf(Camera cam, int width, int height)
    {
        Vector3 p = cam.Transform.Position;
        float ppu = height / (2f * MathF.Max(0.01f, cam.OrthographicSize));
        return new View(new Vector2(p.X, p.Y), ppu, width, height);
    }

    public void Draw(GameHost host, View view)
    {
        double t = host.Time.Time;
        // Reduced motion: no flicker or flash anywhere in the water.
        _gentle = !host.Services.Prefs.FlashesAllowed;
        _figures.Gentle = _gentle;
        _particles.Gentle = _gentle;
        _boldHazards = host.Services.Prefs.BoldHazardOutlines;
        DrawSea(view, t);
        CollectAndSort(host.Render);
        Light? lamp = null;
        float dark = Palette.Darkness(view.Centre.Y);
        _litCount = 0;
        Blending.BeginPremultiplied();
        for (int i = 0; i < _count; i++)
        {
            object o = _items[i].Thing;
            // In the dark, what play depends on is drawn after the dark, lit by the lamp.
            if (dark > 0.01f && o is Renderable { ShowsInDark: true } r)
            {
                if (_litCount == _lit.Length) Array.Resize(ref _lit, _lit.Length * 2);
                _lit[_litCount++] = r;
                continue;
            }
            switch (o)
            {
                case SpriteRenderer s: DrawSprite(s, view, t); break;
                case SkeletalFigure f: _figures.Draw(f, view); break;
                case Trail tr: DrawTrail(tr, view, t); break;
                case LineRenderer l: DrawLine(l, view, t); break;
                case Light li:
                    DrawLight(li, view, dark);
                    if (lamp is null || li.Intensity * li.Radius > lamp.Intensity * lamp.Radius) lamp = li;
                    break;
                case ParticleEffect pe: _particles.Draw(pe, view, t); break;
            }
        }
        Blending.End();
        DrawDark(view, lamp, dark);
        DrawLit(view, t, dark);
        DrawShines(view);
        for (int i = 0; i < _count; i++) _items[i].Thing = null!;
        for (int i = 0; i < _litCount; i++) _lit[i] = null!;
    }

    private void CollectAndSort(RenderRegistry reg)
    {
        _count = 0;
        _shineCount = 0;
        IReadOnlyList<Renderable> items = reg.Items;
        for (int i = 0; i < items.Count; i++)
        {
            Renderable r = items[i];
            if (!r.IsActiveAndEnabled) continue;
            Add(r.SortingLayerIndex, r.SortingOrder, r);
        }
        IReadOnlyList<SkeletalFigure> figs = reg.Figures;
        for (int i = 0; i < figs.Count; i++)
        {
            SkeletalFigure f = figs[i];
            if (!f.Visible || !f.IsActiveAndEnabled) continue;
            Add(SortingLayers.IndexOf(f.SortingLayer), f.SortingOrder, f);
        }
        // Insertion sort: stable, allocation-free, and the order barely changes from frame to frame.
        for (int i = 1; i < _count; i++)
        {
            Item x = _items[i];
            int j = i - 1;
            while (j >= 0 && Before(x, _items[j]))
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = x;
        }
    }

    private static bool Before(in Item a, in Item b) =>
        a.Layer != b.Layer ? a.Layer < b.Layer : a.Order != b.Order ? a.Order < b.Order : a.Seq < b.Seq;

    private void Add(int layer, int order, object thing)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = new Item { Layer = layer, Order = order, Seq = _count, Thing = thing };
        _count++;
    }

    // ---- The sea behind everything ----

    private void DrawSea(View view, double t)
    {
        float top = view.TopY, bottom = view.BottomY;
        Blending.BeginStraight();
        float surfacePx = view.ToScreen(new Vector2(0f, SurfaceY)).Y;
        if (surfacePx > 0f)
        {
            // Sky down to the water line.
            Color a = Pen.ToColor(Rgba.Lerp(Palette.SkyHorizon, Palette.SkyTop, Math.Clamp((top - SurfaceY) / 12f, 0f, 1f)));
            Color b = Pen.ToColor(Palette.SkyHorizon);
            DrawRectangleGradientV(0, 0, (int)view.Width, (int)MathF.Min(view.Height, surfacePx + 2f), a, b);
        }
        float waterTopPx = MathF.Max(0f, surfacePx);
        if (waterTopPx < view.Height)
        {
            // Within the view the water also darkens downwards, so every screen has a sense of depth.
            float wy = MathF.Min(top, SurfaceY);
            Color ca = Pen.ToColor(Rgba.Lerp(Palette.WaterAt(wy), Rgba.White, 0.06f)), cb = Pen.ToColor(Palette.WaterAt(bottom).Scale(0.72f));
            DrawRectangleGradientV(0, (int)waterTopPx, (int)view.Width, (int)(view.Height - waterTopPx) + 1, ca, cb);
        }
        Blending.End();
        if (waterTopPx >= view.Height) return;

        Window.TargetScale.BeginScissor(0, (int)waterTopPx, (int)view.Width, (int)(view.Height - waterTopPx) + 1);
        Blending.BeginPremultiplied();
        DrawBackdropLayers(view);
        Blending.End();
        DrawShafts(view, t);
        Blending.BeginPremultiplied();
        DrawMotes(view, t);
        Blending.End();
        EndScissorMode();
    }

    private static readonly float[] LayerFactor = [0.2f, 0.4f, 0.62f];
    private static readonly float[] LayerShade = [0.18f, 0.32f, 0.46f];

    private void DrawBackdropLayers(View view)
    {
        float tileW = view.Width, tileH = view.Width * 2f;
        for (int layer = 0; layer < LayerFactor.Length; layer++)
        {
            // A layer scrolls at a fraction of the camera's speed, so it seems farther away.
            float scroll = view.Centre.Y * view.PixelsPerUnit * LayerFactor[layer];
            float first = MathF.Floor((-scroll - view.Height * 0.5f) / tileH) - 1;
            for (int k = 0; k < 4; k++)
            {
                float idx = first + k;
                float yTop = idx * tileH + scroll + view.Height * 0.5f;
                if (yTop > view.Height || yTop + tileH < 0f) continue;
                float tileWorldY = view.WorldY(yTop + tileH * 0.5f);
                if (tileWorldY > SurfaceY + 4f) continue;
                int n = (int)idx * 7 + layer * 3;
                int variant = (int)(WorldPictures.Hash(n) * WorldPictures.BackdropVariants);
                // Each band has its own far silhouettes; the shallows mix theirs with plain rock.
                int band = Palette.BandIndex(tileWorldY);
                string name = band == 0 && (n & 2) == 0 ? WorldPictures.BackdropName(variant) : BandPictures.BackdropName(band, variant);
                PictureAtlas.Picture pic = _atlas.Get(name);
                Rgba water = Palette.WaterAt(tileWorldY);
                Rgba shade = Rgba.Lerp(water, Palette.Ink, LayerShade[layer]);
                float scale = 1f + layer * 0.08f;
                PictureDraw.Draw(pic, 0, new Vector2(tileW * 0.5f, yTop + tileH * 0.5f), new Vector2(tileW * scale, tileH), 0f, (n & 1) == 0, PictureDraw.Tint(shade, 0.45f + layer * 0.12f));
            }
        }
    }

    private void DrawShafts(View view, double t)
    {
        float depth = SurfaceY - view.Centre.Y;
        float strength = Math.Clamp(1f - depth / 60f, 0f, 1f);
        if (strength <= 0f) return;
        PictureAtlas.Picture pic = _atlas.Get(EffectPictures.Shaft);
        Blending.BeginAdditive();
        float surfacePx = view.ToScreen(new Vector2(0f, SurfaceY)).Y;
        for (int i = 0; i < 6; i++)
        {
            float sway = MathF.Sin((float)t * 0.3f + i * 1.7f) * 40f;
            float x = view.Width * (0.08f + i * 0.17f) + sway;
            float len = view.Height * (0.9f + WorldPictures.Hash(i) * 0.5f);
            float w = 140f + WorldPictures.Hash(i + 9) * 160f;
            float a = strength * (0.55f + 0.3f * MathF.Sin((float)t * 0.5f + i));
            var c = new Color((byte)230, (byte)250, (byte)255, (byte)(255 * Math.Clamp(a, 0f, 1f)));
            float y = MathF.Max(surfacePx, -200f);
            DrawTexturePro(pic.Target.Texture, pic.Source(0), new Rectangle(x, y, w, len), new Vector2(w * 0.5f, 0f), -14f + i * 2f, c);
        }
        Blending.End();
    }

    private void DrawMotes(View view, double t)
    {
        PictureAtlas.Picture pic = _atlas.Get(EffectPictures.Mote);
        float span = view.Height + 200f;
        for (int i = 0; i < MoteCount; i++)
        {
            float depthF = 0.3f + WorldPictures.Hash(i + 500) * 0.7f;
            float baseX = WorldPictures.Hash(i) * view.Width;
            float baseY = WorldPictures.Hash(i + 1000) * span;
            // Motes drift slowly upward and sideways, and scroll with the camera by their own depth.
            float y = baseY - (float)t * (8f + depthF * 14f) + view.Centre.Y * view.PixelsPerUnit * depthF;
            y = ((y % span) + span) % span - 100f;
            float x = baseX + MathF.Sin((float)t * 0.4f + i) * 18f * depthF;
            float size = 6f + depthF * 12f;
            float alpha = 0.18f + depthF * 0.3f;
            PictureDraw.Draw(pic, 0, new Vector2(x, y), new Vector2(size, size), 0f, false, Blending.Premultiplied(220, 245, 255, alpha));
        }
    }

    // ---- Renderers ----

    private void DrawSprite(SpriteRenderer s, View view, double t, float light = 1f)
    {
        if (s.Sprite.Length == 0) return;
        PictureAtlas.Picture pic = _atlas.Get(s.Sprite);
        Vector3 p = s.Transform.Position;
        Vector3 ls = s.Transform.LossyScale;
        float w = s.Size.X * MathF.Abs(ls.X) * view.PixelsPerUnit, h = s.Size.Y * MathF.Abs(ls.Y) * view.PixelsPerUnit;
        Vector2 c = view.ToScreen(new Vector2(p.X, p.Y));
        float r = MathF.Max(w, h);
        if (c.X + r < 0 || c.X - r > view.Width || c.Y + r < 0 || c.Y - r > view.Height) return;
        bool flip = s.FlipX ^ (ls.X < 0f);
        bool flipY = ls.Y < 0f;
        int frame = pic.Recipe.FrameAt(t, s.Phase);
        // Underwater scenery that rides with the view must not hang in the sky.
        bool clip = s.ClipAtSurface;
        float surfacePx = view.ToScreen(new Vector2(0f, SurfaceY)).Y;
        if (clip && surfacePx >= view.Height) return;
        if (clip && surfacePx > 0f) BeginScissorMode(0, (int)surfacePx, (int)view.Width, (int)(view.Height - surfacePx) + 1);
        if (s.Glints) AddShine(c, MathF.Max(w, h));
        Rgba colour = light >= 1f ? s.Color : s.Color.Scale(light);
        if (_boldHazards && HazardOutline.IsHazard(s.Object))
        {
            _outlined = s;
            _outlinedPic = pic;
            _outlinedSize = new Vector2(w, flipY ? -h : h);
            _outlinedFrame = frame;
            _outline.Draw(c, MathF.Min(w, h), _drawOutlined);
        }
        if (s.Lumpy)
            DrawRocks(s, pic, c, w, h, t, colour);
        else
            PictureDraw.Draw(pic, frame, c, new Vector2(w, flipY ? -h : h), -s.Transform.Rotation, flip, PictureDraw.Tint(colour));
        if (clip && surfacePx > 0f) EndScissorMode();
    }

    /// <summary>One offset copy of the sprite being outlined, in the outline's colour.</summary>
    private void DrawOutlined(Vector2 at, Color tint)
    {
        if (_outlined is not { } s || _outlinedPic is not { } pic) return;
        PictureDraw.Draw(pic, _outlinedFrame, at, _outlinedSize, -s.Transform.Rotation, s.FlipX ^ (s.Transform.LossyScale.X < 0f), tint);
    }

    private void AddShine(Vector2 centre, float size)
    {
        if (_shineCount == _shines.Length) Array.Resize(ref _shines, _shines.Length * 2);
        _shines[_shineCount++] = new Vector3(centre, size);
    }

    // Treasure glimmers through the dark: a soft warm light drawn over the veil, stronger the deeper it is.
    private void DrawShines(View view)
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

    /// <summary>
    /// Rocks and coral are placed at any size: rather than stretch one lump out of shape, a long one is drawn as a
    /// row (or a tall one as a stack) of lumps that each keep their proportions.
    /// </summary>
    private void DrawRocks(SpriteRenderer s, PictureAtlas.Picture pic, Vector2 c, float w, float h, double t, Rgba colour)
    {
        bool tall = h > w * 1.3f;
        if (tall && s.TallSprite.Length > 0) pic = _atlas.Get(s.TallSprite);
        int k = Lumps(w, h, pic.Recipe.Width / (float)pic.Recipe.Height);
        float rot = -s.Transform.Rotation;
        float rad = rot * (MathF.PI / 180f);
        var along = tall ? new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) : new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float step = (tall ? h : w) / k;
        var size = tall ? new Vector2(w * 1.04f, step * 1.12f) : new Vector2(step * 1.12f, h * 1.04f);
        Color tint = PictureDraw.Tint(colour);
        for (int i = 0; i < k; i++)
        {
            Vector2 at = c + along * ((i - (k - 1) * 0.5f) * step);
            int frame = pic.Recipe.FrameAt(t, s.Phase + i * 0.37f);
            PictureDraw.Draw(pic, frame, at, size, rot, ((i * 7 + (int)(s.Phase * 10)) & 1) == 1, tint);
        }
    }

    /// <summary>How many lumps of a picture of <paramref name="aspect"/> (width / height) fill a w x h rock: along its width, or its height when it is tall.</summary>
    internal static int Lumps(float w, float h, float aspect)
    {
        if (!(w > 0f) || !(h > 0f) || !(aspect > 0f)) return 1;
        bool tall = h > w * 1.3f;
        float k = tall ? h / (w / aspect) : w / h / aspect;
        return Math.Clamp((int)MathF.Round(k), 1, 24);
    }

    private static void DrawTrail(Trail tr, View view, double t)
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

    private void DrawLine(LineRenderer l, View view, double t)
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
            float flicker = _gentle ? 0.9f : 0.85f + 0.15f * MathF.Sin((float)t * 40f + i);
            Blending.BeginAdditive();
            DrawLineEx(a, b, w * 5f, Fade(Pen.ToColor(l.Color), 0.18f * flicker));
            DrawLineEx(a, b, w * 2.4f, Fade(Pen.ToColor(l.Color), 0.45f * flicker));
            Blending.End();
            Blending.BeginStraight();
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
        if (!_labels.TryGetValue(l.Label, out byte[]? utf8))
        {
            if (_labels.Count > 64) _labels.Clear();
            utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(l.Label) + 1];
            System.Text.Encoding.UTF8.GetBytes(l.Label, utf8);
            _labels[l.Label] = utf8;
        }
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

    private void DrawLight(Light li, View view, float dark)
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
            float strength = Math.Clamp(intensity / LightManagerMax, 0f, 1f);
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
    private void DrawDark(View view, Light? lamp, float dark)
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
            float strength = Math.Clamp(lamp.Intensity / LightManagerMax, 0f, 1f);
            _lampReach = lamp.Radius * view.PixelsPerUnit * (LampReachDark + (LampReach - LampReachDark) * strength);
            float rot = lamp.Transform.Rotation * (MathF.PI / 180f);
            // The diver swims along its own downward direction: (sin r, -cos r) in the world, y flipped on screen.
            _lampAhead = new Vector2(MathF.Sin(rot), MathF.Cos(rot));
            _hasLamp = true;
            // The picture's beam is ConeLength long in a side of 2 x ConeHalf; drawn this large it covers the
            // screen from wherever the lamp is.
            float side = _lampReach * (2f * EffectPictures.ConeHalf / EffectPictures.ConeLength);
            side = MathF.Max(side, 2.05f * MathF.Sqrt(view.Width * view.Width + view.Height * view.Height));
            float scale = side / (2f * EffectPictures.ConeHalf) * EffectPictures.ConeLength / _lampReach;
            // A side larger than the beam needs would stretch the beam too: keep the beam its length.
            if (scale > 1.001f) _lampReach *= scale;
            PictureDraw.Draw(cone, 0, _lampAt, new Vector2(side, side), -lamp.Transform.Rotation, false, tint);
        }
        Blending.End();
    }

    /// <summary>The strongest the diver's lamp gets (its intensity at the surface).</summary>
    private const float LightManagerMax = 1.37f;

    /// <summary>How lit a point on screen is by the lamp: 1 in its clearing and beam, fading to 0 beyond them.</summary>
    private float LampLight(Vector2 at)
    {
        if (!_hasLamp) return 0f;
        Vector2 d = at - _lampAt;
        float dist = d.Length();
        float unit = _lampReach / EffectPictures.ConeLength;
        float reach = EffectPictures.ConeClearing * unit;
        if (dist > 1e-3f)
        {
            float cos = Vector2.Dot(d / dist, _lampAhead);
            float off = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
            if (off < EffectPictures.ConeHalfAngle)
            {
                float u = off / EffectPictures.ConeHalfAngle;
                reach = (EffectPictures.ConeClearing + (EffectPictures.ConeLength - EffectPictures.ConeClearing) * MathF.Sqrt(1f - u * u)) * unit;
            }
        }
        // The same soft edge as the picture's: the light is gone half as far again beyond its reach.
        return Math.Clamp(1f - (dist - reach) / (reach * 0.55f), 0f, 1f);
    }

    /// <summary>Hazards and pickups over the dark: full in the lamp's light, dimmed outside it, creatures with their glow.</summary>
    private void DrawLit(View view, double t, float dark)
    {
        if (_litCount == 0) return;
        PictureAtlas.Picture soft = _atlas.Get(EffectPictures.Soft);
        for (int i = 0; i < _litCount; i++)
        {
            Renderable r = _lit[i];
            if (r is SpriteRenderer s)
            {
                Vector3 p = s.Transform.Position;
                Vector2 c = view.ToScreen(new Vector2(p.X, p.Y));
                float light = LampLight(c);
                if (s.Glow.A > 0)
                {
                    Vector2 b = s.BoundsSize * view.PixelsPerUnit;
                    float size = MathF.Max(b.X, b.Y) * 1.7f;
                    float a = s.Glow.A / 255f * dark * (1f - 0.6f * light);
                    if (a > 0.01f && c.X + size > 0 && c.X - size < view.Width && c.Y + size > 0 && c.Y - size < view.Height)
                    {
                        Blending.BeginAdditive();
                        DrawTexturePro(soft.Target.Texture, soft.Source(0), new Rectangle(c.X, c.Y, size, size), new Vector2(size * 0.5f, size * 0.5f), 0f,
                            new Color(s.Glow.R, s.Glow.G, s.Glow.B, (byte)(255 * Math.Clamp(a, 0f, 1f))));
                        Blending.End();
                    }
                }
                Blending.BeginPremultiplied();
                DrawSprite(s, view, t, 1f - dark * DimOutsideLight * (1f - light));
                Blending.End();
            }
            else if (r is LineRenderer l)
            {
                Blending.BeginPremultiplied();
                DrawLine(l, view, t);
                Blending.End();
            }
        }
    }
}
