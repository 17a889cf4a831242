using System.Numerics;

namespace Fathom.Desktop.Window;

/// <summary>The portrait logical screen (1080 x 1920) fitted into a window of any size, centred, with bars elsewhere.</summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    public const int LogicalWidth = 1080;
    public const int LogicalHeight = 1920;

    /// <summary>Logical pixels per window pixel is 1 / Scale.</summary>
    public float Scale => Width / LogicalWidth;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float s = MathF.Min((float)Math.Max(1, windowWidth) / LogicalWidth, (float)Math.Max(1, windowHeight) / LogicalHeight);
        float w = LogicalWidth * s, h = LogicalHeight * s;
        return new Letterbox((windowWidth - w) / 2f, (windowHeight - h) / 2f, w, h);
    }

    /// <summary>A window point (pixels, origin top-left) to logical pixels with the origin bottom-left.</summary>
    public Vector2 WindowToLogical(Vector2 window)
    {
        float s = Scale;
        return new Vector2((window.X - X) / s, LogicalHeight - (window.Y - Y) / s);
    }

    /// <summary>A logical point (origin bottom-left) to window pixels (origin top-left).</summary>
    public Vector2 LogicalToWindow(Vector2 logical)
    {
        float s = Scale;
        return new Vector2(X + logical.X * s, Y + (LogicalHeight - logical.Y) * s);
    }
}
