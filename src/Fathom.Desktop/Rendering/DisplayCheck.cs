using System.Runtime.InteropServices;

namespace Fathom.Desktop.Rendering;

/// <summary>Opening a window without an X server kills the process inside the native library, so ask first.</summary>
internal static partial class DisplayCheck
{
    // The test connection stays open: closing the last client makes a fresh X server reset itself, and a window
    // opened during that reset fails (seen with Xvfb under load).
    private static IntPtr _held;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    public static bool CanOpenDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (_held != IntPtr.Zero) return true;
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            _held = d;
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }
}
