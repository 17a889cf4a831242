using Fathom.Host.Diagnostics;

namespace Fathom.Host.Storage;

/// <summary>What reading a save file found.</summary>
public enum SaveFileState
{
    /// <summary>No file: the normal first run.</summary>
    Missing,

    /// <summary>The file was read and decoded.</summary>
    Read,

    /// <summary>The file exists but could not be opened or decoded; <c>problem</c> says why.</summary>
    Unreadable,
}

/// <summary>
/// One save file of the game. Reading never changes the caller's state unless the whole file decoded; a file that
/// exists but cannot be read is moved aside once (name.unreadable) and named in one log line, so the next save
/// never overwrites it. Writes are atomic; a failing write logs once per run of failures and never throws.
/// </summary>
public sealed class SaveFile
{
    /// <summary>Save records are a few hundred bytes; anything this big is not one and is not read into memory.</summary>
    public const int MaxSize = 64 * 1024;

    private readonly ILog _log;
    private bool _writeFailing;
    private bool _blocked;
    private bool _swept;

    public SaveFile(string path, ILog log)
    {
        Path = path;
        _log = log;
        AtomicFile.RemoveStaleTemporaries(path);
    }

    public string Path { get; }

    public bool Exists => File.Exists(Path);

    /// <summary>
    /// Reads and decodes the file without touching anything on disk. <paramref name="decode"/> throws
    /// <see cref="InvalidDataException"/> for data it cannot take.
    /// </summary>
    public static SaveFileState Peek<T>(string path, Func<byte[], T> decode, out T? value, out string? problem)
    {
        value = default;
        problem = null;
        if (!File.Exists(path)) return Directory.Exists(path) ? Fail("it is a folder", out problem) : SaveFileState.Missing;
        byte[] data;
        try
        {
            data = ReadCapped(path);
        }
        catch (FileNotFoundException)
        {
            return SaveFileState.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Fail(e is InvalidDataException ? e.Message : "cannot be opened (" + e.Message + ")", out problem);
        }
        try
        {
            value = decode(data);
            return SaveFileState.Read;
        }
        catch (InvalidDataException e)
        {
            return Fail(e.Message, out problem);
        }
    }

    /// <summary>
    /// Reads the file into <paramref name="value"/>. False when it is missing or unreadable; an unreadable file is
    /// moved aside and logged.
    /// </summary>
    public bool TryLoad<T>(Func<byte[], T> decode, out T? value)
    {
        if (!_swept) SweepTemporaries();
        SaveFileState state = Peek(Path, decode, out value, out string? problem);
        if (state != SaveFileState.Unreadable) return state == SaveFileState.Read;
        string? aside = AtomicFile.MoveAside(Path);
        if (aside is null)
        {
            // Without the move the next save would destroy what may still be rescued by hand: stop saving here.
            _blocked = true;
            _log.Warn($"Save file {Path} is unreadable ({problem}) and could not be moved aside; using defaults and not saving to it.");
        }
        else
        {
            _blocked = false;
            _log.Warn($"Save file {Path} is unreadable ({problem}); moved aside as {aside}; using defaults.");
        }
        return false;
    }

    /// <summary>Replaces the file atomically. False (logged once per run of failures) when it cannot.</summary>
    public bool Write(ReadOnlySpan<byte> data)
    {
        if (_blocked && File.Exists(Path)) return false;
        try
        {
            AtomicFile.WriteAllBytes(Path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing) _log.Warn($"Could not write save file {Path} ({e.Message}); the game goes on and will try again at the next save.");
            _writeFailing = true;
            return false;
        }
        if (_writeFailing) _log.Info($"Save file {Path} written again.");
        _writeFailing = false;
        _blocked = false;
        return true;
    }

    /// <summary>
    /// Removes temporary files that killed processes left behind (a finished write renames its own away). Once per
    /// file and run, at the first load; another process's write in flight only loses that one save, and says so.
    /// </summary>
    private void SweepTemporaries()
    {
        _swept = true;
        string own = AtomicFile.TemporaryPath(Path);
        string? dir = System.IO.Path.GetDirectoryName(own);
        if (dir is null || !Directory.Exists(dir)) return;
        try
        {
            foreach (string tmp in Directory.EnumerateFiles(dir, "." + System.IO.Path.GetFileName(Path) + ".*.tmp"))
                if (tmp != own) File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; they are tried again next run.
        }
    }

    private static byte[] ReadCapped(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (fs.Length > MaxSize) throw new InvalidDataException($"it is {fs.Length} bytes, larger than 64 KiB");
        var buffer = new byte[(int)fs.Length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (fs.ReadByte() >= 0) throw new InvalidDataException("it grew while being read");
        return read == buffer.Length ? buffer : buffer[..read];
    }

    private static SaveFileState Fail(string reason, out string? problem)
    {
        problem = reason;
        return SaveFileState.Unreadable;
    }
}
