using System.Diagnostics;
using System.Numerics;
using Fathom.Desktop.Rendering;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Window;

/// <summary>
/// Frame step 8 in the window: the scene is drawn on the fixed 1080 x 1920 logical screen into a target, which is
/// then placed in the window with bars of the water's colour around it. The target has the size the letterbox shows
/// (never more than the logical screen): software GL pays per pixel, and a small window would otherwise draw
/// five times the pixels it shows. The picture itself belongs to <see cref="SceneRenderer"/>.
/// </summary>
internal sealed class WindowRenderer : IRenderBackend, IDisposable
{
    /// <summary>Used when the scene has no camera yet: the shallow water.</summary>
    public static readonly Rgba FallbackWater = new(38, 150, 186);

    /// <summary>The smallest target kept, whatever the window: the smallest window the game allows.</summary>
    public const float MinScale = 0.25f;

    private readonly SceneRenderer _scene;
    private RenderTexture2D _target;
    private int _targetWidth, _targetHeight;

    public WindowRenderer(SceneRenderer scene) => _scene = scene;

    /// <summary>Drawn over the picture in window pixels, before presenting (the replay's controls).</summary>
    public Action? Overlay { get; set; }

    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Letterbox.LogicalWidth, Letterbox.LogicalHeight);

    /// <summary>Waits for the GPU after each part, so the timings hold the drawing itself (benchmarks only).</summary>
    public bool Synchronous { get; set; }

    /// <summary>Time the last frame took to draw and present, in milliseconds (without the wait for the refresh).</summary>
    public double LastDrawMs { get; private set; }

    /// <summary>The part of <see cref="LastDrawMs"/> spent on the scene itself (world and interface).</summary>
    public double LastSceneMs { get; private set; }

    /// <summary>Target pixels per logical pixel for a letterbox.</summary>
    public static float ScaleFor(Letterbox lb) => Math.Clamp(lb.Scale, MinScale, 1f);

    public (int Width, int Height) TargetSize => (_targetWidth, _targetHeight);

    /// <summary>Bytes the last frame's drawing allocated (measured only while <see cref="Synchronous"/>).</summary>
    public long LastDrawAllocated { get; private set; }

    public void Draw(GameHost host)
    {
        long start = Stopwatch.GetTimestamp();
        long allocatedBefore = Synchronous ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Color water = Water(host);
        Letterbox lb = Letterbox;
        float scale = ScaleFor(lb);
        EnsureTarget(scale);

        DrawSceneInto(_target, scale, host, water);
        if (Synchronous) GpuInfo.Finish();
        LastSceneMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        BeginDrawing();
        ClearBackground(water);
        // A plain copy: what was drawn half-transparent into the target also lowered its alpha, which must not
        // let the bars show through the picture.
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.Custom);
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, _targetWidth, -_targetHeight), Destination(lb, scale),
            Vector2.Zero, 0f, Color.White);
        EndBlendMode();
        // Flushed here so the figure holds the drawing itself; EndDrawing then only swaps and waits.
        Rlgl.DrawRenderBatchActive();
        if (Synchronous) GpuInfo.Finish();
        LastDrawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (Synchronous) LastDrawAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Overlay?.Invoke();
        EndDrawing();
    }

    /// <summary>
    /// Where the target goes in the window. A target made to the window's size lands pixel on pixel (whole-pixel
    /// corner, no filtering), so it stays sharp; the full-size one is scaled up smoothly into a bigger window.
    /// </summary>
    private Rectangle Destination(Letterbox lb, float scale) => scale < 1f
        ? new Rectangle(MathF.Round(lb.X), MathF.Round(lb.Y), _targetWidth, _targetHeight)
        : new Rectangle(lb.X, lb.Y, lb.Width, lb.Height);

    private static Color Water(GameHost host)
    {
        Rgba w = host.Render.MainCamera?.Background ?? FallbackWater;
        return new Color(w.R, w.G, w.B, (byte)255);
    }

    private void EnsureTarget(float scale)
    {
        int w = (int)MathF.Ceiling(Letterbox.LogicalWidth * scale), h = (int)MathF.Ceiling(Letterbox.LogicalHeight * scale);
        if (w == _targetWidth && h == _targetHeight) return;
        if (_targetWidth > 0) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(w, h);
        SetTextureFilter(_target.Texture, scale < 1f ? TextureFilter.Point : TextureFilter.Bilinear);
        _targetWidth = w;
        _targetHeight = h;
    }

    private void DrawSceneInto(RenderTexture2D target, float scale, GameHost host, Color water)
    {
        BeginTextureMode(target);
        if (scale != 1f)
        {
            // Logical coordinates over the smaller target: the projection does the scaling for every drawing call.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, Letterbox.LogicalWidth, Letterbox.LogicalHeight, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }
        TargetScale.Current = scale;
        ClearBackground(water);
        _scene.DrawScene(host);
        Rlgl.DrawRenderBatchActive();
        EndTextureMode();
        TargetScale.Current = 1f;
    }

    /// <summary>
    /// Saves the game's picture at the full logical size (portrait, without the bars) as a PNG: the last frame's
    /// scene is drawn once more into a full-size target, whatever the window's size.
    /// </summary>
    public bool SaveScreenshot(GameHost host, string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        RenderTexture2D picture = LoadRenderTexture(Letterbox.LogicalWidth, Letterbox.LogicalHeight);
        try
        {
            DrawSceneInto(picture, 1f, host, Water(host));
            Image img = LoadImageFromTexture(picture.Texture);
            ImageFlipVertical(ref img);
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            return ok;
        }
        finally
        {
            UnloadRenderTexture(picture);
        }
    }

    public void Dispose()
    {
        if (_targetWidth > 0) UnloadRenderTexture(_target);
        _targetWidth = _targetHeight = 0;
    }
}
