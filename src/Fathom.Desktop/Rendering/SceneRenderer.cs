using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Diagnostics;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Draws one frame of the game (world through the main camera, then the user interface) into the current render
/// target, which the window sets to the fixed logical screen (1080 x 1920, letterboxed afterwards). The window owns
/// the target and the letterbox; this class owns everything that is drawn on it.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private PictureAtlas? _atlas;
    private FontBook? _fonts;
    private WorldDrawer? _world;
    private UiDrawer? _ui;

    internal PictureAtlas Atlas => _atlas ?? throw new InvalidOperationException("SceneRenderer.Load has not run.");

    internal FontBook Fonts => _fonts ?? throw new InvalidOperationException("SceneRenderer.Load has not run.");

    /// <summary>Sprite names the scene asked for that have no picture (drawn as a magenta marker).</summary>
    public IReadOnlyCollection<string> MissingPictures => (IReadOnlyCollection<string>?)_atlas?.MissingNames ?? Array.Empty<string>();

    /// <summary>Pictures rasterised so far.</summary>
    public int PictureCount => _atlas?.Count ?? 0;

    /// <summary>Rasterises pictures and loads fonts; call once after the window exists.</summary>
    /// <param name="pictureCache">The picture cache file to upload from (and write after painting), or null to paint.</param>
    /// <returns>Where the pictures came from, for the start-up log.</returns>
    public string Load(string? pictureCache = null, ILog? log = null) =>
        Load(pictureCache is null ? null : PictureAtlas.ReadCache(pictureCache), log);

    /// <summary>As <see cref="Load(string?, ILog?)"/>, with the cache already read (on a worker, while the window opened).</summary>
    internal string Load(PictureAtlas.CacheRead? cache, ILog? log)
    {
        if (_atlas is not null) return "pictures already loaded";
        _atlas = new PictureAtlas();
        string source = "pictures painted";
        if (cache is not null && log is not null) source = _atlas.LoadAll(cache, log);
        else _atlas.LoadAll();
        _fonts = new FontBook();
        _fonts.Load();
        _world = new WorldDrawer(_atlas, _fonts, _scale);
        _world.PrepareForPlay();
        _ui = new UiDrawer(_atlas, _fonts, _scale);
        LabelPictures.Warm();
        // The textures of the far scenery and of the world under a screen, at the size the window uses: made now, a
        // first render texture under software GL costs a frame's time, and the first screen of a dive is a frame of play.
        EnsureFar(FarScale);
        EnsureBackdrop(ref _still, ref _stillWidth, ref _stillHeight, BackdropScale);
        EnsureBackdrop(ref _backdrop, ref _backWidth, ref _backHeight, BackdropScale);
        return source;
    }

    /// <summary>When set, every label drawn adds how it fitted its box (the text-size check).</summary>
    internal List<LabelFit>? LabelAudit
    {
        get => _ui?.Audit;
        set
        {
            if (_ui is null) Load();
            _ui!.Audit = value;
        }
    }

    /// <summary>
    /// For the contrast check: draw the frame without any label (so what lies behind the text can be measured) or
    /// without the hazards (so what lies behind their outlines can).
    /// </summary>
    internal bool SkipLabels
    {
        get => _ui?.SkipLabels ?? false;
        set
        {
            if (_ui is null) Load();
            _ui!.SkipLabels = value;
        }
    }

    /// <summary>Outlined labels held as pictures now.</summary>
    internal int LabelPictureCount => _ui?.LabelPictureCount ?? 0;

    /// <summary>Whether the frame drawn last had a screen's curtain over the world (benchmarks count those frames apart).</summary>
    internal bool LastUnderScreen { get; private set; }

    /// <summary>
    /// Every layer drawn at full size, each time (no coarse world under a screen, no kept label pictures): the
    /// picture the faster frame must look like.
    /// </summary>
    internal bool Plain { get; set; }

    /// <summary>Draws the world only (the hazard check: no panel of the display may cut into a hazard's edge).</summary>
    internal bool SkipUi { get; set; }

    internal bool SkipBackdrop
    {
        get => _world?.SkipBackdrop ?? false;
        set
        {
            if (_world is null) Load();
            _world!.SkipBackdrop = value;
        }
    }

    internal bool SkipHazards
    {
        get => _world?.SkipHazards ?? false;
        set
        {
            if (_world is null) Load();
            _world!.SkipHazards = value;
        }
    }

    /// <summary>Benchmarks only: told the name of each layer as it starts, so the fill of each can be counted.</summary>
    internal Action<string>? Mark
    {
        get => _world?.Mark;
        set
        {
            if (_world is null) Load();
            _world!.Mark = value;
        }
    }

    /// <summary>
    /// Benchmarks only: a group of the drawing left out, to time it by its absence: the world's groups (see
    /// <see cref="WorldDrawer.LeaveOut"/>), "far pass" (everything drawn into the far texture), "far copy", "ui",
    /// and the window's "clear".
    /// </summary>
    internal string? LeaveOut
    {
        get => _leaveOut;
        set
        {
            if (_world is null) Load();
            _leaveOut = value;
            _world!.LeaveOut = value;
        }
    }

    private string? _leaveOut;

    /// <summary>
    /// Draws the host's scene into a target. The sea and the far scenery go first into a texture of their own at no
    /// more than <see cref="FarScale"/> of the logical size: they are soft, magnified pictures, and software GL pays
    /// for every pixel each of their layers covers. That texture is then copied once, opaque, under the play, so the
    /// full-resolution target is covered by the background exactly once whatever number of layers it has.
    /// A screen open over the dive (a full-screen curtain of at least <see cref="HeavyCurtain"/> opacity) dims all
    /// under it to a shadow: the world and the interface under the curtain, the curtain too, are drawn into a
    /// texture at <see cref="BackdropScale"/> and copied once, and only what lies over the curtain is drawn at full
    /// size. Under an opaque curtain the world is not drawn at all.
    /// </summary>
    public void DrawScene(GameHost host, DrawTarget target)
    {
        if (_world is null || _ui is null) Load();
        int w = host.Input.ScreenWidth, h = host.Input.ScreenHeight;
        Camera? cam = host.Render.MainCamera;
        UiDrawer.Curtain curtain = SkipUi || Plain ? new UiDrawer.Curtain(-1, 0f) : _ui!.FindCurtain(host, w, h, HeavyCurtain);
        bool world = cam is not null && !curtain.Opaque;
        bool under = world && curtain.Found;
        // While the game stands still behind a screen (the tutorial, the continue offer, the ad, pause), the world
        // under it is drawn once and kept: only the interface under the curtain is drawn again each frame.
        float backScale = MathF.Min(target.Scale, BackdropScale);
        bool still = under && host.Time.TimeScale == 0f;
        bool kept = still && _stillKept && StillKey(host, cam!, backScale);
        if (kept) world = false;
        // Under a curtain drawn into the backdrop, the interface goes on after it; an opaque one is drawn at full size.
        int first = under ? curtain.Order + 1 : curtain.Opaque ? curtain.Order : 0;
        LastUnderScreen = under || curtain.Opaque;
        // The outlined labels of the last pass that have held still are drawn into their pictures first, outside any
        // target. Over a screen that has just opened too they wait a frame and are drawn as they are in its first: that
        // frame draws the kept world already, and pictures made and sampled in the same frame keep the frame thread
        // waiting for the rasteriser; one frame each is cheaper than both in one.
        _world!.Mark?.Invoke("label pictures made");
        if (!SkipUi && !Plain) _ui!.PrepareLabels(host, w, h, first, target.Scale, LabelPictures.HoldFrames);
        View view = default;
        float farScale = MathF.Min(target.Scale, FarScale);
        // The kept world is at the far texture's own resolution: the far scenery is drawn straight into it, not into the
        // far texture and copied (the same pixels, one pass and one wait for the rasteriser fewer in a screen's first frame).
        bool makeStill = still && !kept;
        bool farIntoStill = makeStill && farScale == backScale && _leaveOut is null;
        if (world)
        {
            view = WorldDrawer.ViewOf(cam!, w, h);
            _world!.Prepare(host, view);
            if (farIntoStill)
            {
                EnsureBackdrop(ref _still, ref _stillWidth, ref _stillHeight, backScale);
                BeginTextureMode(_still);
            }
            else
            {
                EnsureFar(farScale);
                BeginTextureMode(_far);
            }
            LogicalProjection();
            _scale.Set(farScale);
            // The sea's gradient goes into the far texture with the rest: a ninth of a screen there, and the copy stays a
            // plain textured quad, which software GL draws for much less a pixel than a shader of our own.
            ClearBackground(new Color(cam!.Background.R, cam.Background.G, cam.Background.B, (byte)255));
            if (_leaveOut != "far pass") _world.DrawFar(view);
            Rlgl.DrawRenderBatchActive();
            if (!farIntoStill) EndTextureMode();
        }
        if (makeStill)
        {
            if (farIntoStill) _world!.DrawNear(view);
            else
            {
                EnsureBackdrop(ref _still, ref _stillWidth, ref _stillHeight, backScale);
                BeginTextureMode(_still);
                LogicalProjection();
                _scale.Set(backScale);
                DrawWorld(view, h);
            }
            Rlgl.DrawRenderBatchActive();
            EndTextureMode();
            _stillKept = true;
            _stillTime = host.Time.Time;
            _stillCamera = cam!.Transform.Position;
            _stillSize = cam.OrthographicSize;
            _stillScale = backScale;
            _stillItems = host.Render.Items.Count;
            _stillFlags = WorldFlags;
        }
        if (!still) _stillKept = false;
        if (under)
        {
            EnsureBackdrop(ref _backdrop, ref _backWidth, ref _backHeight, backScale);
            BeginTextureMode(_backdrop);
            LogicalProjection();
            _scale.Set(backScale);
            if (still)
            {
                _world!.Mark?.Invoke("world kept under a screen, copied");
                Blending.BeginCopy();
                DrawTexturePro(_still.Texture, new Rectangle(0, 0, _stillWidth, -_stillHeight), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
                Blending.End();
            }
            else DrawWorld(view, h);
            _world!.Mark?.Invoke("ui under a screen");
            _ui!.PictureScale = 0f;
            _ui.Draw(host, w, h, 0, curtain.Order);
            Rlgl.DrawRenderBatchActive();
            EndTextureMode();
        }
        Begin(target);
        if (under)
        {
            _world!.Mark?.Invoke("screen backdrop, copied");
            Blending.BeginCopy();
            DrawTexturePro(_backdrop.Texture, new Rectangle(0, 0, _backWidth, -_backHeight), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
            Blending.End();
        }
        else if (world) DrawWorld(view, h);
        else if (cam is null && !curtain.Opaque)
        {
            Rgba water = Palette.Water[1];
            Blending.BeginCopy();
            DrawRectangle(0, 0, w, h, new Color(water.R, water.G, water.B, (byte)255));
            Blending.End();
        }
        _world?.Mark?.Invoke("ui");
        if (!SkipUi && _leaveOut != "ui")
        {
            _ui!.PictureScale = Plain ? 0f : target.Scale;
            _ui.Draw(host, w, h, first, int.MaxValue);
        }
        Rlgl.DrawRenderBatchActive();
        End(target);
        // Pictures from the cache that the menu did not need arrive a slice a frame (about 5 ms of software GL).
        if (_atlas!.PendingCount > 0) _atlas.UploadPending(UploadBytesPerFrame);
    }

    /// <summary>The far texture copied under the play, then the play, into the current target.</summary>
    private void DrawWorld(View view, int h)
    {
        _world!.Mark?.Invoke("far scenery, copied");
        // A plain copy, alpha included: the far texture is opaque, and nothing below it needs to show.
        Blending.BeginCopy();
        if (_leaveOut != "far copy")
            DrawTexturePro(_far.Texture, new Rectangle(0, 0, _farWidth, -_farHeight), new Rectangle(0, 0, view.Width, h), Vector2.Zero, 0f, Color.White);
        Blending.End();
        _world.DrawNear(view);
    }

    /// <summary>
    /// A full-screen curtain this opaque or more (the lightest over the dive, the tutorial's, is 0.75) shows the
    /// world through it at a quarter of its light or less, where a softer picture of it reads as well.
    /// </summary>
    public const float HeavyCurtain = 0.7f;

    /// <summary>
    /// The most target pixels per logical pixel the world under a screen's curtain is drawn at: the far scenery's own
    /// resolution, so only the play and the interface under the curtain soften, where a quarter of their light shows.
    /// </summary>
    public const float BackdropScale = 1f / 3f;

    private RenderTexture2D _backdrop, _still;
    private int _backWidth, _backHeight, _stillWidth, _stillHeight;

    // What the kept world was drawn for: the game's clock, the camera, the scale and the number of things drawn.
    private bool _stillKept;
    private double _stillTime;
    private Vector3 _stillCamera;
    private float _stillSize, _stillScale;
    private int _stillItems, _stillFlags;

    // The checks' switches that change what the world draws.
    private int WorldFlags => (SkipBackdrop ? 1 : 0) | (SkipHazards ? 2 : 0);

    private bool StillKey(GameHost host, Camera cam, float scale) =>
        _stillTime == host.Time.Time && _stillCamera == cam.Transform.Position && _stillSize == cam.OrthographicSize
        && _stillScale == scale && _stillItems == host.Render.Items.Count && _stillFlags == WorldFlags;

    private static void EnsureBackdrop(ref RenderTexture2D texture, ref int width, ref int height, float scale)
    {
        int w = (int)MathF.Ceiling(Window.Letterbox.LogicalWidth * scale), h = (int)MathF.Ceiling(Window.Letterbox.LogicalHeight * scale);
        if (w == width && h == height) return;
        if (width > 0) UnloadRenderTexture(texture);
        texture = LoadRenderTexture(w, h);
        SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        width = w;
        height = h;
    }

    /// <summary>The most target pixels per logical pixel the far scenery is drawn at (about the resolution its pictures are painted at).</summary>
    public const float FarScale = 1f / 3f;

    private readonly Window.TargetScale _scale = new();
    private RenderTexture2D _far;
    private int _farWidth, _farHeight;

    private void EnsureFar(float scale)
    {
        int w = (int)MathF.Ceiling(Window.Letterbox.LogicalWidth * scale), h = (int)MathF.Ceiling(Window.Letterbox.LogicalHeight * scale);
        if (w == _farWidth && h == _farHeight) return;
        if (_farWidth > 0) UnloadRenderTexture(_far);
        _far = LoadRenderTexture(w, h);
        SetTextureFilter(_far.Texture, TextureFilter.Bilinear);
        _farWidth = w;
        _farHeight = h;
    }

    /// <summary>Logical coordinates (1080 x 1920, origin top-left) over whatever the viewport is: the projection does the scaling.</summary>
    private static void LogicalProjection()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Window.Letterbox.LogicalWidth, Window.Letterbox.LogicalHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void Begin(DrawTarget target)
    {
        if (target.IsTexture)
        {
            BeginTextureMode(target.Texture);
            if (target.Width != Window.Letterbox.LogicalWidth || target.Height != Window.Letterbox.LogicalHeight) LogicalProjection();
            _scale.Set(target.Scale);
            return;
        }
        // The back buffer, within the letterbox: GL's viewport counts rows from the bottom.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(target.X, GetRenderHeight() - target.Y - target.Height, target.Width, target.Height);
        LogicalProjection();
        _scale.Set(target.Scale, target.X, target.Y);
    }

    private void End(DrawTarget target)
    {
        _scale.Set(1f);
        if (target.IsTexture)
        {
            EndTextureMode();
            return;
        }
        // Back to window pixels over the whole window, for whatever is drawn over the picture.
        int rw = GetRenderWidth(), rh = GetRenderHeight();
        Rlgl.Viewport(0, 0, rw, rh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, rw, rh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Cached texels uploaded per frame after the first, until every picture is on the GPU.</summary>
    public const int UploadBytesPerFrame = 1536 * 1024;

    public void Dispose()
    {
        if (_farWidth > 0) UnloadRenderTexture(_far);
        _farWidth = _farHeight = 0;
        if (_backWidth > 0) UnloadRenderTexture(_backdrop);
        _backWidth = _backHeight = 0;
        if (_stillWidth > 0) UnloadRenderTexture(_still);
        _stillWidth = _stillHeight = 0;
        _stillKept = false;
        _ui?.Dispose();
        _atlas?.Dispose();
        _fonts?.Dispose();
        _atlas = null;
        _fonts = null;
        _world = null;
        _ui = null;
    }
}

/// <summary>Where a frame of the scene goes: a texture (a screenshot, the gallery) or the window's back buffer within the letterbox.</summary>
public readonly struct DrawTarget
{
    private DrawTarget(RenderTexture2D texture, bool isTexture, int x, int y, int width, int height)
    {
        Texture = texture;
        IsTexture = isTexture;
        X = x;
        Y = y;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal RenderTexture2D Texture { get; }

    internal bool IsTexture { get; }

    /// <summary>The picture's place in framebuffer pixels, from the top-left corner.</summary>
    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Target pixels per logical pixel.</summary>
    public float Scale => Width / (float)Window.Letterbox.LogicalWidth;

    /// <summary>A whole texture, the logical screen scaled to its size.</summary>
    public static DrawTarget Of(RenderTexture2D texture) => new(texture, true, 0, 0, texture.Texture.Width, texture.Texture.Height);

    /// <summary>A rectangle of the window's back buffer (whole pixels).</summary>
    public static DrawTarget Screen(int x, int y, int width, int height) => new(default, false, x, y, width, height);
}
