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
        if (_scene.LeaveOut != "clear") ClearBars(water, lb);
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

    /// <summary>
    /// Clears only the bars round the picture: the picture covers its own rectangle with an opaque copy, and a clear of
    /// the whole window costs software GL a screen of writes.
    /// </summary>
    private static void ClearBars(Color water, Letterbox lb)
    {
        int rw = GetRenderWidth(), rh = GetRenderHeight();
        Span<BarRect> bars = stackalloc BarRect[4];
        int n = Bars(lb, rw, rh, bars);
        if (n == 0) return;
        Rlgl.EnableScissorTest();
        for (int i = 0; i < n; i++)
        {
            // GL counts rows from the bottom.
            Rlgl.Scissor(bars[i].X, rh - bars[i].Y - bars[i].Height, bars[i].Width, bars[i].Height);
            ClearBackground(water);
        }
        Rlgl.DisableScissorTest();
    }

    internal readonly record struct BarRect(int X, int Y, int Width, int Height);

    /// <summary>
    /// The bars a picture placed at <paramref name="lb"/> leaves in a window of rw x rh pixels (rows from the top), at
    /// most four, none when it covers the window. Each reaches a pixel into the picture, which is drawn over it, so
    /// no edge row or column that the picture only partly covers keeps an old frame.
    /// </summary>
    internal static int Bars(Letterbox lb, int rw, int rh, Span<BarRect> bars)
    {
        if (rw <= 0 || rh <= 0) return 0;
        if (lb.X <= 0f && lb.Y <= 0f && lb.X + lb.Width >= rw && lb.Y + lb.Height >= rh) return 0;
        int x0 = Math.Clamp((int)MathF.Floor(lb.X) + 1, 0, rw), x1 = Math.Clamp((int)MathF.Ceiling(lb.X + lb.Width) - 1, 0, rw);
        int y0 = Math.Clamp((int)MathF.Floor(lb.Y) + 1, 0, rh), y1 = Math.Clamp((int)MathF.Ceiling(lb.Y + lb.Height) - 1, 0, rh);
        // A picture too small to leave an inside: the whole window is bar.
        if (x1 <= x0 || y1 <= y0)
        {
            bars[0] = new BarRect(0, 0, rw, rh);
            return 1;
        }
        int n = 0;
        if (lb.X > 0f) bars[n++] = new BarRect(0, 0, x0, rh);
        if (lb.X + lb.Width < rw) bars[n++] = new BarRect(x1, 0, rw - x1, rh);
        if (lb.Y > 0f) bars[n++] = new BarRect(0, 0, rw, y0);
        if (lb.Y + lb.Height < rh) bars[n++] = new BarRect(0, y1, rw, rh - y1);
        return n;
    }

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
