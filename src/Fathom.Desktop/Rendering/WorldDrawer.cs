using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Draws the world through the main camera: the sea behind everything (<see cref="SeaDrawer"/>), then every
/// renderer and figure in sorting order (sprites here; lines and trails by <see cref="LineDrawer"/>), then the dark
/// that closes in around the diver's light in the deep bands (<see cref="LightDrawer"/>).
/// </summary>
internal sealed class WorldDrawer
{
    /// <summary>World y of the water line.</summary>
    public const float SurfaceY = 0.64f;

    private readonly PictureAtlas _atlas;
    private readonly FigureDrawer _figures;
    private readonly ParticleDrawer _particles;
    private readonly SeaDrawer _sea;
    private readonly LineDrawer _lines;
    private readonly LightDrawer _light;
    private bool _gentle;
    private double _time;
    private float _dark;
    private readonly Window.TargetScale _scale;
    private bool _boldHazards;
    private readonly HazardOutline _outline = new();
    private bool _ringBold;
    private float _ringLight;
    private bool _ringPale;

    private Item[] _items = new Item[256];
    private int _count;
    private Renderable[] _lit = new Renderable[128];
    private int _litCount;

    /// <summary>
    /// Benchmarks only: told the name of each layer as it starts (the sprite's picture for scenery, the kind for the
    /// rest), after the drawing before it has been flushed, so the fill of each can be counted.
    /// </summary>
    public Action<string>? Mark { get; set; }

    /// <summary>
    /// Benchmarks only: a group of the drawing left out (<see cref="GroupOf"/>'s names, "dark", "lit", "shines", or the
    /// sea's "sea rocks", "shafts", "motes"), so what each group costs can be timed by its absence.
    /// </summary>
    public string? LeaveOut { get; set; }

    /// <summary>Brightness of what play depends on, outside the lamp's light, per unit of dark (1 would be as dark as the water).</summary>
    private const float DimOutsideLight = 0.55f;

    private struct Item
    {
        public int Layer;
        public int Order;
        public int Seq;
        public object Thing;
        public bool Far;
    }

    public WorldDrawer(PictureAtlas atlas, FontBook? fonts = null, Window.TargetScale? scale = null)
    {
        _atlas = atlas;
        _scale = scale ?? new Window.TargetScale();
        _figures = new FigureDrawer(atlas);
        _particles = new ParticleDrawer(atlas);
        _sea = new SeaDrawer(atlas, _scale);
        _lines = new LineDrawer(fonts);
        _light = new LightDrawer(atlas);
    }

    /// <summary>What the drawing makes on its first use, made at the load with the window open (the hazards' ring shader).</summary>
    public void PrepareForPlay() => _outline.Prepare();

    public static View ViewOf(Camera cam, int width, int height)
    {
        Vector3 p = cam.Transform.Position;
        float ppu = height / (2f * MathF.Max(0.01f, cam.OrthographicSize));
        return new View(new Vector2(p.X, p.Y), ppu, width, height);
    }

    /// <summary>The whole world into the current target at one resolution (the gallery's views).</summary>
    public void Draw(GameHost host, View view)
    {
        Prepare(host, view);
        DrawFar(view);
        DrawNear(view);
    }

    /// <summary>
    /// Gathers and sorts what the frame draws. The far scenery (<see cref="SpriteRenderer.Far"/>) is drawn by
    /// <see cref="DrawFar"/>, the rest by <see cref="DrawNear"/> over it, each in sorting order.
    /// </summary>
    public void Prepare(GameHost host, View view)
    {
        _time = host.Time.Time;
        // Reduced motion: no flicker or flash anywhere in the water.
        _gentle = !host.Services.Prefs.FlashesAllowed;
        _figures.Gentle = _gentle;
        _particles.Gentle = _gentle;
        _lines.Gentle = _gentle;
        _boldHazards = host.Services.Prefs.BoldHazardOutlines;
        _dark = Palette.Darkness(view.Centre.Y);
        CollectAndSort(host.Render);
    }

    /// <summary>
    /// The sea, the far scenery, the lights and the dark of the deep: everything behind the play, which the window
    /// draws at a coarser resolution (glows and the veil are soft; the lamp's clearing and beam are cut in the veil).
    /// </summary>
    public void DrawFar(View view)
    {
        double t = _time;
        float dark = _dark;
        _sea.Mark = Mark;
        _sea.LeaveOut = LeaveOut;
        _sea.Draw(view, t);
        Light? lamp = null;
        Blending.BeginPremultiplied();
        for (int i = 0; i < _count; i++)
        {
            if (!_items[i].Far) continue;
            object o = _items[i].Thing;
            if (LeaveOut is { } left && GroupOf(o) == left) continue;
            if (Mark is { } mark) mark(MarkOf(o));
            if (o is Light li)
            {
                _light.DrawLight(li, view, dark);
                if (lamp is null || li.Intensity * li.Radius > lamp.Intensity * lamp.Radius) lamp = li;
            }
            else DrawSprite((SpriteRenderer)o, view, t);
        }
        Blending.End();
        Mark?.Invoke("dark");
        if (LeaveOut == "dark") _light.DrawDark(view, lamp, 0f);
        else _light.DrawDark(view, lamp, dark);
    }

    /// <summary>
    /// The play over the far scenery: creatures, rocks, the diver, then what shows in the dark. In the deep, what is
    /// not lit by the lamp is dimmed as the veil under it would have dimmed it.
    /// </summary>
    public void DrawNear(View view)
    {
        double t = _time;
        float dark = _dark;
        _litCount = 0;
        Blending.BeginPremultiplied();
        for (int i = 0; i < _count; i++)
        {
            if (_items[i].Far) continue;
            object o = _items[i].Thing;
            // In the dark, what play depends on is drawn after the rest, lit by the lamp.
            if (dark > 0.01f && o is Renderable { ShowsInDark: true } r)
            {
                if (_litCount == _lit.Length) Array.Resize(ref _lit, _lit.Length * 2);
                _lit[_litCount++] = r;
                continue;
            }
            if (LeaveOut is { } left && GroupOf(o) == left) continue;
            if (Mark is { } mark) mark(MarkOf(o));
            switch (o)
            {
                case SpriteRenderer s: DrawSprite(s, view, t, dark > 0.01f ? Veiled(s.Transform.Position, view, dark) : 1f); break;
                case SkeletalFigure f:
                    _figures.Light = dark > 0.01f ? Veiled(f.Transform.Position, view, dark) : 1f;
                    _figures.Draw(f, view);
                    _figures.Light = 1f;
                    break;
                case Trail tr: LineDrawer.DrawTrail(tr, view, t); break;
                case LineRenderer l: if (!(SkipHazards && l.Style == "laser")) _lines.DrawLine(l, view, t); break;
                case ParticleEffect pe: _particles.Draw(pe, view, t); break;
            }
        }
        Blending.End();
        Mark?.Invoke("lit");
        if (LeaveOut != "lit") DrawLit(view, t, dark);
        Mark?.Invoke("shines");
        if (LeaveOut != "shines") _light.DrawShines(view);
        for (int i = 0; i < _count; i++) _items[i].Thing = null!;
        for (int i = 0; i < _litCount; i++) _lit[i] = null!;
        _count = 0;
    }

    /// <summary>How much of its light a thing at a world position keeps under the veil: all of it in the lamp's light.</summary>
    private float Veiled(Vector3 p, View view, float dark) => 1f - dark * (1f - _light.LampLight(view.ToScreen(new Vector2(p.X, p.Y))));

    // The fill bench names the far walls and frames picture by picture; everything else goes by its group.
    private static string MarkOf(object o) => o is SpriteRenderer { SortingLayer: "Backdrop" or "Background" } s ? s.Sprite : GroupOf(o);

    /// <summary>The group a thing is timed in (see <see cref="LeaveOut"/>): a sprite's sorting layer, else its kind.</summary>
    internal static string GroupOf(object o) => o switch
    {
        SpriteRenderer s => s.SortingLayer,
        SkeletalFigure => "figures",
        Trail or LineRenderer => "lines",
        Light => "light",
        ParticleEffect => "particles",
        _ => "other",
    };

    private void CollectAndSort(RenderRegistry reg)
    {
        _count = 0;
        _light.ClearShines();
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
            _figures.Meet(f);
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
        // In the dark, what play depends on stays with the play, whatever its layer. Lights are soft glows.
        bool far = thing is Light || thing is SpriteRenderer { Far: true } s && !(_dark > 0.01f && s.ShowsInDark);
        _items[_count] = new Item { Layer = layer, Order = order, Seq = _count, Thing = thing, Far = far };
        _count++;
    }

    // ---- Renderers ----

    /// <summary>Draws the world without its hazards (the contrast check measures the water behind them).</summary>
    public bool SkipHazards { get; set; }

    /// <summary>Draws the world without the band's wall backdrop, so the hazards are measured against the water.</summary>
    public bool SkipBackdrop { get; set; }

    private void DrawSprite(SpriteRenderer s, View view, double t, float light = 1f)
    {
        if (s.Sprite.Length == 0) return;
        bool hazard = HazardOutline.IsHazard(s.Object);
        if (hazard && SkipHazards) return;
        if (SkipBackdrop && s.SortingLayer == "Backdrop") return;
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
        if (clip && surfacePx > 0f) _scale.BeginScissor(0, (int)surfacePx, (int)view.Width, (int)(view.Height - surfacePx) + 1);
        if (s.Glints) _light.AddShine(c, MathF.Max(w, h));
        // Every hazard stands out from its water by a ring round its whole shape: dark red in bright water, pale in
        // darker water (dimmed a little outside the lamp, never so far that it stops showing); the bold setting draws
        // a thicker, brighter one everywhere.
        bool ring = hazard;
        _ringBold = _boldHazards;
        _ringPale = HazardOutline.NeedsRing(p.Y);
        _ringLight = MathF.Max(light, HazardOutline.LeastRingLight);
        if (ring && !s.Lumpy)
            _outline.Draw(pic, frame, c, new Vector2(w, flipY ? -h : h), -s.Transform.Rotation, flip, MathF.Min(w, h), _ringBold, _ringLight, _ringPale);
        Rgba colour = light >= 1f ? s.Color : s.Color.Scale(light);
        if (s.Lumpy)
            DrawRocks(s, pic, c, w, h, t, colour, ring);
        else
            PictureDraw.Draw(pic, frame, c, new Vector2(w, flipY ? -h : h), -s.Transform.Rotation, flip, PictureDraw.Tint(colour));
        if (clip && surfacePx > 0f) EndScissorMode();
    }

    /// <summary>Hazards and pickups over the dark: full in the lamp's light, dimmed outside it, creatures with their glow.</summary>
    private void DrawLit(View view, double t, float dark)
    {
        for (int i = 0; i < _litCount; i++)
        {
            Renderable r = _lit[i];
            if (r is SpriteRenderer s)
            {
                Vector3 p = s.Transform.Position;
                Vector2 c = view.ToScreen(new Vector2(p.X, p.Y));
                float light = _light.LampLight(c);
                if (s.Glow.A > 0) _light.DrawHalo(c, s.BoundsSize * view.PixelsPerUnit, s.Glow, dark * (1f - 0.6f * light), view);
                Blending.BeginPremultiplied();
                DrawSprite(s, view, t, 1f - dark * DimOutsideLight * (1f - light));
                Blending.End();
            }
            else if (r is LineRenderer l && !(SkipHazards && l.Style == "laser"))
            {
                Blending.BeginPremultiplied();
                _lines.DrawLine(l, view, t);
                Blending.End();
            }
        }
    }

    /// <summary>
    /// Rocks and coral are placed at any size: rather than stretch one lump out of shape, a long one is drawn as a
    /// row (or a tall one as a stack) of lumps that each keep their proportions.
    /// </summary>
    private void DrawRocks(SpriteRenderer s, PictureAtlas.Picture pic, Vector2 c, float w, float h, double t, Rgba colour, bool ring = false)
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
        // A hazard's ring goes round every lump first, so it hugs the row as drawn.
        for (int i = 0; ring && i < k; i++)
            _outline.Draw(pic, pic.Recipe.FrameAt(t, s.Phase + i * 0.37f), c + along * ((i - (k - 1) * 0.5f) * step), size, rot,
                ((i * 7 + (int)(s.Phase * 10)) & 1) == 1, MathF.Min(size.X, size.Y), _ringBold, _ringLight, _ringPale);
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
}
