/*
 * Paints one large contact sheet of the game's art into an off-screen texture and can export it as
 * an image. Load must run first, because it creates the atlas-based drawers, the scenes and the
 * render textures that everything else uses. Render then advances the scenes, draws the sea views
 * and the effects into textures of their own, and lays those out on the sheet beside pictures
 * taken straight from the atlas. The sections sit at fixed pixel positions, so growing one can run
 * it into its neighbour. Save reads back what Render last painted, and Dispose releases the
 * textures and the renderer.
 */
using System.Numerics;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Fathom.Host.Rendering.Camera;

namespace Fathom.Desktop.Rendering.Gallery;

/// <summary>
/// One sheet with every picture of the game, labelled: the creatures in motion, the diver in every skin and
/// animation, the sea at each depth band, pickups, the map, and the user-interface pieces in all their states.
/// The scenes it shows are built by <see cref="GalleryScenes"/>; this class draws.
/// </summary>
internal sealed class GallerySheet : IDisposable
{
    /// <summary>
    /// The sheet is 2100 + 480 = 2580 pixels high. The icons, the button caption and the worlds
    /// strip are placed from Height - WorldsHeight, which stays 2100 when the strip's height
    /// changes, so the upper sections do not move.
    /// </summary>
    public const int Width = 2160, Height = 2100 + WorldsHeight;

    /// <summary>Height of the strip of each band's own world along the bottom of the sheet.</summary>
    public const int WorldsHeight = 480;
    private const int FxW = GalleryScenes.FxW, FxH = GalleryScenes.FxH;
    /// <summary>
    /// Nominal size of a sea view. The strip draws it at 0.72 of this, about 194 by 346 pixels,
    /// from a texture twice the nominal size.
    /// </summary>
    private const int ThumbW = 270, ThumbH = 480;

    private readonly SceneRenderer _renderer = new();
    private GalleryScenes _scenes = null!;
    private RenderTexture2D _fxTarget;
    /// <summary>
    /// One view per entry of BandLabel, and GalleryScenes.BandY is read with the same index, so the
    /// three must be kept in step.
    /// </summary>
    private readonly RenderTexture2D[] _thumbs = new RenderTexture2D[7];
    private FigureDrawer _figureDrawer = null!;
    private WorldDrawer _world = null!;
    private UiDrawer _uiDrawer = null!;

    public RenderTexture2D Target { get; private set; }

    private static readonly string[] BandLabel = ["band 1", "band 1.5", "band 2", "band 2.5", "band 3", "band 3.5", "endless"];

    public void Load()
    {
        // Comes first because the drawers below are handed the atlas and the fonts that the
        // renderer holds.
        _renderer.Load();
        _figureDrawer = new FigureDrawer(_renderer.Atlas);
        _world = new WorldDrawer(_renderer.Atlas);
        _uiDrawer = new UiDrawer(_renderer.Atlas, _renderer.Fonts);
        Target = LoadRenderTexture(Width, Height);
        SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        // 540 by 960 is half of the 1080 by 1920 view drawn in RenderThumbs. The 0.5 scale there
        // and the source rectangle in DrawSeaStrip rest on this size, so change them together.
        for (int i = 0; i < _thumbs.Length; i++) _thumbs[i] = LoadRenderTexture(540, 960);
        _fxTarget = LoadRenderTexture(FxW, FxH);
        _scenes = new GalleryScenes();
    }

    /// <summary>Advances the animations and paints the whole sheet into <see cref="Target"/>.</summary>
    public void Render(float dt)
    {
        _scenes.Advance(dt);
        // Must finish before the sheet's texture mode opens: raylib does not nest texture modes,
        // and ending an inner one would send the rest of the drawing to the window instead of the
        // sheet.
        RenderThumbs();
        BeginTextureMode(Target);
        ClearBackground(new Color(12, 30, 50, 255));
        Blending.BeginStraight();
        DrawRectangleGradientV(0, 0, Width, Height, new Color(18, 52, 80, 255), new Color(8, 18, 34, 255));
        Blending.End();
        // One clock for the whole sheet, so the looping pictures in all sections show the same
        // moment.
        double t = _scenes.Figures.Time.Time;
        Title("Fathom: every picture", 40, 24, 60);
        DrawCreatures(t);
        DrawDivers();
        DrawSeaStrip();
        DrawThings(t);
        DrawIcons(t);
        DrawEffects();
        _uiDrawer.Draw(_scenes.Ui, Width, Height);
        Caption("buttons: normal, pressed, disabled (hatched), focused; icon buttons", 1250, Height - WorldsHeight - 40 - 440 - 44, 28);
        DrawWorlds(t);
        EndTextureMode();
    }

    /// <summary>
    /// Fills the textures that DrawSeaStrip and DrawEffects later paste onto the sheet. A single
    /// sea scene serves all the views: its camera is moved to another depth before each one is
    /// drawn.
    /// </summary>
    private void RenderThumbs()
    {
        for (int i = 0; i < _thumbs.Length; i++)
        {
            // The first view looks at the surface; the rest sit in each band.
            float y = i == 0 ? 0f : GalleryScenes.BandY[i];
            _scenes.SeaCam.Transform.Position = new Vector3(0f, y, -10f);
            BeginTextureMode(_thumbs[i]);
            ClearBackground(Color.Black);
            Rlgl.PushMatrix();
            // The world is laid out for a 1080 by 1920 view and shrunk by half to fill the
            // texture. The push and pop around it keep the scale from leaking into the next view
            // or the effects.
            Rlgl.Scalef(0.5f, 0.5f, 1f);
            _world.Draw(_scenes.Sea, WorldDrawer.ViewOf(_scenes.SeaCam, 1080, 1920));
            Rlgl.PopMatrix();
            EndTextureMode();
        }
        Camera? fxCam = _scenes.Fx.Render.MainCamera;
        // Without a main camera the effects texture is left untouched, and DrawEffects pastes
        // whatever it already holds.
        if (fxCam is null) return;
        BeginTextureMode(_fxTarget);
        ClearBackground(Color.Black);
        _world.Draw(_scenes.Fx, WorldDrawer.ViewOf(fxCam, FxW, FxH));
        EndTextureMode();
    }

    /// <summary>
    /// Names and labels are parallel arrays, so a new creature needs an entry in both at the same
    /// position. Ten cells of 208 pixels from x = 40 end at 2120, which leaves a 40 pixel margin;
    /// an eleventh would run off the sheet.
    /// </summary>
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
        for (int i = 0; i < _scenes.Divers.Count; i++)
        {
            (SkeletalFigure f, string skin, string anim) = _scenes.Divers[i];
            // Works only if the list holds the skins one after another, each with its animations
            // in the order of DiverRig.Animations. With four animations, for example, entry 5
            // lands in row 1, column 1. Four columns end at x = 640, just short of the sections
            // that begin at 680.
            int row = i / DiverRig.Animations.Length, col = i % DiverRig.Animations.Length;
            float x = 40 + col * cw, y = y0 + 44 + row * ch;
            Cell(x + 4, y, cw - 8, ch - 8);
            float ppu = 56f;
            // Centre each pose in its cell: standing on the deck lifts the figure, the dive travels half as far.
            float lift = anim == "IdleBoat" ? DiverRig.DeckLift + 0.1f : anim == "Dive" ? DiverRig.DeckLift * 0.5f : 0f;
            // Screen y grows downwards, so adding the lift, turned from figure units into pixels
            // by ppu, lowers the origin and cancels the rise of the pose.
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
            // Seven views at a pitch of about 208 pixels end near x = 2125, inside the 2160 pixel
            // sheet; there is no room for an eighth.
            float x = x0 + i * (ThumbW * 0.72f + 14), w = ThumbW * 0.72f, h = ThumbH * 0.72f;
            Blending.BeginCopy();
            // The negative source height flips the view, because a render texture is stored bottom
            // row first.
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
            // Wraps like text when a cell would pass x = 2120. With the present list, Surface
            // would reach 1914 + 250 = 2164 and so starts the second row at y = 1108. That row
            // ends with Glow; one more picture would open a third row at y = 1312, over the map
            // and the effects.
            if (x + w > Width - 40) { x = left; y += cellH + 34; }
            Cell(x, y, w, cellH);
            Vector2 size = Fit(pic, w - 16, cellH - 16);
            Blending.BeginPremultiplied();
            // The parallax layers and the backdrop are drawn at frame 0 and coloured with a water
            // tint; the other pictures animate in their own colours.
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
            // Sheet pixels per chart pixel. Piece offsets and sizes are both multiplied by it, so
            // the pieces keep their place on the chart at whatever height mh gives.
            float s = mh / chart.Recipe.Height;
            // The left chart carries just piece 0, the right one the full set.
            int shown = k == 0 ? 1 : MapPictures.Pieces;
            for (int i = 0; i < shown; i++)
            {
                PictureAtlas.Picture piece = _renderer.Atlas.Get(MapPictures.PieceName(i));
                Vector2 pc = MapPictures.PieceCentre(i) * s;
                // Piece centres are offsets from the middle of the chart with y pointing up, hence
                // the minus. At a scale of 0.5, an offset of (10, 20) lands 5 pixels right of the
                // middle and 10 above it.
                PictureDraw.Draw(piece, 0, new Vector2(cx + pc.X, cy - pc.Y), new Vector2(piece.Recipe.Width * s, piece.Recipe.Height * s), 0f, false, Color.White);
            }
            Blending.End();
            Caption(k == 0 ? "map: first piece" : "map: all six pieces", (int)(cx - mw * 0.5f), (int)(my + mh + 6), 20);
        }
        // The lamp in the dark: the veil with its clearing and beam (drawn in ink over the water), and the beam's light.
        Caption("the lamp in the deep: the dark with its beam, the beam's light", (int)mx, (int)(my + mh + 40), 20);
        for (int k = 0; k < 2; k++)
        {
            PictureAtlas.Picture pic = _renderer.Atlas.Get(k == 0 ? EffectPictures.Cone : EffectPictures.Beam);
            float cx = mx + 60 + k * 130, cy = my + mh + 130;
            Cell(cx - 60, cy - 60, 120, 120);
            Blending.BeginPremultiplied();
            // The first picture is coloured with ink at 0.9 to stand for the darkness; the second
            // keeps its own colours.
            PictureDraw.Draw(pic, 0, new Vector2(cx, cy), new Vector2(110, 110), 0f, false, k == 0 ? PictureDraw.Tint(Palette.Ink, 0.9f) : Color.White);
            Blending.End();
        }
    }

    private void DrawEffects()
    {
        int x0 = 1190, y0 = 1296;
        Caption("effects: bubbles, sparkle, glow, pearl shower, map, splash, burst; the trail", x0, y0, 26);
        Blending.BeginCopy();
        // Pasted at half size, and flipped by the negative height as in the sea strip.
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
            // The 22 pictures fill two rows of eleven exactly. A third row would start at y = 2090
            // and collide with the worlds strip, whose caption is at 2110.
            int col = i % 11, row = i / 11;
            float x = 40 + col * 104, y = y0 + 44 + row * 118;
            PictureAtlas.Picture pic = _renderer.Atlas.Get(names[i]);
            Blending.BeginPremultiplied();
            PictureDraw.Draw(pic, 0, new Vector2(x + 44, y + 40), new Vector2(80, 80), 0f, false, Color.White);
            Blending.End();
            // Drops the first three characters of the sprite name, so "abcdef" would read "def". A
            // name shorter than three characters would throw here.
            Caption(names[i][3..], (int)x, (int)y + 84, 16);
        }
        PictureAtlas.Picture logo = _renderer.Atlas.Get(SpriteNames.Logo);
        Blending.BeginPremultiplied();
        PictureDraw.Draw(logo, logo.Recipe.FrameAt(t, 0f), new Vector2(Width - 200, 60), new Vector2(300, 150), 0f, false, Color.White);
        Blending.End();
    }

    /// <summary>
    /// Read with the same index as SpriteNames.BandWorlds, so a band added there needs a label here
    /// or DrawWorlds runs past the end.
    /// </summary>
    private static readonly string[] WorldLabels =
        ["band 1: kelp, sunlit sand", "band 1.5: coral shelves", "band 2: the wreck", "band 2.5: twilight, glowing growths", "band 3: black trenches", "band 3.5: the abyss"];

    // Each band's own world, a column each: its ledge, boulder and coral, its props at the edges of the view, its
    // side wall and its far silhouettes, on their band's water.
    private void DrawWorlds(double t)
    {
        int y0 = Height - WorldsHeight + 10;
        Caption("each band's own world: ledge, boulder, coral, props at the edges; side wall, far silhouettes", 40, y0, 30);
        float colW = (Width - 80f) / SpriteNames.BandWorlds.Length;
        for (int b = 0; b < SpriteNames.BandWorlds.Length; b++)
        {
            float x = 40 + b * colW, y = y0 + 44;
            Blending.BeginStraight();
            // Entry 0 of the depths is skipped, so band b takes entry b + 1, sampled 60 further
            // down. The table therefore needs at least one entry more than there are bands.
            Rgba water = Palette.WaterAt(Palette.WaterDepths[b + 1] + 60f);
            DrawRectangleRounded(new Rectangle(x + 4, y, colW - 8, WorldsHeight - 90), 0.05f, 8, Pen.ToColor(water));
            Blending.End();
            Caption(WorldLabels[b], (int)x + 12, (int)y + 6, 20);
            Piece(SpriteNames.BandLedges[b], x + colW * 0.5f, y + 100, colW - 30, 100, t, Color.White);
            Piece(SpriteNames.BandBoulders[b], x + colW * 0.2f, y + 215, 90, 90, t, Color.White);
            Piece(SpriteNames.BandCorals[b], x + colW * 0.45f, y + 215, 80, 100, t, Color.White);
            Piece(SpriteNames.BandFrames[b], x + colW * 0.75f, y + 215, 90, 120, t, Color.White);
            // The silhouettes are the panel's water moved 30% towards ink, while the wall below
            // goes 25% towards white, so both stand out from the same background.
            Color shade = PictureDraw.Tint(Rgba.Lerp(water, Palette.Ink, 0.3f));
            Piece(SpriteNames.BandWalls[b], x + colW * 0.2f, y + 330, 60, 120, t, PictureDraw.Tint(Rgba.Lerp(water, Rgba.White, 0.25f)));
            // Centres fall at 0.5, 0.75 and so on of the column's width. A third backdrop would be
            // centred on the column's right edge and spill into the next one.
            for (int v = 0; v < BandPictures.BackdropsPerBand; v++)
                Piece(BandPictures.BackdropName(b, v), x + colW * (0.5f + v * 0.25f), y + 330, 60, 120, t, shade);
        }
    }

    /// <summary>
    /// Takes the centre of the picture and a box that limits its size; the picture may fill less of
    /// the box, since Fit keeps its proportions.
    /// </summary>
    private void Piece(string name, float cx, float cy, float w, float h, double t, Color tint)
    {
        PictureAtlas.Picture pic = _renderer.Atlas.Get(name);
        Vector2 size = Fit(pic, w, h);
        Blending.BeginPremultiplied();
        PictureDraw.Draw(pic, pic.Recipe.FrameAt(t, 0f), new Vector2(cx, cy), size, 0f, false, tint);
        Blending.End();
    }

    /// <summary>
    /// The smaller of the two ratios wins, so the picture fits both ways undistorted, and small
    /// pictures are enlarged. A 400 by 100 picture in a 168 by 190 box gets min(0.42, 1.9) = 0.42
    /// and comes out 168 by 42.
    /// </summary>
    private static Vector2 Fit(PictureAtlas.Picture pic, float w, float h)
    {
        float s = MathF.Min(w / pic.Recipe.Width, h / pic.Recipe.Height);
        return new Vector2(pic.Recipe.Width * s, pic.Recipe.Height * s);
    }

    /// <summary>
    /// Takes the top left corner, unlike Piece. The panel is translucent and has to be drawn before
    /// its picture, or it would veil it.
    /// </summary>
    private static void Cell(float x, float y, float w, float h)
    {
        Blending.BeginStraight();
        DrawRectangleRounded(new Rectangle(x, y, w, h), 0.08f, 8, new Color(30, 78, 112, 150));
        Blending.End();
    }

    /// <summary>
    /// Opens and closes its own blend mode, so callers end theirs before calling it. The position
    /// is the text's top left corner.
    /// </summary>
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
        // Copies the pixels from the graphics card, so Render must have run. The copy arrives
        // upside down, which the flip below corrects before export.
        Raylib_cs.Image img = LoadImageFromTexture(Target.Texture);
        ImageFlipVertical(ref img);
        bool ok = ExportImage(img, path);
        // The image lives in native memory that the garbage collector does not free, so it is
        // released whether or not the export worked.
        UnloadImage(img);
        return ok;
    }

    /// <summary>
    /// Needs the graphics context still open, so call it before the window is closed.
    /// </summary>
    public void Dispose()
    {
        UnloadRenderTexture(Target);
        foreach (RenderTexture2D r in _thumbs) UnloadRenderTexture(r);
        UnloadRenderTexture(_fxTarget);
        _renderer.Dispose();
    }
}
