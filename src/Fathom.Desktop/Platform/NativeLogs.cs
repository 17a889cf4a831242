using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fathom.Host.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Platform;

/// <summary>
/// Keeps the native libraries' chatter off the player's terminal: raylib's trace lines go to the game's log, and
/// the sound library's own error printer (which raylib's log level cannot reach) is replaced by a silent one.
/// </summary>
internal static unsafe class NativeLogs
{
    // Native callbacks cannot capture, so the sink is process-wide, as raylib's logger itself is.
    private static volatile ILog? s_sink;

    /// <summary>Sends raylib's messages at warning level and above to <paramref name="log"/> from now on.</summary>
    public static void RouteRaylib(ILog log)
    {
        s_sink = log;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnRaylib);
    }

    /// <summary>Stops forwarding (the log is about to be disposed); raylib stays quiet.</summary>
    public static void Detach() => s_sink = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylib(int level, sbyte* text, sbyte* args)
    {
        ILog? sink = s_sink;
        if (sink is null) return;
        string message;
        try
        {
            message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        }
        catch (Exception)
        {
            message = new string(text);
        }
        if (level >= (int)TraceLogLevel.Warning) sink.Warn("raylib: " + message);
        else sink.Info("raylib: " + message);
    }

    /// <summary>
    /// Silences the sound library's error printer. Without a sound card it writes dozens of lines to standard error
    /// while raylib looks for a device; the game says once in its log that it runs silent instead.
    /// </summary>
    public static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr set)) return;
        // The handler is variadic in C; a fixed-argument callee that reads none of the extra arguments is safe on
        // the Linux calling conventions we ship for.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnAlsa);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
