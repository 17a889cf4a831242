using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fathom.Desktop.Input;

/// <summary>
/// Hears the window's mouse-button and key events as they arrive, ahead of the window layer's own handlers (which
/// still run, in the same call), so that a press and release landing between two frames are not lost. The window
/// layer does not export its event hooks; on Linux the shipped library carries its symbol table, from which the two
/// hook functions are found relative to an exported one, inside the library's mapped code. Anywhere that fails
/// (another system, a stripped library), <see cref="TryAttach"/> returns null and the once-a-frame state stands.
/// </summary>
internal sealed unsafe class GlfwEvents : IDisposable
{
    private const int Press = 1, Release = 0;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void MouseButtonHook(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void KeyHook(IntPtr window, int key, int scancode, int action, int mods);

    private readonly IntPtr _window;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setMouse, _setKey;
    private readonly IntPtr _previousMouse, _previousKey;
    // Kept here so the collector never frees what the native side calls.
    private readonly MouseButtonHook _mouseHook;
    private readonly KeyHook _keyHook;
    private readonly Action<int, bool> _onMouse, _onKey;
    private bool _detached;

    private GlfwEvents(IntPtr window, IntPtr setMouse, IntPtr setKey, Action<int, bool> onMouse, Action<int, bool> onKey)
    {
        _window = window;
        _setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setMouse;
        _setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setKey;
        _onMouse = onMouse;
        _onKey = onKey;
        _mouseHook = OnMouseButton;
        _keyHook = OnKey;
        _previousMouse = _setMouse(window, Marshal.GetFunctionPointerForDelegate(_mouseHook));
        _previousKey = _setKey(window, Marshal.GetFunctionPointerForDelegate(_keyHook));
    }

    /// <summary>
    /// Hooks the open window's events; <paramref name="onMouse"/> hears (button, down) and <paramref name="onKey"/>
    /// (key code, down), before the window layer does. Null, with the reason, where it cannot be done.
    /// </summary>
    public static GlfwEvents? TryAttach(Action<int, bool> onMouse, Action<int, bool> onKey, out string why)
    {
        why = "";
        try
        {
            if (!OperatingSystem.IsLinux() || !RuntimeInformation.ProcessArchitecture.Equals(Architecture.X64))
            {
                why = "only on Linux x64";
                return null;
            }
            IntPtr window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero)
            {
                why = "no window";
                return null;
            }
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr lib)
                || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out IntPtr anchor))
            {
                why = "the window library's exports were not found";
                return null;
            }
            if (MappedCode(anchor) is not { } map)
            {
                why = "the window library's mapping was not found";
                return null;
            }
            Dictionary<string, ulong> symbols = Symbols(map.Path, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols.Count != 3)
            {
                why = "the window library carries no symbol table for its event hooks";
                return null;
            }
            long bias = (long)anchor - (long)symbols["GetWindowHandle"];
            IntPtr setMouse = (IntPtr)(bias + (long)symbols["glfwSetMouseButtonCallback"]);
            IntPtr setKey = (IntPtr)(bias + (long)symbols["glfwSetKeyCallback"]);
            // Called only if both land inside the library's own code, as mapped now.
            if (!map.Contains(setMouse) || !map.Contains(setKey))
            {
                why = "the event hooks do not lie in the library's code";
                return null;
            }
            return new GlfwEvents(window, setMouse, setKey, onMouse, onKey);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException
                                      or EntryPointNotFoundException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            why = e.Message;
            return null;
        }
    }

    private void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            if (action == Press || action == Release) _onMouse(button, action == Press);
        }
        catch (Exception)
        {
            // Nothing may cross back into the native caller.
        }
        if (_previousMouse != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_previousMouse)(window, button, action, mods);
    }

    private void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        try
        {
            if (action == Press || action == Release) _onKey(key, action == Press);
        }
        catch (Exception)
        {
            // Nothing may cross back into the native caller.
        }
        if (_previousKey != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)_previousKey)(window, key, scancode, action, mods);
    }

    /// <summary>Gives the window layer its own handlers back (before the window closes).</summary>
    public void Dispose()
    {
        if (_detached) return;
        _detached = true;
        _setMouse(_window, _previousMouse);
        _setKey(_window, _previousKey);
    }

    private sealed record Mapping(string Path, List<(ulong Start, ulong End)> Code)
    {
        public bool Contains(IntPtr p)
        {
            ulong a = (ulong)p;
            foreach ((ulong s, ulong e) in Code)
                if (a >= s && a < e) return true;
            return false;
        }
    }

    /// <summary>The file and executable ranges of the mapping that holds <paramref name="address"/>.</summary>
    private static Mapping? MappedCode(IntPtr address)
    {
        ulong a = (ulong)address;
        string? path = null;
        var ranges = new List<(string Path, ulong Start, ulong End, bool Exec)>();
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            string[] f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 6 || !f[5].StartsWith('/')) continue;
            string[] se = f[0].Split('-');
            ulong start = Convert.ToUInt64(se[0], 16), end = Convert.ToUInt64(se[1], 16);
            ranges.Add((f[5].Trim(), start, end, f[1].Length > 2 && f[1][2] == 'x'));
            if (a >= start && a < end) path = f[5].Trim();
        }
        if (path is null) return null;
        var code = new List<(ulong, ulong)>();
        foreach (var r in ranges)
            if (r.Path == path && r.Exec) code.Add((r.Start, r.End));
        return new Mapping(path, code);
    }

    /// <summary>The values of the named symbols in an ELF64 file's symbol table (those present).</summary>
    internal static Dictionary<string, ulong> Symbols(string path, params string[] names)
    {
        byte[] elf = File.ReadAllBytes(path);
        ReadOnlySpan<byte> b = elf;
        if (b.Length < 64 || b[0] != 0x7F || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(b[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3C..]);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            ReadOnlySpan<byte> sh = b.Slice(checked((int)shoff + i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            int offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]));
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ReadOnlySpan<byte> strHeader = b.Slice(checked((int)shoff + link * shentsize), 64);
            int strOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x18..]));
            int strSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x20..]));
            ReadOnlySpan<byte> strings = b.Slice(strOffset, strSize);
            ReadOnlySpan<byte> symbols = b.Slice(offset, size);
            for (int s = 0; s + 24 <= symbols.Length; s += 24)
            {
                ReadOnlySpan<byte> sym = symbols.Slice(s, 24);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                ReadOnlySpan<byte> rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (Array.IndexOf(names, name) >= 0) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }
}
