using System.Numerics;
using Fathom.Desktop.Rendering;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Window;

/// <summary>
/// Frame step 8 in the window: the scene is drawn into the fixed 1080 x 1920 target, which is then scaled into the
/// window with bars of the water's colour around it. The picture itself belongs to <see cref="SceneRenderer"/>.
/// </summary>
internal sealed class WindowRenderer : IRenderBackend, IDisposable
{
    /// <summary>Used when the scene has no camera yet: the shallow water.</summary>
    public static readonly Rgba FallbackWater = new(38, 150, 186);

    private readonly SceneRenderer _scene;
    private RenderTexture2D _target;

    public WindowRenderer(SceneRenderer scene)
    {
        _scene = scene;
        _target = LoadRenderTexture(Letterbox.LogicalWidth, Letterbox.LogicalHeight);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Letterbox.LogicalWidth, Letterbox.LogicalHeight);

    /// <summary>Time the last frame took to draw and present, in milliseconds (without the wait for the refresh).</summary>
    public double LastDrawMs { get; private set; }

    public void Draw(GameHost host)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Rgba w = host.Render.MainCamera?.Background ?? FallbackWater;
        var water = new Color(w.R, w.G, w.B, (byte)255);

        BeginTextureMode(_target);
        ClearBackground(water);
        _scene.DrawScene(host);
        EndTextureMode();

        BeginDrawing();
        ClearBackground(water);
        Letterbox lb = Letterbox;
        // A plain copy: what was drawn half-transparent into the target also lowered its alpha, which must not
        // let the bars show through the picture.
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.Custom);
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, Letterbox.LogicalWidth, -Letterbox.LogicalHeight),
            new Rectangle(lb.X, lb.Y, lb.Width, lb.Height), Vector2.Zero, 0f, Color.White);
        EndBlendMode();
        // Flushed here so the figure holds the drawing itself; EndDrawing then only swaps and waits.
        Rlgl.DrawRenderBatchActive();
        LastDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        EndDrawing();
    }

    /// <summary>Saves the last picture of the target (portrait, without the bars) as a PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Image img = LoadImageFromTexture(_target.Texture);
        ImageFlipVertical(ref img);
        bool ok = ExportImage(img, full);
        UnloadImage(img);
        return ok;
    }

    public void Dispose() => UnloadRenderTexture(_target);
}
