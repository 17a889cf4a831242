using System.Runtime.InteropServices;

namespace Fathom.Host.Storage;

/// <summary>
/// Whole-file replacement that never leaves a torn file: write a temporary file in the same folder, flush it to
/// the disk, then rename it over the old one (an atomic step on the same file system), then flush the folder so
/// the rename itself survives a power cut.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(dir);
        string tmp = TemporaryPath(path);
        RemoveStaleTemporaries(path);
        try
        {
            // No stream buffer: the data is already one span, and this keeps a save from allocating 4 KiB.
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        FlushDirectory(dir);
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> by processes no longer running left
    /// behind (a game killed in the middle of a save), so they do not pile up in the player's folder. A live
    /// process's file is left alone: it may be writing right now.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return;
        string prefix = "." + Path.GetFileName(full) + ".";
        try
        {
            foreach (string tmp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                string pidText = Path.GetFileName(tmp)[prefix.Length..^".tmp".Length];
                if (!int.TryParse(pidText, out int pid) || IsRunning(pid)) continue;
                try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The temporary file a write of <paramref name="path"/> by this process goes through.</summary>
    public static string TemporaryPath(string path)
    {
        string full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full) ?? ".", "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
    }

    /// <summary>
    /// Moves an unreadable file aside as "name.unreadable" (or "name.unreadable.2", ".3", ... when taken) and
    /// returns the new path, or null when the move failed.
    /// </summary>
    public static string? MoveAside(string path)
    {
        string target = path + ".unreadable";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = path + ".unreadable." + n;
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Best effort: makes a rename in <paramref name="dir"/> durable. Only Unix needs (and allows) it.</summary>
    private static void FlushDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Native.open(dir, Native.ORdOnly);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A platform without these calls keeps the file itself durable; the rename may lag.
        }
    }

    private static class Native
    {
        public const int ORdOnly = 0;

#pragma warning disable SYSLIB1054 // a source-generated import needs unsafe code, which this library keeps off
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
#pragma warning restore SYSLIB1054
    }
}
