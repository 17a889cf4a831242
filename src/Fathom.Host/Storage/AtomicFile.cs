namespace Fathom.Host.Storage;

/// <summary>
/// Whole-file replacement that never leaves a torn file: write a temporary file in the same folder, flush it to
/// the disk, then rename it over the old one (an atomic step on the same file system).
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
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
}
