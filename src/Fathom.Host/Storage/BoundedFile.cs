using System.Runtime.InteropServices;

namespace Fathom.Host.Storage;

/// <summary>What stands at a path.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, a device or a socket: opening one can block for ever, reading one may never end.</summary>
    Special,
}

/// <summary>The path names something that is not a plain file (a FIFO, a device); nothing was opened.</summary>
public sealed class SpecialFileException(string path)
    : IOException($"{path} is not a regular file (a pipe or a device); it was not opened");

/// <summary>
/// Reads the game's own files safely: only regular files (the type is checked before opening, since opening a FIFO
/// blocks until a writer comes), and never more than a cap (a device such as /dev/zero has no end, and a file
/// reports its length only when it is a plain one).
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's bytes. Throws <see cref="FileNotFoundException"/> when nothing is there,
    /// <see cref="SpecialFileException"/> (an <see cref="IOException"/>) for a pipe or device, the usual
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be opened, and
    /// <see cref="InvalidDataException"/> when it holds more than <paramref name="cap"/> bytes.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int cap)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing: throw new FileNotFoundException("no such file", path);
            case FileKind.Directory: throw new IOException($"{path} is a folder, not a file");
            case FileKind.Special: throw new SpecialFileException(path);
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        // Read up to one byte past the cap whatever the length says: files under /proc report 0 and go on.
        long said = fs.CanSeek ? fs.Length : 0;
        if (said > cap) throw TooLarge(said, cap);
        var buffer = new byte[(int)Math.Min(cap + 1L, said + 1)];
        int read = 0;
        while (true)
        {
            if (read == buffer.Length)
            {
                if (read > cap) throw TooLarge(read, cap);
                Array.Resize(ref buffer, (int)Math.Min((long)cap + 1, Math.Max(4096L, buffer.Length * 2L)));
            }
            int n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read > cap) throw TooLarge(read, cap);
        return read == buffer.Length ? buffer : buffer[..read];
    }

    private static InvalidDataException TooLarge(long size, int cap) =>
        new($"it holds more than {Describe(cap)} ({(size > cap ? size + " bytes or more" : "too much")}), far more than this file ever needs");

    /// <summary>A byte count as people read it: "64 KiB", "128 MiB".</summary>
    public static string Describe(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? bytes / (1 << 20) + " MiB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? bytes / (1 << 10) + " KiB"
        : bytes + " bytes";

    /// <summary>What is at <paramref name="path"/>, following links, without opening it.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            if (!File.Exists(path)) return FileKind.Missing;
            return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
        }
        int mode = Native.Mode(path, out bool missing);
        if (missing) return FileKind.Missing;
        if (mode < 0)
        {
            // No stat call on this system (or it refused): judge as well as the runtime can; the cap still holds.
            if (Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        return (mode & Native.TypeMask) switch
        {
            Native.TypeRegular => FileKind.Regular,
            Native.TypeDirectory => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    private static class Native
    {
        public const int TypeMask = 0xF000;
        public const int TypeRegular = 0x8000;
        public const int TypeDirectory = 0x4000;
        private const int AtCurrentDirectory = -100;
        private const uint StatxType = 1;
        private const int NoSuchEntry = 2;
        private const int NotADirectory = 20;

        /// <summary>The file's st_mode, or -1 when it cannot be had; <paramref name="missing"/> when nothing is there.</summary>
        public static int Mode(string path, out bool missing)
        {
            missing = false;
            var buf = new byte[256];
            int rc;
            try
            {
                // statx has one layout on every Linux architecture (stx_mode is a u16 at offset 28); Darwin's
                // 64-bit-inode stat keeps st_mode as a u16 at offset 4.
                if (OperatingSystem.IsLinux()) rc = statx(AtCurrentDirectory, path, 0, StatxType, buf);
                else if (OperatingSystem.IsMacOS()) rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? stat64(path, buf) : stat(path, buf);
                else return -1;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return -1;
            }
            if (rc != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                missing = errno is NoSuchEntry or NotADirectory;
                return -1;
            }
            return OperatingSystem.IsLinux() ? BitConverter.ToUInt16(buf, 28) : BitConverter.ToUInt16(buf, 4);
        }

#pragma warning disable SYSLIB1054 // a source-generated import needs unsafe code, which this library keeps off
        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

        [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
        private static extern int stat64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
#pragma warning restore SYSLIB1054
    }
}
