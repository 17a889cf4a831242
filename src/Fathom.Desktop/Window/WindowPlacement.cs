using Fathom.Host.Storage;

namespace Fathom.Desktop.Window;

/// <summary>
/// Where the window goes: remembered size, position and fullscreen from the settings file, else a portrait window
/// 85 % of the monitor's height, centred. Remembered values are clamped to the monitor the window opens on, so a
/// window saved on a bigger screen or an unplugged one still opens whole and visible.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int MinWidth = 270;
    public const int MinHeight = 480;
    public const float DefaultHeightShare = 0.85f;

    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string XKey = "window.x";
    public const string YKey = "window.y";
    public const string FullscreenKey = "window.fullscreen";

    /// <summary>
    /// The default window is never lower than this while the monitor has room for it: the game's smallest text
    /// (40 logical pixels of 1920) stays 13 screen pixels high or more.
    /// </summary>
    public const int ReadableHeight = 640;

    /// <summary>Room left for the title bar and a panel when a small monitor is filled.</summary>
    public const int MonitorMargin = 24;

    /// <summary>
    /// The portrait default for a monitor: 85 % of its height, 9:16, centred; on a small monitor more of it (up to
    /// all but <see cref="MonitorMargin"/> pixels), so the text stays readable.
    /// </summary>
    public static WindowPlacement Default(int monitorWidth, int monitorHeight)
    {
        int readable = Math.Min(ReadableHeight, monitorHeight - MonitorMargin);
        int h = Math.Max(MinHeight, Math.Max((int)MathF.Round(monitorHeight * DefaultHeightShare), readable));
        int w = Math.Max(MinWidth, (int)MathF.Round(h * 9f / 16f));
        return new WindowPlacement((monitorWidth - w) / 2, (monitorHeight - h) / 2, w, h, false);
    }

    /// <summary>
    /// The placement to open with. <paramref name="forceWindowed"/> and <paramref name="forceFullscreen"/> come from the
    /// command line and beat the remembered mode (fullscreen wins when both are given).
    /// </summary>
    public static WindowPlacement FromSettings(GameSettings s, int monitorWidth, int monitorHeight, bool forceWindowed, bool forceFullscreen)
    {
        WindowPlacement d = Default(monitorWidth, monitorHeight);
        bool full = forceFullscreen || (!forceWindowed && s.GetBool(FullscreenKey, false));
        if (!s.Has(WidthKey) || !s.Has(HeightKey)) return d with { Fullscreen = full };

        int maxW = Math.Max(MinWidth, monitorWidth), maxH = Math.Max(MinHeight, monitorHeight);
        int w = Math.Clamp(s.GetInt(WidthKey, d.Width), MinWidth, maxW);
        int h = Math.Clamp(s.GetInt(HeightKey, d.Height), MinHeight, maxH);
        int x = s.GetInt(XKey, (monitorWidth - w) / 2);
        int y = s.GetInt(YKey, (monitorHeight - h) / 2);
        // Keep the whole window on the monitor (the title bar above all).
        x = Math.Clamp(x, 0, Math.Max(0, monitorWidth - w));
        y = Math.Clamp(y, 0, Math.Max(0, monitorHeight - h));
        return new WindowPlacement(x, y, w, h, full);
    }

    /// <summary>Writes the windowed size and position (kept while fullscreen) and the mode.</summary>
    public void WriteTo(GameSettings s)
    {
        s.Set(WidthKey, Width);
        s.Set(HeightKey, Height);
        s.Set(XKey, X);
        s.Set(YKey, Y);
        s.Set(FullscreenKey, Fullscreen);
    }
}
