using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Fathom.Host.Diagnostics;

/// <summary>
/// <c>logs/</c> in the data folder: one file per local day, opened with a header line. A day's file rolls over to
/// the next part (fathom-DAY.2.log, ...) at <see cref="MaxFileBytes"/>; files older than <see cref="KeepDays"/>
/// days or dated in the future are removed, and the oldest go while all of them take more than
/// <see cref="MaxTotalBytes"/>. A log that cannot be written never stops the game: it drops the line and tries
/// again a minute later.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const int KeepDays = 7;
    public const long MaxFileBytes = 4L * 1024 * 1024;
    public const long MaxTotalBytes = 32L * 1024 * 1024;

    private static readonly TimeSpan RetryAfter = TimeSpan.FromMinutes(1);

    private readonly string _folder;
    private readonly Func<DateTime> _now;
    private readonly string _header;
    private readonly long _maxFileBytes;
    private readonly long _maxTotalBytes;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private DateOnly _day;
    private int _part;
    private long _written;
    private DateTime _brokenAt;
    private bool _broken;

    public FileLog(string folder, Func<DateTime>? now = null, string? extraHeader = null,
        long maxFileBytes = MaxFileBytes, long maxTotalBytes = MaxTotalBytes)
    {
        _folder = folder;
        _now = now ?? (() => DateTime.Now);
        _maxFileBytes = maxFileBytes;
        _maxTotalBytes = maxTotalBytes;
        string version = typeof(FileLog).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute a, ..] ? a.InformationalVersion : "0";
        _header = $"Fathom {version} | {RuntimeInformation.OSDescription} | .NET {Environment.Version}" +
                  (extraHeader is null ? "" : " | " + extraHeader);
    }

    public string Folder => _folder;

    /// <summary>Appended to the header of files opened from now on (the window adds the GPU renderer).</summary>
    public string? HeaderSuffix { get; set; }

    /// <summary>The file being written (the first part of today's when none is open yet).</summary>
    public string CurrentPath
    {
        get
        {
            lock (_gate) return Path.Combine(_folder, _writer is null ? FileName(DateOnly.FromDateTime(_now())) : FileName(_day, _part));
        }
    }

    public static string FileName(DateOnly day) => FileName(day, 1);

    public static string FileName(DateOnly day, int part) =>
        "fathom-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + (part > 1 ? "." + part.ToString(CultureInfo.InvariantCulture) : "") + ".log";

    public void Info(string message) => Write("INFO", message);

    public void Warn(string message) => Write("WARN", message);

    public void Error(string message, Exception? exception = null) =>
        Write("ERROR", exception is null ? message : message + Environment.NewLine + exception);

    private void Write(string level, string message)
    {
        lock (_gate)
        {
            DateTime now = _now();
            if (_broken)
            {
                if (now - _brokenAt < RetryAfter && now >= _brokenAt) return;
                _broken = false;
            }
            try
            {
                DateOnly day = DateOnly.FromDateTime(now);
                string line = now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + level + " " + message;
                if (_writer is null || day != _day) Open(day, day == _day ? _part : 1);
                else if (_written + line.Length > _maxFileBytes) Open(day, _part + 1);
                _writer!.WriteLine(line);
                _writer.Flush();
                _written += Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // A full disk or a vanished folder: drop this line, let go of the file, try again later.
                _broken = true;
                _brokenAt = now;
                Close();
            }
        }
    }

    /// <summary>Opens part <paramref name="part"/> of the day's file, or a later one when that one is full.</summary>
    private void Open(DateOnly day, int part)
    {
        Close();
        Directory.CreateDirectory(_folder);
        string path;
        long size;
        while (true)
        {
            path = Path.Combine(_folder, FileName(day, part));
            var info = new FileInfo(path);
            size = info.Exists ? info.Length : 0;
            if (size < _maxFileBytes || part >= 999) break;
            part++;
        }
        // Opening a FIFO to append would block until someone reads it.
        if (Storage.BoundedFile.KindOf(path) is Storage.FileKind.Special or Storage.FileKind.Directory)
            throw new IOException($"{path} is not a regular file");
        bool fresh = size == 0;
        _day = day;
        _part = part;
        Prune(day, path);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
        string header = (fresh ? "" : Environment.NewLine) + "# " + _header + (HeaderSuffix is null ? "" : " | " + HeaderSuffix);
        _writer.WriteLine(header);
        _written = size + header.Length + Environment.NewLine.Length;
    }

    /// <summary>
    /// Removes day files older than <see cref="KeepDays"/> days and those dated after tomorrow (a clock that was
    /// wrong), then the oldest ones while the rest take more than the total cap; other files are left alone.
    /// </summary>
    private void Prune(DateOnly today, string keep)
    {
        var files = new List<(DateOnly Day, int Part, string Path, long Size)>();
        foreach (string f in Directory.EnumerateFiles(_folder, "fathom-*.log"))
        {
            if (!TryParseName(Path.GetFileName(f), out DateOnly d, out int part)) continue;
            if (d.DayNumber <= today.DayNumber - KeepDays || d.DayNumber > today.DayNumber + 1)
            {
                Delete(f);
                continue;
            }
            if (f == keep) continue;
            long size;
            try { size = new FileInfo(f).Length; } catch (IOException) { continue; }
            files.Add((d, part, f, size));
        }
        long total = 0;
        foreach (var f in files) total += f.Size;
        if (total <= _maxTotalBytes - _maxFileBytes) return;
        files.Sort((a, b) => a.Day != b.Day ? a.Day.CompareTo(b.Day) : a.Part.CompareTo(b.Part));
        // Room for the file being written to grow to its cap.
        for (int i = 0; i < files.Count && total > _maxTotalBytes - _maxFileBytes; i++)
        {
            Delete(files[i].Path);
            total -= files[i].Size;
        }
    }

    /// <summary>"fathom-2026-12-22.log" or "fathom-2026-12-22.3.log".</summary>
    public static bool TryParseName(string name, out DateOnly day, out int part)
    {
        day = default;
        part = 1;
        if (!name.StartsWith("fathom-", StringComparison.Ordinal) || !name.EndsWith(".log", StringComparison.Ordinal)) return false;
        string stem = name["fathom-".Length..^".log".Length];
        int dot = stem.IndexOf('.');
        if (dot >= 0)
        {
            if (!int.TryParse(stem[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out part) || part < 2) return false;
            stem = stem[..dot];
        }
        return DateOnly.TryParseExact(stem, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    private static void Delete(string f)
    {
        try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Lets go of the file; what cannot be flushed (a full disk) is lost, never thrown.</summary>
    private void Close()
    {
        StreamWriter? w = _writer;
        _writer = null;
        if (w is null) return;
        try
        {
            w.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The stream below is closed by now even when the flush failed.
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }
}
