using System.Diagnostics;
using System.Numerics;
using Fathom.Desktop.Rendering;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Window;

/// <summary>
/// Frame step 8 in the window: the scene is drawn on the fixed 1080 x 1920 logical screen, placed in the window with
/// bars of the water's colour around it. Up to the logical size it is drawn straight onto the back buffer at the size
/// the letterbox shows: software GL pays per pixel, so a small window does not draw pixels it throws away, and no
/// copy of the picture costs a screen of fill. A window bigger than that gets the logical-size picture scaled up.
/// The picture itself belongs to <see cref="SceneRenderer"/>.
/// </summary>
internal sealed class WindowRenderer : IRenderBackend, IDisposable
{
    /// <summary>Used when the scene has no camera yet: the shallow water.</summary>
    public static readonly Rgba FallbackWater = new(38, 150, 186);

    private readonly SceneRenderer _scene;
    private RenderTexture2D _target;
    private int _targetWidth, _targetHeight;

    public WindowRenderer(SceneRenderer scene) => _scene = scene;

    internal SceneRenderer Scene => _scene;

    /// <summary>Drawn over the picture in window pixels, before presenting (the replay's controls).</summary>
    public Action? Overlay { get; set; }

    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Letterbox.LogicalWidth, Letterbox.LogicalHeight);

    /// <summary>Waits for the GPU after each part, so the timings hold the drawing itself (benchmarks only).</summary>
    public bool Synchronous { get; set; }

    /// <summary>Time the last frame took to draw and present, in milliseconds (without the wait for the refresh).</summary>
    public double LastDrawMs { get; private set; }

    /// <summary>The part of <see cref="LastDrawMs"/> spent on the scene itself (world and interface).</summary>
    public double LastSceneMs { get; private set; }

    /// <summary>Bytes the last frame's drawing allocated (measured only while <see cref="Synchronous"/>).</summary>
    public long LastDrawAllocated { get; private set; }

    public void Draw(GameHost host)
    {
        long start = Stopwatch.GetTimestamp();
        long allocatedBefore = Synchronous ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Color water = Water(host);
        Letterbox lb = Letterbox;
        BeginDrawing();
        // The bars.
        ClearBackground(water);
        if (lb.Scale <= 1f)
        {
            // Straight onto the back buffer, within the letterbox: no copy of the picture costs a screen of fill.
            int x = (int)MathF.Round(lb.X), y = (int)MathF.Round(lb.Y);
            _scene.DrawScene(host, DrawTarget.Screen(x, y, (int)MathF.Round(lb.Width), (int)MathF.Round(lb.Height)));
            if (Synchronous) GpuInfo.Finish();
            LastSceneMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        else
        {
            // A window bigger than the logical screen: drawn at the logical size, then scaled up smoothly.
            EnsureTarget();
            _scene.DrawScene(host, DrawTarget.Of(_target));
            if (Synchronous) GpuInfo.Finish();
            LastSceneMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _scene.Mark?.Invoke("copy to window");
            // A plain copy: what was drawn half-transparent into the target also lowered its alpha, which must not
            // let the bars show through the picture.
            Blending.BeginCopy();
            DrawTexturePro(_target.Texture, new Rectangle(0, 0, _targetWidth, -_targetHeight), new Rectangle(lb.X, lb.Y, lb.Width, lb.Height),
                Vector2.Zero, 0f, Color.White);
            Blending.End();
        }
        // Flushed here so the figure holds the drawing itself; EndDrawing then only swaps and waits.
        Rlgl.DrawRenderBatchActive();
        _scene.Mark?.Invoke("");
        if (Synchronous) GpuInfo.Finish();
        LastDrawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (Synchronous) LastDrawAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Overlay?.Invoke();
        long presenting = Stopwatch.GetTimestamp();
        EndDrawing();
        LastPresentMs = Stopwatch.GetElapsedTime(presenting).TotalMilliseconds;
    }

    /// <summary>
    /// Time the last frame's EndDrawing took: under software GL the rasteriser finishing the frame, the copy to the
    /// screen, the window's events, and (when the window holds a frame rate itself) the wait for the next frame.
    /// </summary>
    public double LastPresentMs { get; private set; }

    private static Color Water(GameHost host)
    {
        Rgba w = host.Render.MainCamera?.Background ?? FallbackWater;
        return new Color(w.R, w.G, w.B, (byte)255);
    }

    private void EnsureTarget()
    {
        if (_targetWidth > 0) return;
        _target = LoadRenderTexture(Letterbox.LogicalWidth, Letterbox.LogicalHeight);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetWidth = Letterbox.LogicalWidth;
        _targetHeight = Letterbox.LogicalHeight;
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
            _scene.DrawScene(host, DrawTarget.Of(picture));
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
