using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Window;

/// <summary>
/// The scene is always drawn in logical pixels (1080 x 1920), but into a target no bigger than the window shows it,
/// so a small window does not pay for pixels it throws away. Drawing calls are scaled by the projection; the few
/// calls that take framebuffer pixels (the scissor) go through here.
/// </summary>
public static class TargetScale
{
    /// <summary>Target pixels per logical pixel for the frame being drawn (1 at full size).</summary>
    public static float Current { get; internal set; } = 1f;

    /// <summary>A scissor rectangle given in logical pixels (origin top-left, as drawing uses).</summary>
    public static void BeginScissor(float x, float y, float width, float height)
    {
        float s = Current;
        int x0 = (int)MathF.Floor(x * s), y0 = (int)MathF.Floor(y * s);
        int x1 = (int)MathF.Ceiling((x + width) * s), y1 = (int)MathF.Ceiling((y + height) * s);
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
