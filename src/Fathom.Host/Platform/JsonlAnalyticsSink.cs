using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;

namespace Fathom.Host.Platform;

/// <summary>
/// The desktop's analytics: events stay on this machine, one JSON line each
/// (<c>{"time":…,"service":…,"name":…,"parameters":{…}|null}</c>) appended to <c>analytics.jsonl</c>. The file is
/// capped: when a line would take it past the cap, the older half is dropped. Nothing is ever sent anywhere.
/// A sink that cannot write logs once and goes quiet; the game never notices.
/// <para>
/// The game reports inside its frames, so a line is only built there (into buffers the sink keeps) and handed to a
/// worker of the thread pool, which appends the lines in order; <see cref="Flush"/> waits for it (the game flushes
/// with its saves: at pause, at quitting, before scene loads).
/// </para>
/// </summary>
public sealed class JsonlAnalyticsSink : IAnalyticsSink, IThreadPoolWorkItem
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultCap = 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ILog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private bool _failed;
    private bool _folderReady;

    public JsonlAnalyticsSink(string path, ILog log, long cap = DefaultCap, Func<DateTime>? utcNow = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cap, 2);
        Path = path;
        Cap = cap;
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }

    public long Cap { get; }

    public void Record(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        BuildLine(service, name, parameters);
        Hand(_line.WrittenSpan);
    }

    public void RecordValues(string service, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        Utf8JsonWriter w = BeginLine(service, name);
        w.WriteStartObject("parameters");
        foreach (AnalyticsParameter p in parameters)
        {
            w.WritePropertyName(p.Key);
            if (p.IsText) w.WriteStringValue(p.Text);
            else if (p.IsWhole) w.WriteNumberValue((int)p.Number);
            else WriteFloat(w, (float)p.Number);
        }
        w.WriteEndObject();
        EndLine(w);
        Hand(_line.WrittenSpan);
    }

    // The hand-over, under _gate: lines not yet taken by the writer, and whether a writer is queued or writing.
    private readonly object _gate = new();
    private byte[] _pending = new byte[4096];
    private byte[] _inFlight = new byte[4096];
    private int _pendingLength;
    private bool _queued;

    private void Hand(ReadOnlySpan<byte> line)
    {
        lock (_gate)
        {
            if (_pendingLength + line.Length > _pending.Length)
            {
                // A burst of events the writer has not caught up with: the buffer grows (rarely, and stays grown).
                byte[] bigger = new byte[Math.Max(_pending.Length * 2, _pendingLength + line.Length)];
                _pending.AsSpan(0, _pendingLength).CopyTo(bigger);
                _pending = bigger;
            }
            line.CopyTo(_pending.AsSpan(_pendingLength));
            _pendingLength += line.Length;
            if (_queued) return;
            _queued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until every line handed in is in the file (or was dropped, which the log said once).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_queued) Monitor.Wait(_gate);
        }
    }

    /// <summary>The writer: appends what was handed in, line by line, until nothing is left.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            int length;
            lock (_gate)
            {
                if (_pendingLength == 0)
                {
                    _queued = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                if (_inFlight.Length < _pending.Length) _inFlight = new byte[_pending.Length];
                (_pending, _inFlight) = (_inFlight, _pending);
                length = _pendingLength;
                _pendingLength = 0;
            }
            ReadOnlySpan<byte> lines = _inFlight.AsSpan(0, length);
            while (lines.Length > 0)
            {
                int end = lines.IndexOf((byte)'\n');
                ReadOnlySpan<byte> one = end < 0 ? lines : lines[..(end + 1)];
                lines = lines[one.Length..];
                try
                {
                    Append(one);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    if (!_failed) _log.Warn($"Analytics file {Path} cannot be written ({e.Message}); events are dropped.");
                    _failed = true;
                }
            }
        }
    }

    private Utf8JsonWriter? _writer;

    /// <summary>The line's head, written with the one writer the sink keeps.</summary>
    private Utf8JsonWriter BeginLine(string service, string name)
    {
        _line.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_line, WriterOptions);
        else _writer.Reset(_line);
        Utf8JsonWriter w = _writer;
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        if (!_utcNow().ToUniversalTime().TryFormat(time, out int n, "O", CultureInfo.InvariantCulture)) n = 0;
        w.WriteString("time", time[..n]);
        w.WriteString("service", service);
        w.WriteString("name", name);
        return w;
    }

    private void EndLine(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.Flush();
        _line.Write("\n"u8);
    }

    /// <summary>A float in its shortest round-trip form, formatted on the stack; NaN and the infinities as their names.</summary>
    private static void WriteFloat(Utf8JsonWriter w, float value)
    {
        if (!float.IsFinite(value))
        {
            w.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
            return;
        }
        Span<char> text = stackalloc char[32];
        if (value.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture)) w.WriteRawValue(text[..n], skipInputValidation: true);
    }

    private void BuildLine(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        Utf8JsonWriter w = BeginLine(service, name);
        if (parameters is null)
        {
            w.WriteNull("parameters");
        }
        else
        {
            w.WriteStartObject("parameters");
            foreach (KeyValuePair<string, object> p in parameters)
            {
                w.WritePropertyName(p.Key);
                WriteValue(w, p.Value);
            }
            w.WriteEndObject();
        }
        EndLine(w);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteFloat(w, f, float.IsFinite(f), f.ToString("R", CultureInfo.InvariantCulture)); break;
            case double d: WriteFloat(w, d, double.IsFinite(d), d.ToString("R", CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Finite numbers in their shortest round-trip form; NaN and the infinities as their names.</summary>
    private static void WriteFloat(Utf8JsonWriter w, double value, bool finite, string text)
    {
        if (finite) w.WriteRawValue(text, skipInputValidation: true);
        else w.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        if (!_folderReady)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) ?? ".");
            _folderReady = true;
        }
        // Opening a FIFO to append blocks until someone reads it: only a plain file (or none) is written.
        FileKind kind = BoundedFile.KindOf(Path);
        if (kind is FileKind.Special or FileKind.Directory) throw new IOException($"{Path} is not a regular file");
        var info = new FileInfo(Path);
        if (info.Exists && info.Length + line.Length > Cap) DropOlderHalf(info.Length, line.Length);
        using var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        fs.Write(line);
    }

    /// <summary>Keeps the newer half of the lines (cut at a line start) so the file stays under the cap.</summary>
    private void DropOlderHalf(long length, int incoming)
    {
        byte[] all = BoundedFile.ReadAllBytes(Path, (int)Math.Min(int.MaxValue, length + Cap));
        int from = (int)Math.Min(all.Length, length / 2);
        int cut = Array.IndexOf(all, (byte)'\n', from);
        ReadOnlySpan<byte> keep = cut < 0 ? ReadOnlySpan<byte>.Empty : all.AsSpan(cut + 1);
        if (keep.Length + incoming > Cap) keep = ReadOnlySpan<byte>.Empty;
        AtomicFile.WriteAllBytes(Path, keep);
    }
}

/// <summary>Drops every event (analytics switched off in the settings).</summary>
public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public void Record(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters) { }

    public void RecordValues(string service, string name, ReadOnlySpan<AnalyticsParameter> parameters) { }
}

/// <summary>Picks the desktop's sink: the local file, unless <c>"analytics": false</c> in the settings.</summary>
public static class AnalyticsSinks
{
    public const string SettingKey = "analytics";

    public static IAnalyticsSink ForDesktop(DataFolder data, GameSettings settings, ILog log) =>
        settings.GetBool(SettingKey, true) ? new JsonlAnalyticsSink(data.File(JsonlAnalyticsSink.FileName), log) : new NullAnalyticsSink();
}
