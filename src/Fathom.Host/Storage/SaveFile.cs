using Fathom.Host.Diagnostics;

namespace Fathom.Host.Storage;

/// <summary>What reading a save file found.</summary>
public enum SaveFileState
{
    /// <summary>No file: the normal first run.</summary>
    Missing,

    /// <summary>The file was read and decoded.</summary>
    Read,

    /// <summary>The file exists but could not be opened (no permission, a folder, a pipe or a device); <c>problem</c> says why.</summary>
    Unreadable,

    /// <summary>The file was read but is not a record: damage; <c>problem</c> says why.</summary>
    Damaged,
}

/// <summary>
/// One save file of the game. Reading never changes the caller's state unless the whole file decoded. A file that
/// fails to decode is damage: it is moved aside (name.unreadable), and the last good copy (name.bak, written after
/// each successful read) takes its place when there is one. A file that exists but cannot be opened (no
/// permission, a pipe or device in its place) is not damage: it is left as it is and not saved over. Writes are
/// atomic; a failing write logs once per run of failures, tells the player, never throws and is tried again at the
/// next save.
/// <para>
/// A write costs the frame only a copy: the record goes into a reused buffer and a worker of the thread pool does
/// the atomic replacement (temporary file, flush, rename, folder flush) off the frame. Saves made while one is on
/// its way coalesce: only the newest record is written next. <see cref="Flush"/> waits for the file to hold the
/// last record given; loads flush first, and the game flushes at pause, quit and scene loads.
/// </para>
/// </summary>
public sealed class SaveFile : IThreadPoolWorkItem
{
    /// <summary>Save records are a few hundred bytes; anything this big is not one and is not read into memory.</summary>
    public const int MaxSize = 64 * 1024;

    public const string BackupSuffix = ".bak";

    private readonly ILog _log;
    private readonly StorageStatus _status;
    private bool _writeFailing;
    private bool _blocked;
    private bool _swept;
    private byte[]? _backedUp;

    // The hand-over to the writer, all under _gate: the newest record not yet taken, and whether a worker is queued
    // or writing. Two buffers swap so the frame fills one while the worker writes the other.
    private readonly object _gate = new();
    private byte[] _pending;
    private byte[] _inFlight;
    private int _pendingLength = -1;
    private bool _queued;

    /// <param name="capacity">The record size the hand-over buffers start at (they double past it, allocating).</param>
    public SaveFile(string path, ILog log, StorageStatus? status = null, int capacity = 1024)
    {
        _pending = new byte[capacity];
        _inFlight = new byte[capacity];
        Path = path;
        _log = log;
        _status = status ?? new StorageStatus();
        // Made once: saves run inside physics steps, where nothing may allocate.
        OpenKey = "open:" + path;
        WriteKey = "write:" + path;
        DamageKey = "damage:" + path;
        AtomicFile.RemoveStaleTemporaries(path);
    }

    public string Path { get; }

    /// <summary>The last good copy beside the file.</summary>
    public string BackupPath => Path + BackupSuffix;

    public bool Exists => BoundedFile.KindOf(Path) != FileKind.Missing;

    /// <summary>Told the path as a write begins and as it has replaced the file (a run that reports its saves listens).</summary>
    public Action<string>? Writing { get; set; }

    /// <inheritdoc cref="Writing"/>
    public Action<string>? Written { get; set; }

    /// <summary>Saving to this file is stopped: it exists but could not be opened or moved aside.</summary>
    public bool Blocked => _blocked;

    private string OpenKey { get; }

    private string WriteKey { get; }

    private string DamageKey { get; }

    /// <summary>
    /// Reads and decodes the file without touching anything on disk. <paramref name="decode"/> throws
    /// <see cref="InvalidDataException"/> for data it cannot take.
    /// </summary>
    public static SaveFileState Peek<T>(string path, Func<byte[], T> decode, out T? value, out string? problem) =>
        Read(path, decode, out value, out problem, out _);

    /// <param name="damaged">Set when the bytes were read but are not a record (as against: could not be opened).</param>
    private static SaveFileState Read<T>(string path, Func<byte[], T> decode, out T? value, out string? problem, out byte[]? bytes)
    {
        value = default;
        problem = null;
        bytes = null;
        if (BoundedFile.KindOf(path) == FileKind.Missing) return SaveFileState.Missing;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MaxSize);
        }
        catch (FileNotFoundException)
        {
            return SaveFileState.Missing;
        }
        catch (InvalidDataException e)
        {
            return Fail(e.Message, out problem, SaveFileState.Damaged);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(Directory.Exists(path) ? "it is a folder" : "cannot be opened (" + e.Message + ")", out problem, SaveFileState.Unreadable);
        }
        try
        {
            value = decode(bytes);
            return SaveFileState.Read;
        }
        catch (InvalidDataException e)
        {
            return Fail(e.Message, out problem, SaveFileState.Damaged);
        }
    }

    /// <summary>
    /// Reads the file into <paramref name="value"/>. False when it is missing or unusable and nothing could stand
    /// in for it. A damaged file is moved aside and its last good copy restored (true, with that copy's value).
    /// </summary>
    public bool TryLoad<T>(Func<byte[], T> decode, out T? value)
    {
        // What was saved is what is read: the writer finishes first, and stays idle through the load (both run on the frame).
        Flush();
        if (!_swept) SweepTemporaries();
        SaveFileState state = Read(Path, decode, out value, out string? problem, out byte[]? bytes);
        switch (state)
        {
            case SaveFileState.Missing:
                _status.Clear(OpenKey);
                return false;
            case SaveFileState.Read:
                if (_blocked) _log.Info($"Save file {Path} can be read again; saving to it resumes.");
                _blocked = false;
                _status.Clear(OpenKey);
                KeepBackup(bytes!);
                return true;
            case SaveFileState.Unreadable:
                // Not damage: whatever is there may be fine once it can be opened. Leave it, and do not save over it.
                if (!_blocked) _log.Warn($"Save file {Path} {problem}; left as it is; using defaults and not saving to it.");
                _blocked = true;
                _status.Raise(OpenKey, "Your progress file cannot be opened: progress is not being saved.",
                    $"Fathom: the save file {Path} {problem}; progress is not saved until it can be read.");
                return false;
        }
        return Damaged(decode, problem, out value);
    }

    private bool Damaged<T>(Func<byte[], T> decode, string? problem, out T? value)
    {
        value = default;
        string? aside = AtomicFile.MoveAside(Path);
        if (aside is null)
        {
            // Without the move the next save would destroy what may still be rescued by hand: stop saving here.
            // Told once: the game loads often (menu, run start, reset), and the file stays as it is until it reads.
            if (!_blocked) _log.Warn($"Save file {Path} is unreadable ({problem}) and could not be moved aside; using defaults and not saving to it.");
            _blocked = true;
            _status.Raise(OpenKey, "Your progress file is damaged and cannot be moved aside: progress is not being saved.",
                $"Fathom: the save file {Path} is damaged ({problem}) and could not be moved aside; progress is not saved.");
            return false;
        }
        _blocked = false;
        if (Read(BackupPath, decode, out value, out string? backupProblem, out byte[]? good) == SaveFileState.Read)
        {
            try
            {
                AtomicFile.WriteAllBytes(Path, good);
                _backedUp = good;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The values are in hand; the next save writes them.
                _log.Warn($"Could not put the last good copy back as {Path} ({e.Message}); the next save writes it.");
            }
            _log.Warn($"Save file {Path} is unreadable ({problem}); moved aside as {aside}; restored the last good copy {BackupPath}.");
            _status.Raise(DamageKey, "Your progress file was damaged: the last good copy was restored.",
                $"Fathom: the save file {Path} was damaged ({problem}); kept aside as {aside} and the last good copy restored.", lasting: false);
            return true;
        }
        string why = backupProblem is null ? "there is no last good copy" : $"the last good copy is unusable too ({backupProblem})";
        _log.Warn($"Save file {Path} is unreadable ({problem}); moved aside as {aside}; {why}; using defaults.");
        _status.Raise(DamageKey, "Your progress file was damaged and is kept aside: starting afresh.",
            $"Fathom: the save file {Path} was damaged ({problem}); kept aside as {aside}; {why}.", lasting: false);
        return false;
    }

    /// <summary>After a good read: the copy beside it, rewritten only when the file changed since the last one.</summary>
    private void KeepBackup(byte[] bytes)
    {
        if (_backedUp is not null && _backedUp.AsSpan().SequenceEqual(bytes)) return;
        if (_status.ReadOnly) return;
        try
        {
            AtomicFile.WriteAllBytes(BackupPath, bytes);
            _backedUp = bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_backedUp is null) _log.Warn($"Could not keep the last good copy {BackupPath} ({e.Message}).");
            _backedUp = [];
        }
    }

    /// <summary>
    /// Hands the record to the writer, which replaces the file atomically off the frame. False when saving is
    /// stopped (a read-only folder, a file that cannot be opened); a failing write is told by <see cref="Flush"/>,
    /// logged and reported once per run of failures.
    /// </summary>
    public bool Write(ReadOnlySpan<byte> data)
    {
        if (_status.ReadOnly) return false;
        lock (_gate)
        {
            if (_blocked && Exists) return false;
            // Records are a few hundred bytes: the buffers grow once, if ever.
            if (_pending.Length < data.Length) _pending = new byte[Math.Max(data.Length, _pending.Length * 2)];
            data.CopyTo(_pending);
            _pendingLength = data.Length;
            if (_queued) return true;
            _queued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return true;
    }

    /// <summary>
    /// Waits until the file holds the last record given to <see cref="Write"/> (or that write failed). True when
    /// the last write went to disk (or there was none since the last failure was mended).
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            while (_queued) Monitor.Wait(_gate);
            return !_writeFailing;
        }
    }

    /// <summary>The writer: takes the newest record, writes it, and goes on while saves arrived meanwhile.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            int length;
            lock (_gate)
            {
                if (_pendingLength < 0)
                {
                    _queued = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                (_pending, _inFlight) = (_inFlight, _pending);
                length = _pendingLength;
                _pendingLength = -1;
            }
            WriteNow(_inFlight.AsSpan(0, length));
        }
    }

    private void WriteNow(ReadOnlySpan<byte> data)
    {
        Writing?.Invoke(Path);
        try
        {
            AtomicFile.WriteAllBytes(Path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first;
            lock (_gate)
            {
                first = !_writeFailing;
                _writeFailing = true;
            }
            if (first)
            {
                _log.Warn($"Could not write save file {Path} ({e.Message}); the game goes on and will try again at the next save.");
                _status.Raise(WriteKey, "Progress could not be saved. The game keeps trying.",
                    $"Fathom: could not save progress to {Path} ({e.Message}); trying again at the next save.");
            }
            return;
        }
        bool mended, wasBlocked;
        lock (_gate)
        {
            mended = _writeFailing;
            wasBlocked = _blocked;
            _writeFailing = false;
            _blocked = false;
        }
        if (mended)
        {
            _log.Info($"Save file {Path} written again.");
            _status.Clear(WriteKey);
        }
        if (wasBlocked) _status.Clear(OpenKey);
        Written?.Invoke(Path);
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

    private static SaveFileState Fail(string reason, out string? problem, SaveFileState state)
    {
        problem = reason;
        return state;
    }
}
