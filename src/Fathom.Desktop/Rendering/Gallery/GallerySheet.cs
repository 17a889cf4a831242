using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Input;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Fathom.Host.Rendering.Camera;
using Image = Fathom.Host.UI.Image;

namespace Fathom.Desktop.Rendering.Gallery;

/// <summary>
/// One sheet with every picture of the game, labelled: the creatures in motion, the diver in every skin and
/// animation, the sea at each depth band, pickups, the map, and the user-interface pieces in all their states.
/// </summary>
internal sealed class GallerySheet : IDisposable
{
    public const int Width = 2160, Height = 2100 + WorldsHeight;

    /// <summary>Height of the strip of each band's own world along the bottom of the sheet.</summary>
    private const int WorldsHeight = 480;
    private const int FxW = 1880, FxH = 480;
    private const int ThumbW = 270, ThumbH = 480;

    private readonly SceneRenderer _renderer = new();
    private readonly GameHost _figures = new();
    private readonly GameHost _ui = new();
    private readonly GameHost _sea = new();
    private readonly GameHost _fx = new();
    private SceneObject _trailHead = null!;
    private RenderTexture2D _fxTarget;
    private readonly ScriptedInput _uiInput = new();
    private readonly List<(SkeletalFigure Figure, string Skin, string Animation)> _divers = new();
    private readonly RenderTexture2D[] _thumbs = new RenderTexture2D[7];
    private Camera _seaCam = null!;
    private FigureDrawer _figureDrawer = null!;
    private WorldDrawer _world = null!;
    private UiDrawer _uiDrawer = null!;

    public RenderTexture2D Target { get; private set; }

    private static readonly float[] BandY = [-40f, -200f, -380f, -600f, -880f, -1200f, -1600f];
    private static readonly string[] BandLabel = ["band 1", "band 1.5", "band 2", "band 2.5", "band 3", "band 3.5", "endless"];

    public void Load()
    {
        _renderer.Load();
        _figureDrawer = new FigureDrawer(_renderer.Atlas);
        _world = new WorldDrawer(_renderer.Atlas);
        _uiDrawer = new UiDrawer(_renderer.Atlas, _renderer.Fonts);
        Target = LoadRenderTexture(Width, Height);
        SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        for (int i = 0; i < _thumbs.Length; i++) _thumbs[i] = LoadRenderTexture(540, 960);
        BuildDivers();
        BuildUi();
        BuildSea();
        BuildEffects();
    }

    private static readonly string[] EffectKinds = [ParticleKinds.Bubbles, ParticleKinds.Sparkle, ParticleKinds.Glow, ParticleKinds.Shower, ParticleKinds.MapSparkle, ParticleKinds.Splash, ParticleKinds.Burst];

    // The particle effects side by side, each looping, and a swimmer's trail drawing a loop beside them.
    private void BuildEffects()
    {
        _fx.Input.ScreenWidth = FxW;
        _fx.Input.ScreenHeight = FxH;
        _fxTarget = LoadRenderTexture(FxW, FxH);
        SceneObject camObj = _fx.CreateObject("camera");
        camObj.Transform.Position = new Vector3(0f, -300f, -10f);
        camObj.AddComponent<Camera>(c => c.OrthographicSize = 2.4f);
        float span = 2.4f * FxW / FxH * 2f;
        for (int i = 0; i < EffectKinds.Length; i++)
        {
            SceneObject o = _fx.CreateObject(EffectKinds[i]);
            o.Transform.Position = new Vector3(-span * 0.5f + (i + 0.5f) * span / (EffectKinds.Length + 1), -300f - 0.3f, 0f);
            string kind = EffectKinds[i];
            o.AddComponent<ParticleEffect>(e => { e.Kind = kind; e.Loop = true; e.Duration = 1.6f; e.Scale = 1.2f; e.Color = kind == ParticleKinds.Burst ? Palette.LaserRed : Palette.Glow; });
        }
        _trailHead = _fx.CreateObject("trail");
        _trailHead.AddComponent<Trail>(t => { t.Time = 1.1f; t.Width = 0.35f; t.Color = new Rgba(200, 245, 255, 220); });
    }

    private void BuildDivers()
    {
        SkeletalRig rig = DiverRig.Create();
        foreach (string skin in DiverRig.Skins)
            foreach (string anim in DiverRig.Animations)
            {
                SceneObject o = _figures.CreateObject("diver " + skin + " " + anim);
                SkeletalFigure f = o.AddComponent<SkeletalFigure>();
                f.Rig = rig;
                f.SetSkin(skin);
                f.SetAnimation(0, anim, loop: true);
                _divers.Add((f, skin, anim));
            }
    }

    private void BuildUi()
    {
        _ui.InputSource = _uiInput;
        _ui.Input.ScreenWidth = Width;
        _ui.Input.ScreenHeight = Height;
        SceneObject canvas = _ui.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        // Section frame: the interface sits at the bottom right of the sheet (origin bottom-left here).
        float x0 = 1250f, y0 = 40f + WorldsHeight;
        SceneObject panel = Element(canvas, "panel", x0, y0, 880f, 440f);
        panel.AddComponent<Panel>(p => { p.Outline = Palette.PanelEdge; p.OutlineWidth = 4f; });
        Label(panel, "title", 0f, 150f, 860f, 80f, "Deepest dive 1234 m", 54, true);
        Label(panel, "body", 0f, 70f, 760f, 90f, "Pearls: 1 250 \u2022 Outfit \"Yellow\" \u2022 Checkpoint 3", 36, false);
        ButtonAt(panel, "normal", -300f, -60f, "PLAY", "primary", interactable: true, Palette.Button);
        ButtonAt(panel, "pressed", -20f, -60f, "PLAY", "primary", interactable: true, Palette.Button);
        ButtonAt(panel, "disabled", 260f, -60f, "BUY", "primary", interactable: false, Palette.Button);
        Button focused = ButtonAt(panel, "focused", -300f, -170f, "SHOP", "secondary", interactable: true, Palette.PanelEdge);
        ButtonAt(panel, "icon", -20f, -170f, "", "icon", true, Palette.Button, SpriteNames.IconMusicOn);
        ButtonAt(panel, "icon2", 120f, -170f, "", "icon", true, new Rgba(120, 200, 255), SpriteNames.IconMap);
        ButtonAt(panel, "icon3", 260f, -170f, "", "icon", false, Palette.Button, SpriteNames.IconPerson);
        // A countdown ring part way round, as the continue offer shows it.
        SceneObject ring = _ui.CreateObject("countdown", panel);
        ring.AddComponent<UiRect>(r => r.At(new Vector2(0.5f, 0.5f), new Vector2(370f, 150f), new Vector2(110f, 110f)));
        ring.AddComponent<Image>(i => { i.Sprite = SpriteNames.Ring; i.Fill = FillMethod.Radial; i.FillAmount = 0.65f; i.Color = Palette.Button; });
        _ui.Frame(1f / 60f);
        _ui.Ui.SetFocus(focused);
        // Hold the pointer on the "pressed" button: the host marks it pressed exactly as a finger would.
        Vector2 pressAt = new(x0 + 440f - 20f, y0 + 220f - 60f);
        _uiInput.Pointer(true, pressAt.X, pressAt.Y);
    }

    private SceneObject Element(SceneObject parent, string name, float x, float y, float w, float h)
    {
        SceneObject o = _ui.CreateObject(name, parent);
        o.AddComponent<UiRect>(r => r.At(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero));
        return o;
    }

    private void Label(SceneObject parent, string name, float x, float y, float w, float h, string text, int size, bool bold)
    {
        SceneObject o = _ui.CreateObject(name, parent);
        o.AddComponent<UiRect>(r => r.At(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h)));
        o.AddComponent<TextLabel>(t => { t.Text = text; t.FontSize = size; t.Bold = bold; });
    }

    private Button ButtonAt(SceneObject parent, string name, float x, float y, string text, string style, bool interactable, Rgba color, string icon = "")
    {
        SceneObject o = _ui.CreateObject(name, parent);
        bool round = style == "icon";
        o.AddComponent<UiRect>(r => r.At(new Vector2(0.5f, 0.5f), new Vector2(x, y), round ? new Vector2(110f, 118f) : new Vector2(250f, 110f)));
        Button b = o.AddComponent<Button>(b => { b.Style = style; b.Interactable = interactable; b.Color = color; b.Icon = icon; });
        b.Bind("Noop", static () => { });
        if (text.Length > 0)
        {
            SceneObject l = _ui.CreateObject(name + " label", o);
            l.AddComponent<UiRect>(r => r.Stretch());
            l.AddComponent<TextLabel>(t => { t.Text = text; t.FontSize = 46; t.Bold = true; t.Color = style == "primary" ? Palette.ButtonText : Palette.Text; t.Shadow = style != "primary"; });
        }
        return b;
    }

    private void BuildSea()
    {
        SceneObject camObj = _sea.CreateObject("camera");
        _seaCam = camObj.AddComponent<Camera>(c => c.OrthographicSize = 7.115f);
        // A small scene per band: rocks, a creature, pearls and the diver's lamp.
        string[] creatures = [SpriteNames.Fish, SpriteNames.Jelly, SpriteNames.Turtle, SpriteNames.Shark, SpriteNames.Squid, SpriteNames.Angler, SpriteNames.Gulper];
        for (int i = 0; i < BandY.Length; i++)
        {
            float y = BandY[i];
            // Each band's own rock; the endless band's is the abyss's.
            int band = Math.Min(i, SpriteNames.BandWorlds.Length - 1);
            Rock(SpriteNames.ForBand(SpriteNames.BandLedges, band), new Vector3(-2.6f, y - 4.2f, 0f), band);
            Rock(SpriteNames.ForBand(SpriteNames.BandBoulders, band), new Vector3(2.8f, y + 3.6f, 0f), band);
            SpriteRenderer coral = Sprite(SpriteNames.ForBand(SpriteNames.BandCorals, band), new Vector3(2.6f, y - 4.6f, 0f), 0.3f);
            coral.ShowsInDark = true;
            SpriteRenderer creature = Sprite(creatures[i], new Vector3(1.0f, y - 1.0f, 0f), i * 0.13f);
            creature.ShowsInDark = true;
            creature.Glow = new Rgba(255, 170, 200, 170);
            for (int k = 0; k < 4; k++)
            {
                SpriteRenderer pearl = Sprite(SpriteNames.Pearl, new Vector3(-1.8f + k * 0.6f, y + 1.6f + (k % 2) * 0.3f, 0f), k * 0.2f);
                pearl.Glints = true;
                pearl.ShowsInDark = true;
            }
            if (i >= 2)
            {
                // A laser across the deeper scenes: the emitter on the left wall, its beam to the right.
                Sprite(SpriteNames.LaserEmitter, new Vector3(-3.4f, y - 2.2f, 0f), 0f, -90f);
                SceneObject beam = _sea.CreateObject("laser");
                beam.Transform.Position = new Vector3(-3.0f, y - 2.2f, 0f);
                beam.AddComponent<LineRenderer>(l => { l.Points = [Vector3.Zero, new Vector3(7.2f, 0f, 0f)]; l.Style = "laser"; l.Color = Palette.LaserRed; l.Width = 0.08f; l.SortingLayer = "OE"; l.ShowsInDark = true; });
            }
            SceneObject lamp = _sea.CreateObject("lamp");
            lamp.Transform.Position = new Vector3(-1.2f, y + 0.2f, 0f);
            lamp.AddComponent<Light>(l => { l.Intensity = MathF.Max(0f, 1.37f * (1f + y / 2000f)); l.Radius = 3.2f; l.Beam = true; });
        }
        Sprite(SpriteNames.Boat, new Vector3(0f, WorldDrawer.SurfaceY + 0.7f, 0f), 0f);
        Sprite(SpriteNames.Surface, new Vector3(0f, WorldDrawer.SurfaceY - 0.2f, 0f), 0f);
    }

    private void Rock(string name, Vector3 at, int band)
    {
        SpriteRenderer s = Sprite(name, at, 0f);
        s.Lumpy = true;
        s.TallSprite = SpriteNames.ForBand(SpriteNames.BandBoulders, band);
        s.ShowsInDark = true;
    }

    private SpriteRenderer Sprite(string name, Vector3 at, float phase, float rotation = 0f)
    {
        SceneObject o = _sea.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        return o.AddComponent<SpriteRenderer>(s => { s.Sprite = name; s.Size = ArtSizes.Of(name); s.Phase = phase; });
    }

    /// <summary>Advances the animations and paints the whole sheet into <see cref="Target"/>.</summary>
    public void Render(float dt)
    {
        _figures.Frame(dt);
        _ui.Frame(dt);
        _sea.Frame(dt);
        float ft = (float)_fx.Time.Time;
        float span = 2.4f * FxW / FxH * 2f;
        _trailHead.Transform.Position = new Vector3(span * 0.5f - span / (EffectKinds.Length + 1) * 0.5f + MathF.Sin(ft * 3f) * 0.8f, -300f + MathF.Sin(ft * 6f) * 0.9f, 0f);
        _fx.Frame(dt);
        RenderThumbs();
        BeginTextureMode(Target);
        ClearBackground(new Color(12, 30, 50, 255));
        Blending.BeginStraight();
        DrawRectangleGradientV(0, 0, Width, Height, new Color(18, 52, 80, 255), new Color(8, 18, 34, 255));
        Blending.End();
        double t = _figures.Time.Time;
        Title("Fathom: every picture", 40, 24, 60);
        DrawCreatures(t);
        DrawDivers();
        DrawSeaStrip();
        DrawThings(t);
        DrawIcons(t);
        DrawEffects();
        _uiDrawer.Draw(_ui, Width, Height);
        Caption("buttons: normal, pressed, disabled (hatched), focused; icon buttons", 1250, Height - WorldsHeight - 40 - 440 - 44, 28);
        DrawWorlds(t);
        EndTextureMode();
    }

    private void RenderThumbs()
    {
        for (int i = 0; i < _thumbs.Length; i++)
        {
            // The first view looks at the surface; the rest sit in each band.
            float y = i == 0 ? 0f : BandY[i];
            _seaCam.Transform.Position = new Vector3(0f, y, -10f);
            BeginTextureMode(_thumbs[i]);
            ClearBackground(Color.Black);
            Rlgl.PushMatrix();
            Rlgl.Scalef(0.5f, 0.5f, 1f);
            _world.Draw(_sea, WorldDrawer.ViewOf(_seaCam, 1080, 1920));
            Rlgl.PopMatrix();
            EndTextureMode();
        }
        Camera? fxCam = _fx.Render.MainCamera;
        if (fxCam is null) return;
        BeginTextureMode(_fxTarget);
        ClearBackground(Color.Black);
        _world.Draw(_fx, WorldDrawer.ViewOf(fxCam, FxW, FxH));
        EndTextureMode();
    }

    private void DrawCreatures(double t)
    {
        int y = 110;
        Caption("creatures (hazards: dark red outline, pointed shapes), each in its idle loop", 40, y, 30);
        string[] names = [SpriteNames.Fish, SpriteNames.Shark, SpriteNames.Jelly, SpriteNames.Turtle, SpriteNames.Eel, SpriteNames.Angler, SpriteNames.Stingray, SpriteNames.Squid, SpriteNames.Gulper, SpriteNames.LaserEmitter];
        string[] labels = ["fish (wall to wall)", "shark", "jelly (rises, sinks)", "turtle (circles)", "eel (arcs)", "angler (chaser)", "stingray (sweeps)", "squid (zig-zag)", "gulper (lunges)", "laser emitter"];
        float cell = 208f;
        for (int i = 0; i < names.Length; i++)
        {
            float cx = 40 + cell * 0.5f + i * cell, cy = y + 160;
            Cell(cx - cell * 0.5f + 6, y + 44, cell - 12, 250);
            PictureAtlas.Picture pic = _renderer.Atlas.Get(names[i]);
            Vector2 size = Fit(pic, cell - 40, 190);
            Blending.BeginPremultiplied();
            PictureDraw.Draw(pic, pic.Recipe.FrameAt(t, i * 0.1f), new Vector2(cx, cy), size, 0f, false, Color.White);
            Blending.End();
            Caption(labels[i], (int)(cx - cell * 0.5f + 12), y + 258, 20);
        }
    }

    private void DrawDivers()
    {
        int y0 = 420;
        Caption("the diver: skins by row, animations by column", 40, y0, 30);
        float cw = 150f, ch = 196f;
        for (int i = 0; i < _divers.Count; i++)
        {
            (SkeletalFigure f, string skin, string anim) = _divers[i];
            int row = i / DiverRig.Animations.Length, col = i % DiverRig.Animations.Length;
            float x = 40 + col * cw, y = y0 + 44 + row * ch;
            Cell(x + 4, y, cw - 8, ch - 8);
            float ppu = 56f;
            // Centre each pose in its cell: standing on the deck lifts the figure, the dive travels half as far.
            float lift = anim == "IdleBoat" ? DiverRig.DeckLift + 0.1f : anim == "Dive" ? DiverRig.DeckLift * 0.5f : 0f;
            var origin = new Vector2(x + cw * 0.5f, y + ch * 0.5f - 4f + lift * ppu);
            Blending.BeginPremultiplied();
            _figureDrawer.Draw(f, origin, ppu, 0f, false);
            Blending.End();
            if (col == 0) Caption(skin, (int)x + 10, (int)y + 6, 22);
            if (row == 0) Caption(anim, (int)x + 10, (int)(y + ch - 38), 20);
        }
    }

    private void DrawSeaStrip()
    {
        int x0 = 680, y0 = 420;
        Caption("the sea by depth: gradient, light shafts, motes, parallax rocks, the dark around the lamp, lasers", x0, y0, 30);
        for (int i = 0; i < _thumbs.Length; i++)
        {
            float x = x0 + i * (ThumbW * 0.72f + 14), w = ThumbW * 0.72f, h = ThumbH * 0.72f;
            Blending.BeginCopy();
            DrawTexturePro(_thumbs[i].Texture, new Rectangle(0, 0, 540, -960), new Rectangle(x, y0 + 44, w, h), Vector2.Zero, 0f, Color.White);
            Blending.End();
            Caption(i == 0 ? "surface" : BandLabel[i], (int)x + 6, (int)(y0 + 50 + h), 22);
        }
    }

    private void DrawThings(double t)
    {
        int y0 = 860, left = 680;
        Caption("scenery, pickups (round, light outline, shine), the wake light", left, y0, 30);
        string[] names = [SpriteNames.RockBoulder, SpriteNames.RockLedge, SpriteNames.Coral, SpriteNames.ParallaxFar, SpriteNames.ParallaxMid, SpriteNames.ParallaxNear, SpriteNames.Boat, SpriteNames.Surface, SpriteNames.WaterBackdrop, SpriteNames.LightZone, SpriteNames.Pearl, SpriteNames.BigPearl, SpriteNames.ChestClosed, SpriteNames.ChestOpen, SpriteNames.Bubble, SpriteNames.Glow];
        float x = left, cellH = 170;
        float y = y0 + 44;
        for (int i = 0; i < names.Length; i++)
        {
            PictureAtlas.Picture pic = _renderer.Atlas.Get(names[i]);
            float w = names[i] == SpriteNames.Boat || names[i] == SpriteNames.Surface || names[i] == SpriteNames.RockLedge ? 250f : 130f;
            if (x + w > Width - 40) { x = left; y += cellH + 34; }
            Cell(x, y, w, cellH);
            Vector2 size = Fit(pic, w - 16, cellH - 16);
            Blending.BeginPremultiplied();
            if (names[i] == SpriteNames.ParallaxFar || names[i] == SpriteNames.ParallaxMid || names[i] == SpriteNames.ParallaxNear || names[i] == SpriteNames.WaterBackdrop)
                PictureDraw.Draw(pic, 0, new Vector2(x + w * 0.5f, y + cellH * 0.5f), size, 0f, false, PictureDraw.Tint(Palette.Water[3]));
            else
                PictureDraw.Draw(pic, pic.Recipe.FrameAt(t, 0f), new Vector2(x + w * 0.5f, y + cellH * 0.5f), size, 0f, false, Color.White);
            Blending.End();
            string label = names[i];
            Caption(label, (int)x + 4, (int)(y + cellH + 4), 18);
            x += w + 12;
        }
        // The map: the empty chart, then the chart with pieces laid in.
        PictureAtlas.Picture chart = _renderer.Atlas.Get(SpriteNames.MapChart);
        float mx = left, my = 1340, mh = 300, mw = mh * chart.Recipe.Width / chart.Recipe.Height;
        Caption("the mystery map", left, (int)my - 40, 30);
        for (int k = 0; k < 2; k++)
        {
            float cx = mx + mw * 0.5f + k * (mw + 30), cy = my + mh * 0.5f;
            Blending.BeginPremultiplied();
            PictureDraw.Draw(chart, 0, new Vector2(cx, cy), new Vector2(mw, mh), 0f, false, Color.White);
            float s = mh / chart.Recipe.Height;
            int shown = k == 0 ? 1 : MapPictures.Pieces;
            for (int i = 0; i < shown; i++)
            {
                PictureAtlas.Picture piece = _renderer.Atlas.Get(MapPictures.PieceName(i));
                Vector2 pc = MapPictures.PieceCentre(i) * s;
                PictureDraw.Draw(piece, 0, new Vector2(cx + pc.X, cy - pc.Y), new Vector2(piece.Recipe.Width * s, piece.Recipe.Height * s), 0f, false, Color.White);
            }
            Blending.End();
            Caption(k == 0 ? "map: first piece" : "map: all six pieces", (int)(cx - mw * 0.5f), (int)(my + mh + 6), 20);
        }
    }

    private void DrawEffects()
    {
        int x0 = 1190, y0 = 1296;
        Caption("effects: bubbles, sparkle, glow, pearl shower, map, splash, burst; the trail", x0, y0, 26);
        Blending.BeginCopy();
        DrawTexturePro(_fxTarget.Texture, new Rectangle(0, 0, FxW, -FxH), new Rectangle(x0, y0 + 36, FxW / 2f, FxH / 2f), Vector2.Zero, 0f, Color.White);
        Blending.End();
    }

    private void DrawIcons(double t)
    {
        int y0 = Height - WorldsHeight - 290;
        Caption("icons and interface pictures", 40, y0, 30);
        string[] names = [SpriteNames.IconPearl, SpriteNames.IconMusicOn, SpriteNames.IconMusicOff, SpriteNames.IconSoundOn, SpriteNames.IconSoundOff, SpriteNames.IconMap, SpriteNames.IconPerson, SpriteNames.IconPause, SpriteNames.IconLink, SpriteNames.IconMail, SpriteNames.IconWeb, SpriteNames.IconPhoto, SpriteNames.IconVideo, SpriteNames.IconChat, SpriteNames.IconLike, SpriteNames.IconShop, SpriteNames.IconArrowLeft, SpriteNames.IconArrowRight, SpriteNames.IconClose, SpriteNames.Ring, SpriteNames.Trophy, SpriteNames.Icon];
        for (int i = 0; i < names.Length; i++)
        {
            int col = i % 11, row = i / 11;
            float x = 40 + col * 104, y = y0 + 44 + row * 118;
            PictureAtlas.Picture pic = _renderer.Atlas.Get(names[i]);
            Blending.BeginPremultiplied();
            PictureDraw.Draw(pic, 0, new Vector2(x + 44, y + 40), new Vector2(80, 80), 0f, false, Color.White);
            Blending.End();
            Caption(names[i][3..], (int)x, (int)y + 84, 16);
        }
        PictureAtlas.Picture logo = _renderer.Atlas.Get(SpriteNames.Logo);
        Blending.BeginPremultiplied();
        PictureDraw.Draw(logo, logo.Recipe.FrameAt(t, 0f), new Vector2(Width - 200, 60), new Vector2(300, 150), 0f, false, Color.White);
        Blending.End();
    }

    private static readonly string[] WorldLabels =
        ["band 1: kelp, sunlit sand", "band 1.5: coral shelves", "band 2: the wreck", "band 2.5: twilight, glowing growths", "band 3: black trenches", "band 3.5: the abyss"];

    // Each band's own world, a column each: its ledge, boulder and coral, its side wall, its frame of props and its
    // far silhouettes, the scenery pieces on their band's water.
    private void DrawWorlds(double t)
    {
        int y0 = Height - WorldsHeight + 10;
        Caption("each band's own world: ledge, boulder, coral; side wall, props at the edges, far silhouettes", 40, y0, 30);
        float colW = (Width - 80f) / SpriteNames.BandWorlds.Length;
        for (int b = 0; b < SpriteNames.BandWorlds.Length; b++)
        {
            float x = 40 + b * colW, y = y0 + 44;
            Blending.BeginStraight();
            Rgba water = Palette.WaterAt(Palette.WaterDepths[b + 1] + 60f);
            DrawRectangleRounded(new Rectangle(x + 4, y, colW - 8, WorldsHeight - 90), 0.05f, 8, Pen.ToColor(water));
            Blending.End();
            Caption(WorldLabels[b], (int)x + 12, (int)y + 6, 20);
            Piece(SpriteNames.BandLedges[b], x + colW * 0.5f, y + 100, colW - 30, 100, t, Color.White);
            Piece(SpriteNames.BandBoulders[b], x + colW * 0.2f, y + 215, 90, 90, t, Color.White);
            Piece(SpriteNames.BandCorals[b], x + colW * 0.45f, y + 215, 80, 100, t, Color.White);
            Piece(SpriteNames.BandFrames[b], x + colW * 0.75f, y + 215, 90, 120, t, Color.White);
            Color shade = PictureDraw.Tint(Rgba.Lerp(water, Palette.Ink, 0.3f));
            Piece(SpriteNames.BandWalls[b], x + colW * 0.2f, y + 330, 60, 120, t, PictureDraw.Tint(Rgba.Lerp(water, Rgba.White, 0.25f)));
            for (int v = 0; v < BandPictures.BackdropsPerBand; v++)
                Piece(BandPictures.BackdropName(b, v), x + colW * (0.5f + v * 0.25f), y + 330, 60, 120, t, shade);
        }
    }

    private void Piece(string name, float cx, float cy, float w, float h, double t, Color tint)
    {
        PictureAtlas.Picture pic = _renderer.Atlas.Get(name);
        Vector2 size = Fit(pic, w, h);
        Blending.BeginPremultiplied();
        PictureDraw.Draw(pic, pic.Recipe.FrameAt(t, 0f), new Vector2(cx, cy), size, 0f, false, tint);
        Blending.End();
    }

    private static Vector2 Fit(PictureAtlas.Picture pic, float w, float h)
    {
        float s = MathF.Min(w / pic.Recipe.Width, h / pic.Recipe.Height);
        return new Vector2(pic.Recipe.Width * s, pic.Recipe.Height * s);
    }

    private static void Cell(float x, float y, float w, float h)
    {
        Blending.BeginStraight();
        DrawRectangleRounded(new Rectangle(x, y, w, h), 0.08f, 8, new Color(30, 78, 112, 150));
        Blending.End();
    }

    private void Caption(string text, int x, int y, int size)
    {
        Blending.BeginStraight();
        DrawTextEx(_renderer.Fonts.Regular, text, new Vector2(x, y), size, _renderer.Fonts.Spacing(size), new Color(210, 236, 248, 255));
        Blending.End();
    }

    private void Title(string text, int x, int y, int size)
    {
        Blending.BeginStraight();
        DrawTextEx(_renderer.Fonts.Bold, text, new Vector2(x, y), size, _renderer.Fonts.Spacing(size), new Color(255, 210, 90, 255));
        Blending.End();
    }

    /// <summary>Saves the sheet as a PNG (read back from the texture, so it works with a hidden window).</summary>
    public bool Save(string path)
    {
        Raylib_cs.Image img = LoadImageFromTexture(Target.Texture);
        ImageFlipVertical(ref img);
        bool ok = ExportImage(img, path);
        UnloadImage(img);
        return ok;
    }

    public void Dispose()
    {
        UnloadRenderTexture(Target);
        foreach (RenderTexture2D r in _thumbs) UnloadRenderTexture(r);
        UnloadRenderTexture(_fxTarget);
        _renderer.Dispose();
    }
}
