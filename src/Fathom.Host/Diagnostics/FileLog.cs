using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Fathom.Host.Diagnostics;

/// <summary>
/// <c>logs/</c> in the data folder: one file per local day, opened with a header line, kept seven days.
/// A log that cannot be written never stops the game: it falls silent.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const int KeepDays = 7;

    private readonly string _folder;
    private readonly Func<DateTime> _now;
    private readonly string _header;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private DateOnly _day;
    private bool _broken;

    public FileLog(string folder, Func<DateTime>? now = null, string? extraHeader = null)
    {
        _folder = folder;
        _now = now ?? (() => DateTime.Now);
        string version = typeof(FileLog).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute a, ..] ? a.InformationalVersion : "0";
        _header = $"Fathom {version} | {RuntimeInformation.OSDescription} | .NET {Environment.Version}" +
                  (extraHeader is null ? "" : " | " + extraHeader);
    }

    public string Folder => _folder;

    /// <summary>Appended to the header of files opened from now on (the window adds the GPU renderer).</summary>
    public string? HeaderSuffix { get; set; }

    public string CurrentPath => Path.Combine(_folder, FileName(DateOnly.FromDateTime(_now())));

    public static string FileName(DateOnly day) => "fathom-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".log";

    public void Info(string message) => Write("INFO", message);

    public void Warn(string message) => Write("WARN", message);

    public void Error(string message, Exception? exception = null) =>
        Write("ERROR", exception is null ? message : message + Environment.NewLine + exception);

    private void Write(string level, string message)
    {
        lock (_gate)
        {
            if (_broken) return;
            try
            {
                DateTime now = _now();
                DateOnly day = DateOnly.FromDateTime(now);
                if (_writer is null || day != _day) Open(day);
                _writer!.WriteLine(now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + level + " " + message);
                _writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _broken = true;
            }
        }
    }

    private void Open(DateOnly day)
    {
        _writer?.Dispose();
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, FileName(day));
        bool fresh = !File.Exists(path);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
        _day = day;
        _writer.WriteLine((fresh ? "" : Environment.NewLine) + "# " + _header + (HeaderSuffix is null ? "" : " | " + HeaderSuffix));
        Prune(day);
    }

    /// <summary>Removes day files older than <see cref="KeepDays"/> days; other files are left alone.</summary>
    private void Prune(DateOnly today)
    {
        foreach (string f in Directory.EnumerateFiles(_folder, "fathom-*.log"))
        {
            string stem = Path.GetFileNameWithoutExtension(f)["fathom-".Length..];
            if (DateOnly.TryParseExact(stem, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly d)
                && d.DayNumber <= today.DayNumber - KeepDays)
            {
                try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
