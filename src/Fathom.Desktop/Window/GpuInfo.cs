using System.Runtime.InteropServices;

namespace Fathom.Desktop.Window;

/// <summary>Names the GPU renderer of the current GL context (for the log header); call after the window exists.</summary>
internal static unsafe class GpuInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    private static delegate* unmanaged<void> s_finish;

    /// <summary>Waits until the GPU has drawn everything asked so far (benchmarks attribute time with it).</summary>
    public static void Finish()
    {
        if (s_finish == null)
        {
            if (!NativeLibrary.TryLoad(LibraryName, out IntPtr h) || !NativeLibrary.TryGetExport(h, "glFinish", out IntPtr fn)) return;
            s_finish = (delegate* unmanaged<void>)fn;
        }
        s_finish();
    }

    private static string LibraryName => OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    public static string Describe()
    {
        if (!NativeLibrary.TryLoad(LibraryName, out IntPtr handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr fn))
            return "GPU unknown";
        var getString = (delegate* unmanaged<uint, IntPtr>)fn;
        string renderer = Marshal.PtrToStringUTF8(getString(GlRenderer)) ?? "unknown";
        string vendor = Marshal.PtrToStringUTF8(getString(GlVendor)) ?? "";
        string version = Marshal.PtrToStringUTF8(getString(GlVersion)) ?? "";
        return $"GPU {renderer} ({vendor}; GL {version})";
    }
}
