using System.Runtime.InteropServices;

namespace Fathom.Desktop.Window;

/// <summary>
/// Looks for a graphical display before any window call: without one the native window layer kills the process
/// outright instead of failing, so this is the only place the player can still get a readable message.
/// </summary>
public static class DisplayCheck
{
    public const int ExitCode = 2;

    /// <summary>Null when a display answers; otherwise the one line to print.</summary>
    public static string? Problem(Func<string, string?>? env = null, Func<bool>? xServerAnswers = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        env ??= Environment.GetEnvironmentVariable;
        xServerAnswers ??= CanOpenXDisplay;
        bool hasX = !string.IsNullOrEmpty(env("DISPLAY"));
        bool hasWayland = !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
        if (!hasX && !hasWayland)
            return "Fathom needs a graphical display and none is set (DISPLAY is empty); on a machine without one, run it under xvfb-run -a.";
        // The window layer talks X11 (XWayland on Wayland desktops), so the X server must answer.
        if (!xServerAnswers())
            return hasX
                ? $"Fathom needs a graphical display but the X server at DISPLAY={env("DISPLAY")} does not answer; start it, or run under xvfb-run -a."
                : "Fathom needs an X11 display (XWayland) and none answers; enable XWayland, or run under xvfb-run -a.";
        return null;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    // The test connection stays open for the life of the process: closing a fresh X server's last client makes
    // it reset, and a window opened during that reset fails (seen with Xvfb under load).
    private static IntPtr _held;

    private static bool CanOpenXDisplay()
    {
        try
        {
            if (_held != IntPtr.Zero) return true;
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            _held = d;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
