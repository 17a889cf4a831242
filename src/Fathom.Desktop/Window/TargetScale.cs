using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Window;

/// <summary>
/// The scene is always drawn in logical pixels (1080 x 1920), but into a target no bigger than the window shows it
/// (the back buffer within the letterbox, or a texture), so a small window does not pay for pixels it throws away.
/// Drawing calls are scaled by the projection; the few calls that take framebuffer pixels (the scissor) go through
/// here. One per renderer, set for each pass of a frame.
/// </summary>
public sealed class TargetScale
{
    /// <summary>Target pixels per logical pixel for the pass being drawn (1 at full size).</summary>
    public float Current { get; internal set; } = 1f;

    /// <summary>Where the logical screen's top-left corner lies in the framebuffer (the letterbox's, on the back buffer).</summary>
    public int OriginX { get; internal set; }

    public int OriginY { get; internal set; }

    internal void Set(float scale, int originX = 0, int originY = 0)
    {
        Current = scale;
        OriginX = originX;
        OriginY = originY;
    }

    /// <summary>A scissor rectangle given in logical pixels (origin top-left, as drawing uses).</summary>
    public void BeginScissor(float x, float y, float width, float height)
    {
        float s = Current;
        int x0 = (int)MathF.Floor(x * s), y0 = (int)MathF.Floor(y * s);
        int x1 = (int)MathF.Ceiling((x + width) * s), y1 = (int)MathF.Ceiling((y + height) * s);
        BeginScissorMode(OriginX + x0, OriginY + y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
