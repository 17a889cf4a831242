using System.Runtime.InteropServices;

namespace Fathom.Desktop.Window;

/// <summary>Names the GPU renderer of the current GL context (for the log header); call after the window exists.</summary>
internal static unsafe class GpuInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    public static string Describe()
    {
        string? lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out IntPtr handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr fn))
            return "GPU unknown";
        var getString = (delegate* unmanaged<uint, IntPtr>)fn;
        string renderer = Marshal.PtrToStringUTF8(getString(GlRenderer)) ?? "unknown";
        string vendor = Marshal.PtrToStringUTF8(getString(GlVendor)) ?? "";
        string version = Marshal.PtrToStringUTF8(getString(GlVersion)) ?? "";
        return $"GPU {renderer} ({vendor}; GL {version})";
    }
}
