using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Storage;

namespace Fathom.Game.Services;

/// <summary>
/// The desktop's local notifications: each scheduled reminder's due time is kept in "reminders.json" in the data
/// folder; one that falls due while the game runs is shown (through <see cref="Show"/>), one found due at start-up
/// is dropped. A reminder scheduled again replaces the pending one of the same text. An unreadable file is moved
/// aside and logged. Scheduling happens in a frame (a button press), so the file is encoded into reused buffers and
/// written off the frame; <see cref="Flush"/> waits for it.
/// </summary>
public sealed class StoredReminders : INotificationService
{
    public const string FileName = "reminders.json";

    private readonly string _path;
    private readonly ILog _log;
    private readonly Func<DateTime> _now;
    private readonly Action<NotificationRequest> _show;
    private readonly List<Reminder> _pending = new(8);
    private readonly SaveFile _file;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _json;
    private static readonly JsonEncodedText RemindersName = JsonEncodedText.Encode("reminders");
    private static readonly JsonEncodedText DueName = JsonEncodedText.Encode("due");
    private static readonly JsonEncodedText TitleName = JsonEncodedText.Encode("title");
    private static readonly JsonEncodedText MessageName = JsonEncodedText.Encode("message");
    private DateTime _nextCheck;
    private int _nextId;

    public StoredReminders(DataFolder folder, ILog log, Action<NotificationRequest> show, Func<DateTime>? utcNow = null)
    {
        _path = folder.File(FileName);
        _log = log;
        _now = utcNow ?? (() => DateTime.UtcNow);
        _show = show;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        _file = new SaveFile(_path, log);
        // The writer's first encoding sets it up (about 280 B, once): here, not in the frame of the first schedule.
        Encode([new Reminder(0, DateTime.UnixEpoch, "", "")]);
        Read();
        DateTime now = _now();
        int before = _pending.Count;
        _pending.RemoveAll(r => r.DueUtc <= now);
        if (_pending.Count != before)
        {
            _log.Info($"Dropped {before - _pending.Count} reminder(s) that fell due while the game was closed.");
            Write();
        }
    }

    public int PendingCount => _pending.Count;

    /// <summary>Schedules a reminder; one with the same title and text already pending is replaced, so they never pile up.</summary>
    public int Schedule(NotificationRequest request)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Title == request.Title && _pending[i].Message == request.Message) _pending.RemoveAt(i);
        int id = ++_nextId;
        _pending.Add(new Reminder(id, _now() + request.Delay, request.Title, request.Message));
        Write();
        return id;
    }

    /// <summary>Waits until the file holds the reminders last scheduled (the game calls it as it closes).</summary>
    public void Flush() => _file.Flush();

    public void Poll()
    {
        DateTime now = _now();
        // Once a second is plenty for reminders a day away.
        if (now < _nextCheck || _pending.Count == 0) return;
        _nextCheck = now.AddSeconds(1);
        bool changed = false;
        for (int i = 0; i < _pending.Count; i++)
        {
            Reminder r = _pending[i];
            if (r.DueUtc > now) continue;
            _pending.RemoveAt(i--);
            changed = true;
            try { _show(new NotificationRequest(TimeSpan.Zero, r.Title, r.Message, 0f, 0.6f, 1f, 1f, NotificationIcon.Star)); }
            catch (Exception e) when (e is not OutOfMemoryException) { _log.Warn($"Could not show the reminder: {e.Message}"); }
        }
        if (changed) Write();
    }

    private void Read()
    {
        if (BoundedFile.KindOf(_path) == FileKind.Missing) return;
        try
        {
            // A reminder or two: a few hundred bytes. Pipes and devices are refused before opening.
            using JsonDocument doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(_path, 64 * 1024));
            foreach (JsonElement e in doc.RootElement.GetProperty("reminders").EnumerateArray())
            {
                DateTime due = DateTime.Parse(e.GetProperty("due").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                string title = e.GetProperty("title").GetString() ?? "";
                string message = e.GetProperty("message").GetString() ?? "";
                _pending.Add(new Reminder(++_nextId, due, title, message));
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _pending.Clear();
            string? aside = AtomicFile.MoveAside(_path);
            _log.Warn($"Reminder file {_path} is unreadable ({e.Message}); kept aside as {aside ?? "(could not move it)"}.");
        }
    }

    private void Write()
    {
        Encode(_pending);
        // A failed write is logged by the file and tried again at the next schedule.
        _file.Write(_buffer.WrittenSpan);
    }

    private void Encode(List<Reminder> reminders)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteStartArray(RemindersName);
        Span<char> due = stackalloc char[40];
        foreach (Reminder r in reminders)
        {
            _json.WriteStartObject();
            r.DueUtc.TryFormat(due, out int n, "O", CultureInfo.InvariantCulture);
            _json.WriteString(DueName, due[..n]);
            _json.WriteString(TitleName, r.Title);
            _json.WriteString(MessageName, r.Message);
            _json.WriteEndObject();
        }
        _json.WriteEndArray();
        _json.WriteEndObject();
        _json.Flush();
    }

    private readonly record struct Reminder(int Id, DateTime DueUtc, string Title, string Message);
}
