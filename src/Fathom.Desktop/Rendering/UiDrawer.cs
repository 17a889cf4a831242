using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;
using Raylib_cs;
using Image = Fathom.Host.UI.Image;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Draws the user interface over the world: canvases by sort order, each tree in hierarchy order, every panel,
/// image, label and button with the fade and slide of the animators above it.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    private readonly PictureAtlas _atlas;
    private readonly FontBook _fonts;
    private readonly TextCache _text;
    private GameHost _host = null!;
    private float _sx = 1f, _sy = 1f, _targetH;
    private double _now;
    private long _frames;

    private readonly Window.TargetScale _scale;

    public UiDrawer(PictureAtlas atlas, FontBook fonts, Window.TargetScale? scale = null)
    {
        _scale = scale ?? new Window.TargetScale();
        _atlas = atlas;
        _fonts = fonts;
        _text = new TextCache(fonts);
    }

    public void Draw(GameHost host, float targetW, float targetH) => Draw(host, targetW, targetH, 0, int.MaxValue);

    /// <summary>
    /// Draws the elements whose place in the drawing order (0 the first drawn) lies in [<paramref name="first"/>,
    /// <paramref name="last"/>]: a frame with a screen open draws what lies under the screen's curtain in one pass
    /// and the rest in another.
    /// </summary>
    public void Draw(GameHost host, float targetW, float targetH, int first, int last)
    {
        Begin(host, targetW, targetH);
        _first = first;
        _last = last;
        _finding = false;
        Walk(host);
        if (last == int.MaxValue && ++_frames % 600 == 0)
        {
            _text.Prune();
            _pictures.Prune(_frames);
        }
    }

    /// <summary>A full-screen curtain of a screen: the elements drawn before it, and the world, show only through it.</summary>
    public readonly record struct Curtain(int Order, float Alpha)
    {
        public bool Found => Order >= 0;

        /// <summary>Nothing drawn before it shows.</summary>
        public bool Opaque => Alpha >= 254.5f / 255f;
    }

    /// <summary>
    /// The topmost square full-screen panel of at least <paramref name="least"/> opacity (its fade included), or none
    /// (<see cref="Curtain.Order"/> -1): what lies under it is dimmed to at most 1 - opacity, so it may be drawn
    /// coarser, or not at all under an opaque one.
    /// </summary>
    public Curtain FindCurtain(GameHost host, float targetW, float targetH, float least)
    {
        Begin(host, targetW, targetH);
        _finding = true;
        _least = least;
        _curtain = -1;
        _curtainAlpha = 0f;
        Walk(host);
        _finding = false;
        return new Curtain(_curtain, _curtainAlpha);
    }

    private void Begin(GameHost host, float targetW, float targetH)
    {
        _host = host;
        _sx = targetW / Math.Max(1, host.Input.ScreenWidth);
        _sy = targetH / Math.Max(1, host.Input.ScreenHeight);
        _targetH = targetH;
        _targetW = targetW;
        _now = host.Time.UnscaledTime;
    }

    private void Walk(GameHost host)
    {
        _order = 0;
        IReadOnlyList<Canvas> canvases = host.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.IsLive && c.Enabled && c.Object.ActiveInHierarchy) DrawTree(c.Object);
        }
    }

    // The walk's state: the order of the next element, the range drawn, and (when finding) the curtain so far.
    private int _order, _first, _last = int.MaxValue, _curtain = -1;
    private bool _finding;
    private float _least, _curtainAlpha, _targetW;

    private void DrawTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        float alpha = _host.Ui.Alpha(o);
        if (alpha > 0.003f)
        {
            IReadOnlyList<Component> comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (!c.Enabled || c is not (Panel or Image or Button or TextLabel)) continue;
                int order = _order++;
                if (_finding)
                {
                    if (c is Panel cp) Consider(cp, alpha, order);
                    continue;
                }
                if (order < _first || order > _last) continue;
                if (_preparing)
                {
                    if (c is TextLabel pl) DrawLabel(pl, alpha);
                    continue;
                }
                switch (c)
                {
                    case Panel p: DrawPanel(p, alpha); break;
                    case Image im: DrawImage(im, alpha); break;
                    case Button b: DrawButton(b, alpha); break;
                    case TextLabel t: DrawLabel(t, alpha); break;
                }
            }
        }
        for (int i = 0; i < o.ChildCount; i++) DrawTree(o.GetChild(i));
    }

    private void Consider(Panel p, float alpha, int order)
    {
        if (p.Sprite.Length > 0) return;
        float a = p.Color.A / 255f * Math.Clamp(alpha, 0f, 1f);
        if (a < _least) return;
        Rectangle r = RectOf(p);
        // Square, and over every pixel of the target (half a pixel of slack for rounding).
        if (Roundness(r, p.CornerRadius * _sx) > 0f) return;
        if (r.X > 0.5f || r.Y > 0.5f || r.X + r.Width < _targetW - 0.5f || r.Y + r.Height < _targetH - 0.5f) return;
        _curtain = order;
        _curtainAlpha = a;
    }

    /// <summary>The element's rectangle in target pixels (top-left origin), with its animator slide.</summary>
    private Rectangle RectOf(UiElement e)
    {
        UiRect? r = e.Rect;
        if (r is null) return new Rectangle(0, 0, 0, 0);
        ScreenRect s = r.ScreenRect;
        Vector2 off = _host.Ui.Offset(e.Object);
        float x = (s.X + off.X) * _sx, w = s.Width * _sx, h = s.Height * _sy;
        float y = _targetH - (s.Y + off.Y + s.Height) * _sy;
        return new Rectangle(x, y, w, h);
    }

    /// <summary>
    /// When set, every label drawn adds how it fitted: its box, the share of the player's text size it reached,
    /// whether its lines fit, and the box its text covers (target pixels, top-left origin).
    /// </summary>
    public List<LabelFit>? Audit { get; set; }

    /// <summary>Draws everything but the labels (the contrast check measures what lies behind them).</summary>
    public bool SkipLabels { get; set; }

    private static Rectangle TextBox(TextCache.Layout layout, TextAlign align, Rectangle r, float y, float total)
    {
        float w = 0f;
        for (int i = 0; i < layout.Count; i++) w = MathF.Max(w, layout.Widths[i]);
        float x = align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.Width - w, _ => r.X + (r.Width - w) * 0.5f };
        return new Rectangle(x, y, w, total);
    }

    private static Color C(Rgba c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0f, 1f)));

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(radius / MathF.Max(1f, MathF.Min(r.Width, r.Height) * 0.5f), 0f, 1f);

    private void DrawPanel(Panel p, float alpha)
    {
        Rectangle r = RectOf(p);
        if (r.Width <= 0 || r.Height <= 0) return;
        if (p.Sprite.Length > 0)
        {
            DrawPicture(p.Sprite, r, p.Color, alpha, false);
            return;
        }
        float rad = p.CornerRadius * _sx;
        float round = Roundness(r, rad);
        Blending.BeginStraight();
        // A soft drop shadow, the fill, a lighter band at the top, then the edge: panels read as raised cards.
        var shadow = new Color((byte)0, (byte)8, (byte)20, (byte)(90 * alpha));
        if (p.Color.A > 160 && round <= 0f)
            SquarePanel(r, new Rectangle(r.X + 6 * _sx, r.Y + 10 * _sy, r.Width, r.Height), shadow, C(p.Color, alpha));
        else if (p.Color.A > 160) RoundedPanel(r, new Rectangle(r.X + 6 * _sx, r.Y + 10 * _sy, r.Width, r.Height), rad, round, shadow, C(p.Color, alpha));
        else DrawRectangleRounded(r, round, 12, C(p.Color, alpha));
        if (p.Color.A > 160 && r.Height > 40)
        {
            var band = new Rectangle(r.X + rad * 0.5f, r.Y + 4 * _sy, r.Width - rad, MathF.Min(r.Height * 0.3f, 60 * _sy));
            DrawRectangleRounded(band, 1f, 8, new Color((byte)255, (byte)255, (byte)255, (byte)(14 * alpha)));
        }
        if (p.Outline.A > 0 && p.OutlineWidth > 0)
            DrawRectangleRoundedLinesEx(r, round, 12, p.OutlineWidth * _sx, C(p.Outline, alpha));
        Blending.End();
    }

    /// <summary>
    /// A square-cornered panel over its drop shadow, each pixel covered once: where both lie, one colour that composes
    /// as the shadow and then the panel over it would; elsewhere each alone. Screens are panels the size of the
    /// screen, so this halves what they cost.
    /// </summary>
    private static void SquarePanel(Rectangle panel, Rectangle shadow, Color s, Color p)
    {
        float x0 = MathF.Max(panel.X, shadow.X), y0 = MathF.Max(panel.Y, shadow.Y);
        float x1 = MathF.Min(panel.X + panel.Width, shadow.X + shadow.Width), y1 = MathF.Min(panel.Y + panel.Height, shadow.Y + shadow.Height);
        if (x1 <= x0 || y1 <= y0)
        {
            DrawRectangleRec(shadow, s);
            DrawRectangleRec(panel, p);
            return;
        }
        Color both = OverTwice(s, p);
        // The shadow's own strips (right and below the panel), then the panel's (above and left of the shadow).
        Strips(shadow, x0, y0, x1, y1, s);
        Strips(panel, x0, y0, x1, y1, p);
        DrawRectangleRec(new Rectangle(x0, y0, x1 - x0, y1 - y0), both);
    }

    /// <summary>
    /// A rounded panel over its drop shadow, as the shadow and then the panel would draw, with the panel's middle
    /// (away from every rounded corner, where both lie whole) filled once in the colour the two compose to. A card
    /// is most of a screen, so this nearly halves it. The edges are drawn as before, each under a scissor band
    /// that meets the middle on a whole target pixel, so no pixel is covered by both.
    /// </summary>
    private void RoundedPanel(Rectangle panel, Rectangle shadow, float rad, float round, Color s, Color p)
    {
        float k = _scale.Current;
        // The middle in target pixels: inside both shapes and clear of the corners' curves.
        int mx0 = (int)MathF.Ceiling((shadow.X + rad) * k), my0 = (int)MathF.Ceiling((shadow.Y + rad) * k);
        int mx1 = (int)MathF.Floor((panel.X + panel.Width - rad) * k), my1 = (int)MathF.Floor((panel.Y + panel.Height - rad) * k);
        if (mx1 - mx0 < 8 || my1 - my0 < 8 || k <= 0f)
        {
            DrawRectangleRounded(shadow, round, 12, s);
            DrawRectangleRounded(panel, round, 12, p);
            return;
        }
        // Everything the two cover, in target pixels, cut into four bands round the middle.
        int bx0 = (int)MathF.Floor(MathF.Min(panel.X, shadow.X) * k) - 1, by0 = (int)MathF.Floor(MathF.Min(panel.Y, shadow.Y) * k) - 1;
        int bx1 = (int)MathF.Ceiling(MathF.Max(panel.X + panel.Width, shadow.X + shadow.Width) * k) + 1;
        int by1 = (int)MathF.Ceiling(MathF.Max(panel.Y + panel.Height, shadow.Y + shadow.Height) * k) + 1;
        Band(bx0, by0, bx1, my0, panel, shadow, round, s, p);
        Band(bx0, my1, bx1, by1, panel, shadow, round, s, p);
        Band(bx0, my0, mx0, my1, panel, shadow, round, s, p);
        Band(mx1, my0, bx1, my1, panel, shadow, round, s, p);
        DrawRectangleRec(new Rectangle(mx0 / k, my0 / k, (mx1 - mx0) / k, (my1 - my0) / k), OverTwice(s, p));
    }

    private void Band(int x0, int y0, int x1, int y1, Rectangle panel, Rectangle shadow, float round, Color s, Color p)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.DrawRenderBatchActive();
        BeginScissorMode(_scale.OriginX + x0, _scale.OriginY + y0, x1 - x0, y1 - y0);
        DrawRectangleRounded(shadow, round, 12, s);
        DrawRectangleRounded(panel, round, 12, p);
        EndScissorMode();
    }

    /// <summary>
    /// One straight-alpha colour that, blended once, gives what <paramref name="below"/> and then
    /// <paramref name="above"/> blended over it give.
    /// </summary>
    internal static Color OverTwice(Color below, Color above)
    {
        float ba = below.A / 255f, aa = above.A / 255f;
        float a = 1f - (1f - ba) * (1f - aa);
        if (a <= 0f) return new Color(0, 0, 0, 0);
        byte Mix(byte b, byte t) => (byte)Math.Clamp((t * aa + b * ba * (1f - aa)) / a + 0.5f, 0f, 255f);
        return new Color(Mix(below.R, above.R), Mix(below.G, above.G), Mix(below.B, above.B), (byte)Math.Clamp(a * 255f + 0.5f, 0f, 255f));
    }

    /// <summary>Fills the parts of <paramref name="r"/> outside the box [x0, x1) x [y0, y1), which lies within it.</summary>
    private static void Strips(Rectangle r, float x0, float y0, float x1, float y1, Color c)
    {
        float rx1 = r.X + r.Width, ry1 = r.Y + r.Height;
        if (y0 > r.Y) DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, y0 - r.Y), c);
        if (ry1 > y1) DrawRectangleRec(new Rectangle(r.X, y1, r.Width, ry1 - y1), c);
        if (x0 > r.X) DrawRectangleRec(new Rectangle(r.X, y0, x0 - r.X, y1 - y0), c);
        if (rx1 > x1) DrawRectangleRec(new Rectangle(x1, y0, rx1 - x1, y1 - y0), c);
    }

    private void DrawImage(Image im, float alpha)
    {
        Rectangle r = RectOf(im);
        if (r.Width <= 0 || r.Height <= 0 || im.Sprite.Length == 0) return;
        if (im.FillAmount >= 0.999f)
        {
            DrawPicture(im.Sprite, r, im.Color, alpha, im.PreserveAspect);
            return;
        }
        if (im.FillAmount <= 0.001f) return;
        PictureAtlas.Picture pic = _atlas.Get(im.Sprite);
        Rectangle box = im.PreserveAspect ? Fit(r, pic.Recipe.Width, pic.Recipe.Height) : r;
        Blending.BeginPremultiplied();
        Color tint = PictureDraw.Tint(im.Color, alpha);
        Rectangle src = pic.Source(0);
        switch (im.Fill)
        {
            case FillMethod.Horizontal:
            {
                float f = im.FillAmount;
                var s = new Rectangle(src.X, src.Y, src.Width * f, src.Height);
                DrawTexturePro(pic.Target.Texture, s, new Rectangle(box.X, box.Y, box.Width * f, box.Height), Vector2.Zero, 0f, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                // Fills from the bottom: the stored texture is upside down, so its first rows are the picture's bottom.
                float f = im.FillAmount;
                var s = new Rectangle(src.X, src.Y, src.Width, -pic.Recipe.Height * f);
                DrawTexturePro(pic.Target.Texture, s, new Rectangle(box.X, box.Y + box.Height * (1f - f), box.Width, box.Height * f), Vector2.Zero, 0f, tint);
                break;
            }
            default:
                RadialFill(pic, box, im.FillAmount, tint);
                break;
        }
        Blending.End();
    }

    // A clockwise sweep from twelve o'clock, drawn as a textured fan.
    private static void RadialFill(PictureAtlas.Picture pic, Rectangle box, float fill, Color tint)
    {
        const int segments = 48;
        Texture2D tex = pic.Target.Texture;
        float tw = tex.Width, th = tex.Height;
        float cx = box.X + box.Width * 0.5f, cy = box.Y + box.Height * 0.5f;
        float rx = box.Width * 0.5f * 1.42f, ry = box.Height * 0.5f * 1.42f;
        int n = Math.Max(1, (int)MathF.Ceiling(segments * fill));
        Rlgl.DisableBackfaceCulling();
        // Begin first: starting a new kind of primitive resets the texture to the blank one.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * fill * i / n, a1 = MathF.Tau * fill * (i + 1) / n;
            Corner(cx, cy, 0f, 0f, box, tw, th);
            Corner(cx, cy, MathF.Sin(a0) * rx, -MathF.Cos(a0) * ry, box, tw, th);
            Corner(cx, cy, MathF.Sin(a1) * rx, -MathF.Cos(a1) * ry, box, tw, th);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Culling applies when the batch is drawn, so draw it before culling comes back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(float cx, float cy, float dx, float dy, Rectangle box, float tw, float th)
    {
        // Clamp to the box so the fan stays a square picture; texture rows are stored bottom first.
        float x = Math.Clamp(cx + dx, box.X, box.X + box.Width), y = Math.Clamp(cy + dy, box.Y, box.Y + box.Height);
        float u = (x - box.X) / box.Width, v = (y - box.Y) / box.Height;
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(x, y);
    }

    private static Rectangle Fit(Rectangle r, float w, float h)
    {
        float s = MathF.Min(r.Width / w, r.Height / h);
        float fw = w * s, fh = h * s;
        return new Rectangle(r.X + (r.Width - fw) * 0.5f, r.Y + (r.Height - fh) * 0.5f, fw, fh);
    }

    private void DrawPicture(string sprite, Rectangle r, Rgba color, float alpha, bool preserve)
    {
        PictureAtlas.Picture pic = _atlas.Get(sprite);
        Rectangle box = preserve ? Fit(r, pic.Recipe.Width, pic.Recipe.Height) : r;
        Blending.BeginPremultiplied();
        int frame = pic.Recipe.FrameAt(_now, 0f);
        DrawTexturePro(pic.Target.Texture, pic.Source(frame), box, Vector2.Zero, 0f, PictureDraw.Tint(color, alpha));
        Blending.End();
    }

    private void DrawButton(Button b, float alpha)
    {
        Rectangle r = RectOf(b);
        if (r.Width <= 0 || r.Height <= 0) return;
        // A tab that cannot be pressed is the one shown: it is drawn lit, not disabled.
        bool selectedTab = b.Style == "tab" && !b.Interactable;
        bool disabled = !b.Interactable && !selectedTab;
        bool pressed = b.IsPressed && !disabled;
        Rgba face = disabled ? Palette.ButtonDisabled : b.Color;
        float lift = 8f * _sy;
        bool round = b.Style == "icon";
        float radius = round ? MathF.Min(r.Width, r.Height) * 0.5f : MathF.Min(r.Height * 0.5f, 40f * _sx);
        float rn = Roundness(r, radius);
        Blending.BeginStraight();
        if (b.Style == "ghost")
        {
            if (pressed) DrawRectangleRounded(r, rn, 12, new Color((byte)255, (byte)255, (byte)255, (byte)(40 * alpha)));
        }
        else
        {
            // The face sits on a darker base; pressing pushes it down onto the base.
            var face0 = new Rectangle(r.X, r.Y + (pressed ? lift : 0f), r.Width, r.Height - lift);
            var baseR = new Rectangle(r.X, r.Y + lift, r.Width, r.Height - lift);
            Rgba edge = face.Scale(0.62f);
            if (b.Style == "secondary" || b.Style == "tab")
            {
                DrawRectangleRounded(baseR, rn, 12, C(Palette.Ink.WithAlpha(0.6f), alpha));
                DrawRectangleRounded(face0, rn, 12, C(Rgba.Lerp(Palette.PanelFill, face, selectedTab ? 0.9f : pressed ? 0.35f : 0.2f) with { A = 240 }, alpha));
                DrawRectangleRoundedLinesEx(face0, rn, 12, 4f * _sx, C(face, alpha));
                // The open page's tab is marked by shape as well as by fill: a light bar under it with a notch
                // pointing down at the page.
                if (selectedTab) DrawTabMark(r, alpha);
            }
            else
            {
                DrawRectangleRounded(baseR, rn, 12, C(edge, alpha));
                DrawRectangleRounded(face0, rn, 12, C(pressed ? face.Scale(0.88f) : face, alpha));
                var shine = new Rectangle(face0.X + radius * 0.4f, face0.Y + 5 * _sy, face0.Width - radius * 0.8f, face0.Height * 0.38f);
                DrawRectangleRounded(shine, 1f, 8, new Color((byte)255, (byte)255, (byte)255, (byte)((disabled ? 20 : 60) * alpha)));
            }
            if (disabled)
            {
                // Disabled buttons are also hatched, not only greyed, so the state does not rest on colour.
                _scale.BeginScissor(face0.X, face0.Y, face0.Width, face0.Height);
                for (float x = face0.X - face0.Height; x < face0.X + face0.Width; x += 28f * _sx)
                    DrawLineEx(new Vector2(x, face0.Y + face0.Height), new Vector2(x + face0.Height, face0.Y), 5f * _sx, new Color((byte)0, (byte)0, (byte)0, (byte)(40 * alpha)));
                EndScissorMode();
            }
        }
        if (b.IsFocused && _host.Ui.FocusShown) DrawFocusRing(r, radius, alpha);
        Blending.End();
        if (b.Icon.Length > 0)
        {
            float s = MathF.Min(r.Width, r.Height - lift) * 0.68f;
            bool hasLabel = b.Object.GetComponentInChildren<TextLabel>() is not null && !round;
            float cx = hasLabel ? r.X + s * 0.5f + 16 * _sx : r.X + r.Width * 0.5f;
            float cy = r.Y + (pressed ? lift : 0f) + (r.Height - lift) * 0.5f;
            DrawPicture(b.Icon, new Rectangle(cx - s * 0.5f, cy - s * 0.5f, s, s), disabled ? new Rgba(200, 200, 200) : Rgba.White, alpha * (disabled ? 0.6f : 1f), true);
        }
    }

    /// <summary>
    /// One pixel of the screen in the units drawn here: the window shows the target at the target's scale (smaller
    /// than the logical screen in a small window), so a band meant to be 3 screen pixels is drawn wider there.
    /// </summary>
    private float ScreenPixel => _sx / MathF.Max(0.05f, MathF.Min(1f, _scale.Current));

    private void DrawTabMark(Rectangle r, float alpha)
    {
        float bar = MathF.Max(RingMinPixels * ScreenPixel, 8f * _sy);
        float w = r.Width * 0.7f, x = r.X + (r.Width - w) * 0.5f, y = r.Y + r.Height + MathF.Max(2f, 4f * _sy);
        DrawRectangleRounded(new Rectangle(x - 2f, y - 2f, w + 4f, bar + 4f), 1f, 8, C(Palette.FocusDark, alpha));
        DrawRectangleRounded(new Rectangle(x, y, w, bar), 1f, 8, C(Palette.Focus, alpha));
        float cx = r.X + r.Width * 0.5f, k = MathF.Max(4f, 14f * _sy);
        DrawTriangle(new Vector2(cx - k, y + bar), new Vector2(cx, y + bar + k), new Vector2(cx + k, y + bar), C(Palette.Focus, alpha));
    }

    /// <summary>Each band of the focus ring is at least this many screen pixels wide, whatever the window's size.</summary>
    public const float RingMinPixels = 3f;

    /// <summary>
    /// The focus ring: a light band between two dark ones, clear of the button. The light band is 17:1 against the
    /// dark ones beside it, and over any background one of the two colours stands at least 4.5:1 apart from it, so
    /// the ring shows over the bright sky and the darkest water alike. It does not fade or pulse, and no band is
    /// drawn thinner than <see cref="RingMinPixels"/> screen pixels.
    /// </summary>
    private void DrawFocusRing(Rectangle r, float radius, float alpha)
    {
        float px = MathF.Max(_sx, 1e-3f);
        float least = RingMinPixels * ScreenPixel;
        float gap = MathF.Max(least, 6f * px);
        float dark = MathF.Max(least, 4f * px);
        float light = MathF.Max(least, 7f * px);
        Ring(r, radius, gap, dark, Palette.FocusDark, alpha);
        Ring(r, radius, gap + dark, light, Palette.Focus, alpha);
        Ring(r, radius, gap + dark + light, dark, Palette.FocusDark, alpha);
    }

    // A rounded band of the given width whose inner edge lies `inset` outside the rectangle.
    private static void Ring(Rectangle r, float radius, float inset, float width, Rgba color, float alpha)
    {
        float o = inset + width * 0.5f;
        var box = new Rectangle(r.X - o, r.Y - o, r.Width + 2f * o, r.Height + 2f * o);
        DrawRectangleRoundedLinesEx(box, Roundness(box, radius + o), 24, width, C(color, alpha));
    }

    private static readonly Vector2[] OutlineSteps = Steps();

    private static Vector2[] Steps()
    {
        var d = new Vector2[8];
        for (int i = 0; i < d.Length; i++) d[i] = new Vector2(MathF.Cos(i * MathF.PI / 4f), MathF.Sin(i * MathF.PI / 4f));
        return d;
    }

    private void DrawLabel(TextLabel t, float alpha)
    {
        if (t.TextSpan.Length == 0 || SkipLabels) return;
        Rectangle r = RectOf(t);
        if (r.Width <= 0) return;
        // Text inside a pressed button sinks with its face.
        Button? owner = t.Object.GetComponentInParent<Button>();
        float dy = owner is not null && owner.IsPressed && owner.Interactable ? 8f * _sy : 0f;
        float lift = owner is not null && owner.Style != "ghost" ? 8f * _sy : 0f;
        // The player's text size, as far as the label's box allows (never smaller than the label's own size).
        float baseSize = t.DrawnFontSize(_host.Input.ScreenWidth, _host.Input.ScreenHeight) * _sy;
        // Inside a button the text keeps clear of its rounded edge.
        float room = owner is not null && owner.Style != "ghost" ? MathF.Max(1f, r.Width - 24f * _sx) : r.Width;
        TextCache.Layout layout = _text.GetFitted(t, baseSize, _host.Ui.TextScale, room, r.Height - lift);
        float size = layout.Size;
        float lineH = size * TextCache.LineSpacing;
        float total = layout.Count * lineH;
        float y = r.Y + dy + (r.Height - lift - total) * 0.5f;
        if (!_preparing && Audit is { } audit) audit.Add(new LabelFit(t, r, size / MathF.Max(0.01f, baseSize), TextCache.Fits(layout, r.Height - lift), TextBox(layout, t.Align, r, y, total)));
        Rgba col = t.Color;
        bool selectedTab = owner is not null && owner.Style == "tab" && !owner.Interactable;
        if (selectedTab) col = Palette.ButtonText;
        else if (owner is not null && !owner.Interactable) col = Rgba.Lerp(col, Palette.ButtonDisabled, 0.5f);
        bool outlined = t.Shadow && !selectedTab;
        // A shown outlined label is kept as a picture (faded ones are drawn as they are: the copies fade apart).
        if (outlined && alpha >= 0.999f && _pictureScale > 0f)
        {
            var key = new LabelPictures.Key
            {
                Layout = layout, Version = t.Version, Size = size, Scale = _pictureScale,
                AtX = LineX(layout, 0, t.Align, r), AtY = y, Color = C(col, alpha),
            };
            if (_preparing)
            {
                if (_pictures.Note(t, key, _frames, _hold))
                {
                    Rectangle box = TextBox(layout, t.Align, r, y, total);
                    // The outline and the drop reach past the text's box; the glyphs' own quads reach a little further.
                    float m = 3f * MathF.Max(2f, size * 0.06f) + size * 0.2f;
                    if (_pictures.BeginPicture(t, new Rectangle(box.X - m, box.Y - m, box.Width + 2f * m, box.Height + 2f * m)))
                    {
                        DrawLines(t, layout, r, y, col, alpha, outlined);
                        _pictures.EndPicture(t, _frames);
                    }
                }
                return;
            }
            if (_pictures.TryDraw(t, key, _frames)) return;
        }
        if (_preparing) return;
        DrawLines(t, layout, r, y, col, alpha, outlined);
    }

    private static float LineX(TextCache.Layout layout, int i, TextAlign align, Rectangle r)
    {
        float w = layout.Widths[i];
        return align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - w,
            _ => r.X + (r.Width - w) * 0.5f,
        };
    }

    private void DrawLines(TextLabel t, TextCache.Layout layout, Rectangle r, float y, Rgba col, float alpha, bool outlined)
    {
        float size = layout.Size;
        Font font = t.Bold ? _fonts.Bold : _fonts.Regular;
        float spacing = _fonts.Spacing(size);
        float lineH = size * TextCache.LineSpacing;
        Blending.BeginStraight();
        for (int i = 0; i < layout.Count; i++)
        {
            var at = new Vector2(MathF.Round(LineX(layout, i, t.Align, r)), MathF.Round(y + i * lineH));
            if (outlined)
            {
                // A dark outline all round the glyphs, thick enough that the text reads at 4.5:1 over the bright sky
                // and the sunlit water alike, and a soft drop below it.
                float o = MathF.Max(2f, size * 0.06f);
                var sh = new Color((byte)4, (byte)14, (byte)28, (byte)(120 * alpha));
                TextCache.DrawLine(font, layout.Lines[i], at + new Vector2(o * 0.7f, o * 1.9f), size, spacing, sh);
                var edge = new Color((byte)4, (byte)14, (byte)28, (byte)(235 * alpha));
                for (int k = 0; k < OutlineSteps.Length; k++)
                    TextCache.DrawLine(font, layout.Lines[i], at + OutlineSteps[k] * o, size, spacing, edge);
            }
            TextCache.DrawLine(font, layout.Lines[i], at, size, spacing, C(col, alpha));
        }
        Blending.End();
    }

    /// <summary>
    /// Before the frame's last pass, outside any target: draws the pictures of the outlined labels from
    /// <paramref name="first"/> on that have held still, at <paramref name="scale"/> target pixels per logical pixel.
    /// </summary>
    /// <param name="hold">Frames a label's look must hold before it is kept (see <see cref="LabelPictures.Note"/>).</param>
    public void PrepareLabels(GameHost host, float targetW, float targetH, int first, float scale, int hold = LabelPictures.HoldFrames)
    {
        Begin(host, targetW, targetH);
        _pictures.CopyDrawn(_frames);
        _hold = hold;
        _first = first;
        _last = int.MaxValue;
        _pictureScale = scale;
        _preparing = true;
        Walk(host);
        _preparing = false;
    }

    /// <summary>Outlined labels are kept as pictures at this scale in the pass drawn now (0: drawn as they are).</summary>
    public float PictureScale
    {
        get => _pictureScale;
        set => _pictureScale = value;
    }

    /// <summary>Label pictures held (textures).</summary>
    public int LabelPictureCount => _pictures.Count;

    private readonly LabelPictures _pictures = new();
    private bool _preparing;
    private float _pictureScale;
    private int _hold = LabelPictures.HoldFrames;

    public void Dispose() => _pictures.Dispose();
}
