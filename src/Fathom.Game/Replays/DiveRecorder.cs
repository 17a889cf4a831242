using Fathom.Game.Core;
using Fathom.Game.Progress;
using Fathom.Host.Replay;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Game.Replays;

/// <summary>
/// Records the session from boot (the host's <see cref="FrameRecorder"/>, the data files as they were before the
/// game read them) and, after every frame, watches the dives: where each starts and ends, and the diver's path.
/// At a dive's end it keeps the session up to there as the dive's replay in "replays/": one per dive of the records
/// table (the others removed), the best try of each day's daily dive, the dive cut short by quitting, and any dive
/// during which the game hit an exception (the log names that file). Playing back re-simulates from boot, so a
/// replay needs nothing but itself.
/// </summary>
public sealed class DiveRecorder
{
    public const string Folder = "replays";

    /// <summary>Seconds of dive between two samples of the diver's path.</summary>
    public const float TrackStep = 0.05f;

    /// <summary>The files the game reads at boot (and their backups): the whole lasting state a session starts from.</summary>
    public static readonly string[] BootFiles =
    [
        PlayerFile.FileName, Economy.UpgradesFile.FileName, Journal.FileName, GameSettings.FileName, Services.StoredReminders.FileName,
    ];

    private readonly GameHost _host;
    private readonly FrameRecorder _frames = new();
    private readonly SessionStart _start;
    private readonly List<KeyValuePair<string, byte[]>> _files;
    private readonly List<DiveMark> _dives = new();
    private readonly GhostTrack _track = new();
    private bool _wasDiving, _wasRunning, _inDive;
    private long _diveStart;
    private float _diveTime;
    private int _errorsAtStart;
    private int _divesEndedAtStart;

    private readonly bool _keepFiles;

    private DiveRecorder(GameHost host, SessionStart start, bool keepFiles)
    {
        _host = host;
        _start = start;
        _keepFiles = keepFiles;
        _files = ReadBootFiles(host.Services.Data);
        host.Recorder = _frames;
    }

    /// <summary>Starts recording a host that has not run a frame yet (before the game is installed: it reads its files then).</summary>
    /// <param name="keepFiles">False when playing back: the dives are watched, nothing is written.</param>
    public static DiveRecorder Attach(GameHost host, SessionStart start, bool keepFiles = true)
    {
        var r = new DiveRecorder(host, start, keepFiles);
        host.SetService(r);
        return r;
    }

    public FrameRecorder Frames => _frames;

    /// <summary>The path of the dive going on now, or of the last one.</summary>
    public GhostTrack Track => _track;

    public IReadOnlyList<DiveMark> Dives => _dives;

    public string ReplayFolder => Path.Combine(_host.Services.Data.Path, Folder);

    /// <summary>The replay kept for a dive of the records table.</summary>
    public static string PathFor(DataFolder data, long recordId) => Path.Combine(data.Path, Folder, $"dive-{recordId}{ReplayFile.Extension}");

    /// <summary>The replay of a date's best daily try (the ghost of that water).</summary>
    public static string DailyPath(DataFolder data, DateOnly date) =>
        Path.Combine(data.Path, Folder, $"daily-{date:yyyy-MM-dd}{ReplayFile.Extension}");

    /// <summary>The last dive cut short by quitting.</summary>
    public static string QuitPath(DataFolder data) => Path.Combine(data.Path, Folder, "quit" + ReplayFile.Extension);

    private static List<KeyValuePair<string, byte[]>> ReadBootFiles(DataFolder data)
    {
        var list = new List<KeyValuePair<string, byte[]>>();
        foreach (string name in BootFiles)
            foreach (string n in new[] { name, name + SaveFile.BackupSuffix })
            {
                string path = data.File(n);
                if (BoundedFile.KindOf(path) != FileKind.Regular) continue;
                try { list.Add(new(n, BoundedFile.ReadAllBytes(path, ReplayFile.MaxDataFile))); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    // The game will not read it either; the replay starts as the game does.
                }
            }
        return list;
    }

    /// <summary>After each frame: the dive's start, its path, its end.</summary>
    public void AfterFrame()
    {
        Player? p = Player.instance;
        if (p is null) return;
        long frame = _frames.FrameCount - 1;
        if (p.DiveBool && !_wasDiving) BeginDive(frame);
        _wasDiving = p.DiveBool;
        if (_inDive)
        {
            _diveTime += _host.Time.DeltaTime;
            var pos = p.Transform.Position;
            // Twenty samples a second are plenty for a ghost that glides between them.
            if (_track.Count == 0 || _diveTime - _track.Duration >= TrackStep) _track.Add(_diveTime, pos.X, pos.Y);
            if (_wasRunning && !p.GameRunning) EndDive(frame, p);
        }
        _wasRunning = p.GameRunning;
    }

    private void BeginDive(long frame)
    {
        _inDive = true;
        _diveStart = Math.Max(0, frame);
        _diveTime = 0f;
        _track.Clear();
        _errorsAtStart = _host.Errors.ThrownCount;
        Journal journal = Journal.Of(_host);
        _divesEndedAtStart = journal.DivesEnded;
        // The id the dive will have in the records table: the result panel's Watch button looks for its file.
        ReplayWatch.Of(_host).Prepare(_host, journal.Data.NextId);
    }

    private void EndDive(long frame, Player p)
    {
        _inDive = false;
        Journal journal = Journal.Of(_host);
        DiveResult? result = journal.LastResult;
        bool over = result is not null && journal.DivesEnded != _divesEndedAtStart;
        bool error = _host.Errors.ThrownCount > _errorsAtStart;
        long id = over ? journal.Data.NextId - 1 : -1;
        var mark = new DiveMark(_diveStart, frame + 1, id, p.DistanceCount, Math.Max(0, p.MoneyCollected), p.Daily,
            error ? DiveEnding.Error : over ? DiveEnding.GameOver : DiveEnding.Quit);
        _dives.Add(mark);
        if (!_keepFiles) return;
        // Kept by the writer, off the frame: an exception's replay is written at once, as the log names it.
        if (error) Keep(mark, ErrorPath(), "an exception was thrown during it");
        if (over && result is { Place: > 0 }) Queue(new Job(JobKind.Keep, Build(mark), ReplayWatch.Of(_host).PathOf(_host, id), 0, null, default));
        if (over && p.Daily)
            Queue(new Job(JobKind.KeepDaily, Build(mark), DailyPath(_host.Services.Data, journal.Dive.DailyDate), mark.Depth, null, journal.Dive.DailyDate));
        if (!over && !error) Queue(new Job(JobKind.Keep, Build(mark), QuitPath(_host.Services.Data), 0, null, default));
        var ids = new long[journal.Data.Records.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = journal.Data.Records[i].Id;
        Queue(new Job(JobKind.Prune, null, ReplayFolder, 0, ids, journal.Today));
    }

    // ---- The writer ----
    // Compressing the session and flushing its file cost the frame at a dive's end several milliseconds and a
    // great deal of garbage, so the frame only builds the replay (copies of what was recorded) and hands it to a
    // worker of the thread pool; jobs run in order. Flush waits for them: loads, quitting and the tests that read
    // the files flush first (FathomGame.FlushSaves), and a Watch button counts a replay on its way as kept.

    private enum JobKind { Keep, KeepDaily, Prune, ReadGhost }

    private sealed record Job(JobKind Kind, ReplayFile? Replay, string Path, int Depth, long[]? KeepIds, DateOnly Today);

    private readonly object _gate = new();
    private readonly Queue<Job> _jobs = new();
    private bool _writing;
    private Writer? _writer;

    private void Queue(Job job)
    {
        if (job.Kind is JobKind.Keep or JobKind.KeepDaily && _frames.Full)
        {
            _host.Log.Warn($"The session is too long to keep more of it; the dive's replay was not written to {job.Path}.");
            return;
        }
        lock (_gate)
        {
            _jobs.Enqueue(job);
            if (_writing) return;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_writer ??= new Writer(this), preferLocal: false);
    }

    /// <summary>Waits until every replay handed to the writer is on disk (or failed, which the log says).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_writing) Monitor.Wait(_gate);
        }
    }

    /// <summary>True while a replay for this path waits for the writer or is being written.</summary>
    public bool IsOnItsWay(string path)
    {
        lock (_gate)
        {
            if (_current is { Kind: JobKind.Keep or JobKind.KeepDaily } c && string.Equals(c.Path, path, StringComparison.Ordinal)) return true;
            foreach (Job j in _jobs)
                if (j.Kind is JobKind.Keep or JobKind.KeepDaily && string.Equals(j.Path, path, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    private Job? _current;

    // ---- The daily ghost, read ahead ----
    // Reading and decoding the day's best try at a daily dive's start cost that frame a file read and its garbage,
    // so the writer keeps the try it last read or wrote for a date: the scene's load asks for today's, and keeping
    // a daily try leaves the one the file now holds.

    private DateOnly _ghostDate;
    private bool _ghostShelved;
    private ReplayFile? _ghost;

    /// <summary>Has the writer read the daily try kept for this date, after what it still holds (off the frame).</summary>
    public void ReadGhostAhead(DateOnly date) => Queue(new Job(JobKind.ReadGhost, null, DailyPath(_host.Services.Data, date), 0, null, date));

    /// <summary>
    /// The daily try kept for this date, once the writer is done, if it has read or written that date's file;
    /// false when it has not (the caller reads the file itself). <paramref name="ghost"/> is null when there is none.
    /// </summary>
    public bool TryGhost(DateOnly date, out ReplayFile? ghost)
    {
        Flush();
        lock (_gate)
        {
            bool known = _ghostShelved && _ghostDate == date;
            ghost = known ? _ghost : null;
            return known;
        }
    }

    private void ShelveGhost(DateOnly date, ReplayFile? ghost)
    {
        lock (_gate)
        {
            _ghostDate = date;
            _ghost = ghost;
            _ghostShelved = true;
        }
    }

    private sealed class Writer(DiveRecorder owner) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            while (true)
            {
                Job job;
                lock (owner._gate)
                {
                    if (!owner._jobs.TryDequeue(out Job? next))
                    {
                        owner._current = null;
                        owner._writing = false;
                        Monitor.PulseAll(owner._gate);
                        return;
                    }
                    job = owner._current = next;
                }
                try { owner.Run(job); }
                catch (Exception e)
                {
                    // Nothing of the writer may reach the game; a replay not kept is only a replay not kept.
                    owner._host.Log.Warn($"Could not keep the dive's replay in {job.Path}: {e.Message}");
                }
            }
        }
    }

    private void Run(Job job)
    {
        switch (job.Kind)
        {
            case JobKind.Prune:
                Prune(job.Path, job.KeepIds!, job.Today);
                break;
            case JobKind.KeepDaily:
            {
                ReplayFile? kept = GhostBook.Load(job.Path);
                if (kept is { WatchedDive: { } best } && best.Depth >= job.Depth)
                {
                    ShelveGhost(job.Today, kept);
                    return;
                }
                // What the file holds now: the new try, or the old one if it could not be written.
                ShelveGhost(job.Today, Write(job.Path, job.Replay!, null) is null ? kept : job.Replay);
                break;
            }
            case JobKind.ReadGhost:
                ShelveGhost(job.Today, GhostBook.Load(job.Path));
                break;
            default:
                Write(job.Path, job.Replay!, null);
                break;
        }
    }

    /// <summary>The game is quitting (after <c>FathomGame.Quit</c>): a dive cut short is kept too.</summary>
    public void Quitting()
    {
        Flush();
        Player? p = Player.instance;
        if (!_inDive || p is null) return;
        _inDive = false;
        bool error = _host.Errors.ThrownCount > _errorsAtStart;
        var mark = new DiveMark(_diveStart, _frames.FrameCount, -1, p.DistanceCount, Math.Max(0, p.MoneyCollected), p.Daily,
            error ? DiveEnding.Error : DiveEnding.Quit);
        _dives.Add(mark);
        Keep(mark, error ? ErrorPath() : QuitPath(_host.Services.Data), error ? "an exception was thrown during it" : null, quit: true);
    }

    /// <summary>The game stops on an exception that escaped a frame: the session so far is kept and named in the log.</summary>
    public string? Crashed()
    {
        Player? p = Player.instance;
        var mark = new DiveMark(_inDive ? _diveStart : _frames.FrameCount, _frames.FrameCount, -1, p?.DistanceCount ?? 0,
            Math.Max(0, p?.MoneyCollected ?? 0), p?.Daily ?? false, DiveEnding.Error);
        _inDive = false;
        _dives.Add(mark);
        return Keep(mark, ErrorPath(), "the game stopped on an exception");
    }

    private string ErrorPath() =>
        Path.Combine(ReplayFolder, $"error-{_host.Services.Clock.LocalNow:yyyyMMdd-HHmmss}-{_frames.FrameCount}{ReplayFile.Extension}");

    /// <summary>The session up to the end of <paramref name="dive"/>, with its path.</summary>
    public ReplayFile Build(DiveMark dive, bool quit = false) => new()
    {
        Seed = _host.Random.Seed,
        ClockStart = _start.ClockStart,
        Ads = _start.Ads,
        KeyboardPlay = _start.KeyboardPlay,
        Bot = _start.Bot,
        BotSeed = _start.BotSeed,
        Files = _files,
        Dives = new List<DiveMark>(_dives),
        Watched = _dives.IndexOf(dive),
        EndsWithQuit = quit,
        Frames = _frames.FrameCount,
        FrameBytes = _frames.Snapshot(),
        Track = _track.Copy(),
    };

    /// <summary>Keeps a replay now, after what the writer still holds (an exception, quitting, a crash).</summary>
    private string? Keep(DiveMark dive, string path, string? why, bool quit = false)
    {
        if (!_keepFiles) return null;
        Flush();
        if (_frames.Full)
        {
            _host.Log.Warn($"The session is too long to keep more of it; the dive's replay was not written to {path}.");
            return null;
        }
        return Write(path, Build(dive, quit), why);
    }

    private string? Write(string path, ReplayFile replay, string? why)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, replay.Encode());
            if (why is not null) _host.Log.Warn($"The replay of that dive is kept in {path} ({why}).");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warn($"Could not keep the dive's replay in {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps one replay per dive of the records table and the daily ghosts of the last days; removes the rest.</summary>
    private void Prune(string folder, long[] recordIds, DateOnly today)
    {
        if (!Directory.Exists(folder)) return;
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (long id in recordIds) keep.Add(Path.GetFileName(PathFor(_host.Services.Data, id)));
        for (int d = -1; d <= 1; d++) keep.Add(Path.GetFileName(DailyPath(_host.Services.Data, today.AddDays(d))));
        try
        {
            foreach (string f in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
            {
                string name = Path.GetFileName(f);
                bool ours = name.StartsWith("dive-", StringComparison.Ordinal) || name.StartsWith("daily-", StringComparison.Ordinal);
                if (ours && !keep.Contains(name)) File.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warn($"Could not tidy the replays in {folder}: {e.Message}");
        }
    }
}
