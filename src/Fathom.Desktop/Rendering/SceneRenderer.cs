using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Fathom.Host.Diagnostics;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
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
        _world = new WorldDrawer(_atlas, _fonts);
        _ui = new UiDrawer(_atlas, _fonts);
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

    /// <summary>Draws the host's scene into the current target; called between BeginTextureMode and EndTextureMode.</summary>
    public void DrawScene(GameHost host)
    {
        if (_world is null || _ui is null) Load();
        int w = host.Input.ScreenWidth, h = host.Input.ScreenHeight;
        Camera? cam = host.Render.MainCamera;
        if (cam is null)
        {
            Rgba water = Palette.Water[1];
            ClearBackground(new Color(water.R, water.G, water.B, (byte)255));
        }
        else
        {
            ClearBackground(new Color(cam.Background.R, cam.Background.G, cam.Background.B, (byte)255));
            _world!.Draw(host, WorldDrawer.ViewOf(cam, w, h));
        }
        if (!SkipUi) _ui!.Draw(host, w, h);
        // Pictures from the cache that the menu did not need arrive a slice a frame (about 5 ms of software GL).
        if (_atlas!.PendingCount > 0) _atlas.UploadPending(UploadBytesPerFrame);
    }

    /// <summary>Cached texels uploaded per frame after the first, until every picture is on the GPU.</summary>
    public const int UploadBytesPerFrame = 1536 * 1024;

    public void Dispose()
    {
        _atlas?.Dispose();
        _fonts?.Dispose();
        _atlas = null;
        _fonts = null;
        _world = null;
        _ui = null;
    }
}
